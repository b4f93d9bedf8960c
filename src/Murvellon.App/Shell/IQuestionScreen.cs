using Murvellon.BoardElements;
using Murvellon.DataModels.Questions;

namespace Murvellon.Shell
{
    /// <summary>What opening an exercise needs of the exercise screen: build its board, then show its message.</summary>
    public interface IQuestionScreen
    {
        /// <summary>
        /// Builds the exercise screen for <paramref name="question"/>; throws when it cannot be built.
        /// </summary>
        void CreateBoard(Question question);

        /// <summary>Shows the exercise's message panel with its text.</summary>
        void ShowMessage(Question question);
    }

    /// <summary>The exercise screen of the game: the <see cref="BoardGenerator"/> itself.</summary>
    public sealed class BoardGeneratorScreen : IQuestionScreen
    {
        private readonly BoardGenerator boardGenerator;

        /// <summary>The screen of <paramref name="boardGenerator"/>.</summary>
        public BoardGeneratorScreen(BoardGenerator boardGenerator)
        {
            this.boardGenerator = boardGenerator;
        }

        /// <inheritdoc />
        public void CreateBoard(Question question) => boardGenerator.CreateBoard(question);

        /// <inheritdoc />
        public void ShowMessage(Question question) => boardGenerator.ShowMessage(question);
    }
}
