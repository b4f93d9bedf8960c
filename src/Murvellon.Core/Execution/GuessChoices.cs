namespace Murvellon.CodeRunner
{
    using Murvellon.DataModels.Questions;

    /// <summary>
    /// The pictures an example offers to guess from before it runs: the picture its reference program draws (the right
    /// answer) and its wrong answers (<see cref="Question.GuessImagesInBase64"/>), in an order that looks shuffled but
    /// is the same every time the same exercise opens, on every computer.
    /// </summary>
    public static class GuessChoices
    {
        /// <summary>The place in <see cref="Order"/> that stands for the right answer (the reference program's picture).</summary>
        public const int RightAnswer = -1;

        /// <summary>True for an example that asks the child to guess its picture before it runs.</summary>
        public static bool AsksForGuess(Question? question) =>
            question is { QuestionType: QuestionType.InfoType } && question.GuessImagesInBase64.Count > 0;

        /// <summary>
        /// The choices from the left: <see cref="RightAnswer"/> for the right picture, otherwise the index of a wrong
        /// picture in <see cref="Question.GuessImagesInBase64"/>. The wrong pictures keep their order; the right one is
        /// put among them at a place drawn from the exercise's <see cref="Question.UniqueGuid"/>. Empty when the
        /// exercise asks for no guess.
        /// </summary>
        public static IReadOnlyList<int> Order(Question question)
        {
            ArgumentNullException.ThrowIfNull(question);
            if (!AsksForGuess(question))
            {
                return [];
            }

            var wrong = question.GuessImagesInBase64.Count;
            var order = new List<int>(wrong + 1);
            for (var i = 0; i < wrong; i++)
            {
                order.Add(i);
            }

            order.Insert(RightPlace(question.UniqueGuid, wrong + 1), RightAnswer);
            return order;
        }

        /// <summary>
        /// Where among <paramref name="count"/> choices the right one stands for the exercise <paramref name="uniqueGuid"/>:
        /// a hash of its text (FNV-1a over its UTF-16 code units, the same on every computer and in every run) modulo
        /// the count.
        /// </summary>
        public static int RightPlace(string? uniqueGuid, int count)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
            var hash = 2166136261u;
            foreach (var unit in uniqueGuid ?? string.Empty)
            {
                hash = (hash ^ unit) * 16777619u;
            }

            // The low bits of FNV-1a mix poorly for short texts: fold the high half in first.
            hash ^= hash >> 16;
            return (int)(hash % (uint)count);
        }
    }
}
