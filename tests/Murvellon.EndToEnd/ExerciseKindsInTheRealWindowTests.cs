/*
 * Plays whole exercises through the window and checks both what the screen shows and, for the two
 * puzzles, the points left on disk. Document builds a one-row exercise, and the test adds what its
 * kind needs: more pictures, a starting program or wrong guesses. Play writes it to a file, runs
 * the game on it and passes the test's callback a Child to act with and a function for
 * screenshots. StoredPoints opens the game's store afterwards, so it must be called only once Play
 * has returned and the game has stopped.
 */
using Murvellon.App.Scenes;
using Murvellon.CodeRunner;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Scripts.Tools;
using Murvellon.Testing.Play;
using Xunit.Abstractions;
using static Murvellon.DataModels.Code.ProgramTrees;

namespace Murvellon.EndToEnd
{
    /// <summary>
    /// The exercise kinds beyond "put the blocks in order", played in the real window with xdotool: a puzzle of two
    /// starting pictures solved, a fix-the-rabbit puzzle mended by changing a number, and a guess made before an example
    /// runs. Each test writes its own exercise document and opens it with <c>--exercise</c>, so that none depends on the
    /// shipped lessons; the screenshots of each stage are kept and their paths printed.
    /// </summary>
    public sealed class ExerciseKindsInTheRealWindowTests
    {
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

        private readonly ITestOutputHelper output;
        private readonly string workFolder;

        public ExerciseKindsInTheRealWindowTests(ITestOutputHelper output)
        {
            this.output = output;
            workFolder = WorkFolder.Create("kinds-");
        }

        [Theory]
        [InlineData("en", 720, 1280)]
        [InlineData("pl", 1600, 900)]
        public void A_puzzle_of_two_pictures_is_solved_once_its_program_draws_both(string language, int width, int height)
        {
            // A flag on the second cell, on a plain picture and on one with water on its first cell.
            var question = Document("kinds-two-" + language, QuestionType.ClassicQuestionType, 4, ProgramText(Right(), Draw("flag2")));
            question.MoreImagesInBase64 = [Murvellon.Testing.TestPictures.Row("water", null, null, null)];
            // Kept in a variable because the points are read from this same folder after the game
            // has stopped.
            var data = Path.Combine(workFolder, "data-two-" + language);
            Play(question, language, data, width, height, (child, shot) =>
            {
                // The text holds the picture's result, followed by "current" for the picture the
                // run is on.
                Assert.Equal("NotRun current", Picture(child, 1).Text);
                Assert.Equal("NotRun", Picture(child, 2).Text);
                shot("1-two-pictures");

                // The blocks as they come (draw, then right) miss the first picture; the second is not run.
                child.PressPlay();
                child.WaitUntilTheRunEnds();
                Assert.Equal("Wrong current", Picture(child, 1).Text);
                Assert.Equal("NotRun", Picture(child, 2).Text);
                Assert.False(child.StarIsWon());
                shot("2-first-picture-wrong");

                var blocks = child.Blocks();
                // Putting the second block at index 0 swaps the two, giving right and then draw.
                child.DragBlock(blocks[1], 0);
                // Waits for the map to settle as well as for the new order, so Play is not pressed
                // while blocks are still moving. A map without program blocks counts as not ready.
                child.WaitUntil(map => map.Settled && Child.ProgramBlocks(map)?[0].Name.StartsWith("TurtleRight", StringComparison.Ordinal) == true, "right on top");
                child.PressPlay();
                // This state exists only between the two runs, so it is awaited straight after
                // Play and before the wait for the end.
                child.WaitUntil(map => PictureText(map, 2) == "NotRun current", "the run gone on to the second picture");
                shot("3-second-picture-running");
                child.WaitUntilTheRunEnds();
                Assert.Equal("Right", Picture(child, 1).Text);
                Assert.Equal("Right current", Picture(child, 2).Text);
                Assert.True(child.StarIsWon(), "The star does not show the puzzle solved.");
                shot("4-both-right");
            });

            // The failed first run does not cost the point: the solved puzzle still stores 1.
            Assert.Equal(1, StoredPoints(data, question));
        }

        [Fact]
        public void A_fix_the_rabbit_puzzle_is_mended_by_changing_a_number()
        {
            // Three steps right put the flag on the fourth cell. The starting code below loops
            // only twice and draws on the third, so it fails until the count is raised by one.
            var question = Document("kinds-fix", QuestionType.ClassicQuestionType, 5, ProgramText(Loop(3, Right()), Draw("flag2")));
            question.StartingCode = ProgramText(Loop(2, Right()), Draw("flag2"));
            var data = Path.Combine(workFolder, "data-fix");
            Play(question, "en", data, 720, 1280, (child, shot) =>
            {
                // The step inside the loop is not counted, so the loop and the draw block make
                // two.
                Assert.Equal(2, child.Blocks().Count);
                shot("1-fix-assembled");
                child.PressPlay();
                child.WaitUntilTheRunEnds();
                Assert.False(child.StarIsWon());

                var loop = child.Blocks()[0];
                // The loop's own name in the path picks out its header slot from any other value
                // slot on the screen.
                var count = child.See(e => e.Kind == "ValueSlot" && e.Path.Contains("/" + loop.Name + "/Header/", StringComparison.Ordinal), "the loop's count");
                child.Tap(count, map => map.Entries.Any(e => e.Name == "Plus" && e.Kind == "Button"), "the + button");
                shot("2-fix-number-chooser");
                child.Tap(child.Button("Plus"), map => Child.ProgramBlocks(map)?[0].Text?.Contains("3_0_0_0", StringComparison.Ordinal) == true, "the count 3");
                // Waits until the Ok button is gone, so the chooser no longer covers the screen
                // when Play is pressed.
                child.TapButton("Ok", map => !map.Entries.Any(e => e.Name == "Ok" && e.Kind == "Button"), "the number chooser closed");

                child.PressPlay();
                child.WaitUntilTheRunEnds();
                Assert.True(child.StarIsWon(), "The star does not show the puzzle mended.");
                shot("3-fix-mended");
            });

            Assert.Equal(1, StoredPoints(data, question));
        }

        [Fact]
        public void A_guess_is_made_before_an_example_runs()
        {
            var question = Document("kinds-guess", QuestionType.InfoType, 4, ProgramText(Right(), Right(), Draw("flag2")));
            // The program draws on the third cell; these wrong choices have the flag on the second
            // and the fourth. With the right picture, that makes three to pick from.
            question.GuessImagesInBase64 = [Murvellon.Testing.TestPictures.Row(null, "flag2", null, null), Murvellon.Testing.TestPictures.Row(null, null, null, "flag2")];
            // Asks the same ordering code for the place of the right answer. Places count from 0
            // and the buttons from 1, so place 0 is Guess1.
            var right = GuessChoices.Order(question).ToList().IndexOf(GuessChoices.RightAnswer) + 1;
            Play(question, "pl", Path.Combine(workFolder, "data-guess"), 1600, 900, (child, shot) =>
            {
                child.See(e => e.Kind == "Button" && e.Name == "Guess3", "the third picture to pick");
                // Play stays disabled until a guess is made; the guess itself starts the run.
                Assert.Contains(child.Screen.Map.Entries, e => e.Name == "Play" && e.Kind == "DisabledButton");
                shot("1-guess-asked");

                // Ended is accepted too, since a program this short may finish before the map is
                // read again.
                child.TapButton("Guess" + right, map => Child.Run(map) is "Playing" or "Ended", "the run started by the guess");
                Assert.DoesNotContain(child.Screen.Map.Entries, e => e.Name.StartsWith("Guess", StringComparison.Ordinal) && e.Kind == "Button");
                child.WaitUntilTheRunEnds();
                child.See(e => e.Path.Contains("/GuessNote/", StringComparison.Ordinal), "the line after the run");
                shot("2-guess-told");
            });
        }

        private static UiMapEntry Picture(Child child, int place) =>
            child.See(e => e.Kind == "Picture" && e.Name == "Picture" + place, "small picture " + place);

        /// <summary>
        /// Reads the map it is given and returns null when the picture is absent, so a wait can use
        /// it as a condition and simply try again.
        /// </summary>
        private static string? PictureText(UiMap map, int place) =>
            map.Entries.FirstOrDefault(e => e.Kind == "Picture" && e.Name == "Picture" + place)?.Text;

        private void Play(Question question, string language, string data, int width, int height, Action<Child, Action<string>> drive)
        {
            var path = Path.Combine(workFolder, question.UniqueGuid + ".xml");
            File.WriteAllText(path, Serializer.ObjectToXml(question));
            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            using var game = GameProcess.Start(display.Name, workFolder, "--lang", language, "--data-dir", data, "--window", $"{width}x{height}", "--exercise", path);
            var window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
            var screen = new WindowScreen(game, xdo, window);
            var child = new Child(screen);
            child.WaitForTheExercise();

            // Waits for the screen to settle before taking the picture. Language and size go into
            // the file name, so the cases of one test get different names.
            void Shot(string name)
            {
                screen.WaitUntil(map => map.Settled, "the screen standing still");
                output.WriteLine("Screenshot: " + Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"{name}-{language}-{width}x{height}.png")).Path);
            }

            drive(child, Shot);
            // Reached only when the callback passes; if an assert throws, the using declarations
            // still dispose the game and then the display.
            game.Stop();
        }

        /// <summary>
        /// A missing key reads as 0, so a puzzle that never earned a point fails the caller's
        /// comparison with 1 and does not throw.
        /// </summary>
        private static int StoredPoints(string data, Question question)
        {
            using var store = SqliteKeyValueStore.Open(Path.Combine(data, DeviceSetup.StoreFileName), new RecordingLog());
            return store.GetInt(QuestionsPointsManager.PointsKey(question), 0);
        }

        /// <summary>
        /// The picture is a single row of empty cells, as many as width, so ImageWidth always
        /// agrees with the picture data.
        /// </summary>
        private static Question Document(string id, QuestionType kind, int width, string code) => new()
        {
            UniqueGuid = id,
            QuestionType = kind,
            ImageWidth = width,
            ImageHeight = 1,
            ImageInBase64 = Murvellon.Testing.TestPictures.Row(new string?[width]),
            Code = code,
        };
    }
}
