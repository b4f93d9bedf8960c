using Murvellon.CodeRunner;
using Murvellon.DataModels.Code.CodeInputOutput;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Runner = Murvellon.CodeRunner.CodeRunner;

namespace Murvellon.ContentBuilder.Curriculum
{
    /// <summary>What a run of a program over an exercise's picture ended with.</summary>
    public sealed record RunResult(bool Ended, int Steps, string Picture, string? Failure);

    /// <summary>Runs a program step by step the way the game does, with a bound on the steps.</summary>
    public static class ReferenceRun
    {
        /// <summary>More steps than any exercise of a child needs; a run that needs more is refused.</summary>
        public const int StepBound = 20000;

        public static string StartingPicture(Question question)
        {
            var context = new CodeInOut();
            context.LoadImage(question);
            return context.Image.ConvertToBase64();
        }

        public static RunResult Run(Question question, RepeatNTimes root)
        {
            var context = new CodeInOut();
            context.LoadImage(question);
            var runner = new Runner(context, root);
            var status = CodeRunnerStatus.Stopped;
            runner.ResetRunning();
            runner.codeRunnerStatusChanged += s => status = s;
            try
            {
                for (var step = 0; step < StepBound && status != CodeRunnerStatus.Ended; step++)
                {
                    runner.RunNextInstruction();
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return new RunResult(false, runner.NumberOfRunnedInstructions, context.Image.ConvertToBase64(), e.Message);
            }

            return new RunResult(status == CodeRunnerStatus.Ended, runner.NumberOfRunnedInstructions, context.Image.ConvertToBase64(), null);
        }
    }
}
