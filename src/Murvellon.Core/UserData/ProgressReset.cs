using Murvellon.DataLoader;
using Murvellon.Platform;

namespace Murvellon.ResourceStorage.UserData
{
    /// <summary>
    /// Erases the child's progress: the points, the stored program and the kept damaged program of every exercise of
    /// every lesson, and every other key of the store with one of those prefixes (an exercise whose document no longer
    /// reads, or that left the lessons, loses its progress too). The settings ("MusicVolume", "FXVolume",
    /// "TutorialPassed", the mute switches, the language) and the reward game's "highscore" are left alone. The keys go
    /// in one transaction of the store: after a crash either all of them are gone or none.
    /// </summary>
    public static class ProgressReset
    {
        /// <summary>The prefixes of the store keys that hold the child's progress.</summary>
        public static readonly IReadOnlyList<string> ProgressPrefixes =
        [
            QuestionsPointsManager.pointsPrefix,
            EditedCodeManager.editedQuestionPrefix,
            EditedCodeManager.damagedEditedQuestionPrefix,
        ];

        /// <summary>
        /// The keys of the lessons' exercises, in order: per exercise (lessons in list order, exercises in lesson order)
        /// its points key, its program key and its damaged program's key. A document that cannot be read is left out
        /// (logged once, see <see cref="LessonsProgress.TryRead"/>); its keys are still found by their prefixes.
        /// </summary>
        public static IReadOnlyList<string> ProgressKeys(LessonsData lessonsData)
        {
            ArgumentNullException.ThrowIfNull(lessonsData);
            return lessonsData.lessons
                .SelectMany(lesson => lesson.questions)
                .Select(LessonsProgress.TryRead)
                .OfType<DataModels.Questions.Question>()
                .SelectMany(question => new[]
                {
                    QuestionsPointsManager.PointsKey(question),
                    EditedCodeManager.EditedCodeKey(question),
                    EditedCodeManager.DamagedEditedCodeKey(question),
                })
                .ToList();
        }

        /// <summary>
        /// The keys of the store the reset deletes: those of <see cref="ProgressKeys"/> and every key with one of the
        /// <see cref="ProgressPrefixes"/>, each once, in ordinal order.
        /// </summary>
        public static IReadOnlyList<string> KeysToDelete(LessonsData lessonsData, IKeyValueStore store)
        {
            ArgumentNullException.ThrowIfNull(store);
            var ofExercises = new HashSet<string>(ProgressKeys(lessonsData), StringComparer.Ordinal);
            return store.Keys()
                .Where(key => ofExercises.Contains(key) || ProgressPrefixes.Any(prefix => key.StartsWith(prefix, StringComparison.Ordinal)))
                .ToList();
        }

        /// <summary>
        /// Deletes every key of <see cref="KeysToDelete"/> in one transaction of the device's store. When this returns
        /// the store has confirmed the deletion; when it throws nothing was deleted.
        /// </summary>
        /// <exception cref="Exception">The store could not delete the keys (see <see cref="IKeyValueStore.DeleteKeys"/>).</exception>
        public static void ResetData(LessonsData lessonsData)
        {
            var keys = KeysToDelete(lessonsData, Device.Store);
            Device.Store.DeleteKeys(keys);
            Device.Log.Info($"The progress reset deleted {keys.Count} key(s).");
        }
    }
}
