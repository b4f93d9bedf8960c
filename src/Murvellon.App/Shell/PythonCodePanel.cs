using System.Numerics;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Extensions;
using Murvellon.Platform;
using Murvellon.Tools.PythonExport;
using Murvellon.Tools.TranslationsManager;

namespace Murvellon.Shell
{
    /// <summary>
    /// A panel over the exercise screen that shows the child's program as a real Python 3 program (the export that runs
    /// with the shipped module murvellon_rabbit.py, in the child's language, on the exercise's starting picture), with a
    /// copy button that puts the whole program on the clipboard and a close button. The component sits on the panel's
    /// own object, which is hidden while the panel is closed. Each line of the program is a row of its own, moved right
    /// by its indentation (four spaces a level) with a guide line per level, comments in their own colour, in one fixed
    /// size; a long program scrolls down and a wide one sideways.
    /// </summary>
    public sealed class PythonCodePanel : Component
    {
        /// <summary>How far one level of indentation moves a line to the right, in canvas units.</summary>
        public const float IndentWidth = 44f;

        /// <summary>The height of one line of text, in canvas units.</summary>
        public const float LineHeight = 50f;

        /// <summary>The text size, in canvas units.</summary>
        public const float TextSize = 34f;

        /// <summary>The spaces of one level of indentation in the exported program.</summary>
        public const int IndentSpaces = 4;

        /// <summary>The user-interface key of the note shown after the program was copied.</summary>
        public const string CopiedKey = "python_copied";

        /// <summary>The user-interface key of the note shown when the clipboard took nothing.</summary>
        public const string NotCopiedKey = "python_not_copied";

        /// <summary>Gives the child's program now on the screen; null when no exercise is open.</summary>
        internal Func<ICodeElement?>? program;

        /// <summary>Gives the open exercise, whose first starting picture the program starts from; null when none is open.</summary>
        internal Func<Question?>? question;

        /// <summary>The column that holds one row per line.</summary>
        internal SceneObject? lines;

        /// <summary>The panel's scroll view; it starts at the top left each time the panel opens.</summary>
        internal ScrollRect? scroll;

        /// <summary>The note beside the copy button, empty until the program is copied.</summary>
        internal Label? copyNote;

        /// <summary>The colour of the program's text.</summary>
        internal Color textColor = Color.White;

        /// <summary>The colour of the lines that show each level of indentation.</summary>
        internal Color guideColor = new(1f, 1f, 1f, 0.18f);

        /// <summary>The colour of the comment lines.</summary>
        internal Color commentColor = Color.FromBytes(150, 200, 140);

        /// <summary>The row of the comment that opens the program itself, brought to the top of the view once laid out.</summary>
        private SceneObject? scrollTo;

        /// <summary>The program shown and copied: the Python file of the child's program.</summary>
        public string Text { get; private set; } = string.Empty;

        /// <summary>True while the panel shows.</summary>
        public bool IsOpen => SceneObject.ActiveSelf;

        /// <summary>Writes the child's program as Python into the panel and opens it.</summary>
        public void ShowProgram()
        {
            Text = Export(program?.Invoke(), question?.Invoke());
            if (copyNote != null)
            {
                copyNote.Text = string.Empty;
            }

            if (lines != null)
            {
                lines.DestroyChildren();
                var width = 0f;
                var programStart = "# " + PythonExportWords.Of(Device.Language).TheProgram;
                scrollTo = null;
                foreach (var row in DisplayRows(Text))
                {
                    var (added, rowWidth) = AddRow(lines, row);
                    width = Math.Max(width, rowWidth);
                    if (row.IsComment && row.Text == programStart)
                    {
                        scrollTo = added;
                    }
                }

                // The column is as wide as its widest row, so that a long line scrolls sideways instead of being cut.
                if (scroll?.Viewport != null && lines.RectTransform is { } content)
                {
                    content.AnchorMin = new Vector2(0f, 1f);
                    content.AnchorMax = new Vector2(0f, 1f);
                    content.Pivot = new Vector2(0f, 1f);
                    content.SizeDelta = new Vector2(Math.Max(width + 80f, scroll.Viewport.Size.X), content.SizeDelta.Y);
                    scroll.Horizontal = true;
                }
            }

            SceneObject.SetActive(true);
            if (scroll?.Content != null)
            {
                scroll.Content.AnchoredPosition = Vector2.Zero;
                scroll.Velocity = Vector2.Zero;
            }
        }

        /// <summary>
        /// Once the rows are laid out, scrolls so that the program itself (after the picture, the rabbit and the boxes)
        /// stands at the top of the view; the child scrolls up to see what comes before.
        /// </summary>
        protected override void OnUpdate()
        {
            if (scrollTo == null || scroll?.Content == null || scrollTo.IsDestroyed)
            {
                return;
            }

            var row = scrollTo.RectTransform.ScreenRect;
            var content = scroll.Content.ScreenRect;
            var view = scroll.Viewport?.ScreenRect ?? content;
            if (row.Height <= 0f || content.Height <= 0f)
            {
                return;
            }

            scrollTo = null;
            var hidden = content.Height - view.Height;
            if (hidden > 0f)
            {
                scroll.VerticalNormalizedPosition = 1f - ((content.Y + content.Height - (row.Y + row.Height) - (LineHeight / 4f)) / hidden);
            }
        }

        /// <summary>Puts <see cref="Text"/> on the system's clipboard and says beside the button whether it worked.</summary>
        public void Copy()
        {
            var copied = false;
            try
            {
                copied = Host.Backend.SetClipboardText(Text);
            }
            catch (Exception exception)
            {
                Device.Log.Error($"The Python program could not be copied: {exception.Message}", exception);
            }

            if (copyNote != null)
            {
                copyNote.Text = TranslationsManager.TranslateUIID(copied ? CopiedKey : NotCopiedKey);
            }
        }

        /// <summary>Closes the panel.</summary>
        public void Close() => SceneObject.SetActive(false);

        /// <summary>
        /// The Python file of <paramref name="code"/> (a program's root) on the first starting picture of
        /// <paramref name="exercise"/> (one empty cell without an exercise), in the device's language. A program the
        /// export cannot write gives a file of comments that says so; the reason is logged.
        /// </summary>
        public static string Export(ICodeElement? code, Question? exercise)
        {
            var words = PythonExportWords.Of(Device.Language);
            if (code is not RepeatNTimes root)
            {
                return string.Empty;
            }

            try
            {
                var picture = exercise is { ImageWidth: > 0, ImageHeight: > 0 } && !string.IsNullOrEmpty(exercise.ImageInBase64)
                    ? PythonExportPicture.Of(exercise)
                    : PythonExportPicture.Of(new DataModels.Code.CodeInputOutput.IOImage(1, 1));
                return PythonExporter.Write(root, picture, words);
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                Device.Log.Error($"The program could not be written as Python: {exception.Message}", exception);
                return "# " + PythonExporter.CommentText(exception.Message) + "\n";
            }
        }

        /// <summary>One row of the panel: its indentation level, its text without the indentation, and whether it is a comment.</summary>
        public readonly record struct Row(int Depth, string Text, bool IsComment);

        /// <summary>
        /// The rows the panel shows for a Python text: one per line (an empty line stays an empty row), the depth from its
        /// leading spaces, four a level; a comment that ends a line of code goes on a row of its own just above it.
        /// </summary>
        public static IReadOnlyList<Row> DisplayRows(string text)
        {
            ArgumentNullException.ThrowIfNull(text);
            var rows = new List<Row>();
            var all = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
            var count = all.Length > 0 && all[^1].Length == 0 ? all.Length - 1 : all.Length;
            foreach (var line in all.Take(count))
            {
                var statement = line.TrimStart(' ');
                var depth = (line.Length - statement.Length) / IndentSpaces;
                var comment = TrailingComment(statement);
                if (comment > 0)
                {
                    rows.Add(new Row(depth, statement[comment..].Trim(), true));
                    statement = statement[..comment].TrimEnd();
                }

                rows.Add(new Row(depth, statement, statement.StartsWith('#')));
            }

            return rows;
        }

        /// <summary>Where a comment begins after code on the line ("#" outside a string), or -1.</summary>
        private static int TrailingComment(string statement)
        {
            var quote = '\0';
            for (var i = 0; i < statement.Length; i++)
            {
                var c = statement[i];
                if (quote != '\0')
                {
                    if (c == '\\')
                    {
                        i++;
                    }
                    else if (c == quote)
                    {
                        quote = '\0';
                    }
                }
                else if (c is '"' or '\'')
                {
                    quote = c;
                }
                else if (c == '#')
                {
                    return i;
                }
            }

            return -1;
        }

        /// <summary>Adds a row and answers it with how wide it is, indentation included.</summary>
        private (SceneObject Row, float Width) AddRow(SceneObject column, Row line)
        {
            var row = column.CreateChild("Line", ui: true);
            row.AddComponent<LayoutElement>().PreferredHeight = LineHeight;
            for (var level = 0; level < line.Depth; level++)
            {
                var guide = row.CreateChild("Guide", ui: true).AddComponent<Image>();
                guide.Color = guideColor;
                guide.RaycastTarget = false;
                guide.RectTransform.AnchorMin = Vector2.Zero;
                guide.RectTransform.AnchorMax = new Vector2(0f, 1f);
                guide.RectTransform.Pivot = new Vector2(0f, 0.5f);
                guide.RectTransform.SizeDelta = new Vector2(4f, 0f);
                guide.RectTransform.AnchoredPosition = new Vector2((level * IndentWidth) + 10f, 0f);
            }

            var label = UiFactory.CreateLabel(row, "Text", line.Text, TextSize, TextAnchor.MiddleLeft);
            label.Color = line.IsComment ? commentColor : textColor;
            label.BestFit = false;
            label.WordWrap = false;
            label.RectTransform.StretchToParent(line.Depth * IndentWidth, 0f, 0f, 0f);
            return (row, (line.Depth * IndentWidth) + label.Measure(float.PositiveInfinity, TextSize).Width);
        }
    }
}
