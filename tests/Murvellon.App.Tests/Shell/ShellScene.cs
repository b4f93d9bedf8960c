/*
 * Builds the shell around an exercise screen that only records its calls, so the menu, bar and
 * overlays can be tested without real exercises. The constructor writes fixture files to a
 * temporary folder, points Device at them, makes the lessons and then loads the scene, because the
 * shell needs texts, sprites and sounds from that folder. Tests act through Click and read Parts,
 * Screen.Calls and Log. Dispose must run at the end, since it resets the static Device state and
 * deletes the folder.
 */
using System.Numerics;
using Murvellon.DataLoader;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Audio;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Scripts.Tools;
using Murvellon.Shell;

namespace Murvellon.App.Tests.Shell
{
    /// <summary>An exercise screen that only records what it was asked to show.</summary>
    internal sealed class RecordingScreen : IQuestionScreen
    {
        /// <summary>
        /// One entry per call, in call order: the method's name, a space and the question's
        /// identity, such as "ShowMessage L1Q2".
        /// </summary>
        public List<string> Calls { get; } = new();

        public void CreateBoard(Question question) => Calls.Add("CreateBoard " + question.UniqueGuid);

        public void ShowMessage(Question question) => Calls.Add("ShowMessage " + question.UniqueGuid);
    }

    /// <summary>
    /// A headless game at the reference size with the shell built over a recording exercise screen: fixture lessons
    /// made of exercise documents, a small translation table in both languages, a silent recorded sound device, an
    /// in-memory store and a recorded log.
    /// </summary>
    internal sealed class ShellScene : IDisposable
    {
        private readonly string folder;

        /// <param name="lessons">Per lesson, its exercises' kinds; exercise j of lesson i gets the identity "L{i}Q{j}".</param>
        /// <param name="language">The language code of the texts ("EN" or "PL").</param>
        /// <param name="width">The window's width in pixels.</param>
        /// <param name="height">The window's height in pixels.</param>
        /// <param name="broken">An exercise (lesson, question; from 1) whose document cannot be read.</param>
        public ShellScene(QuestionType[][] lessons, string language = "EN", int width = 1080, int height = 1920, (int Lesson, int Question)? broken = null)
        {
            // The fresh GUID gives each instance its own folder, so scenes alive at the same time
            // neither share files nor delete each other's.
            folder = Path.Combine(Path.GetTempPath(), "murvellon-shell-" + Guid.NewGuid().ToString("N"));
            WriteFixtures(folder, lessons.Length);
            // Comes before the assignments to Device, which a later reset could undo.
            TestStatics.Reset();
            Device.Log = Log;
            Device.LanguageOverride = language;
            Device.Resources = new FolderResources(folder);

            // Indexes count from 0 but names from 1, so the second exercise of the first lesson
            // becomes "L1Q2" and matches broken = (1, 2). If broken is null the comparison is
            // false throughout and every document is readable.
            LessonsData = new LessonsData(lessons.Select((kinds, i) => new LessonData(
                "lesson" + (i + 1),
                kinds.Select((kind, j) => broken == (i + 1, j + 1)
                    ? new TextAsset($"L{i + 1}Q{j + 1}", "<Question><QuestionType>Nonsense</QuestionType></Question>")
                    : Document($"L{i + 1}Q{j + 1}", kind)).ToList())).ToList());

            Game = new HeadlessGame(width, height);
            // The same folder serves the game's assets and Device.Resources, so one set of
            // fixtures covers both.
            Game.Host.Assets.Root = folder;
            Audio = new HeadlessAudio();
            AudioSystem.Install(Game.Host, Audio);
            Game.Load("Main", scene =>
            {
                var canvas = UiFactory.CreateCanvas(scene, "MainCanvas").SceneObject;
                var menu = UiFactory.CreateArea(canvas, "MenuScreen").SceneObject;
                var exercise = UiFactory.CreateArea(canvas, "ExerciseScreen").SceneObject;
                var topBar = UiFactory.CreateArea(exercise, "TopBar");
                // Moves the lower anchor and the pivot to the parent's top edge, so the bar hangs
                // down from there with HeaderHeight as its height.
                topBar.AnchorMin = new Vector2(0f, 1f);
                topBar.Pivot = new Vector2(0.5f, 1f);
                topBar.SizeDelta = new Vector2(0f, ShellStyle.HeaderHeight);
                // Program is passed as a function and not as a value, so a test can set the
                // property after the scene is built and the shell still gets the current program.
                Parts = ShellBuilder.Build(new ShellSetup
                {
                    MenuScreen = menu,
                    ExerciseScreen = exercise,
                    TopBar = topBar.SceneObject,
                    OverlayLayer = UiFactory.CreateArea(exercise, "Overlay").SceneObject,
                    Screen = Screen,
                    Program = () => Program,
                    LessonsData = LessonsData,
                });
            });
            Game.Step(2);
        }

        public HeadlessGame Game { get; }

        public HeadlessAudio Audio { get; }

        public RecordingLog Log { get; } = new();

        public RecordingScreen Screen { get; } = new();

        public LessonsData LessonsData { get; }

        /// <summary>
        /// Assigned by the scene callback during construction, so tests do not meet the initial
        /// null.
        /// </summary>
        public ShellParts Parts { get; private set; } = null!;

        /// <summary>What the Python panel shows as the child's program.</summary>
        public ICodeElement? Program { get; set; }

        /// <summary>
        /// Must match the EN column of accolade1 to accolade4 in WriteFixtures; a change to one
        /// needs the same change in the other.
        /// </summary>
        public static IReadOnlyList<string> Praise { get; } = ["Well done!", "Great job!", "Wonderful!", "You're a star!"];

        /// <summary>
        /// Lesson and question count from 1, like the identities: DocumentOf(1, 2) is the document
        /// "L1Q2".
        /// </summary>
        public TextAsset DocumentOf(int lesson, int question) => LessonsData.lessons[lesson - 1].questions[question - 1];

        public static Question QuestionOf(TextAsset document) => LessonsProgress.Read(document);

        /// <summary>The texts of the live buttons of a list, in order.</summary>
        public static List<string> Titles(SceneObject container) => container.Children
            .Where(child => !child.IsDestroyed)
            .Select(child => child.GetComponent<QuestionButton>()?.title?.Text ?? child.GetComponent<LessonButton>()!.Title)
            .ToList();

        /// <summary>
        /// Skips children that are destroyed but still listed. A live child without a T ends up as
        /// null in the list, because the null-forgiving operator does not filter.
        /// </summary>
        public static List<T> Live<T>(SceneObject container) where T : class => container.Children
            .Where(child => !child.IsDestroyed)
            .Select(child => child.GetComponent<T>()!)
            .ToList();

        /// <summary>Clicks the middle of an object's rectangle on screen.</summary>
        public void Click(SceneObject target) => Game.Click(target.RectTransform.ScreenRect.Center);

        public void Dispose()
        {
            TestStatics.Reset();
            try
            {
                // A leftover temporary folder, for instance because a file is still open, should
                // not fail a test that has passed, so an IOException is swallowed.
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        /// <summary>
        /// Serialises a real Question, so LessonsProgress.Read parses it as it would any other
        /// exercise document.
        /// </summary>
        private static TextAsset Document(string guid, QuestionType kind) =>
            new(guid, Serializer.ObjectToXml(new Question { UniqueGuid = guid, QuestionType = kind, Code = string.Empty, ImageInBase64 = string.Empty }));

        private static void WriteFixtures(string root, int lessonCount)
        {
            var languages = Path.Combine(root, "Languagepack");
            Directory.CreateDirectory(languages);
            // Columns are separated by tabs and named in the first row, so a new text needs its
            // ID, then the Polish, then the English. The {0} in the last row is filled in when the
            // text is shown.
            File.WriteAllText(
                Path.Combine(languages, "userInterface_translation.txt"),
                "ID\tPL\tEN\r\n" +
                "lesson\tLekcja\tLesson\r\n" +
                "question\tZadanie\tPuzzle\r\n" +
                "sample\tPrzykład\tExample\r\n" +
                "playground\tPlac zabaw\tPlayground\r\n" +
                "accolade1\tBrawo!\tWell done!\r\n" +
                "accolade2\tSuper robota!\tGreat job!\r\n" +
                "accolade3\tWspaniale!\tWonderful!\r\n" +
                "accolade4\tJesteś mistrzem!\tYou're a star!\r\n" +
                "menu_reward_locked\tRozwiąż wszystko, a polecisz!\tSolve them all to fly!\r\n" +
                "menu_reward_progress\tgotowe: {0}/7\tdone: {0}/7\r\n");
            // One row per lesson, with IDs equal to the names the constructor gives the lessons: a
            // count of 2 yields lesson1 "Topic 1" and lesson2 "Topic 2".
            File.WriteAllText(
                Path.Combine(languages, "categories_translation.txt"),
                "ID\tPL\tEN\r\n" + string.Concat(Enumerable.Range(1, lessonCount).Select(i => $"lesson{i}\tTemat {i}\tTopic {i}\r\n")));
            // Only the first exercise gets a title of its own, which leaves the others without a
            // row in this table.
            File.WriteAllText(Path.Combine(languages, "questions_translation.txt"), "ID\tPL\tEN\r\nL1Q1\tPierwsze\tThe first one\r\n");

            foreach (var sprite in new[] { ShellBuilder.DoneSprite, ShellBuilder.NotDoneSprite, ShellBuilder.InfoSprite, ShellBuilder.StarSprite })
            {
                var file = Path.Combine(root, sprite + ".png");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                // A single byte makes the file exist but is no valid PNG, so tests on this scene
                // cannot rely on the picture's content or size.
                File.WriteAllBytes(file, [0]);
            }

            var sounds = Path.Combine(root, "Sounds");
            Directory.CreateDirectory(sounds);
            // The two lengths differ, so the sounds can be told apart by duration.
            File.WriteAllBytes(Path.Combine(sounds, "correct.wav"), Wav(0.1));
            File.WriteAllBytes(Path.Combine(sounds, "wrong.wav"), Wav(0.2));
        }

        /// <summary>A silent mono 16-bit PCM file of the given length.</summary>
        private static byte[] Wav(double seconds)
        {
            const int rate = 8000;
            // Samples times two bytes each: 0.1 s gives 800 samples and 1600 bytes.
            var dataLength = (int)(rate * seconds) * 2;
            using var stream = new MemoryStream();
            using (var writer = new BinaryWriter(stream))
            {
                writer.Write("RIFF"u8.ToArray());
                // The RIFF size leaves out its own first 8 bytes: 4 for "WAVE", 24 for the format
                // chunk and 8 for the data header make 36, plus the samples.
                writer.Write(36 + dataLength);
                writer.Write("WAVEfmt "u8.ToArray());
                // The format chunk has a fixed order: its length of 16, PCM, one channel, sample
                // rate, bytes per second, bytes per frame, bits per sample. BinaryWriter writes
                // little-endian, as WAV requires, and the casts to short keep the two-byte fields
                // at two bytes.
                writer.Write(16);
                writer.Write((short)1);
                writer.Write((short)1);
                writer.Write(rate);
                writer.Write(rate * 2);
                writer.Write((short)2);
                writer.Write((short)16);
                writer.Write("data"u8.ToArray());
                writer.Write(dataLength);
                writer.Write(new byte[dataLength]);
            }

            // Disposing the writer has closed the stream, but MemoryStream.ToArray still works
            // after that.
            return stream.ToArray();
        }
    }
}
