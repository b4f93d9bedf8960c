using System.Globalization;
using Murvellon.App.Scenes;
using Murvellon.DataLoader;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Tools.CodeParser;
using Murvellon.Tools.TranslationsManager;
using Xunit.Abstractions;

namespace Murvellon.EndToEnd
{
    /// <summary>
    /// The real game in a window of its own virtual X server, driven with xdotool like a child would: from the lesson
    /// menu into the first lesson, onto its first puzzle, blocks dragged into the goal's order, play, and the solved star.
    /// The screenshots of each stage are kept and their paths printed.
    /// </summary>
    public sealed class SolveFirstPuzzleTests : IDisposable
    {
        private static readonly (byte R, byte G, byte B) SolvedStar = (14, 145, 255);
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

        /// <summary>How long the game may take to open its window; on a heavily loaded machine start-up is slow.</summary>
        private static readonly TimeSpan WindowPatience = TimeSpan.FromSeconds(90);

        /// <summary>How long a click or a drag may take to show its effect in the map before it counts as missed.</summary>
        private static readonly TimeSpan EffectPatience = TimeSpan.FromSeconds(10);

        private readonly ITestOutputHelper output;
        private readonly string workFolder;

        public SolveFirstPuzzleTests(ITestOutputHelper output)
        {
            this.output = output;
            workFolder = Path.Combine(AppContext.BaseDirectory, "EndToEnd", DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..6]);
            Directory.CreateDirectory(workFolder);
        }

        public void Dispose() => TestStatics.Reset();

        [Theory]
        [InlineData("en", 720, 1280)]
        [InlineData("pl", 1600, 900)]
        public void A_child_solves_the_first_puzzle_from_the_lesson_menu(string language, int width, int height)
        {
            var gameFolder = GameProcess.FindGameFolder();
            var (puzzle, goalOrder) = FirstPuzzle(gameFolder, language);
            var dataFolder = Path.Combine(workFolder, "data-" + language);
            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            using (var game = GameProcess.Start(display.Name, workFolder, "--scene", MainScene.Name, "--lang", language, "--data-dir", dataFolder, "--window", $"{width}x{height}"))
            {
                var window = Wait.For(() => xdo.FindWindow("Murvellon"), WindowPatience, "the game's window");
                var pointer = new GamePointer(game, xdo, window);
                var lessonWord = TranslationsManager.TranslateUIID("lesson");
                var lesson = game.WaitFor(e => e.Kind == "Button" && FirstText(e) == lessonWord + " 1", "the first lesson's button");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"1-menu-{language}.png")));
                var puzzleWord = TranslationsManager.TranslateUIID("question");
                ClickUntil(game, pointer, lesson, e => e.Kind == "Button" && FirstText(e) == puzzleWord + " 1", "the first puzzle's button");
                var puzzleButton = game.WaitFor(e => e.Kind == "Button" && FirstText(e) == puzzleWord + " 1", "the first puzzle's button");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"2-lesson-{language}.png")));
                ClickUntil(game, pointer, puzzleButton, IsTopLevelBlock, "the puzzle's blocks");
                Wait.Until(() => TopLevelBlocks(game).Count == goalOrder.Count, Patience);
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"3-puzzle-{language}.png")));
                ArrangeBlocks(game, pointer, goalOrder);

                var play = game.WaitFor(e => e.Kind == "Button" && e.Name == "Play", "the play button");
                pointer.Click(play);
                var star = game.WaitFor(e => e.Kind == "Star", "the exercise's star");
                Screenshot? solved = null;
                var starTurnedBlue = Wait.Until(
                    () =>
                    {
                        solved = Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"4-solved-{language}.png"));
                        return solved.CountColor((int)star.X, (int)star.Y, (int)star.Width, (int)star.Height, SolvedStar) > star.Width * star.Height * 0.1f;
                    },
                    Patience,
                    500);
                Keep(solved!);
                Assert.True(starTurnedBlue, $"The star did not turn to the solved colour; see {solved!.Path} and {game.LogPath}.");
                game.Stop();
            }

            Assert.Equal(1, StoredPoints(dataFolder, puzzle));
        }

        /// <summary>Clicks an entry's centre and waits until the map shows what the click leads to; a click that led nowhere is logged and repeated once.</summary>
        private void ClickUntil(GameProcess game, GamePointer pointer, UiMapEntry target, Func<UiMapEntry, bool> shown, string what) =>
            ClickUntil(game, pointer, target, shown, what, Log);

        /// <summary>Clicks an entry's centre and waits until the map shows what the click leads to; a click that led nowhere is logged and repeated once.</summary>
        internal static void ClickUntil(GameProcess game, GamePointer pointer, UiMapEntry target, Func<UiMapEntry, bool> shown, string what, Action<string> log)
        {
            for (var attempt = 1; attempt <= 2; attempt++)
            {
                pointer.Click(target);
                if (Wait.Until(() => game.ReadMap()?.Entries.Any(shown) == true, EffectPatience))
                {
                    return;
                }

                log($"Clicking '{target.Name}' did not show {what} (attempt {attempt}).");
            }

            throw new TimeoutException(
                $"Clicking '{target.Name}' at ({target.X + target.Width / 2}, {target.Y + target.Height / 2}) did not show {what}; see {game.LogPath}.");
        }

        /// <summary>The first puzzle (classic exercise) of the first lesson and the texts of its goal's blocks, in order.</summary>
        private static (Question Puzzle, IReadOnlyList<string> GoalOrder) FirstPuzzle(string gameFolder, string language)
        {
            TestStatics.Reset();
            Device.Resources = new FolderResources(Path.Combine(gameFolder, "assets"));
            Device.LanguageOverride = language.ToUpperInvariant();
            var lesson = LessonListFile.Load().lessons[0];
            var puzzle = lesson.questions.Select(LessonsProgress.Read).First(q => q.IsClassicQuestion());
            var goal = CodeStringParser.GenerateModelFromCode(puzzle.Code!);
            var blocks = goal.GetBlockElements();
            Assert.All(blocks, block => Assert.IsType<AssigmentInstruction>(block));
            return (puzzle, blocks.Select(block => block.GetInternalCode(string.Empty)).ToList());
        }

        /// <summary>
        /// Puts the blocks into the goal's order, one drag at a time: the block wanted at place i goes just above the block
        /// there. A drag whose effect does not show in the map is logged and repeated once from the blocks' new places.
        /// </summary>
        private void ArrangeBlocks(GameProcess game, GamePointer pointer, IReadOnlyList<string> goalOrder)
        {
            for (var place = 0; place < goalOrder.Count; place++)
            {
                for (var attempt = 1; ; attempt++)
                {
                    var blocks = SettledTopLevelBlocks(game, goalOrder.Count);
                    if (blocks[place].Text == goalOrder[place])
                    {
                        break;
                    }

                    Assert.True(attempt <= 2, $"The drag to place {place} did not take effect in two attempts; see {game.LogPath}.");
                    var from = blocks.FindIndex(place + 1, b => b.Text == goalOrder[place]);
                    Assert.True(from > place, $"No block '{goalOrder[place]}' below place {place}.");
                    var moving = blocks[from];
                    var target = blocks[place];
                    Log($"Dragging block {from} above block {place} (attempt {attempt}).");
                    pointer.Drag(moving.X + 40, moving.Y + moving.Height / 2, target.X + 40, target.Y + 6);
                    var moved = Wait.Until(() => TopLevelBlocks(game) is { } now && now.Count == goalOrder.Count && now[place].Text == goalOrder[place], EffectPatience);
                    if (!moved)
                    {
                        Log($"The drag of block {from} to place {place} did not take effect; repeating it once.");
                    }
                }
            }
        }

        /// <summary>The top-level blocks once they stand still (all of them present, in the same places).</summary>
        private static List<UiMapEntry> SettledTopLevelBlocks(GameProcess game, int count) =>
            game.Settled(
                map => TopLevelBlocks(map) is { } blocks && blocks.Count == count ? blocks : null,
                (a, b) => a.Zip(b).All(pair => pair.First.Text == pair.Second.Text && Math.Abs(pair.First.Y - pair.Second.Y) < 0.5f),
                $"{count} blocks standing still");

        private static List<UiMapEntry> TopLevelBlocks(GameProcess game) => TopLevelBlocks(game.ReadMap());

        private static List<UiMapEntry> TopLevelBlocks(UiMap? map) =>
            (map?.Entries ?? Array.Empty<UiMapEntry>()).Where(IsTopLevelBlock).OrderBy(e => e.Y).ToList();

        private static bool IsTopLevelBlock(UiMapEntry entry) =>
            entry.Kind.EndsWith("View", StringComparison.Ordinal) && entry.Path.EndsWith("/" + EditorBuilderContent + "/" + entry.Name, StringComparison.Ordinal);

        private const string EditorBuilderContent = Murvellon.Views.CodeElements.EditorBuilder.ContentName;

        private static string? FirstText(UiMapEntry entry) => entry.Text?.Split(" | ")[0];

        private static int StoredPoints(string dataFolder, Question puzzle)
        {
            using var store = SqliteKeyValueStore.Open(Path.Combine(dataFolder, DeviceSetup.StoreFileName), new RecordingLog());
            return store.GetInt(QuestionsPointsManager.PointsKey(puzzle), 0);
        }

        private void Log(string line)
        {
            output.WriteLine(line);
            Console.WriteLine(line);
        }

        private void Keep(Screenshot screenshot)
        {
            output.WriteLine("Screenshot: " + screenshot.Path);
            Console.WriteLine("Screenshot: " + screenshot.Path);
        }
    }
}
