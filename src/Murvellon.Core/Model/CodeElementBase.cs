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

        public event CodeElementRunningStatus? codeRunningStatusChanged;

        public abstract ValueType GetRetunType();

        public abstract Value? RunInnerCode(Value? v, CodeInOut? inOut);

        public ICodeElement? GetParent() => parent;

        public void SetParent(ICodeElement? parent) => this.parent = parent;

        public string GetInternalCode(string spaces)
        {
            var text = new StringBuilder();
            AppendInternalCode(text, spaces ?? string.Empty);
            return text.ToString();
        }

        public abstract string GetPythonCode(string spaces);

        public void SetInternalCode(string code) =>
            throw new NotImplementedException("Elements are read from program text by CodeStringParser.");

        public abstract bool IsInstruction();

        public abstract bool IsVaildOK();

        public abstract int NumberOfInnerCodeLines();

        public List<ICodeElement> InnerCodeElements()
        {
            var elements = new List<ICodeElement>();
            AddInnerCodeElements(elements);
            return elements;
        }

        public abstract ICodeElement? GetNextInstructionAfter(ICodeElement instruction, CodeInOut? inOut);

        public abstract string GetUniqueName();

        public abstract bool CanDragAndDropElement(ICodeElement element);

        public bool GetIsTemplateElement() => isTemplateElement;

        public virtual void PutIsTemplateElement(bool isTemplateElement) => this.isTemplateElement = isTemplateElement;

        public void SendCodeRunningStatusStart() => codeRunningStatusChanged?.Invoke(RunningStatus.StartRuning);

        public void SendCodeRunningStatusStop() => codeRunningStatusChanged?.Invoke(RunningStatus.StopRuning);

        public override string ToString() => GetUniqueName();

        /// <summary>
        /// What the step-by-step runner performs when it arrives at this element: an assignment runs,
        /// an if-instruction records its condition, a loop resets its iterator.
        /// </summary>
        internal virtual void Arrive(CodeInOut inOut)
        {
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
