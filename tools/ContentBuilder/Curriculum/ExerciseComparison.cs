using Murvellon.DataModels.Questions;
using Murvellon.Scripts.Tools;
using System.Text;

namespace Murvellon.ContentBuilder.Curriculum
{
    /// <summary>
    /// Decides whether two exercise documents that differ in bytes still hold the same exercise.
    /// The compressed form carries a gzip stream, whose bytes may change with the runtime's
    /// compression library while the text it holds stays the same; so two documents are the same
    /// when every field is equal once the program and picture are decoded, and the same fields
    /// are compressed.
    /// </summary>
    public static class ExerciseComparison
    {
        public static bool SameExercise(string path, byte[] built, byte[] onDisk)
        {
            if (!path.EndsWith(".xml", StringComparison.Ordinal))
            {
                return false;
            }

            try
            {
                return Normal(built) == Normal(onDisk);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return false;
            }
        }

        private static string Normal(byte[] document)
        {
            var question = Serializer.XmlFromString<Question>(Encoding.UTF8.GetString(document));
            var compressedCode = question.CodeCompressed != null;
            var compressedImage = question.ImageInBase64Compressed != null;
            var code = question.Code;
            var image = question.ImageInBase64;
            question.CodeCompressed = compressedCode ? "compressed" : null;
            question.ImageInBase64Compressed = compressedImage ? "compressed" : null;
            question.Code = code;
            question.ImageInBase64 = image;
            return Serializer.ObjectToXml(question);
        }
    }
}
