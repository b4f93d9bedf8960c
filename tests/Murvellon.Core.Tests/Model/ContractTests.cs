/*
 * Pins down what other code and stored programs rely on: the names and numbers of enumeration
 * members, the operations of ICodeElement and their order, and behaviour shared by the kinds of
 * code element. The first two are checked by reflection against lists written out here, so adding,
 * renaming or moving a member fails until the list is changed as well. The remaining tests build
 * small elements with the ProgramTrees helpers and call them directly, without a run context.
 */
namespace Murvellon.Core.Tests.Model
{
    using Murvellon.CodeRunner;
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Code.Procedures;
    using Murvellon.DataModels.Code.Variables;
    using ValueType = Murvellon.DataModels.Code.ValueType;
    using static Murvellon.DataModels.Code.ProgramTrees;

    public class ContractTests
    {
        /// <summary>Member names are stored in program texts, so their spelling and numbers are a format.</summary>
        public static TheoryData<Type, string> StoredEnumerations => new()
        {
            { typeof(ValueType), "Number Color Image Boolean NULL" },
            { typeof(VariableType), "epty variable constant procedure imageWidth imageHeight" },
            { typeof(RepeatNTimesType), "classicLoop loopAndStep" },
            { typeof(RunningStatus), "StartRuning StopRuning" },
            { typeof(CodeRunnerStatus), "Stopped Playing Ended" },
            { typeof(GetSetType), "Get Set GetSet" },
            {
                typeof(AssigmentInstructionType),
                "ClassicAssigmentColor ClassicAssigmentNumber ClassicAssigmentImage ClassicAssigmentImage2Image TurtleLeft "
                + "TurtleRight TurtleTop TurtleDown DrawTurtleColor DrawTurtleImage BreakAll ElseSign"
            },
            {
                typeof(IfThenInstructionType),
                "TurtleSeeColor TurtleSeeImage EqualsNumbers NotEqualsNumbers EqualsColors NotEqualsColors EqualsImages "
                + "NotEqualsImages GreaterEquals LessEqals Greater Less BooleanInstruction"
            },
            {
                typeof(ProceduresTypes),
                "GetPutPixel GetPutImage GetNumberOfColorsInRectangle GetNumberOfColorsInX GetNumberOfColorsInY PutRectangleInColor "
                + "MathPlus MathMinus MathMulti MathDiv MathMod GetColorFromRGB GetR GetG GetB TurtleX TurtleY TurtleSee BoolAND "
                + "BoolOR BoolEqual BoolNotEqual BoolLessThan BoolLessOrEqual BoolGreaterThan BoolGreaterOrEqual"
            },
        };

        [Theory]
        [MemberData(nameof(StoredEnumerations))]
        public void Enumeration_members_in_order_from_zero(Type enumeration, string members)
        {
            // The position in the list is the expected number: in "Get Set GetSet", Get is 0, Set
            // is 1 and GetSet is 2. A member inserted in the middle would shift those after it.
            var names = members.Split(' ');

            // GetNames sorts by value, not by declaration, so the names alone would not reveal a
            // gap in the numbering. The comparison with 0, 1, 2 and so on below does.
            Assert.Equal(names, Enum.GetNames(enumeration));
            Assert.Equal(Enumerable.Range(0, names.Length), Enum.GetValues(enumeration).Cast<object>().Select(Convert.ToInt32));
        }

        [Fact]
        public void Interface_operations_in_their_fixed_order()
        {
            // The add_ and remove_ entries are the accessors of the codeRunningStatusChanged
            // event, which reflection lists as methods.
            string[] expected =
            [
                "GetRetunType", "RunInnerCode", "GetParent", "SetParent", "GetInternalCode", "GetPythonCode", "SetInternalCode",
                "IsInstruction", "IsVaildOK", "NumberOfInnerCodeLines", "InnerCodeElements", "GetNextInstructionAfter",
                "GetUniqueName", "CanDragAndDropElement", "GetIsTemplateElement", "PutIsTemplateElement",
                "add_codeRunningStatusChanged", "remove_codeRunningStatusChanged", "SendCodeRunningStatusStart",
                "SendCodeRunningStatusStop",
            ];

            // Reflection promises no particular order, so the methods are sorted by metadata
            // token, which follows their declaration in the interface.
            Assert.Equal(expected, typeof(ICodeElement).GetMethods().OrderBy(m => m.MetadataToken).Select(m => m.Name));
        }

        [Fact]
        public void Status_event_notifies_in_subscription_order_and_is_silent_without_subscribers()
        {
            var element = Right();
            var heard = new List<string>();

            // Sent before anyone subscribes: it must not throw, and it must not be delivered
            // later, so the list below holds only the four notifications of the two later calls.
            element.SendCodeRunningStatusStart();
            element.codeRunningStatusChanged += status => heard.Add("first " + status);
            element.codeRunningStatusChanged += status => heard.Add("second " + status);
            element.SendCodeRunningStatusStart();
            element.SendCodeRunningStatusStop();

            Assert.Equal(["first StartRuning", "second StartRuning", "first StopRuning", "second StopRuning"], heard);
        }

        [Fact]
        public void No_kind_reads_itself_from_text()
        {
            // Holds one element of each kind: constant, procedure, assignment, loop and condition.
            // Program text is turned into elements by CodeStringParser, not by the elements
            // themselves.
            ICodeElement[] kinds = [Num(1), new Procedure(ProceduresTypes.TurtleX), Right(), Loop(1), If(IfThenInstructionType.Less, [], [])];

            Assert.All(kinds, element => Assert.Throws<NotImplementedException>(() => element.SetInternalCode("{")));
        }

        [Fact]
        public void Image_name_of_a_constant_needs_no_run_context()
        {
            Assert.Equal("cactus", Img("cactus").GetImageName());
            // A variable has no name to give on its own, because its value lives in a run context.
            // Without one the call must fail with MissingValueException and not return null.
            Assert.Throws<MissingValueException>(() => NumVar("b1").GetImageName());
        }

        [Fact]
        public void Only_instructions_are_instructions_and_only_they_take_lines()
        {
            ICodeElement[] instructions = [Right(), Loop(1), If(IfThenInstructionType.Less, [], [])];
            ICodeElement[] expressions = [Num(1), new Procedure(ProceduresTypes.TurtleX)];

            Assert.All(instructions, e => Assert.True(e.IsInstruction()));
            Assert.All(instructions, e => Assert.Equal(ValueType.NULL, e.GetRetunType()));
            Assert.All(expressions, e => Assert.False(e.IsInstruction()));
            // Expressions stand inside the line of the instruction that holds them, so counting
            // them would make a program appear longer than its text.
            Assert.All(expressions, e => Assert.Equal(0, e.NumberOfInnerCodeLines()));
        }
    }
}
