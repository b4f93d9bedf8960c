using Murvellon.BoardElements;
using Murvellon.DataModels.Questions;

namespace Murvellon.Shell
{
    /// <summary>What opening an exercise needs of the exercise screen: build its board, then show its message.</summary>
    public interface IQuestionScreen
    {
        void CreateBoard(Question question);

        void ShowMessage(Question question);
    }

    /// <summary>The exercise screen of the game: the <see cref="BoardGenerator"/> itself.</summary>
    public sealed class BoardGeneratorScreen : IQuestionScreen
    {
        private readonly BoardGenerator boardGenerator;

        public BoardGeneratorScreen(BoardGenerator boardGenerator)
        {
            this.boardGenerator = boardGenerator;
        }

        public void CreateBoard(Question question) => boardGenerator.CreateBoard(question);

        public void ShowMessage(Question question) => boardGenerator.ShowMessage(question);
    }
}
