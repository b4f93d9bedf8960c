using System.Numerics;
using Murvellon.DataModels.Code;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Extensions;

namespace Murvellon.Shell
{
    /// <summary>
    /// A panel over the exercise screen that shows the child's program as Python-like text, with a close button. The
    /// component sits on the panel's own object, which is hidden while the panel is closed. Each line of the text is
    /// shown on its own row, moved right by its leading spaces (one per nesting level), with a guide line per level.
    /// </summary>
    public sealed class PythonCodePanel : Component
    {
        /// <summary>How far one leading space moves a line to the right, in canvas units.</summary>
        public const float IndentWidth = 56f;

        public const float LineHeight = 66f;

        public const float TextSize = 46f;

        /// <summary>Gives the child's program now on the screen; null when no exercise is open.</summary>
        public Func<ICodeElement?>? program;

        /// <summary>The column that holds one row per line.</summary>
        public SceneObject? lines;

        public ScrollRect? scroll;

        public Color textColor = Color.White;

        public Color guideColor = new(1f, 1f, 1f, 0.18f);

        /// <summary>The text shown: the program's Python-like text, exactly as the program writes it.</summary>
        public string Text { get; private set; } = string.Empty;

        public bool IsOpen => SceneObject.ActiveSelf;

        /// <summary>Writes the program's Python-like text into the panel and opens it.</summary>
        public void ShowProgram()
        {
            Text = program?.Invoke()?.GetPythonCode(string.Empty) ?? string.Empty;
            if (lines != null)
            {
                lines.DestroyChildren();
                foreach (var line in Lines(Text))
                {
                    AddRow(lines, line);
                }
            }

            SceneObject.SetActive(true);
            if (scroll?.Content != null)
            {
                scroll.Content.AnchoredPosition = Vector2.Zero;
                scroll.Velocity = Vector2.Zero;
            }
        }

        public void Close() => SceneObject.SetActive(false);

        /// <summary>The lines of a text ended by CR LF; a last line end opens no further line.</summary>
        public static IReadOnlyList<string> Lines(string text)
        {
            var lines = text.Split("\r\n").ToList();
            if (lines.Count > 0 && lines[^1].Length == 0)
            {
                lines.RemoveAt(lines.Count - 1);
            }

            return lines;
        }

        private void AddRow(SceneObject column, string line)
        {
            var depth = line.Length - line.TrimStart(' ').Length;
            var row = column.CreateChild("Line", ui: true);
            row.AddComponent<LayoutElement>().PreferredHeight = LineHeight;
            for (var level = 0; level < depth; level++)
            {
                var guide = row.CreateChild("Guide", ui: true).AddComponent<Image>();
                guide.Color = guideColor;
                guide.RaycastTarget = false;
                guide.RectTransform.AnchorMin = Vector2.Zero;
                guide.RectTransform.AnchorMax = new Vector2(0f, 1f);
                guide.RectTransform.Pivot = new Vector2(0f, 0.5f);
                guide.RectTransform.SizeDelta = new Vector2(5f, 0f);
                guide.RectTransform.AnchoredPosition = new Vector2((level * IndentWidth) + 14f, 0f);
            }

            var label = UiFactory.CreateLabel(row, "Text", line.TrimStart(' '), TextSize, TextAnchor.MiddleLeft);
            label.Color = textColor;
            label.BestFit = true;
            label.MinFontSize = ShellStyle.MinTextSize;
            label.RectTransform.StretchToParent(depth * IndentWidth, 0f, 0f, 0f);
        }
    }
}
