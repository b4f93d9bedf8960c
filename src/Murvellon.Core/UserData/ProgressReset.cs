using Murvellon.DataLoader;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;

namespace Murvellon.ResourceStorage.UserData
{
    /// <summary>
    /// Erases the child's progress: the points and the stored program of every exercise of every
    /// lesson. The settings ("MusicVolume", "FXVolume", "TutorialPassed", the mute switches) and the
    /// reward game's "highscore" are left alone.
    /// </summary>
    public static class ProgressReset
    {
        /// <summary>
        /// The keys the reset may delete, in order: per exercise (lessons in list order, exercises in
        /// lesson order) its points key, then its program key. Reads every document first, so a
        /// document that cannot be read fails before anything is deleted.
        /// </summary>
        public static IReadOnlyList<string> ProgressKeys(LessonsData lessonsData)
        {
            ArgumentNullException.ThrowIfNull(lessonsData);
            List<Question> questions = lessonsData.lessons
                .SelectMany(lesson => lesson.questions)
                .Select(LessonsProgress.Read)
                .ToList();
            return questions
                .SelectMany(question => new[] { QuestionsPointsManager.PointsKey(question), EditedCodeManager.EditedCodeKey(question) })
                .ToList();
        }

        /// <summary>Deletes every key of <see cref="ProgressKeys"/> that the store has.</summary>
        public static void ResetData(LessonsData lessonsData)
        {
            foreach (var key in ProgressKeys(lessonsData))
            {
                if (Device.Store.HasKey(key))
                {
                    Device.Store.DeleteKey(key);
                }
            }
        }
    }
}
