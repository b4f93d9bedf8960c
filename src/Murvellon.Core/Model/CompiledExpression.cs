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
    internal abstract class SlotNode(ICodeElement element, string absentMessage)
    {
        /// <summary>The element this node was compiled from, the one its parent holds in the slot.</summary>
        public ICodeElement Element { get; } = element;

        /// <summary>The error of the parent when a number read of this slot gives no value.</summary>
        protected string AbsentMessage { get; } = absentMessage;

        /// <summary>
        /// Compiles <paramref name="element"/> standing in a slot; <paramref name="absentMessage"/> is the
        /// parent's error for a number read that gives no value. Elements without a specialised node run
        /// through their own path.
        /// </summary>
        public static SlotNode Compile(ICodeElement element, string absentMessage, CompiledState state)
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
        /// procedure reads it; an absent value throws <paramref name="noColor"/>.
        /// </summary>
        public virtual int Channel(CodeInOut context, ProceduresTypes channel, string noColor)
        {
            var value = Value(context);
            if (value.IsAbsent)
            {
                throw new MissingValueException(noColor);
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

        protected long LiveNumber(CodeInOut context) =>
            CodeElementBase.TryRunNumberOf(Element, context, out var number) ? number : throw new MissingValueException(AbsentMessage);

        protected RunValue LiveValue(CodeInOut context) => CodeElementBase.RunOf(Element, RunValue.Absent, context);
    }

    /// <summary>An element without a specialised node: it runs through its own path.</summary>
    internal sealed class LiveNode(ICodeElement element, string absentMessage) : SlotNode(element, absentMessage)
    {
        public override long Number(CodeInOut context) => LiveNumber(context);

        public override RunValue Value(CodeInOut context) => LiveValue(context);
    }

    /// <summary>A constant: its value object is read on every run, so an edit of the number in place is seen.</summary>
    internal sealed class ConstantNode(Variable constant, string absentMessage) : SlotNode(constant, absentMessage)
    {
        private readonly Value value = constant.ValueItself;

        public override long Number(CodeInOut context) => value.Number;

        public override RunValue Value(CodeInOut context) => RunValue.From(value);
    }

    /// <summary>A named variable of the run context, by its index in the set.</summary>
    internal sealed class NamedVariableNode(Variable variable, string absentMessage) : SlotNode(variable, absentMessage)
    {
        private readonly int index = variable.NameIndex;

        public override long Number(CodeInOut context) =>
            context.CodeStaticVariables.TryReadNumberAt(index, out var number) ? number : throw new MissingValueException(AbsentMessage);

        public override RunValue Value(CodeInOut context) => context.CodeStaticVariables.ReadAt(index);

        public override void Write(in RunValue value, CodeInOut context) => context.CodeStaticVariables.WriteAt(index, value);

        /// <summary>The channel of the stored value, clamped as a read of the variable clamps it, without making the whole value.</summary>
        public override int Channel(CodeInOut context, ProceduresTypes channel, string noColor)
        {
            var stored = context.CodeStaticVariables.StoredValueAt(index) ?? throw new MissingValueException(noColor);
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

        protected ProcedureNode(Variable wrapper, Procedure procedure, string absentMessage, CompiledState state)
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
        public static ProcedureNode? Compile(Variable wrapper, Procedure procedure, string absentMessage, CompiledState state)
        {
            var type = procedure.ProcedureType;
            var count = procedure.ProcedureParams.Count;
            SlotNode Parameter(int position) => SlotNode.Compile(
                procedure.ProcedureParams[position], $"Parameter {position + 1} of {type} gave no value.", state);

            switch (type)
            {
                case ProceduresTypes.MathPlus when count >= 2:
                    return new PlusNode(wrapper, procedure, absentMessage, state, Parameter(0), Parameter(1));
                case ProceduresTypes.MathMinus when count >= 2:
                    return new MinusNode(wrapper, procedure, absentMessage, state, Parameter(0), Parameter(1));
                case ProceduresTypes.MathMulti when count >= 2:
                    return new MultiplyNode(wrapper, procedure, absentMessage, state, Parameter(0), Parameter(1));
                case ProceduresTypes.MathDiv or ProceduresTypes.MathMod when count >= 2:
                    return new DivideNode(wrapper, procedure, absentMessage, state, Parameter(0), Parameter(1), type == ProceduresTypes.MathDiv);
                case ProceduresTypes.GetR or ProceduresTypes.GetG or ProceduresTypes.GetB when count >= 1:
                    return new ChannelNode(wrapper, procedure, absentMessage, state, Parameter(0), type);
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

        public override long Number(CodeInOut context) => Matches() ? ComputeNumber(context) : LiveNumber(context);

        public override RunValue Value(CodeInOut context) => Matches() ? ComputeValue(context) : LiveValue(context);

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

    internal sealed class PlusNode(Variable wrapper, Procedure procedure, string absentMessage, CompiledState state, SlotNode left, SlotNode right)
        : ProcedureNode(wrapper, procedure, absentMessage, state)
    {
        public override long Number(CodeInOut context) => Matches() ? ComputeNumber(context) : LiveNumber(context);

        protected override long ComputeNumber(CodeInOut context) => unchecked(left.Number(context) + right.Number(context));
    }

    internal sealed class MinusNode(Variable wrapper, Procedure procedure, string absentMessage, CompiledState state, SlotNode left, SlotNode right)
        : ProcedureNode(wrapper, procedure, absentMessage, state)
    {
        public override long Number(CodeInOut context) => Matches() ? ComputeNumber(context) : LiveNumber(context);

        protected override long ComputeNumber(CodeInOut context) => unchecked(left.Number(context) - right.Number(context));
    }

    internal sealed class MultiplyNode(Variable wrapper, Procedure procedure, string absentMessage, CompiledState state, SlotNode left, SlotNode right)
        : ProcedureNode(wrapper, procedure, absentMessage, state)
    {
        public override long Number(CodeInOut context) => Matches() ? ComputeNumber(context) : LiveNumber(context);

        protected override long ComputeNumber(CodeInOut context) => unchecked(left.Number(context) * right.Number(context));
    }

    /// <summary>Division or remainder, with the procedure's rule: the divisor is read first and again after the dividend.</summary>
    internal sealed class DivideNode(
        Variable wrapper, Procedure procedure, string absentMessage, CompiledState state, SlotNode dividendNode, SlotNode divisorNode, bool isDivision)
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
    internal sealed class ChannelNode(Variable wrapper, Procedure procedure, string absentMessage, CompiledState state, SlotNode color, ProceduresTypes channel)
        : ProcedureNode(wrapper, procedure, absentMessage, state)
    {
        private readonly string noColor = $"Parameter 1 of {channel} gave no value.";

        public override long Number(CodeInOut context) => Matches() ? ComputeNumber(context) : LiveNumber(context);

        protected override long ComputeNumber(CodeInOut context) => color.Channel(context, channel, noColor);
    }

    /// <summary>The turtle's column or row.</summary>
    internal sealed class TurtleNode(Variable wrapper, Procedure procedure, string absentMessage, CompiledState state, bool isX)
        : ProcedureNode(wrapper, procedure, absentMessage, state)
    {
        public override long Number(CodeInOut context) => Matches() ? ComputeNumber(context) : LiveNumber(context);

        protected override long ComputeNumber(CodeInOut context) => isX ? context.TurtleX : context.TurtleY;
    }

    /// <summary>The colour of a pixel: read with no input, written with one.</summary>
    internal sealed class PixelNode(Variable wrapper, Procedure procedure, string absentMessage, CompiledState state, SlotNode x, SlotNode y)
        : ProcedureNode(wrapper, procedure, absentMessage, state)
    {
        protected override long ComputeNumber(CodeInOut context) => ComputeValue(context).Number;

        protected override RunValue ComputeValue(CodeInOut context)
        {
            var image = context.Image;
            var column = unchecked((int)x.Number(context));
            var row = unchecked((int)y.Number(context));
            return image.ReadPixel(column, row);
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
        Variable wrapper, Procedure procedure, string absentMessage, CompiledState state, SlotNode red, SlotNode green, SlotNode blue)
        : ProcedureNode(wrapper, procedure, absentMessage, state)
    {
        protected override long ComputeNumber(CodeInOut context) => ComputeValue(context).Number;

        protected override RunValue ComputeValue(CodeInOut context)
        {
            var r = unchecked((int)red.Number(context));
            var g = unchecked((int)green.Number(context));
            var b = unchecked((int)blue.Number(context));
            return RunValue.OfColor(r, g, b);
        }
    }
}
