using Murvellon.DataModels.Questions;

namespace Murvellon.App.Tests.Scenes
{
    /// <summary>Small exercises made in code, so that each test shows exactly what it needs.</summary>
    internal static class TestExercises
    {
        /// <summary>An exercise on an all-"empty" picture of the given size.</summary>
        public static Question Exercise(string id, QuestionType kind, int width, int height, string code)
        {
            var bytes = new byte[width * height * 4];
            for (var i = 3; i < bytes.Length; i += 4)
            {
                bytes[i] = 255;
            }

            return new Question
            {
                UniqueGuid = id,
                QuestionType = kind,
                ImageWidth = width,
                ImageHeight = height,
                ImageInBase64 = Convert.ToBase64String(bytes),
                Code = code,
            };
        }
    }
}
