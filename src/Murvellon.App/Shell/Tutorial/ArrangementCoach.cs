using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Tools.TranslationsManager;
using Murvellon.Views.CodeElements;

namespace Murvellon.Shell
{
    /// <summary>One move of a block in a list: take it out at <paramref name="From"/> and put it in at <paramref name="To"/>
    /// (an index of the list without it).</summary>
    /// <param name="From">Where the block is now.</param>
    /// <param name="To">Where it goes, counted in the list once it is taken out.</param>
    public readonly record struct BlockMove(int From, int To)
    {
        /// <summary>The list after the move.</summary>
        public IReadOnlyList<T> Apply<T>(IReadOnlyList<T> items)
        {
            var moved = items.ToList();
            var item = moved[From];
            moved.RemoveAt(From);
            moved.Insert(To, item);
            return moved;
        }

        /// <summary>
        /// The one move that brings <paramref name="names"/> closest to <paramref name="expected"/>: one that makes the
        /// list begin with the whole expected arrangement when there is one, else the one that lengthens the right start
        /// most; of equals, one up the stack, then the shortest. Null when the list already begins with the arrangement or no move helps.
        /// </summary>
        public static BlockMove? Towards(IReadOnlyList<string> names, IReadOnlyList<string> expected)
        {
            var now = RightStart(names, expected);
            if (now >= expected.Count)
            {
                return null;
            }

            BlockMove? best = null;
            var bestStart = now;
            for (var from = 0; from < names.Count; from++)
            {
                for (var to = 0; to < names.Count; to++)
                {
                    if (to == from)
                    {
                        continue;
                    }

                    var move = new BlockMove(from, to);
                    var start = RightStart(move.Apply(names), expected);
                    if (start > bestStart || (start == bestStart && best is { } kept && Better(move, kept)))
                    {
                        best = move;
                        bestStart = start;
                    }
                }
            }

            return best;
        }

        /// <summary>Of two moves that help as much: one up the stack (as the mask's text asks), then the shorter.</summary>
        private static bool Better(BlockMove move, BlockMove than)
        {
            var up = move.To < move.From;
            var thanUp = than.To < than.From;
            return up != thanUp ? up : Math.Abs(move.From - move.To) < Math.Abs(than.From - than.To);
        }

        private static int RightStart(IReadOnlyList<string> names, IReadOnlyList<string> expected)
        {
            var count = 0;
            while (count < names.Count && count < expected.Count && names[count] == expected[count])
            {
                count++;
            }

            return count;
        }
    }

    /// <summary>
    /// On the tutorial's arranging mask: judges the child's blocks each time the mask is shown and after every drop. The
    /// right arrangement moves the tutorial on (also when it is already there as the mask appears); a wrong one after a
    /// drop puts a gentle message into the bubble, and whenever the arrangement is wrong a ghost block shows the drag
    /// to make, from the block to its place, a few times over.
    /// </summary>
    public sealed class ArrangementCoach : Component
    {
        /// <summary>The user-interface key of the message after a drop that leaves the arrangement wrong.</summary>
        public const string WrongTextKey = "tutorial_mask4_wrong";

        /// <summary>The tutorial's sequence.</summary>
        internal MasksHandler? masks;

        /// <summary>The object that holds the child's block views.</summary>
        internal SceneObject? container;

        /// <summary>The bubble's text.</summary>
        internal Label? text;

        /// <summary>The user-interface key of the bubble's own text, shown again each time the mask is shown.</summary>
        internal string textKey = string.Empty;

        /// <summary>The ghost that shows the drag.</summary>
        internal DragHint? hint;

        /// <summary>The move the ghost shows now, or null.</summary>
        public BlockMove? Shown { get; private set; }

        /// <summary>True after a drop left the arrangement wrong, until the mask is shown again.</summary>
        public bool SaysWrong { get; private set; }

        /// <summary>The child's top-level blocks that take part in the arrangement, top first.</summary>
        public IReadOnlyList<SceneObject> Blocks() =>
            container == null
                ? []
                : container.Children.Where(child => child.ActiveSelf && !child.IsDestroyed && child.GetComponent<CodeBlockView>() != null && MasksHandler.ExpectedArrangement.Contains(child.Name)).ToList();

        /// <summary>Judges the blocks after a drop; nothing while the mask is not shown.</summary>
        public void AfterDrop() => Judge(afterDrop: true);

        /// <summary>
        /// Judges the blocks: the right arrangement moves the tutorial on; a wrong one shows the drag to make (and, after
        /// a drop, the gentle message).
        /// </summary>
        public void Judge(bool afterDrop)
        {
            var handler = masks;
            if (handler == null || container == null || !ReferenceEquals(handler.ShownMask, SceneObject))
            {
                return;
            }

            handler.ActivateNextMask(container);
            if (!ReferenceEquals(handler.ShownMask, SceneObject))
            {
                hint?.Stop();
                return;
            }

            if (afterDrop && text != null)
            {
                text.Text = TranslationsManager.TranslateUIID(WrongTextKey);
                SaysWrong = true;
            }

            ShowHint();
        }

        /// <summary>Each time the mask is shown: its own text again, and the blocks judged once the frame is laid out.</summary>
        protected override void OnEnabled()
        {
            SaysWrong = false;
            if (text != null && textKey.Length > 0)
            {
                text.Text = TranslationsManager.TranslateUIID(textKey);
            }

            StartRoutine(JudgeWhenLaidOut());
        }

        /// <summary>The ghost goes with the mask.</summary>
        protected override void OnDisabled()
        {
            hint?.Stop();
            Shown = null;
        }

        private System.Collections.IEnumerator JudgeWhenLaidOut()
        {
            yield return null;
            Judge(afterDrop: false);
        }

        private void ShowHint()
        {
            var blocks = Blocks();
            var move = BlockMove.Towards(blocks.Select(block => block.Name).ToList(), MasksHandler.ExpectedArrangement);
            Shown = move;
            if (move is not { } shown || hint == null)
            {
                hint?.Stop();
                return;
            }

            var moving = blocks[shown.From].RectTransform;
            var others = blocks.Where((_, index) => index != shown.From).ToList();
            // The block ends above the one at its new index, or below the last one. Both ends follow the blocks while
            // the stack settles after the drop.
            var beside = shown.To < others.Count ? others[shown.To].RectTransform : others[^1].RectTransform;
            var above = shown.To < others.Count;
            var colour = moving.SceneObject.GetComponentsInChildren<Image>().Select(image => image.Color).FirstOrDefault(c => c.A > 0.5f, Color.White);
            hint.Play(
                () => moving.ScreenRect,
                () => new Vector2(moving.ScreenRect.Center.X, above ? beside.ScreenRect.YMax : beside.ScreenRect.YMin),
                colour);
        }
    }

    /// <summary>
    /// A ghost block that shows a drag: it appears over the block, glides to the place (the point where its top edge
    /// should come to rest) and fades, <see cref="Cycles"/> times, then rests hidden and asks for no more frames.
    /// </summary>
    public sealed class DragHint : Component
    {
        /// <summary>How many times the drag is shown.</summary>
        public const int Cycles = 3;

        /// <summary>The length of one showing, in seconds.</summary>
        public const float CycleSeconds = 1.8f;

        /// <summary>The ghost's picture, a child of this object's rectangle.</summary>
        internal Image? ghost;

        private Func<Rect> from = () => default;
        private Func<Vector2> to = () => Vector2.Zero;
        private double startedAt;

        /// <summary>True while the drag is being shown.</summary>
        public bool IsPlaying { get; private set; }

        /// <summary>Where the ghost starts, on screen now.</summary>
        public Rect From => from();

        /// <summary>Where the ghost's top edge comes to rest, on screen now.</summary>
        public Vector2 To => to();

        /// <summary>
        /// Shows the drag of the block whose rectangle <paramref name="block"/> gives to the point <paramref name="place"/>
        /// gives, in the block's colour; both are asked anew each frame.
        /// </summary>
        public void Play(Func<Rect> block, Func<Vector2> place, Color colour)
        {
            from = block;
            to = place;
            startedAt = Host.Time.Time;
            IsPlaying = true;
            if (ghost != null)
            {
                ghost.Color = colour.WithAlpha(0f);
                ghost.SceneObject.SetActive(true);
            }

            Place(0f);
            Host.RequestFrame();
        }

        /// <summary>Hides the ghost.</summary>
        public void Stop()
        {
            IsPlaying = false;
            ghost?.SceneObject.SetActive(false);
        }

        /// <summary>Moves the ghost along; hides it after the last showing.</summary>
        protected override void OnUpdate()
        {
            if (!IsPlaying)
            {
                return;
            }

            var since = (float)(Host.Time.Time - startedAt);
            if (since >= Cycles * CycleSeconds)
            {
                Stop();
                return;
            }

            Place(since % CycleSeconds / CycleSeconds);
            Host.RequestFrame();
        }

        private void Place(float phase)
        {
            if (ghost == null)
            {
                return;
            }

            // Appear (0-0.15), glide (0.15-0.75), rest and fade (0.75-1).
            var glide = Math.Clamp((phase - 0.15f) / 0.6f, 0f, 1f);
            glide = glide * glide * (3f - (2f * glide));
            var alpha = phase < 0.15f ? phase / 0.15f : phase > 0.75f ? 1f - ((phase - 0.75f) / 0.25f) : 1f;
            // Lifted a little to the right of the stack, as a block held by a finger is.
            var block = from();
            var lift = new Vector2(block.Width * 0.08f, 0f);
            var start = new Vector2(block.Center.X, block.YMax) + lift;
            var top = Vector2.Lerp(start, to() + lift, glide);
            var screen = RectTransform.ScreenRect;
            var scale = RectTransform.PixelsPerUnit;
            var rect = ghost.RectTransform;
            rect.AnchorMin = rect.AnchorMax = (new Vector2(top.X, top.Y) - new Vector2(screen.X, screen.Y)) / new Vector2(Math.Max(1f, screen.Width), Math.Max(1f, screen.Height));
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.AnchoredPosition = Vector2.Zero;
            rect.SizeDelta = new Vector2(block.Width / scale.X, block.Height / scale.Y);
            ghost.Color = ghost.Color.WithAlpha(0.9f * alpha);
            ghost.OutlineColor = Color.White.WithAlpha(alpha);
        }
    }
}
