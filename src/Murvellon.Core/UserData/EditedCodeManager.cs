using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.Tools.CodeParser;

namespace Murvellon.ResourceStorage.UserData
{
    /// <summary>
    /// The program the child edits for a classic exercise, stored under "editedQuestion_" + its
    /// UniqueGuid in program text. The first time (and every time in the tutorial) it is built from
    /// the reference program: its instructions taken apart, ordered, and laid out at the top level;
    /// a fix-the-rabbit puzzle starts instead with its assembled starting program.
    /// </summary>
    public static class EditedCodeManager
    {
        /// <summary>The prefix of the stored program's key: "editedQuestion_".</summary>
        public const string editedQuestionPrefix = "editedQuestion_";

        /// <summary>
        /// The scene in which the starting program is built afresh on every opening, whatever is stored: "Tutorial".
        /// </summary>
        public const string TutorialSceneName = "Tutorial";

        /// <summary>
        /// Where a stored program that no longer reads is kept, before the exercise starts afresh:
        /// "damagedEditedQuestion_" + the exercise's UniqueGuid. Nothing reads it back; it is there for
        /// whoever looks into why a child's program was lost.
        /// </summary>
        public const string damagedEditedQuestionPrefix = "damagedEditedQuestion_";

        /// <summary>
        /// Orders the starting blocks by their unique names, character by character without regard to
        /// letter case ("DrawTurtleColor", "repeatNtimes", "TurtleDown"), and the same on every device, so
        /// an exercise starts alike whatever the machine's region, culture data or their version (the game
        /// runs without culture data). Every shipped exercise starts as it did under the invariant
        /// culture's linguistic order before.
        /// </summary>
        public static readonly StringComparer StartingOrder = StringComparer.OrdinalIgnoreCase;

        /// <summary>
        /// The store key of the exercise's program: <see cref="editedQuestionPrefix"/> followed directly by its
        /// UniqueGuid.
        /// </summary>
        public static string EditedCodeKey(Question question)
        {
            ArgumentNullException.ThrowIfNull(question);
            return editedQuestionPrefix + question.UniqueGuid;
        }

        /// <summary>The side key that keeps a damaged stored program of <paramref name="question"/>.</summary>
        public static string DamagedEditedCodeKey(Question question)
        {
            ArgumentNullException.ThrowIfNull(question);
            return damagedEditedQuestionPrefix + question.UniqueGuid;
        }

        /// <summary>
        /// The root of the child's program for <paramref name="question"/>: the stored program when
        /// there is one (outside the tutorial), else a new starting program, which is stored at once.
        /// A stored program that does not read is moved to <see cref="DamagedEditedCodeKey"/> with a
        /// logged warning naming both keys, and the exercise starts from its starting program.
        /// </summary>
        /// <exception cref="InvalidOperationException">The exercise has no reference program.</exception>
        /// <exception cref="Exception">The reference program does not read (the program reader's errors).</exception>
        public static RepeatNTimes GetCodeForQuestion(Question question) => GetCodeForQuestion(question, out _);

        /// <summary>
        /// <see cref="GetCodeForQuestion(Question)"/>, with the program text of the returned tree in
        /// <paramref name="text"/> when it is known without writing the tree (a stored text known to read back to
        /// itself, or the text just stored); null otherwise.
        /// </summary>
        public static RepeatNTimes GetCodeForQuestion(Question question, out string? text)
        {
            var key = EditedCodeKey(question);
            var inTutorial = Device.ActiveSceneName == TutorialSceneName;
            if (!inTutorial && Device.Store.HasKey(key))
            {
                var stored = Device.Store.GetString(key);
                if (TryRead(stored, out var edited, out var error))
                {
                    text = GameContext.Current.ProgramTexts.WritesBackAsItself(stored) ? stored : null;
                    return edited;
                }

                var side = DamagedEditedCodeKey(question);
                Device.Log.Warning(
                    $"The stored program under \"{key}\" does not read ({error}); it was kept under \"{side}\" and the exercise starts from its starting program.");
                Device.Store.SetString(side, stored);
            }

            var root = StartingProgram(question, inTutorial);
            text = Store(key, root);
            return root;
        }

        /// <summary>
        /// The program the child starts an exercise with: for a fix-the-rabbit puzzle (<see cref="Question.IsFixQuestion"/>)
        /// its assembled <see cref="Question.StartingCode"/> as it stands, otherwise the reference program taken apart
        /// (<see cref="BuildStartingProgram"/>). Touches no store.
        /// </summary>
        /// <exception cref="Exception">The program text does not read (the program reader's errors).</exception>
        public static RepeatNTimes StartingProgram(Question question, bool inTutorial)
        {
            ArgumentNullException.ThrowIfNull(question);
            return question.IsFixQuestion()
                ? GameContext.Current.ProgramTexts.Read(question.StartingCode!)
                : BuildStartingProgram(question, inTutorial);
        }

        /// <summary>
        /// The stored program of <paramref name="question"/> read back, or null when none is stored (or in the tutorial).
        /// Free exercises keep the child's playground this way; nothing is built or stored when there is none.
        /// </summary>
        public static RepeatNTimes? GetStoredCode(Question question)
        {
            var key = EditedCodeKey(question);
            return Device.ActiveSceneName != TutorialSceneName && Device.Store.HasKey(key)
                ? GameContext.Current.ProgramTexts.Read(Device.Store.GetString(key))
                : null;
        }

        /// <summary>
        /// Stores the program text of <paramref name="rootElement"/> for <paramref name="question"/>, once it is
        /// known to read back to the same text; a text that does not is logged and not stored, so the previously
        /// stored program stays. False when nothing was stored for that reason.
        /// </summary>
        public static bool SaveCode(Question question, ICodeElement rootElement)
        {
            ArgumentNullException.ThrowIfNull(rootElement);
            return Store(EditedCodeKey(question), rootElement) != null;
        }

        /// <summary>
        /// The program text of <paramref name="rootElement"/> when it reads back to itself (read, written again,
        /// the same text); null with the reason otherwise. The game never stores a text that fails this.
        /// </summary>
        public static string? RoundTrippedText(ICodeElement rootElement, out string? failure)
        {
            ArgumentNullException.ThrowIfNull(rootElement);
            var text = rootElement.GetInternalCode(string.Empty);
            bool writesBack;
            try
            {
                // Read and written again once per text: the same program saved again is known to read back.
                writesBack = GameContext.Current.ProgramTexts.WritesBackAsItself(text);
            }
            catch (Exception e) when (CodeStringParser.IsReadingError(e))
            {
                failure = $"the text written from it does not read ({e.GetType().Name}: {e.Message})";
                return null;
            }

            if (!writesBack)
            {
                failure = "the text written from it reads back as another program";
                return null;
            }

            failure = null;
            return text;
        }

        /// <summary>Stores the program's text once it is known to read back; the text stored, or null when nothing was.</summary>
        private static string? Store(string key, ICodeElement rootElement)
        {
            var text = RoundTrippedText(rootElement, out var failure);
            if (text == null)
            {
                Device.Log.Error($"The program for \"{key}\" was not saved: {failure}; the stored program stays as it was.");
                return null;
            }

            Device.Store.SetString(key, text);
            return text;
        }

        private static bool TryRead(string text, out RepeatNTimes root, out string? error)
        {
            try
            {
                root = GameContext.Current.ProgramTexts.Read(text);
                error = null;
                return true;
            }
            catch (Exception e) when (CodeStringParser.IsReadingError(e))
            {
                root = null!;
                error = $"{e.GetType().Name}: {e.Message}";
                return false;
            }
        }

        /// <summary>
        /// The reference program with every instruction moved to the top level of the root, each
        /// loop and each condition's then-block emptied. In the tutorial the instructions keep their
        /// pre-order with the first two exchanged; elsewhere they are sorted by unique name, stably.
        /// Touches no store: the content tool uses it to check an exercise's starting blocks.
        /// </summary>
        /// <remarks>
        /// A condition's else-block is not taken apart: its instructions stay where they are, inside
        /// the condition, and no else marker is laid out. The block editor only moves instructions in
        /// and out of then-blocks, so a taken-apart else-block could never be rebuilt; kept whole, the
        /// exercise stays solvable and no instruction stands in two places of the tree.
        /// </remarks>
        public static RepeatNTimes BuildStartingProgram(Question question, bool inTutorial)
        {
            var code = question.Code ?? throw new InvalidOperationException(
                $"Exercise {question.UniqueGuid ?? "(no UniqueGuid)"} has no reference program to start from.");
            var root = GameContext.Current.ProgramTexts.Read(code);

            var instructions = CollectInstructions(root);
            var ordered = inTutorial ? ExchangeFirstTwo(instructions) : instructions.OrderBy(i => i.GetUniqueName(), StartingOrder).ToList();

            var block = root.GetBlockElements();
            block.Clear();
            foreach (var instruction in ordered)
            {
                instruction.SetParent(root);
                if (instruction is ICodeInstructionBlock holder)
                {
                    holder.GetBlockElements().Clear();
                }

                block.Add(instruction);
            }

            // The bodies of own blocks were taken apart with the rest: the definitions stay, empty, for the child to fill.
            foreach (var definition in root.Definitions)
            {
                definition.GetBlockElements().Clear();
            }

            return root;
        }

        private static List<ICodeElement> CollectInstructions(RepeatNTimes root)
        {
            var all = root.InnerCodeElements();
            var keptInElseBlocks = new HashSet<ICodeElement>(ReferenceEqualityComparer.Instance);
            foreach (var condition in all.OfType<IfThenInstruction>())
            {
                foreach (var elseInstruction in condition.GetElseBlockElements())
                {
                    keptInElseBlocks.UnionWith(elseInstruction.InnerCodeElements());
                }
            }

            // The root itself and the else markers that InnerCodeElements makes afresh have no parent.
            return all
                .Where(element => element.IsInstruction() && element.GetParent() != null && !keptInElseBlocks.Contains(element))
                .ToList();
        }

        private static List<ICodeElement> ExchangeFirstTwo(List<ICodeElement> instructions)
        {
            if (instructions.Count >= 2)
            {
                (instructions[0], instructions[1]) = (instructions[1], instructions[0]);
            }

            return instructions;
        }
    }
}
