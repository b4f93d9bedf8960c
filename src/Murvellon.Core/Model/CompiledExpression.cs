using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Murvellon.DataModels.Code
{
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.DataModels.Code.Procedures;
    using Murvellon.DataModels.Code.Variables;

    /// <summary>
    /// Shared by the nodes of one compiled slot: set when a node found that the tree under it changed
    /// since it was compiled, so that the owner compiles the slot again on its next arrival.
    /// </summary>
    internal sealed class CompiledState
    {
        public bool Stale;
    }

    /// <summary>
    /// An expression slot compiled for the stepping runner: the element in the slot turned into a small
    /// tree of specialised nodes (arithmetic on <see cref="long"/>, variables by index, constants read
    /// from their value object, the wrapping <see cref="Variable"/> of a procedure folded into its node).
    /// A node answers exactly what its element answers through <see cref="CodeElementBase.Run"/> and
    /// <see cref="CodeElementBase.TryRunNumber"/>, reading its parameters in the same order and as
    /// often, and throwing the same errors.
    /// </summary>
    /// <remarks>
    /// The editor changes the tree in place, so every node checks, before it runs its parameters, that
    /// its element still holds the elements it was compiled from (a few reference comparisons). When one
    /// does not, that node runs its element through the element's own path instead and marks the
    /// compiled slot stale. As the check comes before any parameter runs, nothing is read twice.
    /// </remarks>
    internal abstract class SlotNode(ICodeElement element, Func<string> absentMessage)
    {
        /// <summary>The element this node was compiled from, the one its parent holds in the slot.</summary>
        public ICodeElement Element { get; } = element;

        /// <summary>
        /// The error of the parent when a number read of this slot gives no value, made only when it is thrown (its
        /// formatting would otherwise be compiled and run on every first arrival).
        /// </summary>
        protected Func<string> AbsentMessage { get; } = absentMessage;

        /// <summary>
        /// Compiles <paramref name="element"/> standing in a slot; <paramref name="absentMessage"/> is the
        /// parent's error for a number read that gives no value. Elements without a specialised node run
        /// through their own path.
        /// </summary>
        public static SlotNode Compile(ICodeElement element, Func<string> absentMessage, CompiledState state)
        {
            if (element is Variable variable)
            {
                switch (variable.VariableType)
                {
                    case VariableType.constant:
                        return new ConstantNode(variable, absentMessage);
                    case VariableType.variable:
                        return new NamedVariableNode(variable, absentMessage);
                    case VariableType.procedure when variable.InnerProcedure is { } procedure:
                        return (SlotNode?)ProcedureNode.Compile(variable, procedure, absentMessage, state) ?? new LiveNode(element, absentMessage);
                }
            }

            return new LiveNode(element, absentMessage);
        }

        /// <summary>The number the parent reads from the slot (<see cref="CodeElementBase.TryRunNumber"/>); an absent value throws the parent's error.</summary>
        public abstract long Number(CodeInOut context);

        /// <summary>The value of the slot run with no input (<see cref="CodeElementBase.Run"/>); may be absent.</summary>
        public abstract RunValue Value(CodeInOut context);

        /// <summary>
        /// One channel (<see cref="ProceduresTypes.GetR"/>, G or B) of the slot's value as a channel
        /// procedure reads it; an absent value throws the channel procedure's error about its parameter.
        /// </summary>
        public virtual int Channel(CodeInOut context, ProceduresTypes channel)
        {
            var value = Value(context);
            if (value.IsAbsent)
            {
                throw new MissingValueException(ProcedureNode.ParameterAbsent(channel, 0));
            }

            return channel switch
            {
                ProceduresTypes.GetR => value.R,
                ProceduresTypes.GetG => value.G,
                _ => value.B,
            };
        }

        /// <summary>Runs the slot with <paramref name="value"/> as input: a variable stores it, a settable operation writes it.</summary>
        public virtual void Write(in RunValue value, CodeInOut context) => CodeElementBase.RunOf(Element, value, context);

        /// <summary><see cref="Write"/> of the colour value of <paramref name="r"/>, <paramref name="g"/>, <paramref name="b"/>.</summary>
        public virtual void WriteColor(int r, int g, int b, CodeInOut context) => Write(RunValue.OfColor(r, g, b), context);

        protected long LiveNumber(CodeInOut context) =>
            CodeElementBase.TryRunNumberOf(Element, context, out var number) ? number : throw new MissingValueException(AbsentMessage());

        protected RunValue LiveValue(CodeInOut context) => CodeElementBase.RunOf(Element, RunValue.Absent, context);
    }

    /// <summary>An element without a specialised node: it runs through its own path.</summary>
    internal sealed class LiveNode(ICodeElement element, Func<string> absentMessage) : SlotNode(element, absentMessage)
    {
        public override long Number(CodeInOut context) => LiveNumber(context);

        public override RunValue Value(CodeInOut context) => LiveValue(context);
    }

    /// <summary>A constant: its value object is read on every run, so an edit of the number in place is seen.</summary>
    internal sealed class ConstantNode(Variable constant, Func<string> absentMessage) : SlotNode(constant, absentMessage)
    {
        private readonly Value value = constant.ValueItself;

        public override long Number(CodeInOut context) => value.Number;

        public override RunValue Value(CodeInOut context) => RunValue.From(value);
    }

    /// <summary>A named variable of the run context, by its index in the set.</summary>
    internal sealed class NamedVariableNode(Variable variable, Func<string> absentMessage) : SlotNode(variable, absentMessage)
    {
        private readonly int index = variable.NameIndex;

        public override long Number(CodeInOut context) =>
            context.CodeStaticVariables.TryReadNumberAt(index, out var number) ? number : throw new MissingValueException(AbsentMessage());

        public override RunValue Value(CodeInOut context) => context.CodeStaticVariables.ReadAt(index);

        public override void Write(in RunValue value, CodeInOut context) => context.CodeStaticVariables.WriteAt(index, value);

        public override void WriteColor(int r, int g, int b, CodeInOut context) => context.CodeStaticVariables.WriteColorAt(index, r, g, b);

        /// <summary>The channel of the stored value, clamped as a read of the variable clamps it, without making the whole value.</summary>
        public override int Channel(CodeInOut context, ProceduresTypes channel) => ChannelAt(context, index, channel);

        /// <summary>The channel of the value stored in the named variable at <paramref name="index"/>, clamped to 0..10; an absent variable throws the channel procedure's error.</summary>
        internal static int ChannelAt(CodeInOut context, int index, ProceduresTypes channel)
        {
            var stored = context.CodeStaticVariables.StoredValueAt(index) ?? throw new MissingValueException(ProcedureNode.ParameterAbsent(channel, 0));
            return Math.Clamp(channel switch
            {
                ProceduresTypes.GetR => stored.R,
                ProceduresTypes.GetG => stored.G,
                _ => stored.B,
            }, 0, 10);
        }
    }

    /// <summary>
    /// A procedure in its wrapping variable. Before it runs, the node checks that the wrapper still
    /// holds the procedure and the procedure still holds the parameters it was compiled with.
    /// </summary>
    internal abstract class ProcedureNode : SlotNode
    {
        private readonly Variable wrapper;
        private readonly Procedure procedure;
        private readonly List<ICodeElement> parameters;
        private readonly ICodeElement[] compiledParameters;
        private readonly int compiledCount;
        private readonly ICodeElement? first;
        private readonly ICodeElement? second;
        private readonly CompiledState state;

        protected ProcedureNode(Variable wrapper, Procedure procedure, Func<string> absentMessage, CompiledState state)
            : base(wrapper, absentMessage)
        {
            this.wrapper = wrapper;
            this.procedure = procedure;
            this.state = state;
            parameters = procedure.ProcedureParams;
            compiledParameters = [.. parameters];
            compiledCount = compiledParameters.Length;
            first = compiledCount > 0 ? compiledParameters[0] : null;
            second = compiledCount > 1 ? compiledParameters[1] : null;
        }

        /// <summary>A specialised node for the procedure, or null when it has none (or too few parameters to run).</summary>
        public static ProcedureNode? Compile(Variable wrapper, Procedure procedure, Func<string> absentMessage, CompiledState state)
        {
            var type = procedure.ProcedureType;
            var count = procedure.ProcedureParams.Count;
            SlotNode Parameter(int position) => SlotNode.Compile(
                procedure.ProcedureParams[position], () => ParameterAbsent(type, position), state);

            switch (type)
            {
                case ProceduresTypes.MathPlus when count >= 2:
                    return Arithmetic(ArithmeticOperation.Plus, wrapper, procedure, absentMessage, state)
                        ?? new BinaryNode(ArithmeticOperation.Plus, wrapper, procedure, absentMessage, state, Parameter(0), Parameter(1));
                case ProceduresTypes.MathMinus when count >= 2:
                    return Arithmetic(ArithmeticOperation.Minus, wrapper, procedure, absentMessage, state)
                        ?? new BinaryNode(ArithmeticOperation.Minus, wrapper, procedure, absentMessage, state, Parameter(0), Parameter(1));
                case ProceduresTypes.MathMulti when count >= 2:
                    return Arithmetic(ArithmeticOperation.Multiply, wrapper, procedure, absentMessage, state)
                        ?? new BinaryNode(ArithmeticOperation.Multiply, wrapper, procedure, absentMessage, state, Parameter(0), Parameter(1));
                case ProceduresTypes.MathDiv when count >= 2:
                    return Arithmetic(ArithmeticOperation.Divide, wrapper, procedure, absentMessage, state)
                        ?? new DivideNode(wrapper, procedure, absentMessage, state, Parameter(0), Parameter(1), true);
                case ProceduresTypes.MathMod when count >= 2:
                    return Arithmetic(ArithmeticOperation.Remainder, wrapper, procedure, absentMessage, state)
                        ?? new DivideNode(wrapper, procedure, absentMessage, state, Parameter(0), Parameter(1), false);
                case ProceduresTypes.GetR or ProceduresTypes.GetG or ProceduresTypes.GetB when count >= 1:
                    return procedure.ProcedureParams[0] is Variable { VariableType: VariableType.variable } colorVariable
                        ? new VariableChannelNode(wrapper, procedure, absentMessage, state, colorVariable, type)
                        : new ChannelNode(wrapper, procedure, absentMessage, state, Parameter(0), type);
                case ProceduresTypes.TurtleX or ProceduresTypes.TurtleY:
                    return new TurtleNode(wrapper, procedure, absentMessage, state, type == ProceduresTypes.TurtleX);
                case ProceduresTypes.GetPutPixel when count >= 2:
                    return new PixelNode(wrapper, procedure, absentMessage, state, Parameter(0), Parameter(1));
                case ProceduresTypes.GetColorFromRGB when count >= 3:
                    return new ColorFromRgbNode(wrapper, procedure, absentMessage, state, Parameter(0), Parameter(1), Parameter(2));
                default:
                    return null;
            }
        }

        /// <summary>
        /// The node of an operation whose right parameter is a constant (its left one a named variable
        /// or any compiled parameter), or null when the right parameter is not a constant.
        /// </summary>
        private static ProcedureNode? Arithmetic(ArithmeticOperation operation, Variable wrapper, Procedure procedure, Func<string> absentMessage, CompiledState state)
        {
            var parameters = procedure.ProcedureParams;
            if (parameters[1] is not Variable { VariableType: VariableType.constant } constant)
            {
                return null;
            }

            if (parameters[0] is Variable { VariableType: VariableType.variable } variable)
            {
                return new VariableConstantNode(operation, wrapper, procedure, absentMessage, state, variable, constant);
            }

            var type = procedure.ProcedureType;
            var left = SlotNode.Compile(parameters[0], () => ParameterAbsent(type, 0), state);
            return new ConstantRightNode(operation, wrapper, procedure, absentMessage, state, left, constant);
        }

        /// <summary>The error of a procedure of <paramref name="type"/> whose parameter at <paramref name="position"/> gave no value.</summary>
        internal static string ParameterAbsent(ProceduresTypes type, int position) => $"Parameter {position + 1} of {type} gave no value.";

        public override long Number(CodeInOut context) => Matches() ? ComputeNumber(context) : LiveNumber(context);

        public override RunValue Value(CodeInOut context) => Matches() ? ComputeValue(context) : LiveValue(context);

        /// <summary>Whether the value of this node is always the number of <see cref="ComputeNumber"/> (false for pixels and colours).</summary>
        public virtual bool GivesNumbers => true;

        /// <summary>
        /// The number of the procedure when the tree still stands as compiled; false (the slot marked
        /// stale, nothing run) when it does not, so that the caller runs the slot by its value instead.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool TryComputeNumber(CodeInOut context, out long number)
        {
            if (Matches())
            {
                number = ComputeNumber(context);
                return true;
            }

            number = 0;
            return false;
        }

        /// <summary>Whether the value of this node is always the colour of <see cref="ComputeColor"/> (a pixel, a colour from channels).</summary>
        public virtual bool GivesColors => false;

        /// <summary>
        /// The colour of the procedure when the tree still stands as compiled (only for nodes that
        /// give colours); false (the slot marked stale, nothing run) when it does not.
        /// </summary>
        public bool TryComputeColor(CodeInOut context, out int r, out int g, out int b)
        {
            if (Matches())
            {
                ComputeColor(context, out r, out g, out b);
                return true;
            }

            r = g = b = 0;
            return false;
        }

        /// <summary>The colour of the procedure, its parameters known to be the compiled ones; only nodes that give colours have one.</summary>
        protected virtual void ComputeColor(CodeInOut context, out int r, out int g, out int b) =>
            throw new InvalidOperationException($"{GetType().Name} gives no colour.");

        /// <summary>The number of the procedure, its parameters known to be the compiled ones.</summary>
        protected abstract long ComputeNumber(CodeInOut context);

        /// <summary>The value of the procedure, its parameters known to be the compiled ones.</summary>
        protected virtual RunValue ComputeValue(CodeInOut context) => RunValue.OfNumber(ComputeNumber(context));

        /// <summary>Whether the tree still stands as compiled; marks the slot stale when it does not.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        protected bool Matches()
        {
            var list = CollectionsMarshal.AsSpan(parameters);
            if (ReferenceEquals(wrapper.InnerProcedure, procedure) && list.Length == compiledCount
                && (compiledCount == 0 || ReferenceEquals(list[0], first))
                && (compiledCount < 2 || ReferenceEquals(list[1], second))
                && (compiledCount < 3 || RestMatches(list)))
            {
                return true;
            }

            state.Stale = true;
            return false;
        }

        private bool RestMatches(Span<ICodeElement> list)
        {
            for (var i = 2; i < compiledCount; i++)
            {
                if (!ReferenceEquals(list[i], compiledParameters[i]))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// The arithmetic operations of the compiled nodes. One node class serves all of them (a switch on the
    /// operation, not a class per operation): each class of a slot's nodes is compiled by the JIT when a run first
    /// arrives at it, so fewer classes make a program's first run cheaper.
    /// </summary>
    internal enum ArithmeticOperation : byte
    {
        Plus,
        Minus,
        Multiply,

        /// <summary>The procedure's division: by -1 it negates (so the smallest number does not overflow).</summary>
        Divide,

        /// <summary>The procedure's remainder: by -1 it is 0.</summary>
        Remainder,
    }

    /// <summary>The operations applied to two numbers.</summary>
    internal static class Arithmetic
    {
        /// <summary>Whether <paramref name="operation"/> divides (its divisor is read first, and 0 gives the infinite result).</summary>
        public static bool IsDivision(ArithmeticOperation operation) => operation >= ArithmeticOperation.Divide;

        /// <summary>The operation on <paramref name="left"/> and <paramref name="right"/>; a division is never given a zero divisor.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static long Apply(ArithmeticOperation operation, long left, long right) => operation switch
        {
            ArithmeticOperation.Plus => unchecked(left + right),
            ArithmeticOperation.Minus => unchecked(left - right),
            ArithmeticOperation.Multiply => unchecked(left * right),
            ArithmeticOperation.Divide => right == -1 ? unchecked(-left) : left / right,
            _ => right == -1 ? 0 : left % right,
        };
    }

    /// <summary><c>+ - *</c> of two compiled parameters, the left one read first.</summary>
    internal sealed class BinaryNode(ArithmeticOperation operation, Variable wrapper, Procedure procedure, Func<string> absentMessage, CompiledState state, SlotNode left, SlotNode right)
        : ProcedureNode(wrapper, procedure, absentMessage, state)
    {
        public override long Number(CodeInOut context) => Matches() ? ComputeNumber(context) : LiveNumber(context);

        protected override long ComputeNumber(CodeInOut context)
        {
            var first = left.Number(context);
            return Arithmetic.Apply(operation, first, right.Number(context));
        }
    }

    /// <summary>
    /// An operation whose right parameter is a constant: its value object is read in the node, with no
    /// call. A constant divisor is read before the left parameter runs, as a division reads its
    /// divisor first; reading it again after the dividend gives the same number.
    /// </summary>
    internal sealed class ConstantRightNode(
        ArithmeticOperation operation, Variable wrapper, Procedure procedure, Func<string> absentMessage, CompiledState state, SlotNode left, Variable constant)
        : ProcedureNode(wrapper, procedure, absentMessage, state)
    {
        private readonly Value right = constant.ValueItself;
        private readonly bool isDivision = Arithmetic.IsDivision(operation);

        public override long Number(CodeInOut context) => Matches() ? ComputeNumber(context) : LiveNumber(context);

        protected override long ComputeNumber(CodeInOut context)
        {
            if (isDivision && right.Number == 0)
            {
                return Procedure.InfiniteResult;
            }

            var first = left.Number(context);
            return Arithmetic.Apply(operation, first, right.Number);
        }
    }

    /// <summary>An operation of a named variable and a constant (<c>x * 7</c>, <c>x + 1</c>), both read in the node.</summary>
    internal sealed class VariableConstantNode(
        ArithmeticOperation operation, Variable wrapper, Procedure procedure, Func<string> absentMessage, CompiledState state, Variable variable, Variable constant)
        : ProcedureNode(wrapper, procedure, absentMessage, state)
    {
        private readonly bool isDivision = Arithmetic.IsDivision(operation);
        private readonly int index = variable.NameIndex;
        private readonly Value right = constant.ValueItself;
        private readonly ProceduresTypes type = procedure.ProcedureType;

        public override long Number(CodeInOut context) => Matches() ? ComputeNumber(context) : LiveNumber(context);

        protected override long ComputeNumber(CodeInOut context)
        {
            if (isDivision && right.Number == 0)
            {
                return Procedure.InfiniteResult;
            }

            if (!context.CodeStaticVariables.TryReadNumberAt(index, out var first))
            {
                throw new MissingValueException(ParameterAbsent(type, 0));
            }

            return Arithmetic.Apply(operation, first, right.Number);
        }
    }

    /// <summary>Division or remainder, with the procedure's rule: the divisor is read first and again after the dividend.</summary>
    internal sealed class DivideNode(
        Variable wrapper, Procedure procedure, Func<string> absentMessage, CompiledState state, SlotNode dividendNode, SlotNode divisorNode, bool isDivision)
        : ProcedureNode(wrapper, procedure, absentMessage, state)
    {
        public override long Number(CodeInOut context) => Matches() ? ComputeNumber(context) : LiveNumber(context);

        protected override long ComputeNumber(CodeInOut context)
        {
            if (divisorNode.Number(context) == 0)
            {
                return Procedure.InfiniteResult;
            }

            var dividend = dividendNode.Number(context);
            var divisor = divisorNode.Number(context);
            if (divisor == 0)
            {
                return Procedure.InfiniteResult;
            }

            if (divisor == -1)
            {
                return isDivision ? unchecked(-dividend) : 0;
            }

            return isDivision ? dividend / divisor : dividend % divisor;
        }
    }

    /// <summary>One channel of a colour.</summary>
    internal sealed class ChannelNode(Variable wrapper, Procedure procedure, Func<string> absentMessage, CompiledState state, SlotNode color, ProceduresTypes channel)
        : ProcedureNode(wrapper, procedure, absentMessage, state)
    {

        public override long Number(CodeInOut context) => Matches() ? ComputeNumber(context) : LiveNumber(context);

        protected override long ComputeNumber(CodeInOut context) => color.Channel(context, channel);
    }

    /// <summary>One channel of a named colour variable, clamped as a read of the variable clamps it, without making the whole value.</summary>
    internal sealed class VariableChannelNode(Variable wrapper, Procedure procedure, Func<string> absentMessage, CompiledState state, Variable variable, ProceduresTypes channel)
        : ProcedureNode(wrapper, procedure, absentMessage, state)
    {
        private readonly int index = variable.NameIndex;

        public override long Number(CodeInOut context) => Matches() ? ComputeNumber(context) : LiveNumber(context);

        protected override long ComputeNumber(CodeInOut context) => NamedVariableNode.ChannelAt(context, index, channel);
    }

    /// <summary>The turtle's column or row.</summary>
    internal sealed class TurtleNode(Variable wrapper, Procedure procedure, Func<string> absentMessage, CompiledState state, bool isX)
        : ProcedureNode(wrapper, procedure, absentMessage, state)
    {
        public override long Number(CodeInOut context) => Matches() ? ComputeNumber(context) : LiveNumber(context);

        protected override long ComputeNumber(CodeInOut context) => isX ? context.TurtleX : context.TurtleY;

        /// <summary>Moves the turtle to the column or row of the value's number, as the procedure does.</summary>
        public override void Write(in RunValue value, CodeInOut context)
        {
            if (!Matches())
            {
                base.Write(value, context);
                return;
            }

            if (isX)
            {
                context.TurtleX = unchecked((int)value.Number);
            }
            else
            {
                context.TurtleY = unchecked((int)value.Number);
            }
        }
    }

    /// <summary>The colour of a pixel: read with no input, written with one.</summary>
    internal sealed class PixelNode(Variable wrapper, Procedure procedure, Func<string> absentMessage, CompiledState state, SlotNode x, SlotNode y)
        : ProcedureNode(wrapper, procedure, absentMessage, state)
    {
        public override bool GivesNumbers => false;

        public override bool GivesColors => true;

        protected override long ComputeNumber(CodeInOut context) => ComputeValue(context).Number;

        protected override RunValue ComputeValue(CodeInOut context)
        {
            var image = context.Image;
            var column = unchecked((int)x.Number(context));
            var row = unchecked((int)y.Number(context));
            return image.ReadPixel(column, row);
        }

        protected override void ComputeColor(CodeInOut context, out int r, out int g, out int b)
        {
            var image = context.Image;
            var column = unchecked((int)x.Number(context));
            var row = unchecked((int)y.Number(context));
            image.ReadPixel(column, row, out r, out g, out b);
        }

        public override void WriteColor(int r, int g, int b, CodeInOut context)
        {
            if (!Matches())
            {
                base.Write(RunValue.OfColor(r, g, b), context);
                return;
            }

            var image = context.Image;
            var column = unchecked((int)x.Number(context));
            var row = unchecked((int)y.Number(context));
            image.WritePixel(column, row, r, g, b);
        }

        public override void Write(in RunValue value, CodeInOut context)
        {
            if (!Matches())
            {
                base.Write(value, context);
                return;
            }

            var image = context.Image;
            var column = unchecked((int)x.Number(context));
            var row = unchecked((int)y.Number(context));
            image.WritePixel(column, row, value.R, value.G, value.B);
        }
    }

    /// <summary>A colour made of three channel numbers.</summary>
    internal sealed class ColorFromRgbNode(
        Variable wrapper, Procedure procedure, Func<string> absentMessage, CompiledState state, SlotNode red, SlotNode green, SlotNode blue)
        : ProcedureNode(wrapper, procedure, absentMessage, state)
    {
        public override bool GivesNumbers => false;

        public override bool GivesColors => true;

        protected override long ComputeNumber(CodeInOut context) => ComputeValue(context).Number;

        protected override void ComputeColor(CodeInOut context, out int r, out int g, out int b)
        {
            r = unchecked((int)red.Number(context));
            g = unchecked((int)green.Number(context));
            b = unchecked((int)blue.Number(context));
        }

        protected override RunValue ComputeValue(CodeInOut context)
        {
            var r = unchecked((int)red.Number(context));
            var g = unchecked((int)green.Number(context));
            var b = unchecked((int)blue.Number(context));
            return RunValue.OfColor(r, g, b);
        }
    }
}
