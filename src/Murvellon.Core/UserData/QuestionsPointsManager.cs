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
        public const string pointsPrefix = "points_";

        public static string PointsKey(Question question)
        {
            ArgumentNullException.ThrowIfNull(question);
            return pointsPrefix + question.UniqueGuid;
        }

        public static int GetQuestionPoints(Question question) => Device.Store.GetInt(PointsKey(question), 0);

        public static void SetQuestionPoints(Question question, int points) => Device.Store.SetInt(PointsKey(question), points);
    }
}
