using Murvellon.App.Scenes;
using Murvellon.DataLoader;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Tools.CodeParser;
using Murvellon.Testing.Play;
using Xunit.Abstractions;

namespace Murvellon.EndToEnd
{
    /// <summary>
    /// The real game in a window of its own virtual X server, played as a child would: from the lesson menu into the
    /// first lesson, onto its first puzzle, blocks dragged into the goal's order, play, and the solved star. The
    /// screenshots of each stage are kept and their paths printed.
    /// </summary>
    public sealed class SolveFirstPuzzleTests : IDisposable
    {
        /// <summary>How long the game may take to open its window; on a heavily loaded machine start-up is slow.</summary>
        private static readonly TimeSpan WindowPatience = TimeSpan.FromSeconds(90);

        private readonly ITestOutputHelper output;
        private readonly string workFolder;

        public SolveFirstPuzzleTests(ITestOutputHelper output)
        {
            this.output = output;
            workFolder = WorkFolder.Create("");
        }

        public void Dispose() => TestStatics.Reset();

        [Theory]
        [InlineData("en", 720, 1280)]
        [InlineData("pl", 1600, 900)]
        public void A_child_solves_the_first_puzzle_from_the_lesson_menu(string language, int width, int height)
        {
            var gameFolder = GameProcess.FindGameFolder();
            var (puzzle, place, goalOrder) = FirstPuzzle(gameFolder, language);
            var dataFolder = Path.Combine(workFolder, "data-" + language);
            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            using (var game = GameProcess.Start(display.Name, workFolder, "--scene", MainScene.Name, "--lang", language, "--data-dir", dataFolder, "--window", $"{width}x{height}"))
            {
                var window = Wait.For(() => xdo.FindWindow("Murvellon"), WindowPatience, "the game's window");
                var child = new Child(new WindowScreen(game, xdo, window));
                child.See(e => e.Name == "LessonButton(Clone)", "the lesson menu");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"1-menu-{language}.png")));
                child.OpenLesson(1);
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"2-lesson-{language}.png")));
                child.OpenExercise(place);
                Assert.Equal(goalOrder.Count, child.Blocks().Count);
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"3-puzzle-{language}.png")));
                ArrangeBlocks(child, goalOrder);

                child.PressPlay();
                child.WaitUntilTheRunEnds();
                Assert.True(child.StarIsWon(), $"The star does not show the puzzle solved; see {game.LogPath}.");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"4-solved-{language}.png")));
                game.Stop();
            }

            Assert.Equal(1, StoredPoints(dataFolder, puzzle));
        }

        /// <summary>
        /// The first puzzle (classic exercise) of the first lesson, its place in the lesson's list (from 1) and the
        /// texts of its goal's blocks, in order.
        /// </summary>
        private static (Question Puzzle, int Place, IReadOnlyList<string> GoalOrder) FirstPuzzle(string gameFolder, string language)
        {
            TestStatics.Reset();
            Device.Resources = new FolderResources(Path.Combine(gameFolder, "assets"));
            Device.LanguageOverride = language.ToUpperInvariant();
            var exercises = LessonListFile.Load().lessons[0].questions.Select(LessonsProgress.Read).ToList();
            var puzzle = exercises.First(q => q.IsClassicQuestion());
            var goal = CodeStringParser.GenerateModelFromCode(puzzle.Code!);
            var blocks = goal.GetBlockElements();
            Assert.All(blocks, block => Assert.IsType<AssigmentInstruction>(block));
            return (puzzle, exercises.IndexOf(puzzle) + 1, blocks.Select(block => block.GetInternalCode(string.Empty)).ToList());
        }

        /// <summary>Puts the blocks into the goal's order, one drag each: the block wanted at place i goes to place i.</summary>
        private void ArrangeBlocks(Child child, IReadOnlyList<string> goalOrder)
        {
            for (var place = 0; place < goalOrder.Count; place++)
            {
                var blocks = child.Blocks();
                if (blocks[place].Text == goalOrder[place])
                {
                    continue;
                }

                var from = blocks.ToList().FindIndex(place + 1, b => b.Text == goalOrder[place]);
                Assert.True(from > place, $"No block '{goalOrder[place]}' below place {place}.");
                output.WriteLine($"Dragging block {from} to place {place}.");
                child.DragBlock(blocks[from], place);
            }
        }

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
