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

        private readonly ITestOutputHelper output;
        private readonly string workFolder;

        public SolveFirstPuzzleTests(ITestOutputHelper output)
        {
            this.output = output;
            workFolder = Path.Combine(AppContext.BaseDirectory, "EndToEnd", DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..6]);
            Directory.CreateDirectory(workFolder);
        }

        public void Dispose() => Device.Reset();

        [Theory]
        [InlineData("en", 720, 1280)]
        [InlineData("pl", 1600, 900)]
        public void AChildSolvesTheFirstPuzzleFromTheLessonMenu(string language, int width, int height)
        {
            var gameFolder = GameProcess.FindGameFolder();
            var (puzzle, goalOrder) = FirstPuzzle(gameFolder, language);
            var dataFolder = Path.Combine(workFolder, "data-" + language);
            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            using (var game = GameProcess.Start(display.Name, workFolder, "--lang", language, "--data-dir", dataFolder, "--window", $"{width}x{height}"))
            {
                var window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
                var lessonWord = TranslationsManager.TranslateUIID("lesson");
                var lesson = game.WaitFor(e => e.Kind == "Button" && FirstText(e) == lessonWord + " 1", "the first lesson's button");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"1-menu-{language}.png")));
                var puzzleWord = TranslationsManager.TranslateUIID("question");
                ClickUntil(game, xdo, window, lesson, e => e.Kind == "Button" && FirstText(e) == puzzleWord + " 1", "the first puzzle's button");
                var puzzleButton = game.WaitFor(e => e.Kind == "Button" && FirstText(e) == puzzleWord + " 1", "the first puzzle's button");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"2-lesson-{language}.png")));
                ClickUntil(game, xdo, window, puzzleButton, IsTopLevelBlock, "the puzzle's blocks");
                Wait.Until(() => TopLevelBlocks(game).Count == goalOrder.Count, Patience);
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"3-puzzle-{language}.png")));
                ArrangeBlocks(game, xdo, window, goalOrder);

                var play = game.WaitFor(e => e.Kind == "Button" && e.Name == "Play", "the play button");
                xdo.Click(window, play.X + play.Width / 2, play.Y + play.Height / 2);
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

        /// <summary>Clicks an entry's centre until the map shows what the click leads to (a slow first frame may miss a click).</summary>
        private static void ClickUntil(GameProcess game, XdoTool xdo, string window, UiMapEntry target, Func<UiMapEntry, bool> shown, string what)
        {
            for (var attempt = 0; attempt < 3; attempt++)
            {
                xdo.Click(window, target.X + target.Width / 2, target.Y + target.Height / 2);
                if (Wait.Until(() => game.ReadMap()?.Entries.Any(shown) == true, TimeSpan.FromSeconds(5)))
                {
                    return;
                }
            }

            throw new TimeoutException(
                $"Clicking '{target.Name}' at ({target.X + target.Width / 2}, {target.Y + target.Height / 2}) of window {window} did not show {what}; " +
                $"the pointer is at {xdo.MouseLocation()}; see {game.LogPath}.");
        }

        /// <summary>The first puzzle (classic exercise) of the first lesson and the texts of its goal's blocks, in order.</summary>
        private static (Question Puzzle, IReadOnlyList<string> GoalOrder) FirstPuzzle(string gameFolder, string language)
        {
            Device.Reset();
            Device.Resources = new FolderResources(Path.Combine(gameFolder, "assets"));
            Device.LanguageOverride = language.ToUpperInvariant();
            TranslationsManager.ClearLoadedTables();
            var lesson = LessonListFile.Load().lessons[0];
            var puzzle = lesson.questions.Select(LessonsProgress.Read).First(q => q.IsClassicQuestion());
            var goal = CodeStringParser.GenerateModelFromCode(puzzle.Code!);
            var blocks = goal.GetBlockElements();
            Assert.All(blocks, block => Assert.IsType<AssigmentInstruction>(block));
            return (puzzle, blocks.Select(block => block.GetInternalCode(string.Empty)).ToList());
        }

        /// <summary>Puts the blocks into the goal's order, one drag at a time: the block wanted at place i goes just above the block there.</summary>
        private void ArrangeBlocks(GameProcess game, XdoTool xdo, string window, IReadOnlyList<string> goalOrder)
        {
            for (var place = 0; place < goalOrder.Count; place++)
            {
                var blocks = TopLevelBlocks(game);
                if (blocks[place].Text == goalOrder[place])
                {
                    continue;
                }

                var from = blocks.FindIndex(place + 1, b => b.Text == goalOrder[place]);
                Assert.True(from > place, $"No block '{goalOrder[place]}' below place {place}.");
                var moving = blocks[from];
                var target = blocks[place];
                output.WriteLine($"Dragging block {from} above block {place}.");
                xdo.Drag(window, moving.X + 40, moving.Y + moving.Height / 2, target.X + 40, target.Y + 6);
                var moved = Wait.Until(() => TopLevelBlocks(game) is { } now && now.Count == goalOrder.Count && now[place].Text == goalOrder[place], Patience);
                Assert.True(moved, $"The drag of block {from} to place {place} did not take effect; see {game.LogPath}.");
            }
        }

        private static List<UiMapEntry> TopLevelBlocks(GameProcess game) =>
            (game.ReadMap()?.Entries ?? Array.Empty<UiMapEntry>()).Where(IsTopLevelBlock).OrderBy(e => e.Y).ToList();

        private static bool IsTopLevelBlock(UiMapEntry entry) =>
            entry.Kind.EndsWith("View", StringComparison.Ordinal) && entry.Path.EndsWith("/" + EditorBuilderContent + "/" + entry.Name, StringComparison.Ordinal);

        private const string EditorBuilderContent = Murvellon.Views.CodeElements.EditorBuilder.ContentName;

        private static string? FirstText(UiMapEntry entry) => entry.Text?.Split(" | ")[0];

        private static int StoredPoints(string dataFolder, Question puzzle)
        {
            using var store = SqliteKeyValueStore.Open(Path.Combine(dataFolder, DeviceSetup.StoreFileName), new RecordingLog());
            return store.GetInt(QuestionsPointsManager.PointsKey(puzzle), 0);
        }

        private void Keep(Screenshot screenshot)
        {
            output.WriteLine("Screenshot: " + screenshot.Path);
            Console.WriteLine("Screenshot: " + screenshot.Path);
        }
    }
}
