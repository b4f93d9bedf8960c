namespace Murvellon.DataModels.Code.CodeInputOutput
{
    using Murvellon.DataModels.Code.CodeInputOutput.Variables;
    using Murvellon.DataModels.Questions;

    /// <summary>
    /// The run context of one run: the picture, the turtle on it and the named variables. Turtle
    /// coordinates are 1-based, x from the left and y from the bottom, and always stay on the picture.
    /// </summary>
    public sealed class CodeInOut
    {
        private readonly CodeStaticVariables codeStaticVariables = new();
        private readonly IOImage image = new(1, 1);
        private int turtleX = 1;
        private int turtleY = 1;

        /// <summary>Fired after every write of the turtle position, also when it did not change.</summary>
        public event Action? turlePositionChanged;

        /// <summary>The named variables of this run context.</summary>
        public CodeStaticVariables CodeStaticVariables => codeStaticVariables;

        /// <summary>
        /// The picture the program looks at and draws on; the same object for the context's whole life.
        /// </summary>
        public IOImage Image => image;

        /// <summary>Writing clamps to 1..image width and fires <see cref="turlePositionChanged"/>.</summary>
        public int TurtleX
        {
            get => turtleX;
            set
            {
                turtleX = Math.Max(1, Math.Min(image.GetWidth(), value));
                if (!Muted)
                {
                    turlePositionChanged?.Invoke();
                }
            }
        }

        /// <summary>Writing clamps to 1..image height and fires <see cref="turlePositionChanged"/>.</summary>
        public int TurtleY
        {
            get => turtleY;
            set
            {
                turtleY = Math.Max(1, Math.Min(image.GetHeight(), value));
                if (!Muted)
                {
                    turlePositionChanged?.Invoke();
                }
            }
        }

        /// <summary>
        /// While true, turtle writes tell nobody; the runner sets it while it replays a run to another
        /// step and announces the final position once.
        /// </summary>
        internal bool Muted { get; set; }

        /// <summary>Tells the turtle's listeners that it moved (the runner, after a replay).</summary>
        internal void AnnounceTurtle() => turlePositionChanged?.Invoke();

        /// <summary>Loads the exercise's starting picture, with the picture's notifications off meanwhile.</summary>
        public void LoadImage(Question question) => LoadImage(question, 0);

        /// <summary>
        /// Loads starting picture number <paramref name="picture"/> of the exercise (0 is its first,
        /// <see cref="Question.ImageInBase64"/>; then <see cref="Question.MoreImagesInBase64"/> in order), with the
        /// picture's notifications off meanwhile. A later reset restores this picture.
        /// </summary>
        /// <exception cref="ArgumentOutOfRangeException">The exercise has no such picture.</exception>
        public void LoadImage(Question question, int picture)
        {
            ArgumentNullException.ThrowIfNull(question);
            ArgumentOutOfRangeException.ThrowIfNegative(picture);
            string? text;
            if (picture == 0)
            {
                text = question.ImageInBase64;
            }
            else if (picture <= question.MoreImagesInBase64.Count)
            {
                text = question.MoreImagesInBase64[picture - 1];
            }
            else
            {
                throw new ArgumentOutOfRangeException(nameof(picture), picture, $"Exercise {question.UniqueGuid} has {1 + question.MoreImagesInBase64.Count} starting pictures.");
            }

            image.InvokeEvents = false;
            image.LoadFromBase64(text, question.ImageWidth, question.ImageHeight);
            image.InvokeEvents = true;
        }

        /// <summary>Zeroes the variables, puts the turtle back at (1, 1) and restores the loaded picture.</summary>
        public void ResetAll()
        {
            codeStaticVariables.ResetAll();
            TurtleX = 1;
            TurtleY = 1;
            image.ResetImage();
        }
    }
}
