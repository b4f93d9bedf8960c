using Murvellon.Engine.Input;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;

namespace Murvellon.Shell.Grownups
{
    /// <summary>
    /// The one check in front of everything a grown-up decides (the parents' corner, the account, the web page): it
    /// says "Ask a grown-up", asks a product of two small numbers and takes the answer on a big number pad or the
    /// keyboard (digits, Backspace, Enter; Escape closes). The right answer closes the gate and goes on to what was
    /// asked for; a wrong one closes it back to the child's screen, and every <see cref="Ask"/> draws a new question.
    /// The component sits on the gate's own object, which is hidden while the gate is closed.
    /// </summary>
    public sealed class ParentalGate : Component
    {
        /// <summary>Shows the question.</summary>
        internal Label? questionText;

        /// <summary>Shows the digits typed so far.</summary>
        internal Label? entryText;

        /// <summary>The questions' random numbers; tests set a seeded one.</summary>
        internal Random random = new();

        private Action? onPassed;

        /// <summary>The question shown, or null while the gate is closed.</summary>
        public GateQuestion? Question { get; private set; }

        /// <summary>True while the gate is shown.</summary>
        public bool IsOpen => SceneObject.ActiveSelf;

        /// <summary>How many times a grown-up passed the gate (for tests and the log).</summary>
        public int PassedCount { get; private set; }

        /// <summary>
        /// Shows the gate with a new question; <paramref name="passed"/> runs once the right answer is confirmed, and
        /// not at all when the gate is closed or answered wrong.
        /// </summary>
        public void Ask(Action passed)
        {
            onPassed = passed;
            Question = GateQuestion.Draw(random);
            Show();
            SceneObject.SetActive(true);
        }

        /// <summary>A digit of the number pad.</summary>
        public void Type(int digit)
        {
            Question?.Type(digit);
            Show();
        }

        /// <summary>Takes back the last digit.</summary>
        public void Erase()
        {
            Question?.Erase();
            Show();
        }

        /// <summary>Confirms the entry: the right answer goes on to what was asked for, a wrong one closes the gate.</summary>
        public void Confirm()
        {
            if (Question is not { } question)
            {
                return;
            }

            var outcome = question.Confirm();
            var then = onPassed;
            Close();
            if (outcome == GateOutcome.Passed)
            {
                PassedCount++;
                Device.Log.Info("A grown-up passed the parental gate.");
                then?.Invoke();
            }
        }

        /// <summary>Closes the gate; what was asked for does not happen.</summary>
        public void Close()
        {
            onPassed = null;
            Question = null;
            SceneObject.SetActive(false);
        }

        /// <summary>The keyboard: digits type, Backspace erases, Enter confirms (unless a pad key has the focus ring).</summary>
        protected override void OnUpdate()
        {
            if (Question == null)
            {
                return;
            }

            var input = Host.Input;
            foreach (var key in input.KeysPressedThisFrame())
            {
                if (key is >= Key.Digit0 and <= Key.Digit9)
                {
                    Type(key - Key.Digit0);
                }
                else if (key == Key.Backspace)
                {
                    Erase();
                }
                else if (key == Key.Enter && !FocusIsInside())
                {
                    Confirm();
                    return;
                }
            }
        }

        private bool FocusIsInside() => Host.Ui.Focus.Focused is { } focused && focused.IsChildOf(SceneObject);

        private void Show()
        {
            if (questionText != null)
            {
                questionText.Text = Question?.Text ?? string.Empty;
            }

            if (entryText != null)
            {
                entryText.Text = Question?.Entry ?? string.Empty;
            }
        }
    }
}
