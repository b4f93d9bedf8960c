using Murvellon.DataModels.Questions;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Scripts.Tools;

namespace Murvellon.DataLoader
{
    /// <summary>The picture an exercise gets in its lesson's list.</summary>
    public enum QuestionSprite
    {
        /// <summary>An exercise that has no points yet.</summary>
        NotDone,
        /// <summary>An exercise solved: it has its point.</summary>
        Done,
        /// <summary>An example, shown with the information picture whatever its points.</summary>
        Info,
    }

    /// <summary>
    /// The data side of the lesson menu: a lesson's progress, whether an exercise counts as done,
    /// and which picture an exercise shows. Documents are read once and kept (<see cref="ExerciseDocumentCache"/>);
    /// points are asked for afresh on every call. A document that cannot be read is read (and refused) again each
    /// time, but logged once per game.
    /// </summary>
    public static class LessonsProgress
    {
        /// <summary>
        /// The share of the lesson's classic exercises that are done, from 0 to 1. A lesson without
        /// classic exercises has nothing to solve and shows an empty star: 0, never NaN. A document
        /// that cannot be read is left out (and logged once), so one broken exercise does not hide
        /// the lesson's progress.
        /// </summary>
        public static float CalculateProgressForLesson(LessonData lessonData)
        {
            ArgumentNullException.ThrowIfNull(lessonData);
            var readable = lessonData.questions.Select(TryRead).OfType<Question>().ToList();
            var classic = readable.Count(question => question.IsClassicQuestion());
            var done = readable.Count(CheckIfQuestionIsDone);
            return classic == 0 ? 0f : (float)done / classic;
        }

        /// <summary>
        /// The exercise of a document, or null when the document cannot be read; the reason is logged
        /// as an error the first time a document fails in this run.
        /// </summary>
        public static Question? TryRead(TextAsset document)
        {
            ArgumentNullException.ThrowIfNull(document);
            try
            {
                return Read(document);
            }
            catch (FormatException e)
            {
                var logged = GameContext.Current.Service<LoggedDocuments>().Names;
                bool first;
                lock (logged)
                {
                    first = logged.Add(document.name);
                }

                if (first)
                {
                    Murvellon.Platform.Device.Log.Error($"{e.Message} The exercise is shown as unavailable.");
                }

                return null;
            }
        }

        /// <summary>True for a classic exercise whose points are exactly 1.</summary>
        public static bool CheckIfQuestionIsDone(Question questionModel)
        {
            ArgumentNullException.ThrowIfNull(questionModel);
            return QuestionsPointsManager.GetQuestionPoints(questionModel) == 1 && questionModel.IsClassicQuestion();
        }

        /// <summary>
        /// <see cref="QuestionSprite.Info"/> for an example, whatever its points; otherwise
        /// <see cref="QuestionSprite.NotDone"/> for 0 points and <see cref="QuestionSprite.Done"/> for 1.
        /// </summary>
        public static QuestionSprite LoadSpriteForQuestion(Question question)
        {
            ArgumentNullException.ThrowIfNull(question);
            if (question.QuestionType == QuestionType.InfoType)
            {
                return QuestionSprite.Info;
            }

            return QuestionsPointsManager.GetQuestionPoints(question) switch
            {
                0 => QuestionSprite.NotDone,
                1 => QuestionSprite.Done,
                _ => throw new InvalidOperationException("Cannot find image for " + question.QuestionType),
            };
        }

        /// <summary>
        /// Reads one exercise document of a lesson, or gives the exercise kept from an earlier read of the same text; a
        /// document that cannot be read names itself.
        /// </summary>
        public static Question Read(TextAsset document)
        {
            ArgumentNullException.ThrowIfNull(document);
            try
            {
                return GameContext.Current.ExerciseDocuments.Read(document);
            }
            catch (FormatException e)
            {
                throw new FormatException($"Exercise document \"{document.name}\": {e.Message}", e);
            }
        }

        /// <summary>The names of the documents whose fault the game has logged: each is logged once per game.</summary>
        private sealed class LoggedDocuments
        {
            public HashSet<string> Names { get; } = new(StringComparer.Ordinal);
        }
    }
}
