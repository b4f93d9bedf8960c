using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace Murvellon.CodeRunner
{
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Questions;

    /// <summary>
    /// How a program is run to its end at once, outside the playback: the one bound on its steps. The game's bound and
    /// the content builder's stricter one are two values of this type, so every run to the end is bounded the same way.
    /// </summary>
    /// <param name="MaxSteps">The most runner steps the run may take, at least 1; a run still going after them has not ended.</param>
    public sealed record RunOptions(int MaxSteps)
    {
        /// <summary>
        /// The game's bound for a goal run: every shipped exercise ends within <see cref="Authoring"/> steps (the content
        /// builder refuses longer ones), so a document opened from elsewhere that runs longer fails instead of freezing
        /// the window.
        /// </summary>
        public static RunOptions Game { get; } = new(100_000);

        /// <summary>The content builder's bound: more steps than any exercise of a child needs.</summary>
        public static RunOptions Authoring { get; } = new(20_000);

        /// <summary>The most steps, checked: at least 1.</summary>
        public int MaxSteps { get; } = MaxSteps >= 1 ? MaxSteps : throw new ArgumentOutOfRangeException(nameof(MaxSteps), MaxSteps, "A run takes at least one step.");
    }

    /// <summary>
    /// What a program drew when it was run to its end (or as far as it got) on an exercise's starting picture: the
    /// finished pixels, their output text, the steps taken, and why it stopped early if it did. Immutable: a finished run
    /// is shared by everything that shows the same exercise's goal.
    /// </summary>
    public sealed class GoalRun
    {
        private readonly ArgbColor[,] pixels;
        private readonly Exception? error;

        // Captured once, so that rethrowing the failure at every opening starts from the same stack trace.
        private readonly ExceptionDispatchInfo? failure;

        private GoalRun(ArgbColor[,] pixels, int width, int height, int steps, bool ended, Exception? error, string pictureText)
        {
            this.pixels = pixels;
            this.error = error;
            failure = error == null ? null : ExceptionDispatchInfo.Capture(error);
            Width = width;
            Height = height;
            Steps = steps;
            Ended = ended;
            PictureText = pictureText;
        }

        /// <summary>True when the program ran to its end within the bound and without an error.</summary>
        public bool Ended { get; }

        /// <summary>The steps the run took (the runner's count when it stopped).</summary>
        public int Steps { get; }

        /// <summary>The picture's width in pixels.</summary>
        public int Width { get; }

        /// <summary>The picture's height in pixels.</summary>
        public int Height { get; }

        /// <summary>The finished picture in the output form (<see cref="IOImage.ConvertToBase64"/>), the text runs are judged by.</summary>
        public string PictureText { get; }

        /// <summary>Why the run stopped before its end: the step's error message or the bound; null when it ended.</summary>
        public string? Failure => error?.Message ?? (Ended ? null : BoundMessage);

        /// <summary>True when the bound stopped the run (no step failed).</summary>
        public bool StepBoundReached => !Ended && error == null;

        /// <summary>The bound the run was held to.</summary>
        public int MaxSteps { get; private init; }

        private string BoundMessage => $"the program does not end within {MaxSteps} steps";

        /// <summary>
        /// Runs <paramref name="program"/> on the starting picture of <paramref name="question"/> step by step, as the
        /// game does, until it ends or has taken <paramref name="options"/>' most steps; an error of a step stops it
        /// and is kept (the picture is then what the run had drawn). The program's tree keeps its stepping state.
        /// </summary>
        /// <exception cref="FormatException">The exercise's picture cannot be loaded.</exception>
        public static GoalRun Run(Question question, RepeatNTimes program, RunOptions options) => Run(question, 0, program, options);

        /// <summary>
        /// <see cref="Run(Question, RepeatNTimes, RunOptions)"/> on starting picture number <paramref name="picture"/>
        /// of the exercise (0 its first; <see cref="CodeInOut.LoadImage(Question, int)"/>).
        /// </summary>
        /// <exception cref="FormatException">The picture cannot be loaded.</exception>
        /// <exception cref="ArgumentOutOfRangeException">The exercise has no such picture.</exception>
        public static GoalRun Run(Question question, int picture, RepeatNTimes program, RunOptions options)
        {
            ArgumentNullException.ThrowIfNull(question);
            ArgumentNullException.ThrowIfNull(program);
            ArgumentNullException.ThrowIfNull(options);
            var context = new CodeInOut();
            context.LoadImage(question, picture);
            var runner = new CodeRunner(context, program);
            runner.ResetRunning();
            var ended = false;
            Exception? error = null;
            try
            {
                ended = runner.RunToEnd(options.MaxSteps).Ended;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                error = e;
            }

            var image = context.Image;
            return new GoalRun(
                (ArgbColor[,])image.BitmapIO.Pixels.Clone(),
                image.GetWidth(),
                image.GetHeight(),
                runner.NumberOfRunnedInstructions,
                ended,
                error,
                image.ConvertToBase64())
            {
                MaxSteps = options.MaxSteps,
            };
        }

        /// <summary>
        /// The goal of <paramref name="question"/>: its reference program (its <see cref="Question.Code"/>) run by
        /// <see cref="Run(Question, int, RepeatNTimes, RunOptions)"/>.
        /// </summary>
        /// <exception cref="InvalidOperationException">The exercise has no reference program.</exception>
        /// <exception cref="Exception">The program text does not read (the program reader's errors) or the picture does not load.</exception>
        public static GoalRun OfExercise(Question question, RunOptions options) => OfExercise(question, 0, options);

        /// <summary>The goal of starting picture number <paramref name="picture"/> of <paramref name="question"/>: its reference run on that picture.</summary>
        /// <exception cref="InvalidOperationException">The exercise has no reference program.</exception>
        /// <exception cref="ArgumentOutOfRangeException">The exercise has no such picture.</exception>
        public static GoalRun OfExercise(Question question, int picture, RunOptions options)
        {
            ArgumentNullException.ThrowIfNull(question);
            var code = question.Code ?? throw new InvalidOperationException($"Exercise {question.UniqueGuid} has no reference program.");
            return Run(question, picture, GameContext.Current.ProgramTexts.Read(code), options);
        }

        /// <summary>
        /// Throws what stopped the run early: the failing step's own exception (as the step threw it), or an
        /// <see cref="InvalidOperationException"/> naming <paramref name="exercise"/> when the bound stopped it.
        /// Does nothing for a run that ended.
        /// </summary>
        public void ThrowUnlessEnded(string? exercise)
        {
            failure?.Throw();

            if (!Ended)
            {
                throw new InvalidOperationException(
                    $"The goal picture of exercise {exercise} is not finished after {MaxSteps} steps: its reference program does not end.");
            }
        }

        /// <summary>The finished pixel in program coordinates (1-based, y from the bottom); black outside, as a read of the picture.</summary>
        public ArgbColor PixelAt(int x, int y) =>
            x >= 1 && y >= 1 && x <= Width && y <= Height ? pixels[x - 1, Height - y] : default;

        /// <summary>The tile index (<see cref="Murvellon.BlocksManager.BlocksManager.TileIndexFromColor"/>) of a finished pixel, as a board shows it.</summary>
        public int TileIndexAt(int x, int y)
        {
            var pixel = PixelAt(x, y);
            return Murvellon.BlocksManager.BlocksManager.TileIndexOfPixel(pixel);
        }

        /// <summary>Puts the finished pixels into <paramref name="image"/> (same size), silently, as if the run had drawn them there.</summary>
        /// <exception cref="ArgumentException">The picture's size differs.</exception>
        internal void DrawInto(IOImage image)
        {
            var target = image.BitmapIO.Pixels;
            if (target.GetLength(0) != pixels.GetLength(0) || target.GetLength(1) != pixels.GetLength(1))
            {
                throw new ArgumentException($"A goal of {Width} x {Height} pixels cannot be shown on a picture of {image.GetWidth()} x {image.GetHeight()}.", nameof(image));
            }

            if (!ReferenceEquals(target, pixels))
            {
                Array.Copy(pixels, target, pixels.Length);
            }

            image.MarkDrawn();
        }
    }

    /// <summary>
    /// The goal runs of exercises, each made once per exercise text (its reference program, its picture and its size)
    /// and kept: the lesson list's thumbnails and the exercise screen show the same run. A run that failed is kept as
    /// well (it fails the same way every time). An exercise whose program does not read is not kept: every request
    /// fails with the reader's error. Safe to use from several threads.
    /// </summary>
    public sealed class GoalRuns
    {
        /// <summary>The most goals kept; when one more is made, all are forgotten and keeping starts again.</summary>
        public const int MaxKept = 256;

        private readonly object gate = new();
        private readonly Dictionary<Key, GoalRun> byText = [];
        private readonly ConditionalWeakTable<Question, Kept> byQuestion = [];

        /// <summary>A cache that runs goals with <paramref name="options"/> (the game's bound when none is given).</summary>
        public GoalRuns(RunOptions? options = null)
        {
            Options = options ?? RunOptions.Game;
        }

        /// <summary>The goals the running game shows: its game context's.</summary>
        public static GoalRuns Shared => GameContext.Current.GoalRuns;

        /// <summary>The bound every goal run of this cache is held to.</summary>
        public RunOptions Options { get; }

        /// <summary>How many goal runs this cache has made.</summary>
        public int Runs { get; private set; }

        /// <summary>
        /// The goal of <paramref name="question"/>, run on its first request for this program text, picture text and
        /// size. The same object for every request of the same texts.
        /// </summary>
        /// <exception cref="InvalidOperationException">The exercise has no reference program.</exception>
        /// <exception cref="Exception">The program text does not read, or the picture does not load.</exception>
        public GoalRun For(Question question) => For(question, 0);

        /// <summary>
        /// The goal of starting picture number <paramref name="pictureIndex"/> of <paramref name="question"/> (0 its
        /// first, then <see cref="Question.MoreImagesInBase64"/> in order), run on the first request for this program
        /// text, picture text and size, and kept as the first picture's goal is: every picture of an exercise has one
        /// goal run, shared by all that ask for it.
        /// </summary>
        /// <exception cref="ArgumentOutOfRangeException">The exercise has no such picture.</exception>
        public GoalRun For(Question question, int pictureIndex)
        {
            ArgumentNullException.ThrowIfNull(question);
            ArgumentOutOfRangeException.ThrowIfNegative(pictureIndex);
            if (pictureIndex > question.MoreImagesInBase64.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(pictureIndex), pictureIndex, $"Exercise {question.UniqueGuid} has {1 + question.MoreImagesInBase64.Count} starting pictures.");
            }

            var code = question.Code;
            var picture = pictureIndex == 0 ? question.ImageInBase64 : question.MoreImagesInBase64[pictureIndex - 1];
            lock (gate)
            {
                // The same exercise object asked again with unchanged texts: no hash of the texts at all.
                if (pictureIndex == 0 && byQuestion.TryGetValue(question, out var known) && ReferenceEquals(known.Code, code) && ReferenceEquals(known.Picture, picture)
                    && known.Width == question.ImageWidth && known.Height == question.ImageHeight)
                {
                    return known.Goal;
                }
            }

            var key = new Key(code ?? string.Empty, picture ?? string.Empty, question.ImageWidth, question.ImageHeight);
            GoalRun? goal;
            lock (gate)
            {
                byText.TryGetValue(key, out goal);
            }

            if (goal == null)
            {
                goal = GoalRun.OfExercise(question, pictureIndex, Options);
                lock (gate)
                {
                    Runs++;
                    if (byText.Count >= MaxKept)
                    {
                        byText.Clear();
                    }

                    byText[key] = goal;
                }
            }

            if (pictureIndex == 0)
            {
                lock (gate)
                {
                    byQuestion.AddOrUpdate(question, new Kept(code, picture, question.ImageWidth, question.ImageHeight, goal));
                }
            }

            return goal;
        }

        /// <summary>Forgets every kept goal.</summary>
        public void Clear()
        {
            lock (gate)
            {
                byText.Clear();
                byQuestion.Clear();
                Runs = 0;
            }
        }

        private readonly record struct Key(string Code, string Picture, int Width, int Height);

        private sealed record Kept(string? Code, string? Picture, int Width, int Height, GoalRun Goal);
    }
}
