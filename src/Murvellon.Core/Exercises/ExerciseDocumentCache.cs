using Murvellon.DataLoader;
using Murvellon.DataModels.Questions;

namespace Murvellon.Scripts.Tools
{
    /// <summary>
    /// Exercise documents read once and kept: the menu, the navigation and the exercise screen ask for the same
    /// documents again and again, and reading one costs far more than finding it here. A document is known by its
    /// name and its whole text (a lesson's document) or by its full path, last write time and length (a file); a
    /// changed text or file is read again and replaces what was kept. A document that cannot be read is not kept,
    /// so every request reports its fault. Safe to use from several threads (the start-up reads ahead on a worker).
    /// One belongs to each game (<see cref="Murvellon.GameContext.ExerciseDocuments"/>).
    /// </summary>
    /// <remarks>
    /// Every caller gets the same <see cref="Question"/> object for an unchanged document: the game only reads
    /// exercises, and a caller that means to change one must read its own copy with <see cref="Serializer"/>.
    /// </remarks>
    public sealed class ExerciseDocumentCache
    {
        private readonly object gate = new();
        private readonly Dictionary<string, (string Text, Question Question)> byName = new(StringComparer.Ordinal);
        private readonly Dictionary<string, (DateTime Written, long Length, Question Question)> byFile = new(StringComparer.Ordinal);

        /// <summary>The number of documents kept.</summary>
        public int Count
        {
            get
            {
                lock (gate)
                {
                    return byName.Count + byFile.Count;
                }
            }
        }

        /// <summary>The exercise of a lesson's document, read on the first request for this name and text.</summary>
        /// <exception cref="FormatException">The document cannot be read (as <see cref="Serializer.XmlFromString{T}"/>).</exception>
        public Question Read(TextAsset document)
        {
            ArgumentNullException.ThrowIfNull(document);
            lock (gate)
            {
                if (byName.TryGetValue(document.name, out var kept) && (ReferenceEquals(kept.Text, document.text) || kept.Text == document.text))
                {
                    return kept.Question;
                }
            }

            var question = Serializer.XmlFromString<Question>(document.text);
            lock (gate)
            {
                byName[document.name] = (document.text, question);
            }

            return question;
        }

        /// <summary>
        /// The exercise of a document file, read again only when the file's last write time or length has changed
        /// since it was kept.
        /// </summary>
        /// <exception cref="IOException">The file cannot be read.</exception>
        /// <exception cref="FormatException">The document cannot be read.</exception>
        public Question ReadFile(string path)
        {
            ArgumentNullException.ThrowIfNull(path);
            var file = new FileInfo(Path.GetFullPath(path));
            if (!file.Exists)
            {
                throw new FileNotFoundException($"There is no exercise document {file.FullName}.", file.FullName);
            }

            var written = file.LastWriteTimeUtc;
            var length = file.Length;
            lock (gate)
            {
                if (byFile.TryGetValue(file.FullName, out var kept) && kept.Written == written && kept.Length == length)
                {
                    return kept.Question;
                }
            }

            var question = Serializer.XmlFromString<Question>(Serializer.ReadDocumentFile(file.FullName));
            lock (gate)
            {
                byFile[file.FullName] = (written, length, question);
            }

            return question;
        }

        /// <summary>Forgets every kept document.</summary>
        public void Clear()
        {
            lock (gate)
            {
                byName.Clear();
                byFile.Clear();
            }
        }
    }
}
