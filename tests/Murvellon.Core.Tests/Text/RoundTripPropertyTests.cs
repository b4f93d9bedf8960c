/*
 * Checks with generated programs that writing a program as text and reading it back loses nothing,
 * through CodeStringParser and through ProgramTextCache. The generators yield makers, functions
 * that build elements when called, instead of finished trees. Root combines a loop count from
 * Expression with a block from Instruction, which itself draws on Expression and, below it, Leaf.
 * A test calls the maker once, takes the text and compares what is read from it by shape and by
 * text written again; the cache test also compares Python output.
 */
using CsCheck;

namespace Murvellon.Core.Tests.Text
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Code.Procedures;
    using Murvellon.DataModels.Code.Variables;
    using Murvellon.Tools.CodeParser;
    using ValueType = Murvellon.DataModels.Code.ValueType;

    /// <summary>Writing any generated program and reading it back gives an equal, freshly read tree.</summary>
    public class RoundTripPropertyTests
    {
        private static readonly string[] Names = ["a", "out", "x3", "c1", "b1", "Zed", string.Empty];

        /// <summary>
        /// The first three are rows of the tile table and "notATile" is not, so a text constant
        /// must survive whether or not it names a tile.
        /// </summary>
        private static readonly string[] Tiles = ["cactus", "water", "arrowDown", "notATile", string.Empty];

        /// <summary>
        /// CsCheck bounds are inclusive, hence Length - 1: the seven names are picked with indexes
        /// 0 to 6.
        /// </summary>
        private static readonly Gen<string> Name = Gen.Int[0, Names.Length - 1].Select(i => Names[i]);

        /// <summary>
        /// Runs below zero and above 10, so colour constants with signs and two digits go through
        /// the text too.
        /// </summary>
        private static readonly Gen<int> Channel = Gen.Int[-20, 20];

        [Fact]
        public void Any_program_round_trips() =>
            Root.Sample(
                make =>
                {
                    var program = make();
                    var text = program.GetInternalCode(string.Empty);

                    var read = CodeStringParser.GenerateModelFromCode(text);

                    Assert.Equal(TreeShape.Of(program), TreeShape.Of(read));
                    TreeShape.AssertFreshlyRead(read);
                    // Writing the tree that was read catches a loss that shows in the text but not
                    // in TreeShape's comparison.
                    Assert.Equal(text, read.GetInternalCode(string.Empty));
                },
                iter: 300,
                seed: "0N0XIzNsQ0O2",
                print: make => make().GetInternalCode(string.Empty));

        [Fact]
        public void Any_program_read_through_the_kept_texts_equals_a_fresh_reading_and_shares_nothing() =>
            Root.Sample(
                make =>
                {
                    var text = make().GetInternalCode(string.Empty);
                    var fresh = CodeStringParser.GenerateModelFromCode(text);

                    // A new cache per sample makes the first Read meet an unknown text and the
                    // second a text already read.
                    var texts = new ProgramTextCache();
                    var first = texts.Read(text);
                    var second = texts.Read(text);

                    Assert.Equal(TreeShape.Of(fresh), TreeShape.Of(first));
                    TreeShape.AssertFreshlyRead(first);
                    Assert.Equal(text, first.GetInternalCode(string.Empty));
                    // A program that cannot be written as Python still counts: both trees must
                    // then fail with the same exception type and message.
                    Assert.Equal(PythonOrFault(fresh), PythonOrFault(first));
                    // Compares by reference, because equal elements are expected in both readings
                    // and only the same instance appearing twice is wrong.
                    Assert.Empty(first.InnerCodeElements().Intersect(second.InnerCodeElements(), ReferenceEqualityComparer.Instance));
                    Assert.True(texts.WritesBackAsItself(text));
                },
                iter: 300,
                seed: "0N0XIzNsQ0O2",
                print: make => make().GetInternalCode(string.Empty));

        /// <summary>The Python text, or the fault of writing it (generated programs may lack parameters Python needs).</summary>
        private static string PythonOrFault(RepeatNTimes root)
        {
            try
            {
                return root.GetPythonCode(string.Empty);
            }
            catch (Exception exception)
            {
                return $"{exception.GetType().Name}: {exception.Message}";
            }
        }

        /// <summary>
        /// The makers are called inside the returned function, so each call builds a new tree.
        /// Elements built outside it would be shared between calls, and SetParent would act on the
        /// same instances again.
        /// </summary>
        private static Gen<Func<RepeatNTimes>> Root =>
            Gen.Select(Expression(1), Instruction(3).Array[0, 4], (count, block) => (Func<RepeatNTimes>)(() =>
            {
                return ProgramTrees.Loop(count(), [.. block.Select(make => make())]);
            }));

        private static Gen<Func<ICodeElement>> Constant => Gen.Frequency(
            (1, Gen.Int.Select(n => Make(() => new Variable(VariableType.constant, new Value((long)n))))),
            (1, Gen.Select(Channel, Channel, Channel, (r, g, b) => Make(() => new Variable(VariableType.constant, new Value(r, g, b))))),
            (1, Gen.Int[0, Tiles.Length - 1].Select(i => Make(() => new Variable(VariableType.constant, Tiles[i])))),
            (1, Gen.Bool.Select(truth => Make(() => new Variable(VariableType.constant, new Value(truth))))),
            (1, Gen.Const<Func<ICodeElement>>(Make(() => new Variable(VariableType.constant, new Value())))));

        /// <summary>
        /// Half of the leaves are constants; the rest are split evenly between named variables and
        /// variables built from a kind alone.
        /// </summary>
        private static Gen<Func<ICodeElement>> Leaf => Gen.Frequency(
            (2, Constant),
            (1, Gen.Select(Gen.Enum<ValueType>(), Name, (kind, name) => Make(() => new Variable(VariableType.variable, kind, name)))),
            (1, Gen.Enum<VariableType>().Select(kind => Make(() => new Variable(kind, ValueType.Number)))));

        /// <summary>
        /// Depth bounds the nesting of operations. Expression(2) can give an operation whose
        /// parameter is an operation, whose parameters are leaves. The parameter array may be
        /// empty, so operations lacking operands occur as well.
        /// </summary>
        private static Gen<Func<ICodeElement>> Expression(int depth) => depth <= 0
            ? Leaf
            : Gen.Frequency(
                (3, Leaf),
                (1, Gen.Select(Gen.Enum<ProceduresTypes>(), Expression(depth - 1).Array[0, 3], (type, parameters) => Make(() =>
                    ProgramTrees.Op(type, [.. parameters.Select(p => p())])))));

        /// <summary>
        /// The generator calls itself while it is being built, so depth must fall to 0, where only
        /// assignments remain. From Instruction(3), loops and conditions nest at most three deep.
        /// </summary>
        private static Gen<Func<ICodeElement>> Instruction(int depth)
        {
            // One slot in four is null, which stands for an assignment side left unfilled.
            var slot = Gen.Frequency((1, Gen.Const<Func<ICodeElement>?>((Func<ICodeElement>?)null)), (3, Expression(2).Select(e => (Func<ICodeElement>?)e)));
            var assignment = Gen.Select(Gen.Enum<AssigmentInstructionType>(), slot, slot, (type, input, output) => Make(() =>
            {
                var read = input?.Invoke();
                return ProgramTrees.Assign(type, output?.Invoke(), read);
            }));
            if (depth <= 0)
            {
                return assignment;
            }

            var block = Instruction(depth - 1).Array[0, 3];
            var loop = Gen.Select(Gen.Bool, Expression(1), Expression(1), block, (stepping, count, step, body) => Make(() =>
            {
                var repeat = new RepeatNTimes(stepping ? RepeatNTimesType.loopAndStep : RepeatNTimesType.classicLoop)
                {
                    NumberOfIteration = count(),
                };
                // The object initializer only stores the count, so the link back to the loop is
                // set by hand, as it is for the step and the body.
                repeat.NumberOfIteration.SetParent(repeat);
                // A step is drawn for both loop types, but its maker is called only for
                // loopAndStep.
                if (stepping)
                {
                    repeat.StepVariable = step();
                    repeat.StepVariable.SetParent(repeat);
                }

                // The body is filled through the list that GetBlockElements returns; if that were
                // a copy, the loops would stay empty.
                Place(repeat.GetBlockElements(), repeat, body);
                return repeat;
            }));
            var condition = Gen.Select(Gen.Enum<IfThenInstructionType>(), Expression(2).Array[0, 3], block, block, (type, arguments, then, otherwise) => Make(() =>
                ProgramTrees.If(type, [.. arguments.Select(a => a())], [.. then.Select(make => make())], [.. otherwise.Select(make => make())])));
            return Gen.Frequency((4, assignment), (1, loop), (1, condition));
        }

        /// <summary>
        /// Returns its argument and exists for its type. Without it a lambda would be inferred as
        /// Func&lt;Variable&gt;, and a generator of those does not fit beside generators of
        /// Func&lt;ICodeElement&gt;.
        /// </summary>
        private static Func<ICodeElement> Make(Func<ICodeElement> make) => make;

        private static void Place(List<ICodeElement> list, ICodeElement parent, IEnumerable<Func<ICodeElement>> makers)
        {
            foreach (var make in makers)
            {
                var element = make();
                list.Add(element);
                element.SetParent(parent);
            }
        }
    }
}
