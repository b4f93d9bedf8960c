using Murvellon.App.Scenes;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Scripts.Tools;
using Murvellon.Testing.Play;
using Murvellon.Tools.CodeParser;
using Murvellon.Views.CodeElements;
using Xunit.Abstractions;
using static Murvellon.DataModels.Code.ProgramTrees;

namespace Murvellon.EndToEnd
{
    /// <summary>
    /// A child's own block in the real window, driven with xdotool: a puzzle whose picture is two flowers asks for the
    /// block "flower" (draw, step right) to be built in the definitions area and used twice. The child drags the two
    /// blocks into the definition's tray, puts the step up between the two uses and plays: the star is won and the program
    /// read back from the game's store once it has closed is the child's.
    /// </summary>
    public sealed class OwnBlocksInTheRealWindowTests
    {
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

        private readonly ITestOutputHelper output;
        private readonly string workFolder;

        public OwnBlocksInTheRealWindowTests(ITestOutputHelper output)
        {
            this.output = output;
            workFolder = WorkFolder.Create("ownblocks-");
        }

        [Theory]
        [InlineData("en")]
        [InlineData("pl")]
        public void A_block_built_in_the_definitions_area_and_used_twice_solves_the_puzzle(string language)
        {
            var reference = RootWith([Define("flower", Draw("cactus"), Right())], Use("flower"), Up(), Use("flower"));
            var question = Document("own-" + language, reference);
            var data = Path.Combine(workFolder, "data-" + language);
            Run(question, language, data, (child, shot) =>
            {
                // The starting blocks: the definition empty above the program, its two blocks among the others.
                var map = child.WaitUntil(map => map.Settled && Definition(map) != null, "the definition of flower");
                Assert.Empty(Shown(map).Definitions[0].GetBlockElements());
                shot($"ownblocks-start-{language}.png");

                var draw = child.Blocks().Single(b => b.Name.StartsWith("DrawTurtleImage", StringComparison.Ordinal));
                var definition = Definition(map)!;
                child.DragTo(draw, definition.X + 90f, definition.Y + (definition.Height * 0.62f));
                map = child.WaitUntil(map => map.Settled && Body(map) == "DrawTurtleImage", "the draw block in the definition");

                var right = child.Blocks().Single(b => b.Name.StartsWith("TurtleRight", StringComparison.Ordinal));
                var inBody = map.Entries.Single(e => e.Path.Contains("/" + Definition(map)!.Name + "/Blocks/", StringComparison.Ordinal) && e.Kind == "AssigmentInstructionView");
                child.DragTo(right, inBody.X + 60f, inBody.Y + inBody.Height + 6f);
                child.WaitUntil(map => map.Settled && Body(map) == "DrawTurtleImage TurtleRight", "the step right below the draw block in the definition");

                // The program: the two uses with the step up between them.
                var blocks = child.Blocks();
                var up = blocks.Single(b => b.Name.StartsWith("TurtleTop", StringComparison.Ordinal));
                var uses = blocks.Count(b => b.Kind == nameof(BlockUseView));
                Assert.Equal(2, uses);
                child.DragBlock(up, 1);
                Assert.Equal("BlockUse_flower TurtleTop BlockUse_flower", string.Join(" ", Shown(child.Screen.Map).GetBlockElements().Select(e => e.GetUniqueName())));
                shot($"ownblocks-built-{language}.png");

                // Two steps: the first use, then the draw block inside the definition, both lit.
                for (var i = 0; i < 2; i++)
                {
                    var frame = child.Screen.Map.Frame;
                    child.TapButton("Step", map => map.Settled && map.Frame > frame + 1, "a step");
                }

                shot($"ownblocks-stepped-{language}.png");
                child.TapButton("Reset", map => map.Settled && Child.Run(map) == "Stopped", "the run reset");

                child.PressPlay();
                child.WaitUntilTheRunEnds();
                Assert.True(child.StarIsWon());
                shot($"ownblocks-solved-{language}.png");
            });

            Assert.Equal(1, StoredPoints(data, question));
            var stored = StoredProgram(data, question);
            Assert.Equal(["DrawTurtleImage", "TurtleRight"], stored.Definitions.Single().GetBlockElements().Select(e => e.GetUniqueName()));
            Assert.Equal(["BlockUse_flower", "TurtleTop", "BlockUse_flower"], stored.GetBlockElements().Select(e => e.GetUniqueName()));
        }

        /// <summary>The definition view of "flower" in a map, or null.</summary>
        private static UiMapEntry? Definition(UiMap map) =>
            map.Entries.FirstOrDefault(e => e.Kind == nameof(BlockDefinitionView) && e.Name == "BlockDefinition_flower");

        /// <summary>The program on the screen, read from the code area's text.</summary>
        private static RepeatNTimes Shown(UiMap map) =>
            CodeStringParser.GenerateModelFromCode(map.Entries.First(e => e.Kind == "DropZone" && e.Name == EditorBuilder.ContentName).Text!);

        /// <summary>The blocks of the first own block's body on the screen, by kind.</summary>
        private static string Body(UiMap map) =>
            string.Join(" ", Shown(map).Definitions.FirstOrDefault()?.GetBlockElements().Select(e => e.GetUniqueName()) ?? []);

        private void Run(Question question, string language, string data, Action<Child, Action<string>> drive)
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

            void Shot(string name)
            {
                screen.WaitUntil(map => map.Settled, "the screen standing still");
                output.WriteLine("Screenshot: " + Screenshot.Take(display.Name, window, Path.Combine(workFolder, name)).Path);
            }

            drive(child, Shot);
            game.Stop();
        }

        private static int StoredPoints(string data, Question question)
        {
            using var store = SqliteKeyValueStore.Open(Path.Combine(data, DeviceSetup.StoreFileName), new RecordingLog());
            return store.GetInt(QuestionsPointsManager.PointsKey(question), 0);
        }

        private static RepeatNTimes StoredProgram(string data, Question question)
        {
            using var store = SqliteKeyValueStore.Open(Path.Combine(data, DeviceSetup.StoreFileName), new RecordingLog());
            return CodeStringParser.GenerateModelFromCode(store.GetString(EditedCodeManager.EditedCodeKey(question)));
        }

        /// <summary>A puzzle on a black 3 x 2 picture whose goal is what <paramref name="program"/> draws.</summary>
        private static Question Document(string id, RepeatNTimes program)
        {
            program.PutIsTemplateElement(false);
            var bytes = new byte[3 * 2 * 4];
            for (var i = 3; i < bytes.Length; i += 4)
            {
                bytes[i] = 255;
            }

            return new Question
            {
                UniqueGuid = id,
                QuestionType = QuestionType.ClassicQuestionType,
                ImageWidth = 3,
                ImageHeight = 2,
                ImageInBase64 = Convert.ToBase64String(bytes),
                Code = program.GetInternalCode(string.Empty),
            };
        }
    }
}
