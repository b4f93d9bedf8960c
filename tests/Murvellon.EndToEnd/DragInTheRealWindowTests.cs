/*
 * Drives the running game on a virtual display and checks that a dragged block lands where it is
 * dropped, even though the targets shift during the drag. A test builds a program tree and hands
 * Play a callback; Play writes the exercise, starts display and game, waits for the blocks and
 * runs the callback. The callback reads settled positions first, because lifting or scrolling
 * changes them, then drags and polls the interface map until the new order shows.
 */
using System.Globalization;
using Murvellon.App.Scenes;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Scripts.Tools;
using Xunit.Abstractions;
using static Murvellon.DataModels.Code.ProgramTrees;

namespace Murvellon.EndToEnd
{
    /// <summary>
    /// Drags in the real window with xdotool, where a tall block lifted or a code area scrolling under a held block moved
    /// the targets: a loop lifted and dropped below the next blocks, and a block held at the lower edge until the blocks
    /// scroll, dropped there. Where the block landed is read from the interface map.
    /// </summary>
    public sealed class DragInTheRealWindowTests
    {
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

        private readonly ITestOutputHelper output;
        private readonly string workFolder;

        public DragInTheRealWindowTests(ITestOutputHelper output)
        {
            this.output = output;
            // xUnit creates a new instance for each theory case, so each case gets its own folder;
            // the random hex digits keep apart two cases started in the same second.
            workFolder = Path.Combine(AppContext.BaseDirectory, "EndToEnd", "drag-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..6]);
            Directory.CreateDirectory(workFolder);
        }

        [Theory]
        [InlineData(720, 1280)]
        [InlineData(1600, 900)]
        public void A_loop_lifted_and_dropped_below_the_next_two_blocks_lands_there(int width, int height)
        {
            var program = Root(Loop(2, Do(AssigmentInstructionType.TurtleRight)), Do(AssigmentInstructionType.TurtleTop), Do(AssigmentInstructionType.TurtleDown), Do(AssigmentInstructionType.TurtleLeft));
            Play(width, height, program, (game, xdo, window, _) =>
            {
                var blocks = SettledBlocks(game, 4);
                var (loop, second, third) = (blocks[0], blocks[2], blocks[3]);
                // Aims at the middle of the gap between the third and fourth blocks: with one
                // ending at 200 + 60 = 260 and the next starting at 280, the drop goes to 270.
                var gapY = (second.Y + second.Height + third.Y) / 2f;
                xdo.Drag(window, loop.X + 30, loop.Y + 30, second.X + 40, gapY);
                // The order starts as loop, top, down, left and should end as top, down, loop,
                // left, so the loop belongs at index 2. Requiring four blocks rules out a loop
                // that is missing or nested in another block.
                var moved = Wait.Until(() => TopLevelBlocks(game) is { Count: 4 } now && now[2].Kind == "RepeatNTimesView", Patience);
                Assert.True(moved, $"The loop did not land between the third and the fourth block: {Describe(TopLevelBlocks(game))}; see {game.LogPath}.");
            });
        }

        [Theory]
        [InlineData(720, 1280)]
        [InlineData(1600, 900)]
        public void A_block_held_at_the_lower_edge_while_the_blocks_scroll_lands_under_the_pointer(int width, int height)
        {
            var moves = Enumerable.Range(0, 24).Select(_ => (ICodeElement)Do(AssigmentInstructionType.TurtleRight)).ToList();
            moves.Insert(0, Do(AssigmentInstructionType.TurtleTop));
            Play(width, height, Root(moves.ToArray()), (game, xdo, window, displayName) =>
            {
                var blocks = SettledBlocks(game, 25);
                var first = blocks[0];
                var last = blocks[^1];
                // The last block can lie below the window, so the edge is capped: at a height of
                // 1280 it is at most 1270, which puts the hold at 1250 or higher up.
                var bottom = Math.Min(height - 10f, last.Y);
                var hold = bottom - 20f;
                HoldWhileDragging(displayName, window, first.X + 30, first.Y + (first.Height / 2), first.X + 30, hold, seconds: 1.5);
                // FindIndex gives -1 when the block is absent, so asking for more than 3 rejects
                // that case as well as a block that hardly moved.
                var landed = Wait.Until(() => TopLevelBlocks(game) is { Count: 25 } now && now.FindIndex(IsUp) > 3, Patience);
                var after = TopLevelBlocks(game);
                Assert.True(landed, $"The block did not move down with the scroll: {Describe(after)}; see {game.LogPath}.");

                // It lands among the blocks in view, next to where it was let go, not above the visible ones.
                Wait.Until(() => TopLevelBlocks(game).Find(IsUp) is { } up && up.Y > 0 && up.Y < height, TimeSpan.FromSeconds(3));
                var up = TopLevelBlocks(game).Find(IsUp)!;
                output.WriteLine($"Held at {hold}; landed at index {after.FindIndex(IsUp)}, y {up.Y}.");
                // For a hold at 1250 and a block 60 high, the block's middle must lie between 1250
                // - 240 = 1010 and the window height of 1280.
                Assert.InRange(up.Y + (up.Height / 2), hold - (4 * up.Height), height);
            });
        }

        private static bool IsUp(UiMapEntry entry) => entry.Name.StartsWith(nameof(AssigmentInstructionType.TurtleTop), StringComparison.Ordinal);

        private void Play(int width, int height, RepeatNTimes program, Action<GameProcess, XdoTool, string, string> drive)
        {
            program.PutIsTemplateElement(false);
            // Four bytes per pixel, 8 x 3 x 4 = 96 in all; the loop sets bytes 3, 7, up to 95 and
            // leaves the others zero.
            var bytes = new byte[8 * 3 * 4];
            for (var i = 3; i < bytes.Length; i += 4)
            {
                bytes[i] = 255;
            }

            var question = new Question
            {
                UniqueGuid = "drag-" + width + "x" + height,
                QuestionType = QuestionType.InfoType,
                ImageWidth = 8,
                ImageHeight = 3,
                ImageInBase64 = Convert.ToBase64String(bytes),
                Code = program.GetInternalCode(string.Empty),
            };
            var path = Path.Combine(workFolder, question.UniqueGuid + ".xml");
            File.WriteAllText(path, Serializer.ObjectToXml(question));

            // Using declarations are disposed in reverse order, so the game is killed before its
            // display goes away, also when the callback throws.
            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            using var game = GameProcess.Start(display.Name, workFolder, "--lang", "en", "--data-dir", Path.Combine(workFolder, "data-" + width), "--window", $"{width}x{height}", "--exercise", path);
            var window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
            // The window can exist before the blocks are drawn. Only top-level blocks are
            // compared, so the loop program counts 4, without the move inside the loop.
            Assert.True(Wait.Until(() => TopLevelBlocks(game).Count == program.GetBlockElements().Count, Patience), $"The blocks did not show; see {game.LogPath}.");
            drive(game, xdo, window, display.Name);
            var shot = Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"dropped-{width}x{height}.png"));
            output.WriteLine($"Screenshot: {shot.Path}");
            game.Stop();
        }

        /// <summary>Presses, moves to the target in steps, holds still there for a while (the code area scrolls), releases.</summary>
        private static void HoldWhileDragging(string display, string window, float fromX, float fromY, float toX, float toY, double seconds)
        {
            // One xdotool process carries out the whole gesture, so its own sleeps set the pace
            // and hold the press apart from the moves around it.
            var arguments = new List<string> { "mousemove", "--window", window, N(fromX), N(fromY), "sleep", "0.15", "mousedown", "1", "sleep", "0.15" };
            for (var i = 1; i <= 20; i++)
            {
                var t = i / 20f;
                arguments.AddRange(new[] { "mousemove", "--window", window, N(fromX + ((toX - fromX) * t)), N(fromY + ((toY - fromY) * t)), "sleep", "0.04" });
            }

            // No motion is sent during the hold, so any scrolling then comes from the game itself.
            // With a hold of 1.5 s the sleeps add up to 2.8 s, well inside the 30 s limit.
            arguments.AddRange(new[] { "sleep", seconds.ToString(CultureInfo.InvariantCulture), "mouseup", "1", "sleep", "0.2" });
            ExternalTools.Run(ExternalTools.Require("xdotool", "xdotool"), arguments, display, TimeSpan.FromSeconds(30));
        }

        private static string N(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

        /// <summary>The blocks once the screen has stopped moving (the first frames lay the exercise screen out).</summary>
        private static List<UiMapEntry> SettledBlocks(GameProcess game, int count) =>
            game.Settled(
                map => TopLevelBlocks(map) is { } blocks && blocks.Count == count ? blocks : null,
                (a, b) => a.Zip(b).All(pair => pair.First.Name == pair.Second.Name && Math.Abs(pair.First.X - pair.Second.X) < 0.5f && Math.Abs(pair.First.Y - pair.Second.Y) < 0.5f),
                $"{count} blocks standing still");

        private static List<UiMapEntry> TopLevelBlocks(GameProcess game) => TopLevelBlocks(game.ReadMap());

        /// <summary>
        /// A block is top-level when its path ends in the editor's content name followed by its own
        /// name; a block inside a loop has other segments in between and is left out. Sorting by Y
        /// makes the index the order on screen, and a missing map gives an empty list.
        /// </summary>
        private static List<UiMapEntry> TopLevelBlocks(UiMap? map) =>
            (map?.Entries ?? Array.Empty<UiMapEntry>())
                .Where(e => e.Kind.EndsWith("View", StringComparison.Ordinal) && e.Path.EndsWith("/" + Murvellon.Views.CodeElements.EditorBuilder.ContentName + "/" + e.Name, StringComparison.Ordinal))
                .OrderBy(e => e.Y)
                .ToList();

        private static string Describe(IEnumerable<UiMapEntry> blocks) => string.Join(", ", blocks.Select(b => $"{b.Name}@{b.Y:0}"));
    }
}
