/*
 * Checks the parental gate at two levels. The first tests drive GateQuestion directly, typing
 * digits, erasing and confirming, with seeded random draws to measure what questions come up and
 * how often blind tapping succeeds. The later ones build a MainSceneHarness, open the gate through
 * Ask or the settings button, and step the game so that input and labels take effect before
 * anything is asserted. A test that answers through the pad relies on GrownupsHelper, which needs
 * an open question, while Press does the same job for the keyboard.
 */
using Murvellon.App.Tests.Scenes;
using Murvellon.Engine.Input;
using Murvellon.Engine.Ui;
using Murvellon.Shell.Grownups;

namespace Murvellon.App.Tests.Shell.Grownups
{
    /// <summary>The parental gate: its question, what random taps achieve, and the gate in the real "Main" scene.</summary>
    public sealed class ParentalGateTests
    {
        /// <summary>
        /// The entry is compared as text, not as a number: "056" fails for 7 × 8 although it equals
        /// 56 when parsed. An empty entry is a failure too, and so are a prefix of the product ("8"
        /// for 81) and a longer entry that starts with it ("811").
        /// </summary>
        [Theory]
        [InlineData(7, 8, "56", GateOutcome.Passed)]
        [InlineData(7, 8, "57", GateOutcome.Failed)]
        [InlineData(7, 8, "", GateOutcome.Failed)]
        [InlineData(7, 8, "056", GateOutcome.Failed)]
        [InlineData(3, 4, "12", GateOutcome.Passed)]
        [InlineData(9, 9, "8", GateOutcome.Failed)]
        [InlineData(9, 9, "811", GateOutcome.Failed)]
        public void Only_the_exact_product_passes(int first, int second, string typed, GateOutcome expected)
        {
            var question = new GateQuestion(first, second);
            foreach (var digit in typed)
            {
                question.Type(digit - '0');
            }

            Assert.Equal(expected, question.Confirm());
        }

        [Fact]
        public void Digits_past_three_are_ignored_and_erase_takes_back_the_last()
        {
            var question = new GateQuestion(6, 7);
            // The second 9 is the fourth digit and is dropped, which leaves "429". One erase then
            // gives "42", the product of 6 and 7, so an erased entry can still pass.
            foreach (var digit in new[] { 4, 2, 9, 9 })
            {
                question.Type(digit);
            }

            Assert.Equal("429", question.Entry);
            question.Erase();
            Assert.Equal("42", question.Entry);
            Assert.Equal(GateOutcome.Passed, question.Confirm());
            Assert.Equal("6 × 7 = ?", question.Text);
        }

        [Fact]
        public void Every_question_has_two_digit_answer_and_factors_three_to_nine()
        {
            // A fixed seed gives the same sequence on each run, so a failure here can be repeated.
            var random = new Random(3);
            var seen = new HashSet<(int, int)>();
            for (var i = 0; i < 5000; i++)
            {
                var question = GateQuestion.Draw(random);
                Assert.InRange(question.First, 3, 9);
                Assert.InRange(question.Second, 3, 9);
                // Factors from 3 to 9 give products from 9 to 81, and 3 × 3 = 9 is the one product
                // with a single digit. The lower bound of 10 therefore rules out that pair,
                // leaving 7 × 7 − 1 = 48 ordered pairs.
                Assert.InRange(question.Answer, 10, 81);
                seen.Add((question.First, question.Second));
            }

            // Every pair but 3 × 3 comes up, so no answer can be learnt by heart.
            Assert.Equal(48, seen.Count);
        }

        [Fact]
        public void A_child_tapping_keys_at_random_passes_under_one_in_a_hundred()
        {
            // Each tap is one of the twelve keys (0 to 9, erase, OK) with the same chance, until OK ends the attempt.
            var random = new Random(20270103);
            const int attempts = 200_000;
            var passed = 0;
            for (var i = 0; i < attempts; i++)
            {
                var question = GateQuestion.Draw(random);
                while (true)
                {
                    // Values 0 to 9 are digits, 10 erases and 11 confirms. An attempt has no set
                    // length: digits past the third change nothing, and the loop goes on until 11
                    // is drawn.
                    var key = random.Next(12);
                    if (key < 10)
                    {
                        question.Type(key);
                    }
                    else if (key == 10)
                    {
                        question.Erase();
                    }
                    else
                    {
                        passed += question.Confirm() == GateOutcome.Passed ? 1 : 0;
                        break;
                    }
                }
            }

            // The limit is 200,000 / 100 = 2,000 passes, and reaching exactly 2,000 already fails.
            Assert.True(passed < attempts / 100, $"{passed} of {attempts} random attempts passed.");
        }

        [Fact]
        public void The_keyboard_answers_the_gate_backspace_erases_without_closing_and_escape_closes()
        {
            using var main = new MainSceneHarness();
            var gate = main.Parts.Grownups.Gate.Gate;
            var passed = 0;
            // The callback counts instead of setting a flag, so a pass reported twice would show
            // up as 2.
            gate.Ask(() => passed++);
            main.Game.Step();
            var answer = gate.Question!.Answer.ToString(System.Globalization.CultureInfo.InvariantCulture);

            // Types a first digit that is sure to be wrong: for "42" it is 5, and the remainder
            // turns a 9 into 0. The sum relies on the digit keys having consecutive values from
            // Key.Digit0.
            Press(main, Key.Digit0 + ((answer[0] - '0' + 1) % 10));
            Press(main, Key.Backspace);
            Assert.True(gate.IsOpen);
            Assert.Equal(string.Empty, gate.Question!.Entry);
            foreach (var digit in answer)
            {
                Press(main, Key.Digit0 + (digit - '0'));
            }

            // The displayed entry is read before Enter, because confirming the right answer closes
            // the gate.
            Assert.Equal(answer, gate.entryText!.Text);
            Press(main, Key.Enter);
            Assert.False(gate.IsOpen);
            Assert.Equal(1, passed);

            gate.Ask(() => passed++);
            main.Game.Step();
            Press(main, Key.Escape);
            Assert.False(gate.IsOpen);
            // Still 1 after the second Ask, so closing with Escape did not run the callback.
            Assert.Equal(1, passed);
            // Escape must be used up by the gate and not also ask the host to quit.
            Assert.False(main.Game.Host.QuitRequested);
        }

        [Fact]
        public void The_gate_says_ask_a_grown_up_in_words_and_shows_the_question()
        {
            using var main = new MainSceneHarness();
            var gate = main.Parts.Grownups.Gate.Gate;
            gate.Ask(() => { });
            main.Game.Step();
            var card = gate.SceneObject.FindChild("Card")!;
            Assert.Equal("Ask a grown-up", card.FindChild("Title")!.GetComponent<Label>()!.Text);
            Assert.Equal(gate.Question!.Text, gate.questionText!.Text);
        }

        [Fact]
        public void A_wrong_answer_closes_back_to_the_settings_and_opens_no_corner()
        {
            using var main = new MainSceneHarness();
            main.Parts.Settings.Screen.Show();
            main.Game.Step();
            main.Click(main.Parts.Settings.GrownupsButton);
            main.Game.Step();
            // Answer throws when no question is open, so this step also proves that the settings
            // button opened the gate.
            GrownupsHelper.Answer(main, right: false);

            Assert.False(main.Parts.Grownups.Gate.Gate.IsOpen);
            Assert.False(main.Parts.Grownups.Corner.Corner.IsShown);
            Assert.True(main.Parts.Settings.Screen.IsShown);
        }

        [Fact]
        public void The_lesson_menu_has_no_reset_control()
        {
            using var main = new MainSceneHarness();
            Assert.False(main.Parts.Shell.Menu.ResetButton.SceneObject.ActiveInHierarchy);
            // Inactive buttons are searched as well, so a reset button that is merely hidden in
            // the settings would fail the test.
            var settingsButtons = main.Parts.Settings.Screen.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).Select(b => b.SceneObject.Name);
            Assert.DoesNotContain("ResetButton", settingsButtons);
        }

        /// <summary>
        /// Steps once while the key is down and once after its release, so that the press and the
        /// release fall in separate frames and the next Press counts as a new one.
        /// </summary>
        private static void Press(MainSceneHarness main, Key key)
        {
            main.Game.Backend.PressKey(key);
            main.Game.Step();
            main.Game.Backend.ReleaseKey(key);
            main.Game.Step();
        }
    }
}
