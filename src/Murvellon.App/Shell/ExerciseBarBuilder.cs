/*
 * Creates three buttons on the bar and wires each click to an object passed in or built here: back
 * goes to the navigator, next to the question opener, Python to a panel created on the overlay.
 * The builder keeps no state, so the opener is shared by the next button and the panel.
 */
using Murvellon.DataModels.Code;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

using static Murvellon.Shell.ShellWidgets;

namespace Murvellon.Shell
{
    /// <summary>The exercise screen's top bar and the Python panel.</summary>
    public sealed record ExerciseBarParts(Button BackButton, Button PythonButton, Button NextButtonControl, NextButton NextButton, PythonCodePanel PythonPanel);

    /// <summary>Builds the exercise screen's top bar: back to the menu, the Python text and the next exercise.</summary>
    internal static class ExerciseBarBuilder
    {
        internal static ExerciseBarParts Build(
            SceneObject topBar, SceneObject overlay, AssetCache assets, QuestionOpener opener, ShellNavigator navigator, Func<ICodeElement?> program)
        {
            var size = ShellStyle.BarButtonSize;
            var back = CreateIconButton(topBar, "BackButton", assets.LoadSprite("Sprites/Icons/home"), null, ShellStyle.BackButtonColor, size);
            PlaceAtSide(back.RectTransform, left: true, size, ShellStyle.Margin);
            back.OnClick.AddListener(navigator.BackToMenu);

            var next = CreateIconButton(topBar, "NextButton", assets.LoadSprite("Sprites/Icons/next"), "exercise_next", ShellStyle.NextButtonColor, size);
            PlaceAtSide(next.RectTransform, left: false, 2.2f * size, ShellStyle.Margin);
            // The component sits on the button's own object and gets its references here; the
            // click goes straight to the opener, not through it.
            var nextButton = next.SceneObject.AddComponent<NextButton>();
            nextButton.questionOpener = opener;
            nextButton.button = next;
            next.OnClick.AddListener(opener.OpenNextQuestionView);

            var python = CreateIconButton(topBar, "PythonButton", assets.LoadSprite("Sprites/Icons/python"), "exercise_python", ShellStyle.PythonButtonColor, size);
            // The inset clears the next button: with size 100 and margin 20 it is 40 + 220 = 260,
            // one margin beyond that button's far edge at 240. Change both widths together.
            PlaceAtSide(python.RectTransform, left: false, 2.2f * size, (2f * ShellStyle.Margin) + (2.2f * size));

            // The lambda reads the opened question when called, so the panel isn't tied to the one
            // open at build time.
            var panel = PythonPanelBuilder.Build(overlay, assets, program, () => opener.openedQuestion);
            python.OnClick.AddListener(panel.ShowProgram);
            return new ExerciseBarParts(back, python, next, nextButton, panel);
        }
    }
}
