/*
 * Turns a workload program into a tree of nodes once, in the constructor, and then runs it one
 * statement per Step. A statement either changes state or pushes a Block as a Frame on an explicit
 * stack, so nested loops and conditions do not recurse; number and colour expressions are
 * evaluated recursively inside the step that needs them. Nodes hold no run state: variables, stack
 * and step count live in the interpreter, picture and turtle in the CodeInOut. Reset has to come
 * before the first Step, because the constructor leaves the stack empty and Step would return
 * false.
 */
namespace Murvellon.Bench
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Code.Procedures;
    using Murvellon.DataModels.Code.Variables;

    /// <summary>
    /// The baseline the runner is measured against: a plainly written C# step interpreter of the workload's kinds of
    /// blocks (a tree of nodes made once from the program, variables by index, a stack of block positions, one statement
    /// a step, nothing allocated per step), reading and writing the same picture through the same struct accessors as
    /// the runner. It knows only what the workload uses and says so for anything else.
    /// </summary>
    public sealed class PlainStepInterpreter
    {
        private readonly Block root;
        private readonly CodeInOut context;
        /// <summary>
        /// Indexed by the slots that Slot hands out while the tree is built. The arrays do not
        /// grow, so a program may use at most 64 distinct number names and 16 colour names.
        /// </summary>
        private readonly long[] numbers = new long[64];
        private readonly (int R, int G, int B)[] colors = new (int, int, int)[16];
        private readonly Dictionary<string, int> numberSlots = new(StringComparer.Ordinal);
        private readonly Dictionary<string, int> colorSlots = new(StringComparer.Ordinal);
        private Frame[] frames = new Frame[16];
        /// <summary>
        /// Count of live frames: the running one is frames[depth - 1], and entries from depth
        /// upwards are leftovers that later pushes overwrite.
        /// </summary>
        private int depth;

        /// <summary>Makes the node tree of <paramref name="program"/> to run in <paramref name="context"/>.</summary>
        public PlainStepInterpreter(RepeatNTimes program, CodeInOut context)
        {
            this.context = context;
            // The program's own loop becomes the only statement of a root block, so entering it
            // and evaluating its count is a step like entering a nested loop.
            root = new Block([new LoopNode(Number(program.NumberOfIteration), BlockOf(program.GetBlockElements()))]);
        }

        /// <summary>Statements run since the last reset.</summary>
        public int Steps { get; private set; }

        /// <summary>Back to the start: variables zero, turtle at (1, 1), the loaded picture.</summary>
        public void Reset()
        {
            Array.Clear(numbers);
            Array.Clear(colors);
            context.ResetAll();
            Steps = 0;
            // The stack is emptied before the push, so a run given up halfway leaves no frames
            // below the root. Slot numbers are kept, since the nodes already hold them.
            depth = 0;
            Push(root, 1);
        }

        /// <summary>Runs one statement; false when there is none left.</summary>
        public bool Step()
        {
            // Starting another round or leaving a block is no statement, so the loop goes on until
            // it finds one. A program loop of 3 rounds over 2 plain statements takes 7 steps, one
            // to enter and 3 x 2 inside; the eighth call pops both frames and returns false.
            while (depth > 0)
            {
                ref var top = ref frames[depth - 1];
                if (top.Index == top.Block.Statements.Length)
                {
                    if (--top.Rounds > 0)
                    {
                        top.Index = 0;
                        continue;
                    }

                    depth--;
                    continue;
                }

                // The index moves on before Run, because Run may push a frame and Push may replace
                // the array: top would then refer to the old array, and a change made through it
                // would be lost.
                var statement = top.Block.Statements[top.Index++];
                Steps++;
                statement.Run(this);
                return true;
            }

            return false;
        }

        /// <summary>Runs to the end, at most <paramref name="maxSteps"/> statements; the statements run.</summary>
        public int RunToEnd(int maxSteps)
        {
            // Steps counts from the last Reset, so the limit includes earlier steps: after 100
            // steps, RunToEnd(150) runs at most 50 more.
            while (Steps < maxSteps && Step())
            {
            }

            return Steps;
        }

        private void Push(Block block, long rounds)
        {
            // Step lowers Rounds only after a pass through the block, so a count of 0 or less
            // would still run the body once. An empty block would make Step spin through its
            // rounds without finding a statement.
            if (rounds <= 0 || block.Statements.Length == 0)
            {
                return;
            }

            if (depth == frames.Length)
            {
                // Happens only when nesting goes deeper than before (16 frames, then 32). The
                // larger array survives Reset, so repeating the same run needs no further growth.
                Array.Resize(ref frames, depth * 2);
            }

            frames[depth++] = new Frame { Block = block, Index = 0, Rounds = rounds };
        }

        /// <summary>
        /// The spread fills the array at once, so nested blocks are translated here and an unknown
        /// one throws from the constructor, not in the middle of a run.
        /// </summary>
        private Block BlockOf(List<ICodeElement> elements) => new([.. elements.Select(Statement)]);

        /// <summary>
        /// Picks an assignment's node by its type first and then by its target: a named variable, a
        /// turtle coordinate or a pixel. Loops and conditions recurse through BlockOf for their
        /// bodies.
        /// </summary>
        private Node Statement(ICodeElement element) => element switch
        {
            RepeatNTimes loop => new LoopNode(Number(loop.NumberOfIteration), BlockOf(loop.GetBlockElements())),
            IfThenInstruction condition => new IfNode(Condition(condition), BlockOf(condition.GetBlockElements()), BlockOf(condition.GetElseBlockElements())),
            AssigmentInstruction { TypeOfAssigment: AssigmentInstructionType.TurtleRight } => new RightNode(),
            AssigmentInstruction { TypeOfAssigment: AssigmentInstructionType.ClassicAssigmentNumber } a => a.OutputElement switch
            {
                Variable { VariableType: VariableType.variable } v => new SetNumberNode(NumberSlot(v.Name!), Number(a.InputElement)),
                Variable { InnerProcedure.ProcedureType: ProceduresTypes.TurtleX } => new SetTurtleNode(true, Number(a.InputElement)),
                Variable { InnerProcedure.ProcedureType: ProceduresTypes.TurtleY } => new SetTurtleNode(false, Number(a.InputElement)),
                _ => throw Unknown(a),
            },
            AssigmentInstruction { TypeOfAssigment: AssigmentInstructionType.ClassicAssigmentColor } a => a.OutputElement switch
            {
                Variable { VariableType: VariableType.variable } v => new SetColorNode(ColorSlot(v.Name!), Color(a.InputElement)),
                Variable { InnerProcedure: { ProcedureType: ProceduresTypes.GetPutPixel } p } => new PutPixelNode(Number(p.ProcedureParams[0]), Number(p.ProcedureParams[1]), Color(a.InputElement)),
                _ => throw Unknown(a),
            },
            _ => throw Unknown(element),
        };

        /// <summary>
        /// The comparison is chosen once, while the tree is built; the delegate evaluates both
        /// operands anew on each call, left first.
        /// </summary>
        private Func<PlainStepInterpreter, bool> Condition(IfThenInstruction condition)
        {
            var left = Number(condition.Arguments[0]);
            var right = Number(condition.Arguments[1]);
            return condition.IfThenInstructionType switch
            {
                IfThenInstructionType.Less => s => left.Eval(s) < right.Eval(s),
                IfThenInstructionType.Greater => s => left.Eval(s) > right.Eval(s),
                IfThenInstructionType.EqualsNumbers => s => left.Eval(s) == right.Eval(s),
                _ => throw Unknown(condition),
            };
        }

        /// <summary>
        /// Constants are computed once, here, and kept as plain numbers. The last argument given to
        /// Binary and Channel is the code that their Eval selects on, so both places have to change
        /// together. A null element reaches the last arm and is reported as an empty slot.
        /// </summary>
        private NumberExpr Number(ICodeElement? element) => element switch
        {
            Variable { VariableType: VariableType.constant } c => new ConstantNumber(c.RunInnerCode(null, null)!.Number),
            Variable { VariableType: VariableType.variable } v => new NumberVariable(NumberSlot(v.Name!)),
            Variable { InnerProcedure: { } p } => p.ProcedureType switch
            {
                ProceduresTypes.MathPlus => new Binary(Number(p.ProcedureParams[0]), Number(p.ProcedureParams[1]), 0),
                ProceduresTypes.MathMinus => new Binary(Number(p.ProcedureParams[0]), Number(p.ProcedureParams[1]), 1),
                ProceduresTypes.MathMulti => new Binary(Number(p.ProcedureParams[0]), Number(p.ProcedureParams[1]), 2),
                ProceduresTypes.MathDiv => new Binary(Number(p.ProcedureParams[0]), Number(p.ProcedureParams[1]), 3),
                ProceduresTypes.MathMod => new Binary(Number(p.ProcedureParams[0]), Number(p.ProcedureParams[1]), 4),
                ProceduresTypes.GetR => new Channel(Color(p.ProcedureParams[0]), 0),
                ProceduresTypes.GetG => new Channel(Color(p.ProcedureParams[0]), 1),
                ProceduresTypes.GetB => new Channel(Color(p.ProcedureParams[0]), 2),
                _ => throw Unknown(p),
            },
            _ => throw Unknown(element),
        };

        /// <summary>
        /// Number and Color call each other, since a channel reads a colour and a colour is made
        /// from numbers: GetR of the pixel at (x + 1, y) becomes a Channel over a PixelColor whose
        /// x is a Binary.
        /// </summary>
        private ColorExpr Color(ICodeElement? element) => element switch
        {
            Variable { VariableType: VariableType.variable } v => new ColorVariable(ColorSlot(v.Name!)),
            Variable { InnerProcedure: { ProcedureType: ProceduresTypes.GetPutPixel } p } => new PixelColor(Number(p.ProcedureParams[0]), Number(p.ProcedureParams[1])),
            Variable { InnerProcedure: { ProcedureType: ProceduresTypes.GetColorFromRGB } p } => new RgbColor(Number(p.ProcedureParams[0]), Number(p.ProcedureParams[1]), Number(p.ProcedureParams[2])),
            _ => throw Unknown(element),
        };

        /// <summary>
        /// Lower-casing makes "Total" and "total" one variable. Numbers and colours have separate
        /// tables, so the same name can stand for one of each.
        /// </summary>
        private int NumberSlot(string name) => Slot(numberSlots, name.ToLowerInvariant());

        private int ColorSlot(string name) => Slot(colorSlots, name.ToLowerInvariant());

        /// <summary>
        /// Gives a new name the next free index and a known name its old one: a, b, a get 0, 1, 0.
        /// </summary>
        private static int Slot(Dictionary<string, int> slots, string name)
        {
            if (!slots.TryGetValue(name, out var slot))
            {
                slot = slots.Count;
                slots[name] = slot;
            }

            return slot;
        }

        /// <summary>
        /// Returns the exception rather than throwing it, so that the switch arms can use it in
        /// throw expressions.
        /// </summary>
        private static NotSupportedException Unknown(ICodeElement? element) =>
            new($"The plain interpreter knows only the workload's blocks, not {element?.GetUniqueName() ?? "an empty slot"}.");

        /// <summary>
        /// A mutable struct stored in the array, so a push allocates no object. It has to be
        /// changed through a ref, as Step does, because a copy would lose the new Index and Rounds.
        /// Rounds includes the current round: 1 means the last.
        /// </summary>
        private struct Frame
        {
            public Block Block;
            public int Index;
            public long Rounds;
        }

        private sealed class Block(Node[] statements)
        {
            public readonly Node[] Statements = statements;
        }

        private abstract class Node
        {
            public abstract void Run(PlainStepInterpreter s);
        }

        /// <summary>
        /// The count is evaluated once, on entry, so a body that changes the count's variable does
        /// not change the number of rounds.
        /// </summary>
        private sealed class LoopNode(NumberExpr count, Block body) : Node
        {
            public override void Run(PlainStepInterpreter s) => s.Push(body, count.Eval(s));
        }

        /// <summary>
        /// Testing the condition is a step of its own. When the chosen branch is empty, Push
        /// ignores it and the next step goes on after the condition.
        /// </summary>
        private sealed class IfNode(Func<PlainStepInterpreter, bool> condition, Block then, Block otherwise) : Node
        {
            public override void Run(PlainStepInterpreter s) => s.Push(condition(s) ? then : otherwise, 1);
        }

        private sealed class RightNode : Node
        {
            public override void Run(PlainStepInterpreter s) => s.context.TurtleX++;
        }

        private sealed class SetNumberNode(int slot, NumberExpr value) : Node
        {
            public override void Run(PlainStepInterpreter s) => s.numbers[slot] = value.Eval(s);
        }

        private sealed class SetTurtleNode(bool x, NumberExpr value) : Node
        {
            public override void Run(PlainStepInterpreter s)
            {
                // Clamped because a plain cast would wrap: 3000000000 becomes 2147483647 here, not
                // -1294967296.
                var v = (int)Math.Clamp(value.Eval(s), int.MinValue, int.MaxValue);
                if (x)
                {
                    s.context.TurtleX = v;
                }
                else
                {
                    s.context.TurtleY = v;
                }
            }
        }

        private sealed class SetColorNode(int slot, ColorExpr value) : Node
        {
            public override void Run(PlainStepInterpreter s) => s.colors[slot] = value.Eval(s);
        }

        private sealed class PutPixelNode(NumberExpr x, NumberExpr y, ColorExpr value) : Node
        {
            public override void Run(PlainStepInterpreter s)
            {
                // The colour is read in full before the write, so an expression that uses the
                // target pixel sees its old value.
                var (r, g, b) = value.Eval(s);
                s.context.Image.WritePixel((int)x.Eval(s), (int)y.Eval(s), r, g, b);
            }
        }

        private abstract class NumberExpr
        {
            public abstract long Eval(PlainStepInterpreter s);
        }

        private sealed class ConstantNumber(long value) : NumberExpr
        {
            public override long Eval(PlainStepInterpreter s) => value;
        }

        private sealed class NumberVariable(int slot) : NumberExpr
        {
            public override long Eval(PlainStepInterpreter s) => s.numbers[slot];
        }

        private sealed class Binary(NumberExpr left, NumberExpr right, int operation) : NumberExpr
        {
            public override long Eval(PlainStepInterpreter s)
            {
                var a = left.Eval(s);
                var b = right.Eval(s);
                // A divisor of 0 gives Procedure.InfiniteResult for division and remainder alike.
                // A divisor of -1 is handled apart because long.MinValue / -1 overflows and throws
                // in C#; the unchecked negation wraps back to long.MinValue instead. Otherwise the
                // C# rules hold: -7 / 2 is -3 and -7 % 3 is -1.
                return operation switch
                {
                    0 => unchecked(a + b),
                    1 => unchecked(a - b),
                    2 => unchecked(a * b),
                    3 => b == 0 ? Procedure.InfiniteResult : b == -1 ? unchecked(-a) : a / b,
                    _ => b == 0 ? Procedure.InfiniteResult : b == -1 ? 0 : a % b,
                };
            }
        }

        private sealed class Channel(ColorExpr color, int channel) : NumberExpr
        {
            public override long Eval(PlainStepInterpreter s)
            {
                var (r, g, b) = color.Eval(s);
                // Number passes 0, 1 or 2 for red, green and blue; the whole colour is evaluated
                // even though one channel is used.
                return channel == 0 ? r : channel == 1 ? g : b;
            }
        }

        private abstract class ColorExpr
        {
            public abstract (int R, int G, int B) Eval(PlainStepInterpreter s);
        }

        private sealed class ColorVariable(int slot) : ColorExpr
        {
            public override (int R, int G, int B) Eval(PlainStepInterpreter s) => s.colors[slot];
        }

        private sealed class PixelColor(NumberExpr x, NumberExpr y) : ColorExpr
        {
            public override (int R, int G, int B) Eval(PlainStepInterpreter s)
            {
                s.context.Image.ReadPixel((int)x.Eval(s), (int)y.Eval(s), out var r, out var g, out var b);
                return (r, g, b);
            }
        }

        /// <summary>
        /// Channels are clamped to the range of int, not to 0 to 255, so a red of 300 stays 300
        /// when stored in a variable and read back by a Channel.
        /// </summary>
        private sealed class RgbColor(NumberExpr r, NumberExpr g, NumberExpr b) : ColorExpr
        {
            public override (int R, int G, int B) Eval(PlainStepInterpreter s) =>
                ((int)Math.Clamp(r.Eval(s), int.MinValue, int.MaxValue), (int)Math.Clamp(g.Eval(s), int.MinValue, int.MaxValue), (int)Math.Clamp(b.Eval(s), int.MinValue, int.MaxValue));
        }
    }
}
