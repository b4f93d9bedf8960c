namespace Murvellon.Core.Tests.Execution
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.Instructions;
    using CodeRunner = Murvellon.CodeRunner.CodeRunner;

    /// <summary>
    /// Everything a child can see of a run at one moment, to compare two moments of runs. An idle
    /// loop's count is left out: it is the count of its last run and is read afresh when it starts.
    /// </summary>
    internal sealed record RunState(
        int Steps, ICodeElement? Current, int TurtleX, int TurtleY, string Picture, string Variables, string Loops)
    {
        public static RunState Of(CodeRunner runner)
        {
            var context = runner.CodeInOut;
            var variables = string.Join(" ", context.CodeStaticVariables.Variables.Select(v => v.Name + "=" + v.Val.ValType + ":" + v.Val.CovertToString()));
            var loops = string.Join(" ", runner.RootElement.InnerCodeElements().OfType<RepeatNTimes>().Select(loop => loop.IteratorN == 0 ? "idle" : loop.IteratorN + "/" + loop.MaxNumberOfIteration));
            return new RunState(
                runner.NumberOfRunnedInstructions,
                runner.CurrentInstruction,
                context.TurtleX,
                context.TurtleY,
                context.Image.ConvertToBase64(),
                variables,
                loops);
        }

        /// <summary>The state after every step of a whole run from a reset, index 0 being the reset state.</summary>
        public static List<RunState> Forward(CodeRunner runner, int maxSteps = 10_000)
        {
            runner.ResetRunning();
            var states = new List<RunState> { Of(runner) };
            while (runner.CurrentInstruction != null && states.Count <= maxSteps)
            {
                runner.RunNextInstruction();
                states.Add(Of(runner));
            }

            return states;
        }
    }
}
