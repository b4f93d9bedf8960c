using System.Numerics;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

using static Murvellon.Shell.ShellWidgets;

namespace Murvellon.Shell
{
    /// <summary>Builds the panel that shows the child's program as real Python, with its copy and close buttons.</summary>
    internal static class PythonPanelBuilder
    {
        /// <summary>The panel's title: the program is real Python.</summary>
        internal const string TitleKey = "python_real_title";

        /// <summary>The copy button's text.</summary>
        internal const string CopyKey = "python_copy";

        internal static PythonCodePanel Build(SceneObject overlay, AssetCache assets, Func<ICodeElement?> program, Func<Question?>? question = null)
        {
            var (root, box) = CreateDialog(overlay, "PythonPanel");
            var panel = root.AddComponent<PythonCodePanel>();
            panel.program = program;
            panel.question = question;

            var title = CreateText(box, "Title", TitleKey, 56f, TextAnchor.MiddleCenter, ShellStyle.TitleColor);
            PlaceStrip(title.RectTransform, top: true, 150f, ShellStyle.Margin);

            var scroll = CreateCodeScroll(box, "Code", 270f, 190f, "Scroll", 2f, 28f);
            panel.lines = scroll.Content!.SceneObject;
            panel.scroll = scroll;
            panel.textColor = ShellStyle.CodeTextColor;

            var copy = CreateIconButton(box, "CopyButton", null, CopyKey, ShellStyle.NextButtonColor, 150f);
            copy.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(270f, 150f), new Vector2(1f, 0f), new Vector2(-15f, 40f));
            copy.OnClick.AddListener(panel.Copy);

            // The note over the buttons, centred on the box, belongs to the copy button, whose text it completes.
            var note = CreateLabel(copy.SceneObject, "CopyNote", string.Empty, 36f, TextAnchor.MiddleCenter, ShellStyle.TitleColor);
            note.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(600f, 60f), new Vector2(0.5f, 0f), new Vector2(150f, 14f));
            panel.copyNote = note;

            var close = CreateIconButton(box, "CloseButton", assets.LoadSprite("Sprites/Icons/close"), "exercise_ok", ShellStyle.PythonButtonColor, 150f);
            close.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(270f, 150f), new Vector2(0f, 0f), new Vector2(15f, 40f));
            close.OnClick.AddListener(panel.Close);
            root.SetActive(false);
            return panel;
        }
    }
}
