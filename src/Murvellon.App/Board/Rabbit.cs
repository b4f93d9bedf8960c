using System.Numerics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.BoardElements
{
    /// <summary>
    /// The rabbit on the child's board: it stands on the cell it follows and takes the cell's size. When the followed cell
    /// changes it hops there within <see cref="hopSeconds"/> instead of jumping, and leans the way it moved.
    /// </summary>
    public sealed class Rabbit : Component
    {
        private const float LeanDegrees = 12f;

        /// <summary>Whether the rabbit follows <see cref="toFollow"/> each frame.</summary>
        internal bool followEnabled;

        /// <summary>The board cell it stands on.</summary>
        internal BoardCell? toFollow;

        /// <summary>Its own rectangle, taken when the component is created.</summary>
        internal RectTransform? rectTransform;

        /// <summary>How long a hop to the next cell takes; 0 jumps at once.</summary>
        internal float hopSeconds = 0.12f;

        /// <summary>Turned by the way the rabbit last moved; null leaves the picture as it is.</summary>
        internal RabbitGraphic? graphic;

        private Vector2? shownPosition;
        private Vector2 hopFrom;
        private BoardCell? lastFollowed;
        private float hopTime;

        /// <summary>Follows <paramref name="cellToFollow"/>, hopping to it from where the rabbit stands.</summary>
        public void BeginFollowing(BoardCell cellToFollow)
        {
            toFollow = cellToFollow;
            followEnabled = true;
        }

        /// <summary>Follows a cell and stands on it at once, without a hop (a board built anew).</summary>
        public void JumpTo(BoardCell cellToFollow)
        {
            BeginFollowing(cellToFollow);
            shownPosition = null;
        }

        /// <summary>Stops following; the rabbit stays where it is.</summary>
        public void StopFollowing() => followEnabled = false;

        /// <summary>Copies the followed cell's size and moves towards its place on screen.</summary>
        public void SetTransform(BoardCell followed)
        {
            var own = rectTransform ??= RectTransform;
            own.SizeDelta = followed.Size;
            var target = followed.ScreenRect.Center;
            if (shownPosition == null || hopSeconds <= 0f)
            {
                shownPosition = target;
                hopTime = hopSeconds;
            }
            else if (followed != lastFollowed)
            {
                Face(target - shownPosition.Value);
                hopFrom = shownPosition.Value;
                hopTime = 0f;
            }

            lastFollowed = followed;
            if (hopTime < hopSeconds)
            {
                hopTime = Math.Min(hopSeconds, hopTime + Host.Time.DeltaTime);
                var t = hopTime / hopSeconds;
                shownPosition = Vector2.Lerp(hopFrom, target, t * t * (3f - 2f * t));
            }
            else
            {
                // Also follows the cell when the board is laid out anew (a resized window).
                shownPosition = target;
            }

            own.Position = shownPosition.Value + (own.Pivot - new Vector2(0.5f, 0.5f)) * followed.ScreenRect.Size;
            if (graphic != null)
            {
                graphic.hop = hopTime < hopSeconds ? MathF.Sin(MathF.PI * hopTime / hopSeconds) : 0f;
            }
        }

        /// <summary>Takes its own rectangle when none was set.</summary>
        protected override void OnCreated() => rectTransform ??= RectTransform;

        /// <summary>Moves the rabbit towards the followed cell while following.</summary>
        protected override void OnUpdate()
        {
            if (followEnabled && toFollow != null)
            {
                SetTransform(toFollow);
            }
        }

        private void Face(Vector2 move)
        {
            if (graphic == null || move == Vector2.Zero)
            {
                return;
            }

            // The picture looks at the child; it leans into a sideways move and stands upright for a move up or down.
            graphic.rotationDegrees = Math.Abs(move.X) > Math.Abs(move.Y) ? (move.X > 0 ? -LeanDegrees : LeanDegrees) : 0f;
        }
    }
}
