/*
 * Generates random programs with CsCheck and checks the runner's stepping in two ways. One
 * property steps a CodeRunner and an ElementStepper side by side over two equal trees, applies the
 * same edits to both, and compares a text snapshot after each step. The other runs a program to
 * its end with the runner and compares the result with RunInnerCode on a fresh tree. The
 * generators yield functions that build elements, not elements, because runs and edits change a
 * tree and each side needs its own. Expressions and blocks nest by a depth that falls at each
 * level, which keeps the generated programs finite.
 */
using CsCheck;

namespace Murvellon.Core.Tests.Execution
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Code.Procedures;
    using Murvellon.DataModels.Code.Variables;
    using Murvellon.Editing;
    using static Murvellon.DataModels.Code.ProgramTrees;
    using CodeRunner = Murvellon.CodeRunner.CodeRunner;
    using ValueType = Murvellon.DataModels.Code.ValueType;

    /// <summary>
    /// The runner's compiled stepping against the elements' own stepping protocol, on random programs (every
    /// instruction, condition and operation; division by 0 and -1; numbers past 32 bits; pixels outside the picture;
    /// nested loops) with a random script of edits of the tree between steps: after every step both stand on the same
    /// instruction with the same turtle, picture, variables and loop counters, or fail with the same error. Without
    /// edits, a run that ends has drawn what the program's straight run draws, where the straight run has no reason to
    /// differ: a stop (<see cref="AssigmentInstructionType.BreakAll"/>) ends a stepped run but only its own assignment in
    /// a straight run, and a straight run publishes no step variables.
    /// </summary>
    public class RunnerPropertyTests
    {
        /// <summary>
        /// Generated coordinates are mostly -1 to 6, so on a picture of 4 by 3 they fall both
        /// inside and outside it.
        /// </summary>
        private const int Width = 4;
        private const int Height = 3;
        /// <summary>
        /// Bounds both properties: side-by-side stepping stops after this many steps, and a stepped
        /// run that has not ended by then is not compared with the straight run.
        /// </summary>
        private const int MaxSteps = 300;

        /// <summary>
        /// Few names make it likely that one instruction reads what another wrote. The insert edit
        /// also assigns to "a", so it can change what later expressions yield.
        /// </summary>
        private static readonly string[] NumberNames = ["a", "b", "x0"];
        private static readonly string[] ColorNames = ["c1", "c2"];
        private static readonly string[] Tiles = ["cactus", "water", "empty", "box"];

        /// <summary>A few thousand seeds a run; set MURVELLON_RUNNER_SEEDS for a longer search by hand.</summary>
        private static int Iterations => int.TryParse(Environment.GetEnvironmentVariable("MURVELLON_RUNNER_SEEDS"), out var n) && n > 0 ? n : 3000;

        /// <summary>
        /// A failing case is printed by building the program again, so the text shows the tree as
        /// it was before any edit, followed by the edits.
        /// </summary>
        [Fact]
        public void Compiled_stepping_equals_the_elements_own_stepping_with_edits_between_steps() =>
            Case.Sample(
                test => Compare(test.Make, test.Edits),
                iter: Iterations,
                seed: "0N0XIzNsQ0O2",
                print: test => test.Make().GetInternalCode(string.Empty) + "edits: " + string.Join(", ", test.Edits));

        [Fact]
        public void A_run_that_ends_draws_what_the_straight_run_draws_where_the_two_may_not_differ() =>
            Program.Sample(
                make => CompareWithStraightRun(make),
                iter: Iterations,
                seed: "0N0XIzNsQ0O2",
                print: make => make().GetInternalCode(string.Empty));

        /// <summary>
        /// CsCheck ranges include both ends, so a case has from zero to five edits, and with zero
        /// it tests plain stepping.
        /// </summary>
        private static Gen<(Func<RepeatNTimes> Make, Edit[] Edits)> Case =>
            Gen.Select(Program, Edit.Gen.Array[0, 5], (make, edits) => (make, edits));

        /// <summary>
        /// Yields a function that builds a new root with one to eight top-level instructions on
        /// every call. The random choices are already made by then, so two calls give equal trees
        /// that share no elements.
        /// </summary>
        private static Gen<Func<RepeatNTimes>> Program =>
            Instruction(3).Array[1, 8].Select(block => (Func<RepeatNTimes>)(() => Root([.. block.Select(make => make())])));

        private static void Compare(Func<RepeatNTimes> make, Edit[] edits)
        {
            // Each side gets its own picture and its own tree. With a shared tree, the loop
            // counters and edits of one side would disturb the other.
            var compiled = new CodeRunner(Picture(), make());
            var elements = new ElementStepper(Picture(), make());
            compiled.ResetRunning();
            elements.Reset();
            // OrderBy is stable, so edits due at the same step keep their generated order, and
            // both trees receive them in that order.
            var script = edits.OrderBy(edit => edit.AfterStep).ToList();
            for (var step = 0; step < MaxSteps; step++)
            {
                // Edits due at step 0 go in after the reset and before the first step. Edits due
                // later than the end of the run are not applied.
                foreach (var edit in script.Where(edit => edit.AfterStep == step))
                {
                    edit.ApplyTo(compiled.RootElement);
                    edit.ApplyTo(elements.Root);
                }

                var compiledError = Fault(compiled.RunNextInstruction);
                var elementsError = Fault(elements.Step);
                Assert.Equal(elementsError, compiledError);
                // The states are compared after a failing step too, so both sides must also agree
                // on the position, the step count and whatever the step changed before it threw.
                Assert.Equal(Snapshot(elements.Root, elements.Context, elements.Current, elements.Steps), Snapshot(compiled.RootElement, compiled.CodeInOut, compiled.CurrentInstruction, compiled.NumberOfRunnedInstructions));
                // The run is over once a step has failed or no instruction is current, and
                // stepping further would compare nothing new.
                if (compiledError != null || compiled.CurrentInstruction == null)
                {
                    return;
                }
            }
        }

        private static void CompareWithStraightRun(Func<RepeatNTimes> make)
        {
            var program = make();
            var elements = program.InnerCodeElements();
            // Programs with a stop or a step loop pass without being compared, since the two ways
            // of running may differ on them.
            if (elements.Any(e => e is AssigmentInstruction { TypeOfAssigment: AssigmentInstructionType.BreakAll } || e is RepeatNTimes { RepeatNTimesType: RepeatNTimesType.loopAndStep }))
            {
                return;
            }

            var stepped = new CodeRunner(Picture(), program);
            stepped.ResetRunning();
            // A failure is kept as text instead of ending the test, because the straight run is
            // expected to fail in the same way.
            var steppedError = Fault(() => stepped.RunToEnd(MaxSteps));
            if (steppedError == null && stepped.CurrentInstruction != null)
            {
                // The bound stopped it: the straight run would take as long.
                return;
            }

            var straight = Picture();
            // A second tree is built because the stepped run has already worked on the first one,
            // including its loop counters.
            var straightError = Fault(() => make().RunInnerCode(null, straight));
            Assert.Equal(steppedError, straightError);
            // After a failure only the error texts have to match. The pictures, turtles and
            // variables are compared just for runs that ended normally.
            if (steppedError == null)
            {
                Assert.Equal(
                    (straight.Image.ConvertToBase64(), straight.TurtleX, straight.TurtleY, Variables(straight)),
                    (stepped.CodeInOut.Image.ConvertToBase64(), stepped.CodeInOut.TurtleX, stepped.CodeInOut.TurtleY, Variables(stepped.CodeInOut)));
            }
        }

        /// <summary>
        /// Every call makes a new context with the same pixels, so two runs start alike without
        /// sharing a picture, a turtle or variables.
        /// </summary>
        private static CodeInOut Picture()
        {
            var context = new CodeInOut();
            // Four bytes per pixel, so 4 by 3 pixels take 48 bytes and the loop below advances by
            // 4.
            var pixels = new byte[4 * Width * Height];
            for (var i = 0; i < pixels.Length; i += 4)
            {
                // A few colours to find, with alpha 255 so that drawn and loaded pixels compare alike.
                pixels[i] = (byte)(i % 12 == 0 ? 255 : 0);
                // The byte at offset 0 is set on every third pixel and the one at offset 2 on
                // every second. Pixel 0 (i = 0) has both, pixel 1 (i = 4) neither, pixel 2 (i = 8)
                // only offset 2, and pixel 3 (i = 12) only offset 0.
                pixels[i + 2] = (byte)(i % 8 == 0 ? 255 : 0);
                pixels[i + 3] = 255;
            }

            context.LoadImage(new Murvellon.DataModels.Questions.Question { ImageWidth = Width, ImageHeight = Height, ImageInBase64 = Convert.ToBase64String(pixels) });
            return context;
        }

        /// <summary>
        /// Returns null on success, otherwise the exception's type name and message. Two exception
        /// objects would not compare as equal, but their texts do. Running out of memory is let
        /// through, as it says nothing about the program under test.
        /// </summary>
        private static string? Fault(Action action)
        {
            try
            {
                action();
                return null;
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                return exception.GetType().Name + ": " + exception.Message;
            }
        }

        /// <summary>
        /// Variables are listed in the order the context holds them, so a different order counts as
        /// a difference. The value type is included so that equal texts of different types do not
        /// match.
        /// </summary>
        private static string Variables(CodeInOut context) =>
            string.Join(" ", context.CodeStaticVariables.Variables.Select(v => v.Name + "=" + v.Val.ValType + ":" + v.Val.CovertToString()));

        /// <summary>Everything of a moment of a run, with the current instruction named by its place in the tree.</summary>
        private static string Snapshot(RepeatNTimes root, CodeInOut context, ICodeElement? current, int steps)
        {
            var all = root.InnerCodeElements();
            // The two trees hold different objects, so the current instruction is named by its
            // index in the tree. An instruction that is not among the inner elements, such as one
            // removed by an edit while it was current, is written as "outside:" with its unique
            // name.
            var place = current == null ? "none" : all.FindIndex(e => ReferenceEquals(e, current)) is var index and >= 0 ? index.ToString(System.Globalization.CultureInfo.InvariantCulture) : "outside:" + current.GetUniqueName();
            // A loop whose counter is 0 is written as 0/0, which hides any maximum left from its
            // last run. A counter of 2 with a maximum of 5 is written as 2/5.
            var loops = string.Join(" ", all.OfType<RepeatNTimes>().Select(loop => loop.IteratorN + "/" + (loop.IteratorN == 0 ? 0 : loop.MaxNumberOfIteration)));
            return $"step {steps} at {place}, turtle {context.TurtleX},{context.TurtleY}, loops {loops}, {Variables(context)}, picture {context.Image.ConvertToBase64()}";
        }

        /// <summary>The stepping of a run by the elements' own protocol alone, step for step as the runner's steps are specified.</summary>
        private sealed class ElementStepper(CodeInOut context, RepeatNTimes root)
        {
            public CodeInOut Context { get; } = context;

            public RepeatNTimes Root { get; } = root;

            /// <summary>
            /// Starts at the root, which stands for the moment before the first instruction, and
            /// becomes null when the run has ended.
            /// </summary>
            public ICodeElement? Current { get; private set; } = root;

            public int Steps { get; private set; }

            /// <summary>
            /// Must come before the first step of a run. The root's counter is reset by its own
            /// call, and then those of the loops found among its inner elements.
            /// </summary>
            public void Reset()
            {
                Steps = 0;
                Context.ResetAll();
                Current = Root;
                Root.ResetIterator();
                foreach (var loop in Root.InnerCodeElements().OfType<RepeatNTimes>())
                {
                    loop.ResetIterator();
                }
            }

            /// <summary>
            /// Moves to the next instruction and carries it out in the same step. Once the run has
            /// ended, a call changes nothing, not even the step count.
            /// </summary>
            public void Step()
            {
                if (Current == null)
                {
                    return;
                }

                // Counted before anything can throw, so a failing step is included in the count.
                Steps++;
                var next = Current.GetNextInstructionAfter(Current, Context);
                // Set before the instruction is carried out, so an assignment that throws is
                // itself the current one. If finding the next instruction throws, Current stays on
                // the previous one.
                Current = next;
                switch (next)
                {
                    case AssigmentInstruction assignment:
                        assignment.RunInnerCode(null, Context);
                        break;
                    case IfThenInstruction condition:
                        // The answer is not used here, but evaluating the condition can throw, and
                        // that failure belongs to this step. Which block follows is left to the
                        // next call of GetNextInstructionAfter.
                        condition.CheckIfConditionIsOK(Context);
                        break;
                    case RepeatNTimes loop:
                        // Arriving at a loop clears its counter, so an inner loop counts anew when
                        // an outer loop reaches it again. At the end of the run next is null and
                        // no case applies.
                        loop.ResetIterator();
                        break;
                }
            }
        }

        /// <summary>
        /// One change of the tree between two steps, as the editor makes them: an instruction moved to another place,
        /// a new one put in, one taken out, a number constant given a new value. Places are picked by number among the
        /// tree's instruction places, so the same edit changes two equal trees alike.
        /// </summary>
        private sealed record Edit(int AfterStep, int Kind, int From, int To, long Number)
        {
            /// <summary>
            /// From and To are drawn without knowing the tree and are later reduced modulo the
            /// number of places or constants, so any drawn value fits any tree.
            /// </summary>
            public static Gen<Edit> Gen => CsCheck.Gen.Select(CsCheck.Gen.Int[0, 40], CsCheck.Gen.Int[0, 3], CsCheck.Gen.Int[0, 99], CsCheck.Gen.Int[0, 99], Numbers, (step, kind, from, to, number) => new Edit(step, kind, from, to, number));

            public void ApplyTo(RepeatNTimes root)
            {
                var places = Places(root);
                // The place after the last instruction of a block holds nothing to move or remove,
                // so it is left out here but stays available for inserting.
                var instructions = places.Where(p => p.Index < p.Block.Count).ToList();
                switch (Kind)
                {
                    case 0 when instructions.Count > 0:
                    {
                        var (block, _, index) = instructions[From % instructions.Count];
                        var moved = block[index];
                        block.RemoveAt(index);
                        // The places are listed again because the removal has shifted the indexes.
                        // In a block of three, the places 0 to 3 become 0 to 2. Even an empty root
                        // block has one place, so the modulo below does not divide by zero.
                        var targets = Places(root).Where(p => !IsWithin(p.Owner, moved)).ToList();
                        var (target, owner, at) = targets[To % targets.Count];
                        target.Insert(at, moved);
                        // Inserting into the list does not touch the parent link, so it is set
                        // separately to match the new block's owner.
                        moved.SetParent(owner);
                        break;
                    }

                    case 1:
                    {
                        var (block, owner, at) = places[To % places.Count];
                        // To picks both the place and the kind of instruction. With To 7 and From
                        // 10, 7 % 3 is 1, so a tile is drawn, and 10 % 4 picks "empty".
                        var added = (To % 3) switch
                        {
                            0 => Right(),
                            1 => Draw(Tiles[From % Tiles.Length]),
                            _ => Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), Num(Number)),
                        };
                        block.Insert(at, added);
                        added.SetParent(owner);
                        break;
                    }

                    case 2 when instructions.Count > 0:
                    {
                        var (block, _, index) = instructions[From % instructions.Count];
                        // Only the list changes: the removed instruction keeps its parent link. It
                        // may be the current one, in which case both sides must carry on from it
                        // alike.
                        block.RemoveAt(index);
                        break;
                    }

                    case 3:
                    {
                        // Only constants attached to a parent are candidates. Equal trees list
                        // them in the same order, so the same From changes the matching constant
                        // in both, and a tree without any is left unchanged.
                        var constants = root.InnerCodeElements().OfType<Variable>()
                            .Where(v => v.VariableType == VariableType.constant && v.ValueType == ValueType.Number && v.GetParent() != null).ToList();
                        if (constants.Count > 0)
                        {
                            ValueEdits.SetNumber(constants[From % constants.Count], Number);
                        }

                        break;
                    }
                }
            }

            /// <summary>
            /// Shows From and To as drawn, before the modulo, so "place 57" has to be reduced by
            /// the number of places at that moment to find the real one.
            /// </summary>
            public override string ToString() => $"after step {AfterStep}: " + Kind switch
            {
                0 => $"move place {From} to place {To}",
                1 => $"insert at place {To}",
                2 => $"remove place {From}",
                _ => $"set number constant {From} to {Number}",
            };

            /// <summary>
            /// Climbs the parent links, and an element counts as being within itself.
            /// </summary>
            private static bool IsWithin(ICodeElement element, ICodeElement ancestor)
            {
                for (var e = element; e != null; e = e.GetParent())
                {
                    if (ReferenceEquals(e, ancestor))
                    {
                        return true;
                    }
                }

                return false;
            }

            /// <summary>Every place of every block in tree order: before each instruction and after the last.</summary>
            private static List<(List<ICodeElement> Block, ICodeElement Owner, int Index)> Places(RepeatNTimes root)
            {
                var places = new List<(List<ICodeElement>, ICodeElement, int)>();
                void Walk(ICodeElement owner, List<ICodeElement> block)
                {
                    // Runs one past the last index to add the end place, so a block of n
                    // instructions has n + 1 places. For a root holding a loop with one
                    // instruction and then a move, the order is root 0, loop 0, loop 1, root 1,
                    // root 2.
                    for (var i = 0; i <= block.Count; i++)
                    {
                        places.Add((block, owner, i));
                        if (i < block.Count)
                        {
                            switch (block[i])
                            {
                                case RepeatNTimes loop:
                                    Walk(loop, loop.GetBlockElements());
                                    break;
                                case IfThenInstruction condition:
                                    // Both blocks of a condition have the same owner, so only the
                                    // list in the tuple tells the then block from the else block.
                                    Walk(condition, condition.GetBlockElements());
                                    Walk(condition, condition.GetElseBlockElements());
                                    break;
                            }
                        }
                    }
                }

                Walk(root, root.GetBlockElements());
                return places;
            }
        }

        // Numbers: small ones, the edges of 32 bits and beyond, 0 and -1 for the divisions.
        private static Gen<long> Numbers => Gen.Frequency(
            (4, Gen.Long[-3, 5]),
            (1, Pick(0L, -1L, int.MaxValue, (long)int.MaxValue + 1, int.MinValue, (long)int.MinValue - 1, 1L << 40, long.MaxValue, long.MinValue)),
            (1, Gen.Long));

        /// <summary>
        /// At depth 0 yields a constant, a variable or a turtle coordinate. Deeper, each operand is
        /// drawn with a smaller depth, so the recursion ends. The right side of a division or
        /// remainder is any number expression, which makes 0 and -1 possible divisors.
        /// </summary>
        private static Gen<Func<ICodeElement>> NumberOf(int depth) => depth <= 0
            ? Gen.Frequency(
                (3, Numbers.Select(n => Make(() => Num(n)))),
                (2, Pick(NumberNames).Select(name => Make(() => NumVar(name)))),
                (1, Pick(ProceduresTypes.TurtleX, ProceduresTypes.TurtleY).Select(type => Make(() => Op(type)))))
            : Gen.Frequency(
                (3, NumberOf(0)),
                (3, Gen.Select(Pick(ProceduresTypes.MathPlus, ProceduresTypes.MathMinus, ProceduresTypes.MathMulti, ProceduresTypes.MathDiv, ProceduresTypes.MathMod), NumberOf(depth - 1), NumberOf(depth - 1), (type, a, b) => Make(() => Op(type, a(), b())))),
                (1, Gen.Select(Pick(ProceduresTypes.GetR, ProceduresTypes.GetG, ProceduresTypes.GetB), ColorOf(depth - 1), (type, c) => Make(() => Op(type, c())))),
                (1, Gen.Select(NumberOf(0), NumberOf(0), NumberOf(0), NumberOf(0), ColorOf(0), (x1, y1, x2, y2, c) => Make(() => Op(ProceduresTypes.GetNumberOfColorsInRectangle, x1(), y1(), x2(), y2(), c())))),
                (1, Gen.Select(Pick(ProceduresTypes.GetNumberOfColorsInX, ProceduresTypes.GetNumberOfColorsInY), NumberOf(0), ColorOf(0), (type, n, c) => Make(() => Op(type, n(), c())))));

        /// <summary>
        /// Three in four are constants near the picture. The others can be any number expression,
        /// so they may lie far outside it or fail when evaluated.
        /// </summary>
        private static Gen<Func<ICodeElement>> Coordinate => Gen.Frequency(
            (3, Gen.Long[-1, 6].Select(n => Make(() => Num(n)))),
            (1, NumberOf(1)));

        /// <summary>
        /// Calls NumberOf and is called by it, and both hand on a smaller depth, which ends the
        /// mutual recursion. Constant components run from -2 to 12, so negative ones occur.
        /// </summary>
        private static Gen<Func<ICodeElement>> ColorOf(int depth) => depth <= 0
            ? Gen.Frequency(
                (3, Gen.Select(Gen.Int[-2, 12], Gen.Int[-2, 12], Gen.Int[-2, 12], (r, g, b) => Make(() => Col(r, g, b)))),
                (2, Pick(ColorNames).Select(name => Make(() => ColVar(name)))),
                (1, Gen.Const<Func<ICodeElement>>(Make(() => Op(ProceduresTypes.TurtleSee)))))
            : Gen.Frequency(
                (3, ColorOf(0)),
                (2, Gen.Select(Coordinate, Coordinate, (x, y) => Make(() => Op(ProceduresTypes.GetPutPixel, x(), y())))),
                (1, Gen.Select(NumberOf(depth - 1), NumberOf(0), NumberOf(0), (r, g, b) => Make(() => Op(ProceduresTypes.GetColorFromRGB, r(), g(), b())))));

        /// <summary>
        /// The only image variable is "b1", which is also the one the image assignments write, so a
        /// read can meet a stored image or one not yet assigned.
        /// </summary>
        private static Gen<Func<ICodeElement>> ImageOf => Gen.Frequency(
            (3, Pick(Tiles).Select(tile => Make(() => Img(tile)))),
            (1, Gen.Const<Func<ICodeElement>>(Make(() => ImgVar("b1")))),
            (1, Gen.Select(Coordinate, Coordinate, (x, y) => Make(() => Op(ProceduresTypes.GetPutImage, x(), y())))));

        private static Gen<Func<ICodeElement>> BooleanOf(int depth)
        {
            var leaf = Gen.Frequency(
                (2, Gen.Select(Pick(ProceduresTypes.BoolLessThan, ProceduresTypes.BoolLessOrEqual, ProceduresTypes.BoolGreaterThan, ProceduresTypes.BoolGreaterOrEqual, ProceduresTypes.BoolEqual, ProceduresTypes.BoolNotEqual), NumberOf(1), NumberOf(1), (type, a, b) => Make(() => Op(type, a(), b())))),
                (1, Gen.Select(Pick(ProceduresTypes.BoolEqual, ProceduresTypes.BoolNotEqual), ColorOf(1), ColorOf(1), (type, a, b) => Make(() => Op(type, a(), b())))),
                (1, Gen.Bool.Select(truth => Make(() => Bool(truth)))));
            // At depth 1 a quarter of the results join two leaves with AND or OR, and the others
            // are a single comparison or constant.
            return depth <= 0
                ? leaf
                : Gen.Frequency((3, leaf), (1, Gen.Select(Pick(ProceduresTypes.BoolAND, ProceduresTypes.BoolOR), BooleanOf(depth - 1), BooleanOf(depth - 1), (type, a, b) => Make(() => Op(type, a(), b())))));
        }

        /// <summary>A slot filled with anything at all, mostly of the wrong kind, so that the failures of a step are compared too.</summary>
        private static Gen<Func<ICodeElement>> Wild => Gen.Frequency(
            (1, NumberOf(1)),
            (1, ColorOf(1)),
            (1, ImageOf),
            (1, BooleanOf(0)),
            (1, Gen.Const<Func<ICodeElement>>(Make(() => new Variable(VariableType.epty, ValueType.Number)))),
            (1, Gen.Const<Func<ICodeElement>>(Make(() => NumVar("nameless")))),
            (1, Gen.Select(Coordinate, Coordinate, (x, y) => Make(() => Op(ProceduresTypes.PutRectangleInColor, x(), y(), x(), y())))),
            (1, Gen.Const<Func<ICodeElement>>(Make(() => Op(ProceduresTypes.MathPlus, Num(1))))));

        /// <summary>
        /// The weights add up to 19, so turtle moves make up 3 in 19 and a stop 1 in 19, rare
        /// enough for many runs to get past it. The first entry fills both slots from Wild, while
        /// the other entries build their operands on purpose for the assignment type.
        /// </summary>
        private static Gen<Func<ICodeElement>> Assignment => Gen.Frequency(
            (1, Gen.Select(Pick(AssigmentInstructionType.ClassicAssigmentColor, AssigmentInstructionType.ClassicAssigmentNumber, AssigmentInstructionType.ClassicAssigmentImage2Image, AssigmentInstructionType.DrawTurtleColor, AssigmentInstructionType.DrawTurtleImage), Wild, Wild, (type, output, input) => Make(() => Assign(type, output(), input())))),
            (3, Pick(AssigmentInstructionType.TurtleLeft, AssigmentInstructionType.TurtleRight, AssigmentInstructionType.TurtleTop, AssigmentInstructionType.TurtleDown).Select(type => Make(() => Do(type)))),
            (1, Gen.Const<Func<ICodeElement>>(Make(() => Do(AssigmentInstructionType.BreakAll)))),
            (1, Gen.Const<Func<ICodeElement>>(Make(() => Do(AssigmentInstructionType.ElseSign)))),
            (2, Gen.Select(Pick(NumberNames).Select(n => Make(() => NumVar(n))), NumberOf(2), (output, input) => Make(() => Assign(AssigmentInstructionType.ClassicAssigmentNumber, output(), input())))),
            (1, Gen.Select(Pick(ProceduresTypes.TurtleX, ProceduresTypes.TurtleY), NumberOf(1), (type, input) => Make(() => Assign(AssigmentInstructionType.ClassicAssigmentNumber, Op(type), input())))),
            (2, Gen.Select(ColorOf(1), (input) => Make(() => Assign(AssigmentInstructionType.DrawTurtleColor, null, input())))),
            (1, Gen.Select(ImageOf, (input) => Make(() => Assign(AssigmentInstructionType.DrawTurtleImage, null, input())))),
            (1, Gen.Select(Pick(ColorNames).Select(n => Make(() => ColVar(n))), ColorOf(2), (output, input) => Make(() => Assign(AssigmentInstructionType.ClassicAssigmentColor, output(), input())))),
            (1, Gen.Select(Coordinate, Coordinate, ColorOf(1), (x, y, input) => Make(() => Assign(AssigmentInstructionType.ClassicAssigmentColor, Op(ProceduresTypes.GetPutPixel, x(), y()), input())))),
            (1, Gen.Select(Coordinate, Coordinate, Coordinate, Coordinate, ColorOf(0), (x1, y1, x2, y2, input) => Make(() => Assign(AssigmentInstructionType.ClassicAssigmentColor, Op(ProceduresTypes.PutRectangleInColor, x1(), y1(), x2(), y2()), input())))),
            (1, Gen.Select(Pick(ProceduresTypes.GetR, ProceduresTypes.GetG, ProceduresTypes.GetB), NumberOf(1), (type, input) => Make(() => Assign(AssigmentInstructionType.ClassicAssigmentNumber, Op(type, ColVar("c1")), input())))),
            (1, Gen.Const<Func<ICodeElement>>(Make(() => Assign(AssigmentInstructionType.ClassicAssigmentImage, ColVar("c2"), null)))),
            (1, Gen.Select(ImageOf, (input) => Make(() => Assign(AssigmentInstructionType.ClassicAssigmentImage2Image, ImgVar("b1"), input())))),
            (1, Gen.Select(Coordinate, Coordinate, ImageOf, (x, y, input) => Make(() => Assign(AssigmentInstructionType.ClassicAssigmentImage2Image, Op(ProceduresTypes.GetPutImage, x(), y()), input())))));

        /// <summary>
        /// Called only with a depth of at least 1. Operands match the condition type here, so
        /// failures come from evaluating them and not from a wrong kind of slot.
        /// </summary>
        private static Gen<Func<ICodeElement>> Condition(int depth)
        {
            // Pairs each condition type with a maker of its operands, so the two cannot be
            // combined wrongly further down.
            var arguments = Gen.Frequency(
                (1, Gen.Select(Pick(IfThenInstructionType.TurtleSeeColor), ColorOf(1), (type, c) => (type, Make2(c)))),
                (1, Gen.Select(Pick(IfThenInstructionType.TurtleSeeImage), ImageOf, (type, c) => (type, Make2(c)))),
                (3, Gen.Select(Pick(IfThenInstructionType.EqualsNumbers, IfThenInstructionType.NotEqualsNumbers, IfThenInstructionType.GreaterEquals, IfThenInstructionType.LessEqals, IfThenInstructionType.Greater, IfThenInstructionType.Less), NumberOf(1), NumberOf(1), (type, a, b) => (type, Make2(a, b)))),
                (1, Gen.Select(Pick(IfThenInstructionType.EqualsColors, IfThenInstructionType.NotEqualsColors), ColorOf(1), ColorOf(1), (type, a, b) => (type, Make2(a, b)))),
                (1, Gen.Select(Pick(IfThenInstructionType.EqualsImages, IfThenInstructionType.NotEqualsImages), ImageOf, ImageOf, (type, a, b) => (type, Make2(a, b)))),
                (2, Gen.Select(Pick(IfThenInstructionType.BooleanInstruction), BooleanOf(1), (type, a) => (type, Make2(a)))));
            var block = Instruction(depth - 1).Array[0, 3];
            // The same generator is drawn from twice, so the then and else blocks are independent,
            // each with zero to three instructions.
            return Gen.Select(arguments, block, block, (condition, then, otherwise) => Make(() =>
                If(condition.type, condition.Item2(), [.. then.Select(make => make())], [.. otherwise.Select(make => make())])));
        }

        private static Gen<Func<ICodeElement>> Loop(int depth)
        {
            // A count that stays small whatever the variables hold, so that a straight run of an empty block ends too.
            var count = Gen.Frequency(
                (4, Gen.Long[-1, 6].Select(n => Make(() => Num(n)))),
                (1, NumberOf(1).Select(n => Make(() => Op(ProceduresTypes.MathMod, n(), Num(7))))));
            var block = Instruction(depth - 1).Array[0, 4];
            // Kind 0 of the four gives a step loop, so one loop in four publishes a step variable.
            // Its name comes from the ordinary number names, so the body can overwrite it.
            // ProgramTrees.Loop is written in full because this class has its own Loop.
            return Gen.Select(Gen.Int[0, 3], count, Pick(NumberNames), block, (kind, n, step, body) => Make(() =>
                kind == 0
                    ? Fill(StepLoopOf(n(), step), [.. body.Select(make => make())])
                    : ProgramTrees.Loop(n(), [.. body.Select(make => make())])));
        }

        private static RepeatNTimes StepLoopOf(ICodeElement count, string step)
        {
            var loop = new RepeatNTimes(RepeatNTimesType.loopAndStep) { NumberOfIteration = count, StepVariable = NumVar(step) };
            // The count and the step variable both get the loop as parent. The number edit skips
            // constants without a parent, so a constant count would otherwise not qualify for it.
            count.SetParent(loop);
            loop.StepVariable.SetParent(loop);
            return loop;
        }

        /// <summary>
        /// Plain assignments outweigh loops and conditions by 4 to 2. Each nested block lowers the
        /// depth by one, so starting at 3 allows three levels of nesting, with only assignments in
        /// the innermost.
        /// </summary>
        private static Gen<Func<ICodeElement>> Instruction(int depth) => depth <= 0
            ? Assignment
            : Gen.Frequency((4, Assignment), (1, Loop(depth)), (1, Condition(depth)));

        /// <summary>
        /// Returns its argument unchanged, but gives the lambda the type Func&lt;ICodeElement&gt;.
        /// Without it, lambdas returning different element classes would lead to generators that
        /// cannot stand in one Frequency call.
        /// </summary>
        private static Func<ICodeElement> Make(Func<ICodeElement> make) => make;

        /// <summary>
        /// Picks each item with equal chance. The upper bound is inclusive, hence Length - 1, and
        /// the list must not be empty.
        /// </summary>
        private static Gen<T> Pick<T>(params T[] items) => Gen.Int[0, items.Length - 1].Select(i => items[i]);

        /// <summary>
        /// Takes any number of makers and builds a new array of new elements on each call, so two
        /// trees made from one case do not share operands.
        /// </summary>
        private static Func<ICodeElement[]> Make2(params Func<ICodeElement>[] makers) => () => [.. makers.Select(make => make())];
    }
}
