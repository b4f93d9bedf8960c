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

        public static RunResult Run(Question question, RepeatNTimes root)
        {
            var run = GoalRun.Run(question, root, RunOptions.Authoring);

            // A run stopped by the bound is told apart by Ended alone: the builder words that refusal itself.
            return new RunResult(run.Ended, run.Steps, run.PictureText, run.StepBoundReached ? null : run.Failure);
        }
    }
}
