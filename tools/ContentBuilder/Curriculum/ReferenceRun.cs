using Murvellon.CodeRunner;
using Murvellon.DataModels.Code.CodeInputOutput;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;

namespace Murvellon.ContentBuilder.Curriculum
{
    /// <summary>What a run of a program over an exercise's picture ended with.</summary>
    public sealed record RunResult(bool Ended, int Steps, string Picture, string? Failure);

    /// <summary>Runs a program step by step the way the game does (the game's own goal run), held to the authoring bound.</summary>
    public static class ReferenceRun
    {
        /// <summary>More steps than any exercise of a child needs; a run that needs more is refused.</summary>
        public static int StepBound => RunOptions.Authoring.MaxSteps;

        public static string StartingPicture(Question question)
        {
            var context = new CodeInOut();
            context.LoadImage(question);
            return context.Image.ConvertToBase64();
        }

        /// <summary>The exercise with only its picture <paramref name="index"/> (0 is the first), for a run on that picture.</summary>
        public static Question OnPicture(Question question, int index) => index == 0 ? question : new Question
        {
            ImageWidth = question.ImageWidth,
            ImageHeight = question.ImageHeight,
            ImageInBase64 = question.AllImagesInBase64()[index],
        };

        /// <summary>Runs the program on every starting picture of the exercise in turn, in judging order.</summary>
        public static IReadOnlyList<RunResult> RunEach(Question question, RepeatNTimes root) =>
            Enumerable.Range(0, question.AllImagesInBase64().Count).Select(i => Run(OnPicture(question, i), root)).ToList();

        /// <summary>The starting pictures of the exercise, each in the output form a run gives.</summary>
        public static IReadOnlyList<string> StartingPictures(Question question) =>
            Enumerable.Range(0, question.AllImagesInBase64().Count).Select(i => StartingPicture(OnPicture(question, i))).ToList();

        public static RunResult Run(Question question, RepeatNTimes root)
        {
            var run = GoalRun.Run(question, root, RunOptions.Authoring);

            // A run stopped by the bound is told apart by Ended alone: the builder words that refusal itself.
            return new RunResult(run.Ended, run.Steps, run.PictureText, run.StepBoundReached ? null : run.Failure);
        }
    }
}
