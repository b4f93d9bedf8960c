using Murvellon.App.Scenes;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.Tools.CodeParser;

namespace Murvellon.Testing.Play
{
    /// <summary>
    /// A child at the game, in the words of what a child does: open a lesson or an exercise by its place in the list,
    /// drag this block into that loop at that place, press Play, wait for the run to end, look at the star. Every
    /// action goes through the pointer of an <see cref="IGameScreen"/> (headless or the real window) and waits for what
    /// it leads to, read from the interface map; an action whose effect does not show fails at once, naming what was
    /// expected (no action is tried twice).
    /// </summary>
    public sealed class Child
    {
        private const string LessonCard = "LessonButton(Clone)";
        private const string ExerciseCard = "QuestionButton(Clone)";

        public Child(IGameScreen screen) => Screen = screen;

        public IGameScreen Screen { get; }

        /// <summary>The first entry that <paramref name="match"/> finds in a settled map; waits for it.</summary>
        public UiMapEntry See(Func<UiMapEntry, bool> match, string what) =>
            Screen.WaitUntil(map => map.Settled && map.Entries.Any(match), what).Entries.First(match);

        /// <summary>The enabled button named <paramref name="name"/> (the last part of its path), once the screen is still.</summary>
        public UiMapEntry Button(string name) => See(e => e.Kind == "Button" && e.Name == name, $"the button {name}");

        /// <summary>True when the map shows an entry that <paramref name="match"/> finds.</summary>
        public bool Shows(Func<UiMapEntry, bool> match) => Screen.Map.Entries.Any(match);

        /// <summary>Waits until the map shows what <paramref name="condition"/> looks for.</summary>
        public UiMap WaitUntil(Func<UiMap, bool> condition, string what) => Screen.WaitUntil(condition, what);

        /// <summary>Taps the middle of an entry and waits until the map shows what the tap leads to.</summary>
        public void Tap(UiMapEntry entry, Func<UiMap, bool> leadsTo, string what)
        {
            Screen.Tap(entry.X + (entry.Width / 2), entry.Y + (entry.Height / 2));
            Screen.WaitUntil(leadsTo, $"{what} after a tap on {entry.Path}");
        }

        /// <summary>Taps the button named <paramref name="name"/> and waits for what it leads to.</summary>
        public void TapButton(string name, Func<UiMap, bool> leadsTo, string what) => Tap(Button(name), leadsTo, what);

        /// <summary>Opens the lesson at <paramref name="place"/> (from 1) of the lesson menu and waits for its exercises.</summary>
        public void OpenLesson(int place)
        {
            var card = Card(LessonCard, place, "lesson");
            Tap(card, map => map.Settled && map.Entries.Any(e => e.Name == ExerciseCard), $"the exercises of lesson {place}");
        }

        /// <summary>Opens the exercise at <paramref name="place"/> (from 1) of the open lesson's list and waits for its screen.</summary>
        public void OpenExercise(int place)
        {
            var card = Card(ExerciseCard, place, "exercise");
            Tap(card, map => map.Entries.Any(e => e.Kind == "Run"), $"the screen of exercise {place}");
            WaitForTheExercise();
        }

        /// <summary>Waits until an exercise screen shows its program and stands still (an exercise opened at the start).</summary>
        public void WaitForTheExercise() =>
            Screen.WaitUntil(map => map.Settled && map.Entries.Any(e => e.Kind == "Run") && Program.Of(map) != null, "the exercise screen");

        /// <summary>The blocks of the child's program at the top level, from the top, once the screen is still.</summary>
        public IReadOnlyList<UiMapEntry> Blocks() => Program.Of(Still()) is { } program
            ? program.Blocks.Select(b => b.Entry).ToList()
            : throw new InvalidOperationException("No program is on the screen.");

        /// <summary>The blocks inside a loop or condition, from the top.</summary>
        public IReadOnlyList<UiMapEntry> BlocksIn(UiMapEntry container) =>
            Program.Of(Still())?.Find(container)?.Blocks.Select(b => b.Entry).ToList()
            ?? throw new InvalidOperationException($"No block {container.Path} at ({container.X:0}, {container.Y:0}) is on the screen.");

        /// <summary>The program on the screen, as its text.</summary>
        public string ProgramText() => Program.Of(Still())?.Text ?? throw new InvalidOperationException("No program is on the screen.");

        /// <summary>Drags a block to <paramref name="index"/> among the top-level blocks and waits for the program to show it there.</summary>
        public void DragBlock(UiMapEntry block, int index) => Move(block, null, index);

        /// <summary>Drags a block into a loop or condition, to <paramref name="index"/> among its blocks, and waits for the program to show it there.</summary>
        public void DragBlockInto(UiMapEntry block, UiMapEntry container, int index) => Move(block, container, index);

        /// <summary>
        /// Drags an entry (a block, a block of the palette) from its grip to a point, with the button held all the way;
        /// what the drop leads to is the caller's to wait for.
        /// </summary>
        public void DragTo(UiMapEntry entry, float x, float y) => Drag(Grip(entry), (x, y));

        /// <summary>
        /// Taps Play on a run that has not ended yet (a fresh or a reset one) and waits until it is playing, or has
        /// already run to its end (a short program may end between two frames).
        /// </summary>
        /// <exception cref="InvalidOperationException">The run on the screen has already ended.</exception>
        public void PressPlay()
        {
            var play = Button("Play");
            if (Run(Screen.Map) == "Ended")
            {
                throw new InvalidOperationException("The run has already ended: reset it before pressing Play, so that its end can be told from the last one.");
            }

            Tap(play, map => Run(map) is "Playing" or "Ended", "the run playing");
        }

        /// <summary>Waits until the run has played to its end, and the screen is still.</summary>
        public void WaitUntilTheRunEnds() => Screen.WaitUntil(map => map.Settled && Run(map) == "Ended", "the end of the run");

        /// <summary>True when the exercise's star says it is solved.</summary>
        public bool StarIsWon() => See(e => e.Kind == "Star", "the exercise's star").Text == "Solved";

        /// <summary>The top-level blocks of the program in a map, from the top; null when the map shows no program.</summary>
        public static IReadOnlyList<UiMapEntry>? ProgramBlocks(UiMap map) => Program.Of(map)?.Blocks.Select(b => b.Entry).ToList();

        /// <summary>The state of the child's run on the screen ("Playing", "Ended", "Stopped"), null without one.</summary>
        public static string? Run(UiMap map) => map.Entries.FirstOrDefault(e => e.Kind == "Run")?.Text;

        private UiMap Still() => Screen.WaitUntil(map => map.Settled, "the screen standing still");

        private UiMapEntry Card(string name, int place, string what)
        {
            var cards = Screen.WaitUntil(map => map.Settled && map.Entries.Count(e => e.Name == name) >= place, $"{what} card {place}")
                .Entries.Where(e => e.Name == name).OrderBy(e => e.Y).ToList();
            var card = cards[place - 1];
            var map = Screen.Map;
            if (card.Y + (card.Height / 2) > map.ScreenHeight)
            {
                throw new InvalidOperationException($"The {what} card {place} is below the window's edge ({card.Y:0} of {map.ScreenHeight}).");
            }

            return card;
        }

        private void Move(UiMapEntry block, UiMapEntry? container, int index)
        {
            var program = Program.Of(Still()) ?? throw new InvalidOperationException("No program is on the screen.");
            var moved = program.Find(block) ?? throw new InvalidOperationException($"The block {block.Path} is not in the program.");
            var into = container == null ? program.Root : program.Find(container) ?? throw new InvalidOperationException($"The block {container.Path} is not in the program.");
            var expected = program.Moved(moved, into, index);
            var target = program.Aim(moved, into, index);
            Drag(Grip(block), target);
            Screen.WaitUntil(
                map => map.Settled && Program.Of(map)?.Text == expected,
                $"block {block.Name} at place {index} of {(container == null ? "the program" : container.Name)}");
        }

        private void Drag((float X, float Y) from, (float X, float Y) to, int steps = 12)
        {
            Screen.MoveTo(from.X, from.Y);
            Screen.Press();
            for (var i = 1; i <= steps; i++)
            {
                var t = i / (float)steps;
                Screen.MoveTo(from.X + ((to.X - from.X) * t), from.Y + ((to.Y - from.Y) * t));
            }

            Screen.Release();
        }

        /// <summary>Where a child takes hold of a block: near its left end, in its first line.</summary>
        public static (float X, float Y) Grip(UiMapEntry entry) =>
            (entry.X + Math.Min(40f, entry.Width / 2), entry.Y + Math.Min(entry.Height / 2, 28f));

        /// <summary>The program's blocks as the map shows them, with their program text and places.</summary>
        private sealed class Program
        {
            private Program(Node root, string text)
            {
                Root = root;
                Text = text;
            }

            public Node Root { get; }

            public IReadOnlyList<Node> Blocks => Root.Blocks;

            public string Text { get; }

            /// <summary>The program of the exercise screen in the map, or null without one.</summary>
            public static Program? Of(UiMap map)
            {
                var zone = map.Entries.FirstOrDefault(e => e.Kind == "DropZone" && e.Name == Murvellon.Views.CodeElements.EditorBuilder.ContentName);
                if (zone?.Text == null)
                {
                    return null;
                }

                var views = map.Entries.Where(e => e.Kind.EndsWith("View", StringComparison.Ordinal)).ToList();
                var root = new Node(zone, Children(zone.Path, zone, views));

                // Read and written again, so that the text compares equal with one made from the model here.
                return new Program(root, CodeStringParser.GenerateModelFromCode(zone.Text).GetInternalCode(string.Empty));
            }

            public Node? Find(UiMapEntry entry) => Root.Find(entry);

            /// <summary>The program text after <paramref name="moved"/> goes to <paramref name="index"/> of <paramref name="into"/>.</summary>
            public string Moved(Node moved, Node into, int index)
            {
                var model = CodeStringParser.GenerateModelFromCode(Text);
                var element = Element(model, Root.AddressOf(moved));
                var target = Element(model, Root.AddressOf(into)) as ICodeInstructionBlock
                    ?? throw new InvalidOperationException($"{into.Entry.Name} holds no blocks.");
                var source = (ICodeInstructionBlock)(element.GetParent() ?? model);
                source.GetBlockElements().Remove(element);
                var list = target.GetBlockElements();
                if (index < 0 || index > list.Count)
                {
                    throw new ArgumentOutOfRangeException(nameof(index), $"{into.Entry.Name} has {list.Count} blocks besides the one moved.");
                }

                list.Insert(index, element);
                element.SetParent((ICodeElement)target);
                return model.GetInternalCode(string.Empty);
            }

            /// <summary>
            /// Where to let go of <paramref name="moved"/> so that it lands at <paramref name="index"/> of
            /// <paramref name="into"/> (the blocks as they stand before the lift): on the upper part of a one-line block it
            /// goes before it; before a loop or condition, in the gap above it (on the loop it would go into it); after
            /// the last block, just below it; in an empty loop, on its middle.
            /// </summary>
            public (float X, float Y) Aim(Node moved, Node into, int index)
            {
                var others = into.Blocks.Where(b => !ReferenceEquals(b, moved)).ToList();
                var box = into.Entry;
                var x = box.X + 50f;
                if (others.Count == 0)
                {
                    return into == Root ? (x, box.Y + 30f) : (x, box.Y + (box.Height / 2));
                }

                if (index >= others.Count)
                {
                    var last = others[^1].Entry;
                    return (x, last.Y + last.Height + (into == Root ? 24f : 6f));
                }

                var next = others[index].Entry;
                if (others[index].Blocks.Count == 0 && !others[index].IsContainer)
                {
                    return (next.X + 40f, next.Y + Math.Min(8f, next.Height / 4));
                }

                var above = index > 0 ? others[index - 1].Entry.Y + others[index - 1].Entry.Height : next.Y - 4f;
                return (x, (above + next.Y) / 2);
            }

            private static ICodeElement Element(RepeatNTimes model, IReadOnlyList<int> address)
            {
                ICodeElement current = model;
                foreach (var i in address)
                {
                    current = ((ICodeInstructionBlock)current).GetBlockElements()[i];
                }

                return current;
            }

            /// <summary>
            /// The blocks directly inside a container, from the top: views named in its path's next step whose box lies in
            /// the container's (several blocks of one kind share a path).
            /// </summary>
            private static List<Node> Children(string trayPath, UiMapEntry box, List<UiMapEntry> views) =>
                views.Where(v => v.Path == trayPath + "/" + v.Name && Inside(v, box))
                    .OrderBy(v => v.Y)
                    .Select(v => new Node(v, Children(v.Path + "/" + Murvellon.Views.CodeElements.BlockTemplates.BlocksName, v, views), v.Kind != "AssigmentInstructionView"))
                    .ToList();

            private static bool Inside(UiMapEntry inner, UiMapEntry outer) =>
                inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f
                && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;
        }

        private sealed class Node(UiMapEntry entry, List<Node> blocks, bool isContainer = true)
        {
            public UiMapEntry Entry { get; } = entry;

            public List<Node> Blocks { get; } = blocks;

            public bool IsContainer { get; } = isContainer;

            public Node? Find(UiMapEntry target)
            {
                if (Entry == target || (Entry.Path == target.Path && Near(Entry, target)))
                {
                    return this;
                }

                return Blocks.Select(b => b.Find(target)).FirstOrDefault(found => found != null);
            }

            /// <summary>The places (from the top, at each level) that lead from this node to <paramref name="target"/>.</summary>
            public List<int> AddressOf(Node target)
            {
                if (ReferenceEquals(this, target))
                {
                    return [];
                }

                for (var i = 0; i < Blocks.Count; i++)
                {
                    var below = Blocks[i].AddressOf(target);
                    if (below.Count > 0 || ReferenceEquals(Blocks[i], target))
                    {
                        below.Insert(0, i);
                        return below;
                    }
                }

                return [];
            }

            private static bool Near(UiMapEntry a, UiMapEntry b) => Math.Abs(a.X - b.X) < 1f && Math.Abs(a.Y - b.Y) < 1f;
        }
    }
}
