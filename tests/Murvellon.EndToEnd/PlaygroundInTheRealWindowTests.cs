/*
 * Edits and plays small programs in the running game, once with the mouse and once with keys
 * alone, and checks both the screen and what was saved. Document builds the exercise, and Run
 * writes it, starts display and game, and hands control to the test's callback, which finds its
 * targets in the interface map. Run stops the game before it returns; only then do StoredPoints
 * and StoredProgram open the store in the same data folder. Each step waits for its effect on the
 * map, or for a fixed time where no such condition is checked.
 */
using System.Globalization;
using Murvellon.App.Scenes;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Scripts.Tools;
using Murvellon.Tools.CodeParser;
using Xunit.Abstractions;
using static Murvellon.DataModels.Code.ProgramTrees;

namespace Murvellon.EndToEnd
{
    /// <summary>
    /// The playground of a free exercise and keyboard-only editing in the real window, driven with xdotool: a block
    /// dragged in from the palette, a loop's count changed with "+", a block thrown in the bin, a run played; and a
    /// program put in order with Tab and the arrow keys, undone with Control + Z and played with P. What the child made
    /// is read back from the game's store once it has closed.
    /// </summary>
    public sealed class PlaygroundInTheRealWindowTests
    {
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

        private readonly ITestOutputHelper output;
        private readonly string workFolder;

        public PlaygroundInTheRealWindowTests(ITestOutputHelper output)
        {
            this.output = output;
            workFolder = Path.Combine(AppContext.BaseDirectory, "EndToEnd", "playground-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..6]);
            Directory.CreateDirectory(workFolder);
        }

        [Theory]
        [InlineData("en")]
        [InlineData("pl")]
        public void A_block_added_from_the_palette_a_number_changed_a_block_binned_and_the_run_played(string language)
        {
            var question = Document("free-" + language, QuestionType.FreeCodeType, Root(Loop(2, Draw("cactus"), Do(AssigmentInstructionType.TurtleRight))));
            var data = Path.Combine(workFolder, "data-" + language);
            Run(question, language, data, (game, xdo, window, display) =>
            {
                var pointer = new GamePointer(game, xdo, window);
                // The loop in the program holds a right move too, so the path narrows the search
                // to the palette's row.
                var right = Wait.For(() => Find(game, e => e.Path.Contains("/Palette/Row/", StringComparison.Ordinal) && e.Name.StartsWith("TurtleRight", StringComparison.Ordinal)), Patience, "the palette's right move");
                var loop = TopLevelBlocks(game)[0];

                // Just under the loop, well above the band at the lower edge where a held block scrolls the blocks.
                xdo.Drag(window, right.X + 40, right.Y + (right.Height / 2), loop.X + 60, loop.Y + loop.Height + 24);
                // The program starts as a single top-level loop, so a count of 2 shows that the
                // block landed beside it; dropped inside the loop, it would leave the count at 1.
                Assert.True(Wait.Until(() => TopLevelBlocks(game).Count == 2, Patience), $"The block from the palette did not land: {Describe(game)}; see {game.LogPath}.");

                // On its way up from the palette the block crossed the lower band, which scrolls the blocks: back to the top.
                xdo.Wheel(window, loop.X + 300, loop.Y + 100, 10);
                // Find takes the first position it sees, so the scroll must come to rest before
                // the count is located and clicked.
                Settle();

                var count = Wait.For(() => Find(game, e => e.Kind == "ValueSlot" && e.Path.Contains("/" + loop.Name + "/Header/", StringComparison.Ordinal)), Patience, "the loop's count");
                pointer.Click(count.X + (count.Width / 2), count.Y + (count.Height / 2));
                var plus = Wait.For(() => Find(game, e => e.Name == "Plus" && e.Kind == "Button"), Patience, "the + button");
                // Two clicks take the count from 2 to 4. GamePointer waits for the game to report
                // each press and release, so the second click does not start before the first has
                // been seen.
                pointer.Click(plus.X + (plus.Width / 2), plus.Y + (plus.Height / 2));
                pointer.Click(plus.X + (plus.Width / 2), plus.Y + (plus.Height / 2));
                Assert.True(Wait.Until(() => TopLevelBlocks(game).FirstOrDefault()?.Text?.Contains("4_0_0_0", StringComparison.Ordinal) == true, Patience), $"The count did not become 4; see {game.LogPath}.");
                Shot(display, window, $"playground-number-{language}.png");
                var ok = Wait.For(() => Find(game, e => e.Name == "Ok" && e.Kind == "Button"), Patience, "the OK button");
                pointer.Click(ok.X + (ok.Width / 2), ok.Y + (ok.Height / 2));

                Settle();
                var draw = Wait.For(() => Find(game, e => e.Name.StartsWith("DrawTurtleImage", StringComparison.Ordinal) && e.Path.Contains("/" + loop.Name + "/Blocks/", StringComparison.Ordinal)), Patience, "the draw block in the loop");
                var bin = Wait.For(() => Find(game, e => e.Name == "Bin" && e.Kind == "DropZone"), Patience, "the bin");
                xdo.Drag(window, draw.X + 40, draw.Y + (draw.Height / 2), bin.X + (bin.Width / 2), bin.Y + (bin.Height / 2));
                // The loop's text covers the blocks inside it, so it loses this name once the draw
                // block is gone. The pattern needs a text to exist, so an empty list of blocks
                // does not pass as success.
                Assert.True(Wait.Until(() => TopLevelBlocks(game).FirstOrDefault()?.Text is { } text && !text.Contains("DrawTurtleImage", StringComparison.Ordinal), Patience), $"The draw block did not leave the program; see {game.LogPath}.");
                Shot(display, window, $"playground-{language}.png");

                var play = Wait.For(() => Find(game, e => e.Name == "Play" && e.Kind == "Button"), Patience, "the play button");
                pointer.Click(play.X + (play.Width / 2), play.Y + (play.Height / 2));
                // Gives the run a fixed time to play; Run kills the game afterwards, so the points
                // and the edited program must have reached the store by then.
                Thread.Sleep(3000);
                Shot(display, window, $"playground-played-{language}.png");
            });

            // Read only after Run has returned and the game has stopped; 0 is also what comes back
            // when no points were stored.
            Assert.Equal(1, StoredPoints(data, question));

            var program = StoredProgram(data, question);
            // The stored order confirms that the palette block went below the loop, which the
            // count of 2 on screen did not show.
            Assert.Equal(new[] { "repeatNtimes", "TurtleRight" }, program.GetBlockElements().Select(e => e.GetUniqueName()));
            var storedLoop = (RepeatNTimes)program.GetBlockElements()[0];
            Assert.Equal(4, storedLoop.NumberOfIteration!.RunInnerCode(null, null)!.Number);
            Assert.Equal(new[] { "TurtleRight" }, storedLoop.GetBlockElements().Select(e => e.GetUniqueName()));
        }

        [Fact]
        public void A_program_is_put_in_order_undone_redone_and_played_with_the_keyboard_alone()
        {
            // The puzzle: a flag on the second cell; its starting blocks are draw, right (sorted), so right must move up.
            var question = Document("keys", QuestionType.ClassicQuestionType, Root(Do(AssigmentInstructionType.TurtleRight), Draw("flag2")));
            var data = Path.Combine(workFolder, "data-keys");
            Run(question, "en", data, (game, xdo, window, display) =>
            {
                // Reduces the blocks to letters from top to bottom; anything that is not a draw
                // block reads as R, which is enough for this program of two.
                string Order() => string.Join(" ", TopLevelBlocks(game).Select(b => b.Name.StartsWith("Draw", StringComparison.Ordinal) ? "D" : "R"));
                Assert.Equal("D R", Order());

                // Tab walks to the second block: the top bar's three buttons, the seven controls, then the blocks.
                for (var i = 0; i < 40 && !Focused(game, "TurtleRight"); i++)
                {
                    // Focus is read before each Tab, so the walk stops once the right move has it.
                    // The limit of 40 ends the loop if that never happens, and the assertion below
                    // reports it.
                    xdo.Keys(window, "Tab");
                }

                Assert.True(Focused(game, "TurtleRight"), $"Tab did not reach the right move; see {game.LogPath}.");
                xdo.Keys(window, "Up");
                Assert.True(Wait.Until(() => Order() == "R D", Patience), $"Up did not move the block: {Order()}.");
                xdo.Keys(window, "ctrl+z");
                // Seeing D R between the two R D states proves that the undo took effect, and
                // keeps the redo from being sent before it.
                Assert.True(Wait.Until(() => Order() == "D R", Patience), $"Control + Z did not undo the move: {Order()}.");
                xdo.Keys(window, "ctrl+y");
                Assert.True(Wait.Until(() => Order() == "R D", Patience), $"Control + Y did not redo the move: {Order()}.");
                Shot(display, window, "keyboard-en.png");
                xdo.Keys(window, "p");
                Thread.Sleep(2500);
            });

            Assert.Equal(1, StoredPoints(data, question));

            Assert.Equal(new[] { "TurtleRight", "DrawTurtleImage" }, StoredProgram(data, question).GetBlockElements().Select(e => e.GetUniqueName()));
        }

        /// <summary>
        /// Keyboard focus appears in the map as an entry of kind Focus whose text starts with the
        /// focused item's name; no map or no such entry counts as not focused.
        /// </summary>
        private static bool Focused(GameProcess game, string namePrefix) =>
            game.ReadMap()?.Entries.FirstOrDefault(e => e.Kind == "Focus") is { } focus && focus.Text?.StartsWith(namePrefix, StringComparison.Ordinal) == true;

        /// <summary>
        /// Returns only after the game has been stopped, so callers can open its store next; they
        /// must read from the same data folder that they pass here.
        /// </summary>
        private void Run(Question question, string language, string data, Action<GameProcess, XdoTool, string, string> drive)
        {
            var path = Path.Combine(workFolder, question.UniqueGuid + ".xml");
            File.WriteAllText(path, Serializer.ObjectToXml(question));
            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            using var game = GameProcess.Start(display.Name, workFolder, "--lang", language, "--data-dir", data, "--window", "720x1280", "--exercise", path);
            var window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
            Assert.True(Wait.Until(() => TopLevelBlocks(game).Count > 0, Patience), $"The blocks did not show; see {game.LogPath}.");
            Settle();
            drive(game, xdo, window, display.Name);
            game.Stop();
        }

        /// <summary>Gives the screen time to finish laying out and gliding, and the interface map time to be written again.</summary>
        private static void Settle() => Thread.Sleep(1200);

        /// <summary>Saves the window as it is now (after the frames of the last change have been drawn) and names the file.</summary>
        private void Shot(string display, string window, string name)
        {
            Thread.Sleep(400);
            output.WriteLine("Screenshot: " + Screenshot.Take(display, window, Path.Combine(workFolder, name)).Path);
        }

        /// <summary>The points stored for the exercise; read once the game has closed its store.</summary>
        private static int StoredPoints(string data, Question question)
        {
            // Opens the store file in the data folder the game was given; the using declaration
            // closes it on return, so each read opens it anew.
            using var store = SqliteKeyValueStore.Open(Path.Combine(data, DeviceSetup.StoreFileName), new RecordingLog());
            return store.GetInt(QuestionsPointsManager.PointsKey(question), 0);
        }

        private static RepeatNTimes StoredProgram(string data, Question question)
        {
            using var store = SqliteKeyValueStore.Open(Path.Combine(data, DeviceSetup.StoreFileName), new RecordingLog());
            // The edited program is stored as a code string and parsed back into a tree. The key
            // is derived from the question, so pass the one the game was run with.
            return CodeStringParser.GenerateModelFromCode(store.GetString(EditedCodeManager.EditedCodeKey(question)));
        }

        /// <summary>
        /// Gives null while there is no map or no match, which lets Wait.For go on polling; with
        /// several matches the first in the map wins.
        /// </summary>
        private static UiMapEntry? Find(GameProcess game, Func<UiMapEntry, bool> match) =>
            (game.ReadMap()?.Entries ?? Array.Empty<UiMapEntry>()).FirstOrDefault(match);

        /// <summary>
        /// Keeps direct children of the editor's content: the path must end in the content name and
        /// then the block's own name, which leaves out blocks nested in a loop. Sorting by Y makes
        /// index 0 the topmost block.
        /// </summary>
        private static List<UiMapEntry> TopLevelBlocks(GameProcess game) =>
            (game.ReadMap()?.Entries ?? Array.Empty<UiMapEntry>())
                .Where(e => e.Kind.EndsWith("View", StringComparison.Ordinal) && e.Path.EndsWith("/" + Murvellon.Views.CodeElements.EditorBuilder.ContentName + "/" + e.Name, StringComparison.Ordinal))
                .OrderBy(e => e.Y)
                .ToList();

        private static string Describe(GameProcess game) => string.Join(", ", TopLevelBlocks(game).Select(b => $"{b.Name}@{b.Y:0}"));

        private static Question Document(string id, QuestionType kind, RepeatNTimes program)
        {
            program.PutIsTemplateElement(false);
            // Four bytes per pixel, 6 x 2 x 4 = 48 in all; the loop sets bytes 3, 7, up to 47 and
            // leaves the others zero.
            var bytes = new byte[6 * 2 * 4];
            for (var i = 3; i < bytes.Length; i += 4)
            {
                bytes[i] = 255;
            }

            return new Question
            {
                UniqueGuid = id,
                QuestionType = kind,
                ImageWidth = 6,
                ImageHeight = 2,
                ImageInBase64 = Convert.ToBase64String(bytes),
                Code = program.GetInternalCode(string.Empty),
            };
        }
    }
}
