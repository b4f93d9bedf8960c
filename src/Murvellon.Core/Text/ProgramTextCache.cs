namespace Murvellon.Tools.CodeParser
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.Instructions;

    /// <summary>
    /// Program texts read once and kept: opening an exercise reads its reference program and the child's stored program,
    /// and leaving it checks that the child's program reads back to itself, again and again for the same texts. A text
    /// is read on its first request and its tree kept; every request gets a new copy of that tree, as reading the text
    /// again would make it, so nothing done to a copy (the child's edits, a run) reaches the kept tree or another copy.
    /// A text that does not read is not kept: every request fails as <see cref="CodeStringParser.GenerateModelFromCode"/>
    /// does. Safe to use from several threads. One belongs to each game (<see cref="GameContext.ProgramTexts"/>).
    /// </summary>
    public sealed class ProgramTextCache
    {
        /// <summary>The most texts kept; when one more is read, all are forgotten and keeping starts again.</summary>
        public const int MaxKept = 256;

        private readonly object gate = new();
        private readonly Dictionary<string, Kept> byText = new(StringComparer.Ordinal);

        /// <summary>The number of texts kept.</summary>
        public int Count
        {
            get
            {
                lock (gate)
                {
                    return byText.Count;
                }
            }
        }

        /// <summary>A new tree of <paramref name="code"/>, equal to what <see cref="CodeStringParser.GenerateModelFromCode"/> makes.</summary>
        /// <exception cref="ArgumentNullException"><paramref name="code"/> is null.</exception>
        /// <exception cref="Exception">The text does not read (the program reader's errors, see <see cref="CodeStringParser.IsReadingError"/>).</exception>
        public RepeatNTimes Read(string code) => (RepeatNTimes)KeptOf(code).Tree.CopyAsRead();

        /// <summary>
        /// True when <paramref name="code"/> reads and its tree writes the same text again (the check made before a
        /// program is stored); false when it reads as another program.
        /// </summary>
        /// <exception cref="Exception">The text does not read (the program reader's errors).</exception>
        public bool WritesBackAsItself(string code)
        {
            var kept = KeptOf(code);
            kept.WrittenBack ??= kept.Tree.GetInternalCode(string.Empty);
            return string.Equals(kept.WrittenBack, code, StringComparison.Ordinal);
        }

        /// <summary>Forgets every kept text.</summary>
        public void Clear()
        {
            lock (gate)
            {
                byText.Clear();
            }
        }

        private Kept KeptOf(string code)
        {
            ArgumentNullException.ThrowIfNull(code);
            lock (gate)
            {
                if (byText.TryGetValue(code, out var known))
                {
                    return known;
                }
            }

            // Read outside the lock; the kept tree is only ever read (copied, written as text) from here on.
            var kept = new Kept(CodeStringParser.GenerateModelFromCode(code));
            lock (gate)
            {
                if (byText.TryGetValue(code, out var raced))
                {
                    return raced;
                }

                if (byText.Count >= MaxKept)
                {
                    byText.Clear();
                }

                byText[code] = kept;
            }

            return kept;
        }

        private sealed class Kept(RepeatNTimes tree)
        {
            public CodeElementBase Tree { get; } = tree;

            /// <summary>The text the kept tree writes; made at the first check. Racing threads write the same text.</summary>
            public string? WrittenBack { get; set; }
        }
    }
}
