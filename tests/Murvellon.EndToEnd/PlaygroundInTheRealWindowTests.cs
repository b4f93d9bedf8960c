using Murvellon.App.Scenes;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Scripts.Tools;
using Murvellon.Testing.Play;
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
            workFolder = WorkFolder.Create("playground-");
        }

        [Theory]
        [InlineData("en")]
        [InlineData("pl")]
        public void A_block_added_from_the_palette_a_number_changed_a_block_binned_and_the_run_played(string language)
        {
            var question = Document("free-" + language, QuestionType.FreeCodeType, Root(Loop(2, Draw("cactus"), Do(AssigmentInstructionType.TurtleRight))));
            var data = Path.Combine(workFolder, "data-" + language);
            Run(question, language, data, (child, screen, shot) =>
            {
                var right = child.See(e => e.Path.Contains("/Palette/Row/", StringComparison.Ordinal) && e.Name.StartsWith("TurtleRight", StringComparison.Ordinal), "the palette's right move");
                var loop = child.Blocks()[0];

                // Just under the loop, well above the band at the lower edge where a held block scrolls the blocks.
                child.DragTo(right, loop.X + 60, loop.Y + loop.Height + 24);
                child.WaitUntil(map => map.Settled && Blocks(child, map) == 2, "the block from the palette in the program");

                // On its way up from the palette the block crossed the lower band, which may have scrolled the blocks:
                // the wheel brings the loop back to the top of the code area, one step at a time.
                var area = child.See(e => e.Kind == "ScrollView" && e.Name == Murvellon.Views.CodeElements.EditorBuilder.CodeAreaName, "the code area");
                screen.MoveTo(area.X + (area.Width / 2), area.Y + (area.Height / 2));
                while (child.Blocks()[0].Y < area.Y)
                {
                    var before = child.Blocks()[0].Y;
                    screen.Wheel(1);
                    child.WaitUntil(map => map.Settled && FirstBlock(map)?.Y > before, "the blocks scrolled down by the wheel");
                }

                loop = child.Blocks()[0];
                var count = child.See(e => e.Kind == "ValueSlot" && e.Path.Contains("/" + loop.Name + "/Header/", StringComparison.Ordinal), "the loop's count");
                child.Tap(count, map => map.Entries.Any(e => e.Name == "Plus" && e.Kind == "Button"), "the + button");
                var plus = child.Button("Plus");
                child.Tap(plus, map => LoopText(map)?.Contains("3_0_0_0", StringComparison.Ordinal) == true, "the count 3");
                child.Tap(plus, map => LoopText(map)?.Contains("4_0_0_0", StringComparison.Ordinal) == true, "the count 4");
                shot($"playground-number-{language}.png");
                child.TapButton("Ok", map => !map.Entries.Any(e => e.Name == "Ok" && e.Kind == "Button"), "the number chooser closed");

                var draw = child.See(e => e.Name.StartsWith("DrawTurtleImage", StringComparison.Ordinal) && e.Path.Contains("/" + loop.Name + "/Blocks/", StringComparison.Ordinal), "the draw block in the loop");
                var bin = child.See(e => e.Name == "Bin" && e.Kind == "DropZone", "the bin");
                child.DragTo(draw, bin.X + (bin.Width / 2), bin.Y + (bin.Height / 2));
                child.WaitUntil(map => map.Settled && LoopText(map) is { } text && !text.Contains("DrawTurtleImage", StringComparison.Ordinal), "the draw block gone from the program");
                shot($"playground-{language}.png");

                child.PressPlay();
                child.WaitUntilTheRunEnds();
                shot($"playground-played-{language}.png");
            });

            Assert.Equal(1, StoredPoints(data, question));

            var program = StoredProgram(data, question);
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
            Run(question, "en", data, (child, screen, shot) =>
            {
                Assert.Equal("D R", Order(child.WaitUntil(map => map.Settled, "the screen standing still")));

                // Tab walks to the second block: the top bar's three buttons, the seven controls, then the blocks.
                for (var i = 0; i < 40 && Focused(child.Screen.Map) != "TurtleRight"; i++)
                {
                    var before = child.Screen.Map.Entries.FirstOrDefault(e => e.Kind == "Focus");
                    screen.Key("Tab");
                    child.WaitUntil(map => map.Entries.FirstOrDefault(e => e.Kind == "Focus") is { } focus && focus != before, "the focus moved by Tab");
                }

                Assert.Equal("TurtleRight", Focused(child.Screen.Map));
                screen.Key("Up");
                child.WaitUntil(map => map.Settled && Order(map) == "R D", "the block moved up by the Up key");
                screen.Key("ctrl+z");
                child.WaitUntil(map => map.Settled && Order(map) == "D R", "the move undone by Control + Z");
                screen.Key("ctrl+y");
                child.WaitUntil(map => map.Settled && Order(map) == "R D", "the move redone by Control + Y");
                shot("keyboard-en.png");
                screen.Key("p");
                child.WaitUntil(map => Child.Run(map) is "Playing" or "Ended", "the run started by P");
                child.WaitUntilTheRunEnds();
            });

            Assert.Equal(1, StoredPoints(data, question));

            Assert.Equal(new[] { "TurtleRight", "DrawTurtleImage" }, StoredProgram(data, question).GetBlockElements().Select(e => e.GetUniqueName()));
        }

        /// <summary>The start of the focused object's name (its kind), or null without focus.</summary>
        private static string? Focused(UiMap map) =>
            map.Entries.FirstOrDefault(e => e.Kind == "Focus")?.Text?.Split(' ', '(')[0];

        private static string Order(UiMap map) =>
            string.Join(" ", (Child.ProgramBlocks(map) ?? []).Select(b => b.Name.StartsWith("Draw", StringComparison.Ordinal) ? "D" : "R"));

        private static int Blocks(Child child, UiMap map) => Child.ProgramBlocks(map)?.Count ?? 0;

        private static string? LoopText(UiMap map) => FirstBlock(map)?.Text;

        private static UiMapEntry? FirstBlock(UiMap map) => Child.ProgramBlocks(map) is { Count: > 0 } blocks ? blocks[0] : null;

        private void Run(Question question, string language, string data, Action<Child, WindowScreen, Action<string>> drive)
        {
            var path = Path.Combine(workFolder, question.UniqueGuid + ".xml");
            File.WriteAllText(path, Serializer.ObjectToXml(question));
            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            using var game = GameProcess.Start(display.Name, workFolder, "--lang", language, "--data-dir", data, "--window", "720x1280", "--exercise", path);
            var window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
            var screen = new WindowScreen(game, xdo, window);
            var child = new Child(screen);
            child.WaitForTheExercise();

            // A screenshot once the screen stands still, named after what it shows.
            void Shot(string name)
            {
                screen.WaitUntil(map => map.Settled, "the screen standing still");
                output.WriteLine("Screenshot: " + Screenshot.Take(display.Name, window, Path.Combine(workFolder, name)).Path);
            }

            drive(child, screen, Shot);
            game.Stop();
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
