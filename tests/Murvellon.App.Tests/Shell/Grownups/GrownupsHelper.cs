using System.Globalization;
using Murvellon.App.Tests.Scenes;

namespace Murvellon.App.Tests.Shell.Grownups
{
    /// <summary>Answers the "Main" scene's parental gate with taps on its number pad, as a grown-up (or a guessing child) would.</summary>
    internal static class GrownupsHelper
    {
        public static void Answer(MainSceneHarness main, bool right)
        {
            var parts = main.Parts.Grownups.Gate;
            var question = parts.Gate.Question ?? throw new InvalidOperationException("The gate is not asking.");
            var answer = right ? question.Answer : question.Answer + 1;
            foreach (var digit in answer.ToString(CultureInfo.InvariantCulture))
            {
                main.Click(parts.Digits[digit - '0']);
                main.Game.Step();
            }

            main.Click(parts.Ok);
            main.Game.Step(2);
        }
    }
}
