/*
 * Lays out a dialog with title, scrolling code area and close button, and hands these to a
 * PythonCodePanel, whose ShowProgram later fills in the rows and opens it.
 */
using System.Numerics;
using Murvellon.DataModels.Code;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

using static Murvellon.Shell.ShellWidgets;

namespace Murvellon.Shell
{
    /// <summary>Builds the panel that shows the child's program as Python-like text.</summary>
    internal static class PythonPanelBuilder
    {
        internal static PythonCodePanel Build(SceneObject overlay, AssetCache assets, Func<ICodeElement?> program)
        {
            var (root, box) = CreateDialog(overlay, "PythonPanel");
            // Sits on the root, not the box, because the panel opens and closes by switching its
            // own object.
            var panel = root.AddComponent<PythonCodePanel>();
            // Kept as a delegate so that each opening reads the program current at that moment.
            panel.program = program;

            var title = CreateText(box, "Title", "exercise_python_title", 60f, TextAnchor.MiddleCenter, ShellStyle.TitleColor);
            PlaceStrip(title.RectTransform, top: true, 150f, ShellStyle.Margin);

            var scroll = CreateCodeScroll(box, "Code", 220f, 200f, "Scroll", 4f, 36f);
            // ShowProgram destroys all children of this object before adding rows, so nothing
            // permanent may be placed in it.
            panel.lines = scroll.Content!.SceneObject;
            panel.scroll = scroll;
            panel.textColor = ShellStyle.CodeTextColor;

            var close = CreateIconButton(box, "CloseButton", assets.LoadSprite("Sprites/Icons/close"), "exercise_ok", ShellStyle.PythonButtonColor, 150f);
            close.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(380f, 150f), new Vector2(0.5f, 0f), new Vector2(0f, 40f));
            close.OnClick.AddListener(panel.Close);
            // The panel starts closed, since IsOpen reads this object's active flag.
            root.SetActive(false);
            return panel;
        }
    }
}
