using System.Numerics;
using Murvellon.DataModels.Code;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Extensions;
using Murvellon.Tools.TranslationsManager;

namespace Murvellon.Shell
{
    /// <summary>
    /// A panel over the exercise screen that shows the child's program as Python-like text, with a close button. The
    /// component sits on the panel's own object, which is hidden while the panel is closed. Each line of the text is
    /// shown on its own row, moved right by its leading spaces (one per nesting level), with a guide line per level, in
    /// one fixed size; a long program scrolls. The export's marker for blocks without a Python form, which has no line of
    /// its own, is shown as a comment row in the child's language at the depth of the statement it ran into.
    /// </summary>
    public sealed class PythonCodePanel : Component
    {
        /// <summary>How far one leading space moves a line to the right, in canvas units.</summary>
        public const float IndentWidth = 56f;

        /// <summary>The height of one line of text, in canvas units.</summary>
        public const float LineHeight = 66f;

        /// <summary>The text size, in canvas units.</summary>
        public const float TextSize = 46f;

        /// <summary>Gives the child's program now on the screen; null when no exercise is open.</summary>
        internal Func<ICodeElement?>? program;

        /// <summary>The column that holds one row per line.</summary>
        internal SceneObject? lines;

        /// <summary>The panel's scroll view; it starts at the top each time the panel opens.</summary>
        internal ScrollRect? scroll;

        /// <summary>The colour of the program's text.</summary>
        internal Color textColor = Color.White;

        /// <summary>The colour of the lines that show each level of indentation.</summary>
        internal Color guideColor = new(1f, 1f, 1f, 0.18f);

        /// <summary>The colour of the comment lines.</summary>
        internal Color commentColor = Color.FromBytes(150, 200, 140);

        /// <summary>The text shown: the program's Python-like text, exactly as the program writes it.</summary>
        public string Text { get; private set; } = string.Empty;

        /// <summary>True while the panel shows.</summary>
        public bool IsOpen => SceneObject.ActiveSelf;

        /// <summary>Writes the program's Python-like text into the panel and opens it.</summary>
        public void ShowProgram()
        {
            Text = program?.Invoke()?.GetPythonCode(string.Empty) ?? string.Empty;
            if (lines != null)
            {
                lines.DestroyChildren();
                var comment = "# " + TranslationsManager.TranslateUIID(NoPythonFormKey);
                foreach (var row in DisplayRows(Text))
                {
                    AddRow(lines, row.Depth, row.IsMarker ? comment : row.Text, row.IsMarker);
                }
            }

            SceneObject.SetActive(true);
            if (scroll?.Content != null)
            {
                scroll.Content.AnchoredPosition = Vector2.Zero;
                scroll.Velocity = Vector2.Zero;
            }
        }

        /// <summary>Closes the panel.</summary>
        public void Close() => SceneObject.SetActive(false);

        /// <summary>The export's text for instructions and conditions that have no Python form.</summary>
        public const string NoPythonFormMarker = "IMAGES not supported in Python";

        /// <summary>The user-interface key of the comment shown in place of <see cref="NoPythonFormMarker"/>.</summary>
        public const string NoPythonFormKey = "python_no_picture_form";

        /// <summary>One row of the panel: its nesting depth, its text without the indentation, and whether it is the marker.</summary>
        public readonly record struct Row(int Depth, string Text, bool IsMarker);

        /// <summary>
        /// The rows the panel shows for an exported text: every statement on its own row at its depth, and every
        /// <see cref="NoPythonFormMarker"/> split off the statement it runs into, on a row of its own at that statement's
        /// depth (at the depth of the row before it when nothing follows).
        /// </summary>
        public static IReadOnlyList<Row> DisplayRows(string text)
        {
            var rows = new List<Row>();
            foreach (var line in Lines(text))
            {
                var rest = line;
                var markers = 0;
                while (rest.StartsWith(NoPythonFormMarker, StringComparison.Ordinal))
                {
                    markers++;
                    rest = rest[NoPythonFormMarker.Length..];
                }

                var depth = rest.Length - rest.TrimStart(' ').Length;
                var statement = rest.TrimStart(' ');
                var markerDepth = statement.Length > 0 ? depth : rows.Count > 0 ? rows[^1].Depth : 0;
                for (var i = 0; i < markers; i++)
                {
                    rows.Add(new Row(markerDepth, NoPythonFormMarker, true));
                }

                if (statement.Length > 0 || markers == 0)
                {
                    rows.Add(new Row(depth, statement, false));
                }
            }

            return rows;
        }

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

        private void AddRow(SceneObject column, int depth, string text, bool isComment)
        {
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

            var label = UiFactory.CreateLabel(row, "Text", text, TextSize, TextAnchor.MiddleLeft);
            label.Color = isComment ? commentColor : textColor;
            label.BestFit = false;
            label.WordWrap = false;
            label.RectTransform.StretchToParent(depth * IndentWidth, 0f, 0f, 0f);
        }
    }
}
