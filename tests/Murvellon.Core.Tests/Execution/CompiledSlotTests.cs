/*
 * Runs a program twice and compares the outcomes: once step by step through a CodeRunner, once
 * straight through RunInnerCode on a context of its own. Where both sides run in full, each gets
 * its own tree, since elements hold run state such as loop counters. ResetRunning puts back the
 * loaded picture, so pixels a test needs are painted after it, and Accesses is hooked last to log
 * only what the program itself does. The edit tests have no straight run: they change one live
 * tree between steps and check what the next step does with it.
 */
namespace Murvellon.Core.Tests.Execution
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Code.Procedures;
    using Murvellon.DataModels.Code.Variables;
    using Murvellon.Editing;
    using Murvellon.Tools.CodeParser;
    using static Murvellon.DataModels.Code.ProgramTrees;
    using static Murvellon.Core.Tests.RunContexts;
    using CodeRunner = Murvellon.CodeRunner.CodeRunner;

    /// <summary>
    /// The runner evaluates the slots of assignments and comparisons through a compiled form; these
    /// tests hold it to the elements' own evaluation: the same picture reads in the same order, the
    /// same errors, and edits of the tree between steps followed at once.
    /// </summary>
    public class CompiledSlotTests
    {
        [Fact]
        public void The_workload_reads_and_writes_the_picture_in_the_order_of_a_straight_run()
        {
            var folder = Path.Combine(AppContext.BaseDirectory, "workload");
            var text = File.ReadAllText(Path.Combine(folder, "workload-program.txt"));
            var question = new Murvellon.DataModels.Questions.Question
            {
                ImageWidth = 32,
                ImageHeight = 32,
                ImageInBase64 = File.ReadAllText(Path.Combine(folder, "workload-picture.b64")).Trim(),
            };
            var stepped = new CodeInOut();
            stepped.LoadImage(question);
            var straight = new CodeInOut();
            straight.LoadImage(question);
            var runner = new CodeRunner(stepped, CodeStringParser.GenerateModelFromCode(text));
            runner.ResetRunning();
            var steppedAccesses = Accesses(stepped);

            runner.RunToEnd(100_000);
            var straightAccesses = Accesses(straight);
            // Parsing the text again gives the straight run a tree of its own, with no counters
            // left from the stepped run.
            CodeStringParser.GenerateModelFromCode(text).RunInnerCode(null, straight);

            // The count, 6144, keeps the comparison below from passing on two empty logs.
            Assert.Equal(3 * 32 * 32 * 2, steppedAccesses.Count);
            Assert.Equal(straightAccesses, steppedAccesses);
        }

        [Fact]
        public void A_division_reads_its_divisor_before_and_after_its_dividend()
        {
            var context = Context(3, 1);
            var quotient = Op(
                ProceduresTypes.MathDiv,
                Op(ProceduresTypes.GetR, Op(ProceduresTypes.GetPutPixel, Num(1), Num(1))),
                Op(ProceduresTypes.GetG, Op(ProceduresTypes.GetPutPixel, Num(2), Num(1))));
            var runner = new CodeRunner(context, Root(Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), quotient)));
            runner.ResetRunning();
            // Painted after the reset, which would put back the loaded picture, and before
            // Accesses, which would log the writes.
            context.Image.PutPixel(1, 1, new Value(8, 0, 0));
            context.Image.PutPixel(2, 1, new Value(0, 2, 0));
            var accesses = Accesses(context);

            runner.RunToEnd(10);

            // The dividend sits at pixel (1, 1) and the divisor at (2, 1), logged zero-based as
            // 0,0 and 1,0. A compiled form that read the divisor only once would still give 8 / 2
            // = 4 but would change this log.
            Assert.Equal(["read 1,0", "read 0,0", "read 1,0"], accesses);
            Assert.Equal(4, context.CodeStaticVariables.GetVariableValue("a")!.Number);
        }

        [Fact]
        public void Edits_of_the_slots_between_steps_are_followed_at_the_next_step()
        {
            var context = Context(4, 4);
            var one = Num(1);
            var sum = Op(ProceduresTypes.MathPlus, NumVar("a"), one);
            var assignment = Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), sum);
            // With one element in the loop, each step after the first runs the assignment once;
            // ten passes leave room for the six used here.
            var runner = new CodeRunner(context, Root(Loop(10, assignment)));
            runner.ResetRunning();
            runner.RunNextInstruction();
            runner.RunNextInstruction();
            Assert.Equal(1, A());

            // A number changed in the editor puts a new constant into the procedure's parameters.
            ValueEdits.SetNumber(one, 10);
            runner.RunNextInstruction();
            Assert.Equal(11, A());

            // Another operation dropped into the wrapping variable.
            var product = new Procedure(ProceduresTypes.MathMulti, NumVar("a"), Num(3));
            product.SetParent(sum);
            // sum is the variable that wraps the addition, so a new InnerProcedure swaps the
            // operation while the input slot keeps the same element: 11 * 3 = 33.
            sum.InnerProcedure = product;
            runner.RunNextInstruction();
            Assert.Equal(33, A());

            // A parameter deep inside replaced by another element.
            product.ProcedureParams[1] = Op(ProceduresTypes.MathMinus, Num(5), NumVar("a"));
            // Both factors read a as it stood before the store: 33 * (5 - 33) = -924.
            runner.RunNextInstruction();
            Assert.Equal(33 * (5 - 33), A());

            // The whole input slot replaced.
            var seven = Num(7);
            seven.SetParent(assignment);
            assignment.InputElement = seven;
            runner.RunNextInstruction();
            Assert.Equal(7, A());

            // And the output slot.
            var b = NumVar("b");
            b.SetParent(assignment);
            assignment.OutputElement = b;
            runner.RunNextInstruction();
            // b has not been written before, so a 7 there can only come from this step.
            Assert.Equal(7, context.CodeStaticVariables.GetVariableValue("b")!.Number);

            long A() => context.CodeStaticVariables.GetVariableValue("a")!.Number;
        }

        [Fact]
        public void A_comparison_follows_an_argument_replaced_between_steps()
        {
            var context = Context(4, 4);
            var limit = Num(2);
            var condition = If(IfThenInstructionType.Less, [Op(ProceduresTypes.TurtleX), limit], [Right()]);
            var runner = new CodeRunner(context, Root(Loop(3, condition)));
            runner.ResetRunning();
            // Four steps: the loop, 1 < 2 holds, the move to x = 2, then 2 < 2 fails. The run
            // halts there with one pass left, so the argument can be changed before the last
            // comparison.
            runner.RunToEnd(4);
            Assert.Equal(2, context.TurtleX);

            ValueEdits.SetNumber(limit, 4);
            // The last pass compares 2 < 4 and moves on to 3; with the old limit the turtle would
            // have stayed at 2.
            runner.RunToEnd(100);

            Assert.Equal(3, context.TurtleX);
        }

        /// <summary>
        /// Gives 60 rows: five operations, each with five constants over two left operands, plus
        /// two rows for the colour and image targets. Zero, -1 and long.MinValue are the edge cases
        /// of 64-bit division and negation.
        /// </summary>
        public static TheoryData<ProceduresTypes, long, string, string> ConstantOperands
        {
            get
            {
                var data = new TheoryData<ProceduresTypes, long, string, string>();
                foreach (var type in new[] { ProceduresTypes.MathPlus, ProceduresTypes.MathMinus, ProceduresTypes.MathMulti, ProceduresTypes.MathDiv, ProceduresTypes.MathMod })
                {
                    foreach (var constant in new[] { 7L, -3L, -1L, 0L, long.MinValue })
                    {
                        data.Add(type, constant, "variable", "a");
                        data.Add(type, constant, "operation", "a");
                    }

                    data.Add(type, 5, "variable", "c1");
                    data.Add(type, 5, "variable", "b1");
                }

                return data;
            }
        }

        /// <summary>
        /// Operations with a constant right operand, over a named variable or another operation, stored
        /// into a number, colour or image variable: the stepped run ends with the straight run's variables.
        /// </summary>
        [Theory]
        [MemberData(nameof(ConstantOperands))]
        public void Operations_with_a_constant_operand_give_what_a_straight_run_gives(ProceduresTypes type, long constant, string left, string target)
        {
            // Builds new elements at each call, so the two runs share nothing. The operation form
            // gives a - b, which is a + 2 with b at -2.
            Variable Program() => Op(type, left == "variable" ? NumVar("a") : Op(ProceduresTypes.MathMinus, NumVar("a"), NumVar("b")), Num(constant));
            AssigmentInstruction Store() => Assign(
                AssigmentInstructionType.ClassicAssigmentNumber,
                target switch { "c1" => ColVar("c1"), "b1" => ImgVar("b1"), _ => NumVar(target) },
                Program());
            // Starting 5 above long.MinValue puts the arithmetic at the edge of the range: a - 7
            // would pass below it, while (a - b) - 7 lands on it exactly. Adding 40 after each
            // store moves a on between passes.
            RepeatNTimes Root3() => Root(
                Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), Num(long.MinValue + 5)),
                Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("b"), Num(-2)),
                Loop(3, Store(), Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), Op(ProceduresTypes.MathPlus, NumVar("a"), Num(40)))));
            var stepped = Context(4, 4);
            var runner = new CodeRunner(stepped, Root3());
            runner.ResetRunning();
            var straight = Context(4, 4);

            // No exception is expected from either side, so a zero constant in MathDiv or MathMod
            // must run through.
            runner.RunToEnd(100);
            Root3().RunInnerCode(null, straight);

            // b is not written after the set-up, so a difference there would point to a store into
            // the wrong variable.
            foreach (var name in new[] { "a", "b", target })
            {
                var expected = straight.CodeStaticVariables.GetVariableValue(name)!;
                var actual = stepped.CodeStaticVariables.GetVariableValue(name)!;
                Assert.True(expected.IsEqual(actual), $"{name}: {actual.CovertToString()} instead of {expected.CovertToString()}");
                Assert.Equal(expected.ValType, actual.ValType);
                Assert.Equal(expected.Number, actual.Number);
                Assert.Equal(expected.ImageName, actual.ImageName);
            }
        }

        public static TheoryData<string, string> ColourStores => new()
        {
            { "pixel", "c1" }, { "pixel", "a" }, { "pixel", "b1" }, { "pixel", "pixel" },
            { "channels", "c1" }, { "channels", "a" }, { "channels", "b1" }, { "channels", "pixel" },
        };

        /// <summary>A pixel or a colour from (out of range) channels stored into each kind of variable and into a pixel, as a straight run stores it.</summary>
        [Theory]
        [MemberData(nameof(ColourStores))]
        public void Colours_are_stored_as_a_straight_run_stores_them(string source, string target)
        {
            // A GetPutPixel in the output slot makes the pixel at (2, 1) the target. The channels
            // 15 and -2 lie outside 0..10, so how each store clamps them is compared as well.
            RepeatNTimes Program() => Root(Assign(
                AssigmentInstructionType.ClassicAssigmentColor,
                target switch
                {
                    "c1" => ColVar("c1"),
                    "a" => NumVar("a"),
                    "b1" => ImgVar("b1"),
                    _ => Op(ProceduresTypes.GetPutPixel, Num(2), Num(1)),
                },
                source == "pixel" ? Op(ProceduresTypes.GetPutPixel, Num(1), Num(1)) : Op(ProceduresTypes.GetColorFromRGB, Num(15), Num(-2), Num(5))));
            CodeInOut Start()
            {
                var context = Context(3, 1);
                context.Image.PutPixel(1, 1, new Value(10, 0, 10));
                return context;
            }

            var stepped = Start();
            var runner = new CodeRunner(stepped, Program());
            runner.ResetRunning();
            // ResetRunning has put back the loaded picture, so the source pixel is painted again;
            // the straight context is not reset and keeps the one from Start.
            stepped.Image.PutPixel(1, 1, new Value(10, 0, 10));
            var straight = Start();

            runner.RunToEnd(10);
            Program().RunInnerCode(null, straight);

            // The picture is compared for each target; for pixel it is the only evidence, as there
            // is no variable to read.
            Assert.Equal(straight.Image.ConvertToBase64(), stepped.Image.ConvertToBase64());
            if (target != "pixel")
            {
                var expected = straight.CodeStaticVariables.GetVariableValue(target)!;
                var actual = stepped.CodeStaticVariables.GetVariableValue(target)!;
                Assert.Equal(
                    (expected.ValType, expected.Number, expected.R, expected.G, expected.B, expected.ImageName),
                    (actual.ValType, actual.Number, actual.R, actual.G, actual.B, actual.ImageName));
            }
        }

        /// <summary>
        /// The messages number operands from one, while an input is named by its element, here
        /// Variable_Number followed by the variable's name zz.
        /// </summary>
        public static TheoryData<string, string> MissingValues => new()
        {
            { "operation", "Parameter 1 of MathPlus gave no value." },
            { "input", "The input Variable_Numberzz of ClassicAssigmentNumber gave no value." },
            { "comparison", "Argument 2 of Less gave no value." },
            { "channel", "Parameter 1 of GetR gave no value." },
        };

        [Theory]
        [MemberData(nameof(MissingValues))]
        public void A_variable_outside_the_set_fails_the_step_as_a_straight_run_does(string where, string message)
        {
            // zz is outside the fixed variable set, so looking it up gives null; the slot that
            // needed it has to turn that into a MissingValueException.
            var unknown = NumVar("zz");
            ICodeElement instruction = where switch
            {
                "operation" => Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), Op(ProceduresTypes.MathPlus, unknown, Num(1))),
                "input" => Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), unknown),
                "comparison" => If(IfThenInstructionType.Less, [Num(1), unknown], [Right()]),
                _ => Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), Op(ProceduresTypes.GetR, ColVar("zz"))),
            };
            var runner = new CodeRunner(Context(4, 4), Root(instruction));
            runner.ResetRunning();

            var stepped = Assert.Throws<MissingValueException>(runner.RunNextInstruction);
            var straight = Assert.Throws<MissingValueException>(() =>
            {
                // A condition is asked directly, so the straight side fails in the comparison
                // itself; the other instructions fail when run. Both sides use the same element,
                // each on its own context.
                if (instruction is IfThenInstruction condition)
                {
                    condition.CheckIfConditionIsOK(Context(4, 4));
                }
                else
                {
                    instruction.RunInnerCode(null, Context(4, 4));
                }
            });
            Assert.Equal(message, stepped.Message);
            Assert.Equal(straight.Message, stepped.Message);
        }

        /// <summary>
        /// Returns a live list that goes on filling while the context is used, so the moment of the
        /// call decides what is logged. Coordinates are those of the rectangle, zero-based, so
        /// pixel (1, 1) appears as 0,0.
        /// </summary>
        private static List<string> Accesses(CodeInOut context)
        {
            var accesses = new List<string>();
            context.Image.rectModificationEvent += rectangle =>
                accesses.Add((rectangle.IsWriting ? "write " : "read ") + rectangle.XLeft + "," + rectangle.YBotton);
            return accesses;
        }
    }
}
