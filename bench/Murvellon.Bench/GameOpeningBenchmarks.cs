using BenchmarkDotNet.Attributes;
using Murvellon.App.Scenes;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Audio;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Scripts.Tools;

namespace Murvellon.Bench
{
    /// <summary>
    /// Opening the largest shipped exercise on the exercise screen of the real "Main" scene (headless backend), from its
    /// document to the first drawn frame, beside reading the document alone. Limit: opening at most 10 times the reading.
    /// The game reads a document once and keeps it (<see cref="ExerciseDocumentCache"/>), so opening it again, as the
    /// navigation does, starts from the exercise already read.
    /// </summary>
    [MemoryDiagnoser]
    public class GameOpeningBenchmarks
    {
        private string document = string.Empty;
        private Question kept = null!;
        private HeadlessGame game = null!;
        private MainSceneParts parts = null!;

        [GlobalSetup]
        public void Setup()
        {
            GameBench.QuietDevice();
            document = GameBench.LargestExercise().Xml;
            game = new HeadlessGame(1080, 1920);
            AudioSystem.Install(game.Host, new HeadlessAudio(deviceAvailable: false));
            MainScene.Register(game.Host.Scenes, built => parts = built);
            game.Host.Scenes.Load(MainScene.Name);
            game.Step(3);
            kept = GameContext.Current.ExerciseDocuments.Read(new DataLoader.TextAsset("largest", document));
            OpenToFirstFrame();
            OpenKeptToFirstFrame();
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
