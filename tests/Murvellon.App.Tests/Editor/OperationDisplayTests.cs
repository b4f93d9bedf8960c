/*
 * Checks what the editor shows for operations, conditions and colours. The first test turns single
 * elements into flat text in a chosen language, the second scans the labels of a program holding
 * every kind, and the third looks at the parts of a loop's header. Each test builds an
 * EditorScene, even where no view is shown, because its constructor sets the device's language and
 * resources.
 */
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Code.Procedures;
using Murvellon.DataModels.Code.Variables;
using Murvellon.Engine.Ui;
using Murvellon.Views.CodeElements;
using static Murvellon.DataModels.Code.ProgramTrees;
using static Murvellon.Views.CodeElements.EditorPreviewScene;

namespace Murvellon.App.Tests.Editor
{
    public sealed class OperationDisplayTests
    {
        /// <summary>
        /// In the flat text a colour reads as ■ and a tile as its name in brackets. Words and
        /// values follow the phrase and not the argument order: the row count takes the row first
        /// and the colour second, yet reads "count ■ in row 1".
        /// </summary>
        [Theory]
        [InlineData("EN", "count in row", "count ■ in row 1")]
        [InlineData("PL", "count in row", "ile ■ w rzędzie 1")]
        [InlineData("EN", "count in column", "count ■ in column x")]
        [InlineData("PL", "count in rectangle", "ile ■ od 1 , 1 do 3 , 2")]
        [InlineData("EN", "pixel", "colour at x , 2")]
        [InlineData("PL", "colour under rabbit", "kolor pod królikiem")]
        [InlineData("EN", "sum with a variable", "x + 1")]
        [InlineData("EN", "sum of constants", "3")]
        [InlineData("EN", "remainder", "remainder of x ÷ 2")]
        [InlineData("EN", "both", "x > 1 and x < 5")]
        [InlineData("EN", "red channel", "red in c1")]
        [InlineData("EN", "colour of constants", "■")]
        [InlineData("PL", "picture width", "szerokość obrazka")]
        [InlineData("EN", "tile", "[cactus]")]
        [InlineData("EN", "empty operation", "?")]
        public void An_operation_reads_as_words_signs_and_values_in_the_language_of_the_device(string language, string element, string expected)
        {
            using var scene = new EditorScene(language: language);
            // The strings are only labels for the cases. "empty operation" has no arm of its own
            // and falls to the last one, a variable of the procedure kind with no procedure in it,
            // which shows as "?". The two sums differ on purpose: 2 and 1 are worked out to "3",
            // while a sum with x stays written out as "x + 1".
            ICodeElement value = element switch
            {
                "count in row" => Op(ProceduresTypes.GetNumberOfColorsInY, Num(1), Red()),
                "count in column" => Op(ProceduresTypes.GetNumberOfColorsInX, NumVar("x"), Red()),
                "count in rectangle" => Op(ProceduresTypes.GetNumberOfColorsInRectangle, Num(1), Num(1), Num(3), Num(2), Red()),
                "pixel" => Op(ProceduresTypes.GetPutPixel, NumVar("x"), Num(2)),
                "colour under rabbit" => Op(ProceduresTypes.TurtleSee),
                "sum with a variable" => Op(ProceduresTypes.MathPlus, NumVar("x"), Num(1)),
                "sum of constants" => Op(ProceduresTypes.MathPlus, Num(2), Num(1)),
                "remainder" => Op(ProceduresTypes.MathMod, NumVar("x"), Num(2)),
                "both" => Op(ProceduresTypes.BoolAND, Op(ProceduresTypes.BoolGreaterThan, NumVar("x"), Num(1)), Op(ProceduresTypes.BoolLessThan, NumVar("x"), Num(5))),
                "red channel" => Op(ProceduresTypes.GetR, new Variable(VariableType.variable, DataModels.Code.ValueType.Color, "c1")),
                "colour of constants" => Op(ProceduresTypes.GetColorFromRGB, Num(10), Num(0), Num(0)),
                "picture width" => new Variable(VariableType.imageWidth, DataModels.Code.ValueType.Number),
                "tile" => new Variable(VariableType.constant, "cactus"),
                _ => new Variable(VariableType.procedure, DataModels.Code.ValueType.Number),
            };

            Assert.Equal(expected, ElementDisplay.Of(value).Flatten());
        }

        [Theory]
        [InlineData("PL")]
        [InlineData("EN")]
        public void Every_operation_and_condition_kind_shows_without_marker_or_program_text(string language)
        {
            using var scene = new EditorScene(language: language);
            var program = EditorPreviewScene.EveryKind();
            var shown = program.InnerCodeElements();
            // Guards the sample itself: an enum value that EveryKind leaves out fails here, where
            // otherwise its text would go unchecked without notice.
            Assert.All(Enum.GetValues<ProceduresTypes>(), type => Assert.Contains(shown, e => e is Procedure p && p.ProcedureType == type));
            Assert.All(Enum.GetValues<IfThenInstructionType>(), type => Assert.Contains(shown, e => e is IfThenInstruction c && c.IfThenInstructionType == type));

            scene.Show(program);

            var texts = scene.Content.GetComponentsInChildren<Label>().Select(label => label.Text).ToList();
            // The characters stand for text that slipped through untranslated. A raw table key
            // such as block_repeat, for example, is caught by its underscore. The message quotes
            // the text, since Assert.All would otherwise not show which label failed.
            Assert.All(texts, text => Assert.False(
                text.Length == 0 || text.Contains("NULL", StringComparison.Ordinal) || text.Contains('(') || text.Contains('.') || text.Contains('_'),
                $"block text '{text}'"));
        }

        [Fact]
        public void A_colour_in_an_operation_is_a_swatch_and_a_counted_loop_shows_its_operation_in_the_header()
        {
            using var scene = new EditorScene();
            scene.Show(Root(Loop(Op(ProceduresTypes.GetNumberOfColorsInY, Num(1), Red()), Do(AssigmentInstructionType.TurtleRight))));

            var header = scene.Content.GetChild(0).FindChild(BlockTemplates.HeaderName)!;
            // Single also checks that the header holds exactly one swatch.
            var swatch = header.GetComponentsInChildren<Image>().Single(image => image.Name == BlockParts.SwatchName);
            // The expected value goes through the same conversion as the editor's helper offers,
            // so this pins which colour is shown and not how a value becomes a colour.
            Assert.Equal(BlockParts.ToColor(new Value(10, 0, 0)), swatch.Color);
            var words = header.Children.Where(c => c.ActiveSelf).SelectMany(c => c.GetComponentsInChildren<Label>()).Select(l => l.Text);
            // The colour sits between "count" and "in row" but is an image, so it adds no word to
            // the list.
            Assert.Equal(["repeat", "count", "in row", "1", "times"], words);
        }
    }
}
