using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.Tools.CodeParser;

namespace Murvellon.Editing
{
    /// <summary>
    /// The undo and redo history of one program while its exercise is open, kept as the program's stored texts (the
    /// text form reads back into an equal tree). <see cref="Record"/> notes the program after each change; an undo
    /// steps back to the text before the last change and a redo forward again. A new change after undos drops what could
    /// have been redone. At most <see cref="Capacity"/> steps back are kept; the oldest are forgotten first.
    /// </summary>
    public sealed class ProgramHistory
    {
        /// <summary>The steps kept unless asked otherwise: well beyond the 50 a child may want to go back.</summary>
        public const int DefaultCapacity = 100;

        private readonly LinkedList<string> undo = new();
        private readonly Stack<string> redo = new();

        /// <summary>Starts a history at the program's text as it is now.</summary>
        public ProgramHistory(string currentText, int capacity = DefaultCapacity)
        {
            ArgumentNullException.ThrowIfNull(currentText);
            ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
            Current = currentText;
            Capacity = capacity;
        }

        /// <summary>The most undos that can be made in a row.</summary>
        public int Capacity { get; }

        /// <summary>The text of the program as the history last saw it.</summary>
        public string Current { get; private set; }

        /// <summary>True when there is an earlier text to go back to.</summary>
        public bool CanUndo => undo.Count > 0;

        /// <summary>True when an undo can be taken back; a new change after an undo makes it false.</summary>
        public bool CanRedo => redo.Count > 0;

        /// <summary>The number of undos that can be made now.</summary>
        public int UndoCount => undo.Count;

        /// <summary>The number of redos that can be made now.</summary>
        public int RedoCount => redo.Count;

        /// <summary>Raised after every change of the history (a recorded change, an undo, a redo).</summary>
        public event Action? Changed;

        /// <summary>
        /// Notes the program's text after a change; false (and nothing noted) when the text is the one already current,
        /// as after a block dropped where it was.
        /// </summary>
        public bool Record(string text)
        {
            ArgumentNullException.ThrowIfNull(text);
            if (text == Current)
            {
                return false;
            }

            undo.AddLast(Current);
            if (undo.Count > Capacity)
            {
                undo.RemoveFirst();
            }

            redo.Clear();
            Current = text;
            Changed?.Invoke();
            return true;
        }

        /// <summary>Steps back: the text before the last change, which becomes current; null when there is none.</summary>
        public string? Undo()
        {
            if (undo.Last is not { } last)
            {
                return null;
            }

            undo.RemoveLast();
            redo.Push(Current);
            Current = last.Value;
            Changed?.Invoke();
            return Current;
        }

        /// <summary>Steps forward again after an undo; null when there is nothing to redo.</summary>
        public string? Redo()
        {
            if (!redo.TryPop(out var next))
            {
                return null;
            }

            undo.AddLast(Current);
            Current = next;
            Changed?.Invoke();
            return Current;
        }

        /// <summary>The stored text of a program: what the user data store keeps for it.</summary>
        public static string TextOf(ICodeElement root) => root.GetInternalCode(string.Empty);

        /// <summary>
        /// Makes <paramref name="root"/> hold the program of <paramref name="text"/>: its block is emptied and filled with
        /// the instructions read from the text, whose parent it becomes. The root object itself stays, so whoever shares
        /// it (the runner, the views' root) keeps a valid reference. A text that does not read changes nothing and throws
        /// the reader's error.
        /// </summary>
        public static void Restore(RepeatNTimes root, string text)
        {
            ArgumentNullException.ThrowIfNull(root);
            var read = CodeStringParser.GenerateModelFromCode(text);
            var block = root.GetBlockElements();
            block.Clear();
            foreach (var instruction in read.GetBlockElements())
            {
                instruction.SetParent(root);
                block.Add(instruction);
            }

            root.Definitions.Clear();
            foreach (var definition in read.Definitions)
            {
                definition.SetParent(root);
                root.Definitions.Add(definition);
            }
        }
    }
}
