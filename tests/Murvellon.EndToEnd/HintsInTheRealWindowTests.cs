using Murvellon.App.Scenes;
using Murvellon.BoardElements;
using Murvellon.CodeRunner;
using Murvellon.DataLoader;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Shell.Grownups;
using Murvellon.Testing.Play;
using Murvellon.Tools.CodeParser;
using Murvellon.Tools.TranslationsManager;
using Xunit.Abstractions;

namespace Murvellon.EndToEnd
{
    /// <summary>
    /// The hints ladder in the real window: a shipped puzzle run twice as it starts, both runs missing the goal; the hint
    /// control appears and is pressed three times: the mistake marked, the block out of place pulsing, the faded next
    /// block standing where it belongs. The puzzle is picked by what the test needs (a puzzle of at least two blocks
    /// whose starting blocks miss the goal), not by its lesson. Screenshots of each rung are kept.
    /// </summary>
    public sealed class HintsInTheRealWindowTests : IDisposable
    {
        private static readonly TimeSpan WindowPatience = TimeSpan.FromSeconds(90);

        private readonly ITestOutputHelper output;
        private readonly string workFolder;

        public HintsInTheRealWindowTests(ITestOutputHelper output)
        {
            this.output = output;
            workFolder = WorkFolder.Create("hints-");
        }

        public void Dispose() => TestStatics.Reset();

        [Theory]
        [InlineData("en", 1600, 900)]
        [InlineData("pl", 720, 1280)]
        [InlineData("en", 800, 600)]
        public void Two_runs_without_the_goal_bring_the_hint_control_and_its_three_rungs(string language, int width, int height)
        {
            var gameFolder = GameProcess.FindGameFolder();
            var puzzle = PickPuzzle(gameFolder, language);
            output.WriteLine($"Puzzle {puzzle.Question.UniqueGuid} ({puzzle.Name}): {puzzle.Hint.Kind} at {puzzle.Hint.Index}.");
            var texts = new[] { "exercise_mistake_here", "exercise_mistake_missing", "exercise_hint_ghost" }.Select(TranslationsManager.TranslateUIID).ToArray();
            var dataFolder = Path.Combine(workFolder, "data-" + language);
            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            using (var game = GameProcess.Start(display.Name, workFolder, "--lang", language, "--data-dir", dataFolder, "--window", $"{width}x{height}", "--exercise", puzzle.Path))
            {
                var window = Wait.For(() => xdo.FindWindow("Murvellon"), WindowPatience, "the game's window");
                var child = new Child(new WindowScreen(game, xdo, window));
                child.WaitForTheExercise();
                var program = child.ProgramText();
                Assert.False(child.Shows(IsHintButton), "The hint control shows before any run.");

                // Two runs of the blocks as they start: both miss the goal.
                child.PressPlay();
                child.WaitUntilTheRunEnds();
                Assert.False(child.StarIsWon());
                Assert.StartsWith("rung 0 | failed runs 1 |", Ladder(child.Screen.Map));
                Assert.False(child.Shows(IsHintButton), "The hint control shows after one run.");
                child.TapButton("Reset", map => Child.Run(map) == "Stopped", "the run reset");
                child.PressPlay();
                child.WaitUntilTheRunEnds();
                var hint = child.Button(HintLadder.ButtonName);
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"0-offered-{language}-{width}x{height}.png")));

                // Rung 1: the first wrong square, as "find my mistake" shows it.
                child.Tap(hint, map => Ladder(map).StartsWith("rung 1 |", StringComparison.Ordinal) && (Note(map) == texts[0] || Note(map) == texts[1]), "the mistake marked");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"1-mistake-{language}-{width}x{height}.png")));

                // Rung 2: the block out of place pulses.
                child.Tap(child.Button(HintLadder.ButtonName), map => Ladder(map).StartsWith("rung 2 |", StringComparison.Ordinal) && map.Settled && map.Entries.Any(e => e.Kind == "BlockPulse"), "the pulse");
                var map = child.Screen.Map;
                var pulse = map.Entries.Single(e => e.Kind == "BlockPulse");
                var pulsedPath = pulse.Path[..pulse.Path.LastIndexOf('/')];
                Assert.Contains(map.Entries, e => e.Path == pulsedPath && e.Kind.EndsWith("View", StringComparison.Ordinal) && e.Text == puzzle.OutOfPlaceText && Inside(e, pulse));
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"2-pulse-{language}-{width}x{height}.png")));

                // Rung 3: a faded copy of the next correct block where it belongs, the pulse staying.
                child.Tap(child.Button(HintLadder.ButtonName), map => Ladder(map).StartsWith("rung 3 |", StringComparison.Ordinal) && map.Settled && map.Entries.Any(e => e.Kind == "GhostBlock"), "the faded block");
                map = child.Screen.Map;
                var ghost = map.Entries.Single(e => e.Kind == "GhostBlock");
                Assert.Equal(puzzle.NextText, ghost.Text);
                Assert.Equal(texts[2], Note(map));
                Assert.Contains(map.Entries, e => e.Kind == "BlockPulse");
                var blocks = child.Blocks();
                Assert.Equal(program, child.ProgramText());
                if (puzzle.Hint.Index < blocks.Count)
                {
                    Assert.True(ghost.Y + ghost.Height <= blocks[puzzle.Hint.Index].Y + 1f, $"The faded block ({ghost.Y:0}) is not above block {puzzle.Hint.Index} ({blocks[puzzle.Hint.Index].Y:0}).");
                }

                if (puzzle.Hint.Index > 0)
                {
                    var before = blocks[puzzle.Hint.Index - 1];
                    Assert.True(ghost.Y >= before.Y + before.Height - 1f, $"The faded block ({ghost.Y:0}) is not below block {puzzle.Hint.Index - 1} ({before.Y + before.Height:0}).");
                }

                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"3-ghost-{language}-{width}x{height}.png")));

                // The faded block is no block: a tap on it changes nothing, and it stays.
                child.Tap(ghost, map => map.Settled && map.Entries.Any(e => e.Kind == "GhostBlock"), "the faded block after a tap on it");
                Assert.Equal(program, child.ProgramText());
                game.Stop();
            }

            using var store = SqliteKeyValueStore.Open(Path.Combine(dataFolder, DeviceSetup.StoreFileName), new RecordingLog());
            Assert.Equal(3, store.GetInt(PlayRecord.HintsPrefix + puzzle.Question.UniqueGuid, 0));
            Assert.Equal(0, store.GetInt(QuestionsPointsManager.PointsKey(puzzle.Question), 0));
        }

        private static bool IsHintButton(UiMapEntry entry) => entry.Kind == "Button" && entry.Name == HintLadder.ButtonName;

        /// <summary>The ladder's entry in the map: "rung N | failed runs M | " and the note shown.</summary>
        private static string Ladder(UiMap map) => map.Entries.FirstOrDefault(e => e.Kind == nameof(HintLadder))?.Text ?? string.Empty;

        /// <summary>The note over the board as the ladder reports it (empty while hidden).</summary>
        private static string Note(UiMap map) => Ladder(map).Split(" | ", 3) is { Length: 3 } parts ? parts[2] : string.Empty;

        private static bool Inside(UiMapEntry inner, UiMapEntry outer) =>
            inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f
            && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

        private sealed record Puzzle(Question Question, string Name, string Path, ProgramHint Hint, string OutOfPlaceText, string NextText);

        /// <summary>
        /// The first shipped puzzle the test can use: a classic puzzle of at least two blocks that starts from its
        /// blocks taken apart (no planted program), whose starting blocks miss the goal, and whose first wrong place is
        /// among the top-level blocks below a right one (so that the faded block stands between two blocks), with a
        /// block out of place there and a next correct block to show.
        /// </summary>
        private Puzzle PickPuzzle(string gameFolder, string language)
        {
            TestStatics.Reset();
            Device.Resources = new FolderResources(System.IO.Path.Combine(gameFolder, "assets"));
            Device.LanguageOverride = language.ToUpperInvariant();
            foreach (var document in LessonListFile.Load().lessons.SelectMany(lesson => lesson.questions))
            {
                var question = LessonsProgress.Read(document);
                if (!question.IsClassicQuestion() || question.IsFixQuestion() || question.Code == null)
                {
                    continue;
                }

                var reference = CodeStringParser.GenerateModelFromCode(question.Code);
                if (reference.InnerCodeElements().Count(element => element.IsInstruction() && element.GetParent() != null) < 2)
                {
                    continue;
                }

                var start = EditedCodeManager.BuildStartingProgram(question, inTutorial: false);
                var hint = HintFinder.Find(start, reference);
                if (hint is not { OutOfPlace: { } outOfPlace, NextBlock: { } next } || !ReferenceEquals(hint.Parent, start) || hint.Index < 1
                    || GoalRun.Run(question, EditedCodeManager.BuildStartingProgram(question, inTutorial: false), RunOptions.Game).PictureText == GoalRun.OfExercise(question, RunOptions.Game).PictureText)
                {
                    continue;
                }

                // The shipped document as it stands, opened directly.
                var path = System.IO.Path.Combine(workFolder, "puzzle-" + language + ".xml");
                File.WriteAllText(path, document.text);
                return new Puzzle(question, document.name, path, hint, outOfPlace.GetInternalCode(string.Empty), HintFinder.CopyWithoutBlock(next).GetInternalCode(string.Empty));
            }

            throw new InvalidOperationException("No shipped puzzle of at least two blocks starts with its blocks missing the goal.");
        }

        private void Keep(Screenshot screenshot)
        {
            output.WriteLine("Screenshot: " + screenshot.Path);
            Console.WriteLine("Screenshot: " + screenshot.Path);
        }
    }
}
