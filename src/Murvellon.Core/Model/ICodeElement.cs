namespace Murvellon.DataModels.Code
{
    using Murvellon.DataModels.Code.CodeInputOutput;

    /// <summary>What the runner tells an element: it has just arrived at it, or it is leaving it.</summary>
    public enum RunningStatus
    {
        /// <summary>The runner has just arrived at the element.</summary>
        StartRuning = 0,
        /// <summary>The runner is leaving the element.</summary>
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
        /// <summary>
        /// The kind of value the element produces when run: a variable's value kind, a procedure's return type,
        /// <see cref="ValueType.NULL"/> for the three instruction kinds.
        /// </summary>
        ValueType GetRetunType();

        /// <summary>
        /// Runs the element. Without <paramref name="v"/> it produces its value; with one, a variable
        /// stores it and a procedure writes it. Instructions perform their effect and answer null;
        /// blocks run straight through, without stepping or status events.
        /// </summary>
        Value? RunInnerCode(Value? v, CodeInOut? inOut);

        /// <summary>
        /// The element whose slot, parameter list or block holds this one; null for the root block and for an element
        /// not placed yet.
        /// </summary>
        ICodeElement? GetParent();

        /// <summary>Sets the parent link only; the caller moves the element between lists itself.</summary>
        void SetParent(ICodeElement? parent);

        /// <summary>The element in program text, every line prefixed by <paramref name="spaces"/>, lines ending in CR LF.</summary>
        string GetInternalCode(string spaces);

        /// <summary>The element as Python-like text (instructions with the prefix and CR LF, expressions inline).</summary>
        string GetPythonCode(string spaces);

        /// <summary>Always throws <see cref="NotImplementedException"/>: elements are read by their line-list constructors.</summary>
        void SetInternalCode(string code);

        /// <summary>
        /// True for the three instruction kinds (assignments, loops, conditions), false for variables and procedures.
        /// </summary>
        bool IsInstruction();

        /// <summary>Whether the element and everything under it is complete.</summary>
        bool IsVaildOK();

        /// <summary>
        /// The number of instruction lines the element takes: 0 for a variable or procedure, 1 for an assignment, 1
        /// plus its blocks' lines for a loop or condition (and 1 more for a non-empty else-block).
        /// </summary>
        int NumberOfInnerCodeLines();

        /// <summary>The element followed by everything under it, flattened; a new list on every call.</summary>
        List<ICodeElement> InnerCodeElements();

        /// <summary>
        /// The stepping protocol: the element the runner moves to after <paramref name="instruction"/>,
        /// or null when the run ends.
        /// </summary>
        ICodeElement? GetNextInstructionAfter(ICodeElement instruction, CodeInOut? inOut);

        /// <summary>
        /// A short key naming the element by kind and content; it orders an exercise's starting blocks and names the
        /// block views.
        /// </summary>
        string GetUniqueName();

        /// <summary>Whether <paramref name="element"/> may be dropped onto this element, taking its place.</summary>
        bool CanDragAndDropElement(ICodeElement element);

        /// <summary>
        /// True for an element made by its kind's own constructors; false once it has been read from program text.
        /// </summary>
        bool GetIsTemplateElement();

        /// <summary>Sets the template flag on the element and on its parts (which parts depends on the kind).</summary>
        void PutIsTemplateElement(bool isTemplateElement);

        /// <summary>Notified with <see cref="RunningStatus.StartRuning"/> / <see cref="RunningStatus.StopRuning"/> by the runner only.</summary>
        event CodeElementRunningStatus? codeRunningStatusChanged;

        /// <summary>
        /// Tells every listener of <see cref="codeRunningStatusChanged"/> that the runner arrived; nothing without
        /// listeners.
        /// </summary>
        void SendCodeRunningStatusStart();

        /// <summary>
        /// Tells every listener of <see cref="codeRunningStatusChanged"/> that the runner is leaving; nothing without
        /// listeners.
        /// </summary>
        void SendCodeRunningStatusStop();
    }

    /// <summary>Helpers over any program element.</summary>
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
        /// <summary>A missing value described by <paramref name="message"/>.</summary>
        public MissingValueException(string message)
            : base(message)
        {
        }
    }
}
