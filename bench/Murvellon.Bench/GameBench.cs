using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.Scripts.Tools;
using Murvellon.Testing;
using static Murvellon.DataModels.Code.ProgramTrees;

namespace Murvellon.Bench
{
    /// <summary>What the game benchmarks share: the shipped exercises, a quiet device, and a long-playing exercise.</summary>
    internal static class GameBench
    {
        /// <summary>A log that keeps nothing, so that long runs do not grow.</summary>
        private sealed class QuietLog : IDiagnosticLog
        {
            public void Info(string message)
            {
            }

            public void Warning(string message)
            {
            }

            public void Error(string message, Exception? exception = null) => Console.Error.WriteLine(message);
        }

        public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

        public static void QuietDevice(string language = "EN")
        {
            TestStatics.Reset();
            Device.Log = new QuietLog();
            Device.LanguageOverride = language;
            Device.Resources = new FolderResources(AssetsFolder);
        }

        /// <summary>The shipped exercise document with the largest picture (then the longest text): its path and text.</summary>
        public static (string Path, string Xml) LargestExercise()
        {
            var documents = Directory.GetFiles(Path.Combine(AssetsFolder, "Exercises"), "*.xml", SearchOption.AllDirectories);
            return documents
                .Select(path => (Path: path, Xml: File.ReadAllText(path)))
                .OrderByDescending(d => Area(Serializer.XmlFromString<Question>(d.Xml)))
                .ThenByDescending(d => d.Xml.Length)
                .First();
        }

        /// <summary>
        /// An example exercise on a 16 x 16 picture whose program shows 30 blocks (a loop of many rounds holding 29
        /// moves and drawings), so that it plays on for as long as a benchmark runs (3,000 rounds of 29 steps, within the goal run's bound).
        /// </summary>
        public static Question PlayingExercise()
        {
            string[] tiles = ["cactus", "water", "box", "grassMid", "lava", "coinGold", "keyRed"];
            var body = Enumerable.Range(0, 29).Select(i => (ICodeElement)((i % 3) switch
            {
                0 => Draw(tiles[i % tiles.Length]),
                1 => Do(i % 2 == 0 ? AssigmentInstructionType.TurtleRight : AssigmentInstructionType.TurtleTop),
                _ => Do(i % 4 == 0 ? AssigmentInstructionType.TurtleLeft : AssigmentInstructionType.TurtleRight),
            })).ToArray();
            var pixels = new byte[16 * 16 * 4];
            for (var i = 3; i < pixels.Length; i += 4)
            {
                pixels[i] = 255;
            }

            return new Question
            {
                UniqueGuid = "bench-playing",
                QuestionType = QuestionType.InfoType,
                ImageWidth = 16,
                ImageHeight = 16,
                ImageInBase64 = Convert.ToBase64String(pixels),
                Code = ProgramText(Loop(3000, body)),
            };
        }

        private static int Area(Question question) => question.ImageWidth * question.ImageHeight;
    }
}
