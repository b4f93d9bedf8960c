using BenchmarkDotNet.Attributes;
using Murvellon.App.Scenes;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Audio;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Scripts.Tools;

namespace Murvellon.Bench
{
    /// <summary>
    /// How opening an exercise grows with its picture: the largest shipped exercise's program on square pictures of
    /// 8 to 64 cells a side (every cell a tile), opened on the exercise screen of the real "Main" scene (headless
    /// backend) from its document to the first drawn frame, beside reading the same document. The growth per cell is
    /// the difference of two sizes over the difference of their cells. Limits: at most 0.1 µs a cell, and the 64 x 64
    /// opening at most 10 times its document's reading.
    /// </summary>
    [MemoryDiagnoser]
    public class PictureSizeOpeningBenchmarks
    {
        private string document = string.Empty;
        private Question kept = null!;
        private HeadlessGame game = null!;
        private MainSceneParts parts = null!;

        /// <summary>Cells a side of the picture.</summary>
        [Params(8, 32, 64)]
        public int Side { get; set; }

        [GlobalSetup]
        public void Setup()
        {
            GameBench.QuietDevice();
            var largest = Serializer.XmlFromString<Question>(GameBench.LargestExercise().Xml);
            var pixels = new byte[4 * Side * Side];
            var tiles = Murvellon.BlocksManager.BlocksManager.NamesOfBlocks;
            for (var cell = 0; cell < Side * Side; cell++)
            {
                var color = Murvellon.BlocksManager.BlocksManager.ColorFromBlockName(tiles[cell * 7 % tiles.Count]);
                var argb = Murvellon.Tools.ColorTransorm.GetColorFromValue(color);
                pixels[(4 * cell) + 0] = argb.B;
                pixels[(4 * cell) + 1] = argb.G;
                pixels[(4 * cell) + 2] = argb.R;
                pixels[(4 * cell) + 3] = 255;
            }

            var question = new Question
            {
                UniqueGuid = $"bench-picture-{Side}",
                QuestionType = largest.QuestionType,
                ImageWidth = Side,
                ImageHeight = Side,
                Code = largest.Code,
                ImageInBase64 = Convert.ToBase64String(pixels),
            };
            question.CompressCodeAndBitmap();
            document = Serializer.ObjectToXml(question);
            game = new HeadlessGame(1080, 1920);
            AudioSystem.Install(game.Host, new HeadlessAudio(deviceAvailable: false));
            MainScene.Register(game.Host.Scenes, built => parts = built);
            game.Host.Scenes.Load(MainScene.Name);
            game.Step(3);
            kept = GameContext.Current.ExerciseDocuments.Read(new DataLoader.TextAsset($"picture-{Side}", document));
            OpenToFirstFrame();
            OpenKeptToFirstFrame();
            if (parts.Exercise.GameBoard.boardCells.Width != Side)
            {
                throw new InvalidOperationException($"The board shows {parts.Exercise.GameBoard.boardCells.Width} columns, not {Side}.");
            }
        }

        [Benchmark(Baseline = true)]
        public Question ReadDocument()
        {
            var question = Serializer.XmlFromString<Question>(document);
            _ = question.Code;
            _ = question.ImageInBase64;
            return question;
        }

        [Benchmark]
        public void OpenToFirstFrame()
        {
            MainScene.OpenDocument(parts, Serializer.XmlFromString<Question>(document));
            game.Step();
        }

        [Benchmark]
        public void OpenKeptToFirstFrame()
        {
            MainScene.OpenDocument(parts, kept);
            game.Step();
        }
    }
}
