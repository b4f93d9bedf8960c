namespace Murvellon.DataModels.Code
{
    using Murvellon.DataModels.Code.CodeInputOutput;

    /// <summary>What the runner tells an element: it has just arrived at it, or it is leaving it.</summary>
    public enum RunningStatus
    {
        StartRuning = 0,
        StopRuning = 1,
    }

    /// <summary>Callback of the element status event.</summary>
    public delegate void CodeElementRunningStatus(RunningStatus status);

    /// <summary>
    /// The contract of every program element: variables and procedures fill slots, the three
    /// instruction kinds form the statement tree. Elements own their children; children point back to
    /// their parent. An absent result (null) is an ordinary answer: an undefined variable reads as
    /// null, and a null next instruction ends a run.
    /// </summary>
    public interface ICodeElement
    {
        ValueType GetRetunType();

        /// <summary>
        /// Runs the element. Without <paramref name="v"/> it produces its value; with one, a variable
        /// stores it and a procedure writes it. Instructions perform their effect and answer null;
        /// blocks run straight through, without stepping or status events.
        /// </summary>
        Value? RunInnerCode(Value? v, CodeInOut? inOut);

        ICodeElement? GetParent();

        /// <summary>Sets the parent link only; the caller moves the element between lists itself.</summary>
        void SetParent(ICodeElement? parent);

        /// <summary>The element in program text, every line prefixed by <paramref name="spaces"/>, lines ending in CR LF.</summary>
        string GetInternalCode(string spaces);

        /// <summary>The element as Python-like text (instructions with the prefix and CR LF, expressions inline).</summary>
        string GetPythonCode(string spaces);

        /// <summary>Always throws <see cref="NotImplementedException"/>: elements are read by their line-list constructors.</summary>
        void SetInternalCode(string code);

        bool IsInstruction();

        /// <summary>Whether the element and everything under it is complete.</summary>
        bool IsVaildOK();

        int NumberOfInnerCodeLines();

        /// <summary>The element followed by everything under it, flattened; a new list on every call.</summary>
        List<ICodeElement> InnerCodeElements();

        /// <summary>
        /// The stepping protocol: the element the runner moves to after <paramref name="instruction"/>,
        /// or null when the run ends.
        /// </summary>
        ICodeElement? GetNextInstructionAfter(ICodeElement instruction, CodeInOut? inOut);

        string GetUniqueName();

        /// <summary>Whether <paramref name="element"/> may be dropped onto this element, taking its place.</summary>
        bool CanDragAndDropElement(ICodeElement element);

        bool GetIsTemplateElement();

        void PutIsTemplateElement(bool isTemplateElement);

        /// <summary>Notified with <see cref="RunningStatus.StartRuning"/> / <see cref="RunningStatus.StopRuning"/> by the runner only.</summary>
        event CodeElementRunningStatus? codeRunningStatusChanged;

        void SendCodeRunningStatusStart();

        void SendCodeRunningStatusStop();
    }

    public static class CodeElementExtensions
    {
        /// <summary>
        /// The tile name of an element whose value needs no run context (in practice an image constant).
        /// </summary>
        public static string? GetImageName(this ICodeElement codeElement)
        {
            ArgumentNullException.ThrowIfNull(codeElement);
            var value = codeElement.RunInnerCode(null, null)
                ?? throw new MissingValueException($"{codeElement.GetUniqueName()} gave no value to take an image name from.");
            return value.ImageName;
        }
    }

    /// <summary>A value, element or run context that an operation needs is absent.</summary>
    public sealed class MissingValueException : InvalidOperationException
    {
        public MissingValueException(string message)
            : base(message)
        {
        }
    }
}
