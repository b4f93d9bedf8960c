using System.Text;

namespace Murvellon.DataModels.Code
{
    using Murvellon.DataModels.Code.CodeInputOutput;

    /// <summary>
    /// State and behaviour shared by the five element kinds: the parent link, the template flag, the
    /// status event, and the helpers of the text writer and the flattening walk.
    /// </summary>
    public abstract class CodeElementBase : ICodeElement
    {
        internal const string LineEnd = "\r\n";

        private ICodeElement? parent;
        private bool isTemplateElement;

        /// <inheritdoc />
        public event CodeElementRunningStatus? codeRunningStatusChanged;

        /// <inheritdoc />
        public abstract ValueType GetRetunType();

        /// <inheritdoc />
        public abstract Value? RunInnerCode(Value? v, CodeInOut? inOut);

        /// <inheritdoc />
        public ICodeElement? GetParent() => parent;

        /// <inheritdoc />
        public void SetParent(ICodeElement? parent) => this.parent = parent;

        /// <inheritdoc />
        public string GetInternalCode(string spaces)
        {
            var text = new StringBuilder();
            AppendInternalCode(text, spaces ?? string.Empty);
            return text.ToString();
        }

        /// <inheritdoc />
        public abstract string GetPythonCode(string spaces);

        /// <summary>Not supported: elements are read from program text by the parser.</summary>
        /// <exception cref="NotImplementedException">Always.</exception>
        public void SetInternalCode(string code) =>
            throw new NotImplementedException("Elements are read from program text by CodeStringParser.");

        /// <inheritdoc />
        public abstract bool IsInstruction();

        /// <inheritdoc />
        public abstract bool IsVaildOK();

        /// <inheritdoc />
        public abstract int NumberOfInnerCodeLines();

        /// <inheritdoc />
        public List<ICodeElement> InnerCodeElements()
        {
            var elements = new List<ICodeElement>();
            AddInnerCodeElements(elements);
            return elements;
        }

        /// <inheritdoc />
        public abstract ICodeElement? GetNextInstructionAfter(ICodeElement instruction, CodeInOut? inOut);

        /// <inheritdoc />
        public abstract string GetUniqueName();

        /// <inheritdoc />
        public abstract bool CanDragAndDropElement(ICodeElement element);

        /// <inheritdoc />
        public bool GetIsTemplateElement() => isTemplateElement;

        /// <summary>Sets the flag on this element only; kinds with parts set it on them too.</summary>
        public virtual void PutIsTemplateElement(bool isTemplateElement) => this.isTemplateElement = isTemplateElement;

        /// <inheritdoc />
        public void SendCodeRunningStatusStart() => codeRunningStatusChanged?.Invoke(RunningStatus.StartRuning);

        /// <inheritdoc />
        public void SendCodeRunningStatusStop() => codeRunningStatusChanged?.Invoke(RunningStatus.StopRuning);

        /// <summary>The element's <see cref="GetUniqueName"/>.</summary>
        public override string ToString() => GetUniqueName();

        /// <summary>
        /// What the step-by-step runner performs when it arrives at this element: an assignment runs,
        /// an if-instruction records its condition, a loop resets its iterator.
        /// </summary>
        internal virtual void Arrive(CodeInOut inOut)
        {
        }

        /// <summary>
        /// <see cref="RunInnerCode"/> in the struct form the stepping runner uses, with an absent
        /// <paramref name="input"/> for no input value. Variables and procedures run here without
        /// making values; other kinds answer through <see cref="RunInnerCode"/>.
        /// </summary>
        internal virtual RunValue Run(in RunValue input, CodeInOut? inOut) => RunValue.From(RunInnerCode(input.ToValue(), inOut));

        /// <summary>
        /// Runs the element with no input and gives the number field of its value, whatever its kind;
        /// false when the value is absent.
        /// </summary>
        internal virtual bool TryRunNumber(CodeInOut? inOut, out long number)
        {
            var result = Run(RunValue.Absent, inOut);
            number = result.Number;
            return !result.IsAbsent;
        }

        /// <summary>Resets the iterator of every loop from this element down, in the order of <see cref="InnerCodeElements"/>.</summary>
        internal virtual void ResetLoops()
        {
        }

        internal static RunValue RunOf(ICodeElement element, in RunValue input, CodeInOut? inOut) =>
            element is CodeElementBase known ? known.Run(input, inOut) : RunValue.From(element.RunInnerCode(input.ToValue(), inOut));

        internal static bool TryRunNumberOf(ICodeElement element, CodeInOut? inOut, out long number)
        {
            if (element is CodeElementBase known)
            {
                return known.TryRunNumber(inOut, out number);
            }

            var result = element.RunInnerCode(null, inOut);
            number = result?.Number ?? 0;
            return result != null;
        }

        internal static void ResetLoopsOf(ICodeElement? element)
        {
            if (element is CodeElementBase known)
            {
                known.ResetLoops();
                return;
            }

            if (element == null)
            {
                return;
            }

            foreach (var inner in element.InnerCodeElements())
            {
                (inner as Instructions.RepeatNTimes)?.ResetIterator();
            }
        }

        /// <summary>
        /// A new element that reads as this one, as reading this element's text would make it: the same kind, the same
        /// values, and copies of its slots and blocks linked to it; no parent, no run state, no compiled slots, no
        /// listeners, and never a template element.
        /// </summary>
        internal abstract CodeElementBase CopyAsRead();

        /// <summary>A copy of <paramref name="element"/> as read (see <see cref="CopyAsRead"/>), linked to <paramref name="parent"/>.</summary>
        internal static ICodeElement CopyOf(ICodeElement element, ICodeElement parent)
        {
            var copy = element is CodeElementBase known
                ? known.CopyAsRead()
                : Tools.CodeParser.CodeStringParser.GenerateElementFromCodeLines(Tools.CodeParser.CodeStringParser.ConvertCodeToLines(element.GetInternalCode(string.Empty)))
                    ?? throw new InvalidOperationException($"The element {element.GetUniqueName()} writes no text to copy it from.");
            copy.SetParent(parent);
            return copy;
        }

        /// <summary><see cref="CopyOf"/>, or null for an absent element.</summary>
        internal static ICodeElement? CopyOfOrNull(ICodeElement? element, ICodeElement parent) =>
            element == null ? null : CopyOf(element, parent);

        /// <summary>Adds a copy of every element of <paramref name="from"/> to <paramref name="into"/>, in order, each linked to <paramref name="parent"/>.</summary>
        internal static void CopyAll(List<ICodeElement> from, List<ICodeElement> into, ICodeElement parent)
        {
            into.Capacity = Math.Max(into.Capacity, from.Count);
            foreach (var element in from)
            {
                into.Add(CopyOf(element, parent));
            }
        }

        /// <summary>Writes the element block, every line of this element prefixed by <paramref name="spaces"/>.</summary>
        internal abstract void AppendInternalCode(StringBuilder text, string spaces);

        /// <summary>Adds this element and everything under it, in the kind's flattening order.</summary>
        internal abstract void AddInnerCodeElements(List<ICodeElement> elements);

        internal static void AppendLine(StringBuilder text, string spaces, string? line) =>
            text.Append(spaces).Append(line).Append(LineEnd);

        /// <summary>Writes a list block: "{", the element blocks two spaces deeper, "}".</summary>
        internal static void AppendListBlock(StringBuilder text, string spaces, IEnumerable<ICodeElement?> elements)
        {
            AppendLine(text, spaces, "{");
            var childSpaces = spaces + "  ";
            foreach (var element in elements)
            {
                if (element is CodeElementBase known)
                {
                    known.AppendInternalCode(text, childSpaces);
                }
                else if (element != null)
                {
                    text.Append(element.GetInternalCode(childSpaces));
                }
            }

            AppendLine(text, spaces, "}");
        }

        internal static void AppendListBlock(StringBuilder text, string spaces, ICodeElement? element) =>
            AppendListBlock(text, spaces, element == null ? [] : [element]);

        internal static void AddInnerCodeElementsOf(ICodeElement? element, List<ICodeElement> elements)
        {
            if (element is CodeElementBase known)
            {
                known.AddInnerCodeElements(elements);
            }
            else if (element != null)
            {
                elements.AddRange(element.InnerCodeElements());
            }
        }

        /// <summary>Marks the end of reading: elements read from text are never template elements.</summary>
        internal void MarkAsRead() => isTemplateElement = false;

        internal void MarkAsTemplate() => isTemplateElement = true;

        /// <summary>The continuation: the parent's answer about this element, or null at the root.</summary>
        protected ICodeElement? Continue(CodeInOut? inOut) => parent?.GetNextInstructionAfter(this, inOut);

        /// <summary>
        /// <paramref name="item"/>, or a <see cref="MissingValueException"/> naming <paramref name="what"/> when it is
        /// null.
        /// </summary>
        protected static T Require<T>(T? item, string what)
            where T : class =>
            item ?? throw new MissingValueException(what);

        internal static int IndexOfReference(List<ICodeElement> list, ICodeElement item, int hint)
        {
            if ((uint)hint < (uint)list.Count && ReferenceEquals(list[hint], item))
            {
                return hint;
            }

            for (var i = 0; i < list.Count; i++)
            {
                if (ReferenceEquals(list[i], item))
                {
                    return i;
                }
            }

            return -1;
        }
    }
}
