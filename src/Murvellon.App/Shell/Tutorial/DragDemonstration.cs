using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.Shell
{
    /// <summary>
    /// Shows a drag instead of telling it: a see-through ghost of a block, with a fingertip on it, rises from the block
    /// to be moved, glides to where it belongs and fades, again and again while it shows (or <see cref="Repeats"/>
    /// times). The ghost lies on a full-size layer over the screen and catches no pointer, so the child can make the
    /// drag through it. Which block and where are asked every frame (<see cref="Path"/>), so it follows the blocks
    /// when the editor lays them out again; no path hides the ghost.
    /// </summary>
    public sealed class DragDemonstration : Component
    {
        /// <summary>The length of one demonstration, in seconds.</summary>
        public const float Period = 2.6f;

        /// <summary>The ghost block; its fingertip is its child.</summary>
        internal Image? ghost;

        /// <summary>The block to move and the rectangle it should end in (screen rectangles), or null for none now.</summary>
        public Func<(RectTransform From, Rect To)?>? Path { get; set; }

        /// <summary>How many times the drag is shown before the ghost stays hidden; 0 shows it as long as it shows.</summary>
        public int Repeats { get; set; }

        private double startedAt = double.NaN;

        /// <summary>How many demonstrations have ended since the ghost last showed.</summary>
        public int Shown { get; private set; }

        /// <summary>Starts the demonstration from its beginning.</summary>
        protected override void OnEnabled() => Restart();

        /// <summary>Shows the demonstration again from its beginning (and <see cref="Repeats"/> times more).</summary>
        public void Restart()
        {
            startedAt = double.NaN;
            Shown = 0;
        }

        /// <summary>Moves the ghost along the path for the time since the demonstration started.</summary>
        protected override void OnUpdate()
        {
            if (ghost == null)
            {
                return;
            }

            var path = Repeats > 0 && Shown >= Repeats ? null : Path?.Invoke();
            var screen = RectTransform.ScreenRect;
            if (path is not { } found || !found.From.SceneObject.ActiveInHierarchy || screen.Width <= 0f || screen.Height <= 0f)
            {
                ghost.SceneObject.SetActive(false);
                return;
            }

            var (from, to) = found;

            var now = Host.Time.Time;
            if (double.IsNaN(startedAt))
            {
                startedAt = now;
            }

            var elapsed = (float)(now - startedAt);
            Shown = (int)(elapsed / Period);
            if (Repeats > 0 && Shown >= Repeats)
            {
                ghost.SceneObject.SetActive(false);
                return;
            }

            var phase = (elapsed % Period) / Period;
            var (position, opacity) = At(phase, from.ScreenRect.Center, to.Center);
            var half = new Vector2(from.ScreenRect.Width, from.ScreenRect.Height) / 2f;
            ghost.SceneObject.SetActive(true);
            ghost.Color = ghost.Color with { A = 0.6f * opacity };
            var min = (position - half - new Vector2(screen.X, screen.Y)) / new Vector2(screen.Width, screen.Height);
            var max = (position + half - new Vector2(screen.X, screen.Y)) / new Vector2(screen.Width, screen.Height);
            ghost.RectTransform.AnchorMin = min;
            ghost.RectTransform.AnchorMax = max;
            ghost.RectTransform.SizeDelta = Vector2.Zero;
            ghost.RectTransform.AnchoredPosition = Vector2.Zero;
            Host.RequestFrame();
        }

        /// <summary>
        /// Where the ghost is and how visible at a point of one demonstration (0 to 1): it fades in over the block, is
        /// carried with a smooth start and stop to the place, stays a moment and fades.
        /// </summary>
        public static (Vector2 Position, float Opacity) At(float phase, Vector2 from, Vector2 to)
        {
            const float appear = 0.15f, arrive = 0.75f, leave = 0.9f;
            if (phase < appear)
            {
                return (from, phase / appear);
            }

            if (phase < arrive)
            {
                var s = (phase - appear) / (arrive - appear);
                var eased = s * s * (3f - (2f * s));
                return (Vector2.Lerp(from, to, eased), 1f);
            }

            return (to, phase < leave ? 1f : Math.Max(0f, 1f - ((phase - leave) / (1f - leave))));
        }

        /// <summary>
        /// Puts a demonstration on <paramref name="layer"/> (an object that covers the screen, such as a tutorial mask),
        /// with a ghost of <paramref name="color"/>; it shows while the layer does.
        /// </summary>
        public static DragDemonstration AddTo(SceneObject layer, Color color, Func<(RectTransform From, Rect To)?> path, int repeats = 0)
        {
            var holder = layer.CreateChild("DragDemonstration", ui: true);
            holder.RectTransform.StretchToParent();
            var demonstration = holder.AddComponent<DragDemonstration>();
            var ghost = UiFactory.CreatePanel(holder, "Ghost", color with { A = 0.6f }, 16f);
            ghost.OutlineColor = Color.White;
            ghost.OutlineThickness = 6f;
            ghost.RaycastTarget = false;
            var finger = UiFactory.CreatePanel(ghost.SceneObject, "Fingertip", Color.FromBytes(255, 224, 189), 36f);
            finger.OutlineColor = Color.FromBytes(90, 70, 60);
            finger.OutlineThickness = 5f;
            finger.RaycastTarget = false;
            finger.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(72f, 72f), new Vector2(0.5f, 0.5f), Vector2.Zero);
            ghost.SceneObject.SetActive(false);
            demonstration.ghost = ghost;
            demonstration.Path = path;
            demonstration.Repeats = repeats;
            return demonstration;
        }
    }
}

namespace Murvellon.Shell
{
    /// <summary>
    /// The first puzzles of the first lesson show one drag once each time they open: the block the reference program
    /// starts with glides to the top of the child's blocks (a first move that is always right), unless it is there.
    /// </summary>
    public static class FirstPuzzlesDragDemonstration
    {
        /// <summary>How many of the first lesson's puzzles, from its first, show the drag.</summary>
        public const int Puzzles = 2;

        /// <summary>The colour of the ghost block.</summary>
        public static readonly Color GhostColor = Color.FromBytes(120, 160, 240);

        /// <summary>
        /// Adds the demonstration over the exercise screen (<paramref name="layer"/> covers it) for the exercise on
        /// <paramref name="board"/>, whose child's blocks are under <paramref name="blocks"/>.
        /// </summary>
        public static DragDemonstration AddTo(SceneObject layer, Murvellon.BoardElements.BoardGenerator board, SceneObject blocks, Murvellon.DataLoader.LessonsData lessons)
        {
            HashSet<string>? firstPuzzles = null;
            Murvellon.DataModels.Questions.Question? shownFor = null;
            string? firstKind = null;
            DragDemonstration? demonstration = null;
            demonstration = DragDemonstration.AddTo(layer, GhostColor, () =>
            {
                var question = board.question;
                if (question == null)
                {
                    return null;
                }

                if (!ReferenceEquals(question, shownFor))
                {
                    shownFor = question;
                    demonstration?.Restart();
                    firstPuzzles ??= FirstPuzzles(lessons);
                    firstKind = firstPuzzles.Contains(question.UniqueGuid ?? string.Empty) ? FirstKind(question) : null;
                }

                return firstKind == null ? null : PathIn(blocks, firstKind);
            }, repeats: 1);
            return demonstration;
        }

        /// <summary>The first block of kind <paramref name="firstKind"/> and the place of the first block, or null when the first block is of that kind.</summary>
        public static (RectTransform From, Rect To)? PathIn(SceneObject blocks, string firstKind)
        {
            var views = blocks.Children
                .Where(child => !child.IsDestroyed && child.ActiveSelf)
                .Select(child => (Object: child, View: child.GetComponent<Murvellon.Views.CodeElements.CodeBlockView>()))
                .Where(pair => pair.View?.codeElement != null)
                .ToList();
            if (views.Count < 2 || KindOf(views[0].View!.codeElement!) == firstKind)
            {
                return null;
            }

            var move = views.Skip(1).FirstOrDefault(pair => KindOf(pair.View!.codeElement!) == firstKind);
            return move.Object == null ? null : (move.Object.RectTransform, views[0].Object.RectTransform.ScreenRect);
        }

        private static string? FirstKind(Murvellon.DataModels.Questions.Question question)
        {
            try
            {
                var first = Murvellon.GameContext.Current.ProgramTexts.Read(question.Code ?? string.Empty).GetBlockElements().FirstOrDefault();
                return first == null ? null : KindOf(first);
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                Murvellon.Platform.Device.Log.Warning($"The drag of exercise {question.UniqueGuid} is not shown: its program could not be read ({exception.Message}).");
                return null;
            }
        }

        // What kind of block an element is: the element's type and its own kind, the two lines after the opening
        // brace of its program text (its contents, such as a loop's blocks, which the child's blocks lack, are left out).
        private static string KindOf(Murvellon.DataModels.Code.ICodeElement element)
        {
            var lines = element.GetInternalCode(string.Empty).Split('\n', StringSplitOptions.TrimEntries);
            return string.Join(" ", lines.Skip(1).Take(2));
        }

        private static HashSet<string> FirstPuzzles(Murvellon.DataLoader.LessonsData lessons)
        {
            var found = new HashSet<string>(StringComparer.Ordinal);
            foreach (var document in lessons.lessons.Count > 0 ? lessons.lessons[0].questions : [])
            {
                try
                {
                    var question = Murvellon.GameContext.Current.ExerciseDocuments.Read(document);
                    if (question.QuestionType == Murvellon.DataModels.Questions.QuestionType.ClassicQuestionType && question.UniqueGuid != null)
                    {
                        found.Add(question.UniqueGuid);
                    }
                }
                catch (Exception exception) when (exception is not OutOfMemoryException)
                {
                    Murvellon.Platform.Device.Log.Warning($"A document of the first lesson could not be read for its drag demonstration: {exception.Message}");
                }

                if (found.Count == Puzzles)
                {
                    break;
                }
            }

            return found;
        }
    }
}
