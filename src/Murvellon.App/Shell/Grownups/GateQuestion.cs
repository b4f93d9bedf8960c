using System.Globalization;

namespace Murvellon.Shell.Grownups
{
    /// <summary>What a press of the parental gate's number pad led to.</summary>
    public enum GateOutcome
    {
        /// <summary>The answer is still being typed.</summary>
        Pending,
        /// <summary>The right answer was confirmed.</summary>
        Passed,
        /// <summary>A wrong answer was confirmed: the gate closes.</summary>
        Failed,
    }

    /// <summary>
    /// The parental gate's question: the product of two numbers from <see cref="Smallest"/> to <see cref="Largest"/>
    /// (never 3 × 3, so every answer has two digits), typed digit by digit and confirmed. An adult answers at once; a
    /// child tapping at random confirms one of a hundred or more possible entries, and a wrong one ends the attempt.
    /// </summary>
    public sealed class GateQuestion
    {
        /// <summary>The smallest factor asked.</summary>
        public const int Smallest = 3;

        /// <summary>The largest factor asked.</summary>
        public const int Largest = 9;

        /// <summary>The most digits the entry holds; further digits are ignored.</summary>
        public const int MaxDigits = 3;

        private string entry = string.Empty;

        /// <summary>A question with these factors.</summary>
        public GateQuestion(int first, int second)
        {
            if (first is < Smallest or > Largest || second is < Smallest or > Largest)
            {
                throw new ArgumentOutOfRangeException(nameof(first), $"The gate's factors are {Smallest} to {Largest}.");
            }

            First = first;
            Second = second;
        }

        /// <summary>The first factor.</summary>
        public int First { get; }

        /// <summary>The second factor.</summary>
        public int Second { get; }

        /// <summary>The right answer.</summary>
        public int Answer => First * Second;

        /// <summary>The digits typed so far.</summary>
        public string Entry => entry;

        /// <summary>How the question reads on the gate, such as "7 × 8 = ?".</summary>
        public string Text => string.Format(CultureInfo.InvariantCulture, "{0} × {1} = ?", First, Second);

        /// <summary>Draws a new question from <paramref name="random"/>.</summary>
        public static GateQuestion Draw(Random random)
        {
            while (true)
            {
                var first = random.Next(Smallest, Largest + 1);
                var second = random.Next(Smallest, Largest + 1);
                if (first * second >= 10)
                {
                    return new GateQuestion(first, second);
                }
            }
        }

        /// <summary>Adds a digit (0 to 9) to the entry, while it has room.</summary>
        public void Type(int digit)
        {
            if (digit is < 0 or > 9)
            {
                throw new ArgumentOutOfRangeException(nameof(digit));
            }

            if (entry.Length < MaxDigits)
            {
                entry += (char)('0' + digit);
            }
        }

        /// <summary>Takes back the last digit typed.</summary>
        public void Erase()
        {
            if (entry.Length > 0)
            {
                entry = entry[..^1];
            }
        }

        /// <summary>
        /// Confirms the entry: the right number passes, anything else fails (an empty entry too, so that confirming
        /// at once never helps); leading zeros make a wrong entry.
        /// </summary>
        public GateOutcome Confirm() =>
            entry == Answer.ToString(CultureInfo.InvariantCulture) ? GateOutcome.Passed : GateOutcome.Failed;
    }
}
