using Murvellon.DataModels.Questions;
using Murvellon.Platform;

namespace Murvellon.ResourceStorage.UserData
{
    /// <summary>
    /// The points of each exercise, stored under "points_" + its UniqueGuid as an integer: 1 once
    /// solved; an exercise without the key has 0 points.
    /// </summary>
    public static class QuestionsPointsManager
    {
        /// <summary>The prefix of the points' key: "points_".</summary>
        public const string pointsPrefix = "points_";

        /// <summary>
        /// The store key of the exercise's points: <see cref="pointsPrefix"/> followed directly by its UniqueGuid.
        /// </summary>
        public static string PointsKey(Question question)
        {
            ArgumentNullException.ThrowIfNull(question);
            return pointsPrefix + question.UniqueGuid;
        }

        /// <summary>
        /// 0 or 1: the points stored for <paramref name="question"/>, 0 when none are. The game only ever writes 1,
        /// so any other nonzero value (a damaged or hand-edited store) is read as solved, with a warning, rather than
        /// failing whatever lists or counts the exercise.
        /// </summary>
        public static int GetQuestionPoints(Question question)
        {
            var key = PointsKey(question);
            var points = Device.Store.GetInt(key, 0);
            if (points is 0 or 1)
            {
                return points;
            }

            // Each key's unexpected value is logged once per game, so a menu build does not repeat it.
            var warned = GameContext.Current.Service<WarnedKeys>().Keys;
            lock (warned)
            {
                if (warned.Add(key))
                {
                    Device.Log.Warning($"The points stored under \"{key}\" are {points}, neither 0 nor 1; the exercise counts as solved.");
                }
            }

            return 1;
        }

        /// <summary>Stores <paramref name="points"/> for <paramref name="question"/>.</summary>
        public static void SetQuestionPoints(Question question, int points) => Device.Store.SetInt(PointsKey(question), points);

        private sealed class WarnedKeys
        {
            public HashSet<string> Keys { get; } = new(StringComparer.Ordinal);
        }
    }
}
