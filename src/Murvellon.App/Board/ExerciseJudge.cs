using Murvellon.CodeRunner;
using Murvellon.DataModels.Code.CodeInputOutput;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Ui;
using Murvellon.ResourceStorage.UserData;

namespace Murvellon.BoardElements
{
    /// <summary>
    /// Judges a complete run of the child's program and awards the point: the exercise screen's judging, apart from its
    /// building. Only the pictures decide; the variables and the numbers of steps are not compared.
    /// </summary>
    public static class ExerciseJudge
    {
        /// <summary>
        /// Whether a run that ended with <paramref name="child"/>'s picture solves <paramref name="question"/>: its
        /// output text equals the goal picture's, character by character. A free exercise is a playground whose
        /// picture is the child's own: every complete run of it counts as solved.
        /// </summary>
        public static bool Judge(Question question, IOImage child, IOImage goal)
        {
            ArgumentNullException.ThrowIfNull(question);
            ArgumentNullException.ThrowIfNull(child);
            ArgumentNullException.ThrowIfNull(goal);
            return question.QuestionType == QuestionType.FreeCodeType
                || string.Equals(child.ConvertToBase64(), goal.ConvertToBase64(), StringComparison.Ordinal);
        }

        /// <summary>
        /// Records a run's judgement on the series' current picture (<see cref="PictureSeries.Judge"/>) and answers whether
        /// the exercise is solved by it: with one picture, whether that picture is right; with several, only once the last
        /// is right after all the others were.
        /// </summary>
        public static bool JudgeSeries(PictureSeries series, bool right)
        {
            ArgumentNullException.ThrowIfNull(series);
            return series.Judge(right) == PictureSeriesOutcome.Solved;
        }

        /// <summary>Gives the solved exercise its point, colours the star, then tells the listeners, in this order. Points are never lowered.</summary>
        public static void Award(Question question, StarBackgroundColorChanger? star, UiEvent solved)
        {
            ArgumentNullException.ThrowIfNull(solved);
            QuestionsPointsManager.SetQuestionPoints(question, 1);
            star?.ChangeStarBackgroundColor(question);
            solved.Invoke();
        }
    }

    /// <summary>Stores the child's program of the exercise on screen: the exercise screen's saving, apart from its building.</summary>
    public static class ChildProgramSaver
    {
        /// <summary>
        /// Stores <paramref name="edited"/> as the child's program of a classic or a free <paramref name="question"/>; an
        /// example stores nothing. Nothing is stored (and a warning is logged) unless the screen was built whole for
        /// this very exercise (<paramref name="builtFor"/>): after a failed build the program on screen may belong to
        /// another exercise or be half made.
        /// </summary>
        public static void Save(Question? question, Question? builtFor, Murvellon.DataModels.Code.Instructions.RepeatNTimes? edited)
        {
            if (question is not { QuestionType: QuestionType.ClassicQuestionType or QuestionType.FreeCodeType } || edited == null)
            {
                return;
            }

            if (!ReferenceEquals(builtFor, question))
            {
                Murvellon.Platform.Device.Log.Warning($"The screen of exercise {question.UniqueGuid} was not built, so nothing is stored for it.");
                return;
            }

            EditedCodeManager.SaveCode(question, edited);
        }
    }
}
