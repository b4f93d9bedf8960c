namespace Murvellon.CodeRunner
{
    using Murvellon.DataModels.Questions;

    /// <summary>How one starting picture of an exercise fared in the child's run.</summary>
    public enum PictureResult
    {
        /// <summary>The program has not been run to its end on this picture since the run began.</summary>
        NotRun = 0,

        /// <summary>The program drew this picture's goal.</summary>
        Right = 1,

        /// <summary>The program ended on this picture with another picture than its goal.</summary>
        Wrong = 2,
    }

    /// <summary>What the end of the program's run on the current picture means for the whole run.</summary>
    public enum PictureSeriesOutcome
    {
        /// <summary>The picture was right and another picture follows: the run goes on there.</summary>
        NextPicture = 0,

        /// <summary>Every picture was right: the exercise is solved.</summary>
        Solved = 1,

        /// <summary>The picture was wrong: the run stops on it, and the pictures after it stay not run.</summary>
        Failed = 2,
    }

    /// <summary>
    /// The judging of one program on every starting picture of an exercise, in order: the program runs on the first
    /// picture; a right picture moves the run on to the next; the first wrong picture ends the run there; the exercise is
    /// solved only when every picture was right. An exercise with one picture is judged as it always was: its one
    /// picture decides.
    /// </summary>
    public sealed class PictureSeries
    {
        private readonly PictureResult[] results;

        /// <summary>A series of <paramref name="count"/> pictures (at least 1), none run yet, standing on the first.</summary>
        public PictureSeries(int count)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
            results = new PictureResult[count];
        }

        /// <summary>The series of every starting picture of <paramref name="question"/> (<see cref="Question.AllImagesInBase64"/>).</summary>
        public static PictureSeries Of(Question question)
        {
            ArgumentNullException.ThrowIfNull(question);
            return new PictureSeries(1 + question.MoreImagesInBase64.Count);
        }

        /// <summary>How many pictures the program is judged on.</summary>
        public int Count => results.Length;

        /// <summary>True when there is more than one picture (the board then shows which one is running).</summary>
        public bool IsSeries => results.Length > 1;

        /// <summary>The picture the program runs on now, from 0.</summary>
        public int Current { get; private set; }

        /// <summary>Each picture's result, in order.</summary>
        public IReadOnlyList<PictureResult> Results => results;

        /// <summary>True when every picture was right.</summary>
        public bool AllRight => Array.TrueForAll(results, result => result == PictureResult.Right);

        /// <summary>The first picture that was wrong, or null when none was.</summary>
        public int? FirstWrong
        {
            get
            {
                var index = Array.IndexOf(results, PictureResult.Wrong);
                return index < 0 ? null : index;
            }
        }

        /// <summary>"2/3": the current picture, counted from 1, of how many.</summary>
        public string Caption => $"{Current + 1}/{Count}";

        /// <summary>
        /// Records how the run on the current picture ended and says what follows. A run judged again after its end
        /// (play pressed once more) is judged afresh. After <see cref="PictureSeriesOutcome.NextPicture"/> the caller
        /// puts the next picture in place and calls <see cref="MoveOn"/>.
        /// </summary>
        public PictureSeriesOutcome Judge(bool right)
        {
            results[Current] = right ? PictureResult.Right : PictureResult.Wrong;
            if (!right)
            {
                return PictureSeriesOutcome.Failed;
            }

            return Current + 1 < results.Length ? PictureSeriesOutcome.NextPicture : AllRight ? PictureSeriesOutcome.Solved : PictureSeriesOutcome.Failed;
        }

        /// <summary>True when the current picture was right and another follows it.</summary>
        public bool CanMoveOn => results[Current] == PictureResult.Right && Current + 1 < results.Length;

        /// <summary>Moves the run on to the next picture.</summary>
        /// <exception cref="InvalidOperationException">The current picture was not right, or it is the last.</exception>
        public void MoveOn()
        {
            if (!CanMoveOn)
            {
                throw new InvalidOperationException($"The run cannot move on from picture {Current + 1} of {Count}.");
            }

            Current++;
        }

        /// <summary>Starts the series over: back to the first picture, none run.</summary>
        public void Restart()
        {
            Array.Clear(results);
            Current = 0;
        }
    }
}
