/*
 * Builds a loop, condition or sum tree of an exact depth, writes it as text and hands the text to
 * the parser. Build sets the depth, Nested does the wrapping, and Expression makes up for
 * operations that take two levels. The text is made on the test's own thread; the work under test
 * then runs through OnSmallStack, which passes a failure back to the test. Depth confirms at the
 * end that the tree really was as deep as intended.
 */
namespace Murvellon.Core.Tests.Text
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Code.Procedures;
    using Murvellon.Tools.CodeParser;
    using static Murvellon.DataModels.Code.ProgramTrees;
    using static Murvellon.Core.Tests.RunContexts;
    using CodeRunner = Murvellon.CodeRunner.CodeRunner;

    /// <summary>
    /// The deepest trees a program text can hold are read, written, exported, walked and run on a
    /// thread with half of the smallest usual thread stack (1 MB), so no operation on a read tree can
    /// run out of stack; one level more does not read.
    /// </summary>
    public class NestingBoundTests
    {
        private const int SmallStack = 512 * 1024;

        /// <summary>Element levels a text may hold below its root.</summary>
        private const int Levels = CodeStringParser.MaxNestingDepth - 1;

        /// <summary>
        /// These names select the branches in Build; a name without a branch there throws.
        /// </summary>
        public static TheoryData<string> Shapes => ["loops", "conditions", "expressions"];

        [Theory]
        [MemberData(nameof(Shapes))]
        public void One_level_beyond_the_bound_fails_as_a_format_error(string shape)
        {
            // Building and writing a tree have no depth check here, so a text one level too deep
            // can be made and only reading it fails.
            var text = Build(shape, Levels + 1).GetInternalCode(string.Empty);

            var error = Assert.Throws<FormatException>(() => CodeStringParser.GenerateModelFromCode(text));

            Assert.Contains("nests deeper", error.Message);
        }

        [Theory]
        [MemberData(nameof(Shapes))]
        public void Trees_at_the_bound_are_read_written_walked_and_run_on_a_small_stack(string shape)
        {
            var text = Build(shape, Levels).GetInternalCode(string.Empty);

            OnSmallStack(() =>
            {
                var read = CodeStringParser.GenerateModelFromCode(text);
                // Flattening puts parents before children and the nested part last, so the final
                // entry is the deepest element. The drop question and the depth check below rely
                // on that.
                var elements = read.InnerCodeElements();
                var context = Context(4, 4);
                var runner = new CodeRunner(context, read);

                Assert.Equal(text, read.GetInternalCode(string.Empty));
                Assert.NotEmpty(read.GetPythonCode(string.Empty));
                Assert.True(read.IsVaildOK());
                Assert.True(read.NumberOfInnerCodeLines() > 0);
                // Both calls walk the whole tree. Ending with false leaves the elements placed, so
                // the drop question further down is not put to a template.
                read.PutIsTemplateElement(true);
                read.PutIsTemplateElement(false);
                Assert.All(elements, element => element.GetUniqueName());
                // The answer does not matter, only that finding it from the deepest element does
                // not exhaust the stack.
                _ = elements[^1].CanDragAndDropElement(Right());
                read.RunInnerCode(null, context);
                runner.ResetRunning();
                // The step limit keeps a runner that fails to finish from hanging the test; the
                // null check afterwards then reports it.
                for (var step = 0; step < 10 * elements.Count && runner.CurrentInstruction != null; step++)
                {
                    runner.RunNextInstruction();
                }

                Assert.Null(runner.CurrentInstruction);
                Assert.Equal(Levels, Depth(elements[^1]));
            });
        }

        /// <summary>A root whose deepest element lies <paramref name="levels"/> levels below it.</summary>
        private static RepeatNTimes Build(string shape, int levels) => shape switch
        {
            "loops" => Root(Nested(levels - 1, Right(), inner => Loop(1, inner))),
            "conditions" => Root(Nested(levels - 1, Right(), inner => If(IfThenInstructionType.BooleanInstruction, [Bool(true)], [inner]))),
            "expressions" => Root(Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), Expression(levels - 1))),
            _ => throw new ArgumentOutOfRangeException(nameof(shape)),
        };

        /// <summary><paramref name="wrappers"/> wrappings around <paramref name="innermost"/>.</summary>
        private static ICodeElement Nested(int wrappers, ICodeElement innermost, Func<ICodeElement, ICodeElement> wrap)
        {
            // With no wrappers the innermost element comes back unchanged. Build asks for one
            // wrapper fewer than the levels: for 3 levels, two loops lie at depths 1 and 2 and the
            // move at depth 3.
            var element = innermost;
            for (var i = 0; i < wrappers; i++)
            {
                element = wrap(element);
            }

            return element;
        }

        /// <summary>A sum chain exactly <paramref name="levels"/> element levels deep (a wrapped operation takes two).</summary>
        private static ICodeElement Expression(int levels)
        {
            // Each sum adds two levels, so the leaf settles odd or even: a constant takes one
            // level, a wrapped TurtleX two. For 5 levels, two sums around a constant give 4 + 1;
            // for 4, one sum around TurtleX gives 2 + 2. The level count must be at least 1.
            ICodeElement leaf = levels % 2 == 1 ? Num(1) : Op(ProceduresTypes.TurtleX);
            return Nested((levels - 1) / 2, leaf, inner => Op(ProceduresTypes.MathPlus, Num(1), inner));
        }

        private static int Depth(ICodeElement element)
        {
            // Counts the steps up to the root, which itself has depth 0.
            var depth = 0;
            for (var parent = element.GetParent(); parent != null; parent = parent.GetParent())
            {
                depth++;
            }

            return depth;
        }

        private static void OnSmallStack(Action action)
        {
            Exception? failure = null;
            var thread = new Thread(
                () =>
                {
                    // An exception that escapes a thread ends the whole process, so it is kept for
                    // the test's thread. A stack overflow cannot be caught this way and would
                    // still end the test run.
                    try
                    {
                        action();
                    }
                    catch (Exception exception)
                    {
                        failure = exception;
                    }
                },
                SmallStack);
            thread.Start();
            // The failure may be read only after the thread has ended.
            thread.Join();
            if (failure != null)
            {
                // Rethrows the same exception with its first stack trace, so a failed assertion
                // still points to its own place.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
            }
        }
    }
}
