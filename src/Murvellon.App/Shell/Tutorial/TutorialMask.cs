using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.Shell
{
    /// <summary>A picture drawn turned by <see cref="Angle"/> degrees (anticlockwise) about its centre: the tutorial's arrow.</summary>
    public sealed class PointerArrow : Graphic
    {
        /// <summary>The arrow's picture; nothing is drawn without one.</summary>
        public Sprite? Sprite { get; set; }

        /// <summary>0 points right, 90 up, 180 left, -90 down.</summary>
        public float Angle { get; set; }

        /// <summary>Draws the picture as the largest square that fits, turned by <see cref="Angle"/>.</summary>
        protected override void Draw(IGraphics graphics, Rect screenRect, float alpha)
        {
            if (Sprite == null)
            {
                return;
            }

            var side = MathF.Min(screenRect.Width, screenRect.Height);
            var square = new Rect(screenRect.Center.X - (side / 2f), screenRect.Center.Y - (side / 2f), side, side);
            graphics.DrawTexture(Sprite.Texture, Sprite.Source, square, EffectiveColor(alpha), Angle);
        }
    }

    /// <summary>
    /// One tutorial mask: dims the whole screen except a hole over <see cref="target"/> (which stays usable), rings the
    /// hole, points at it (or at <see cref="pointAt"/> inside it) with an arrow that bounces a few times each time the
    /// mask is shown and then rests, and puts its speech bubble on the side of the hole with the most room, inside the
    /// window. Laid out again every frame it draws, so it follows the target when the window changes.
    /// </summary>
    public sealed class TutorialMask : Component
    {
        /// <summary>What the mask talks about; null dims the whole screen.</summary>
        internal RectTransform? target;

        /// <summary>The four dimmed parts around the hole: left, right, below, above.</summary>
        internal RectTransform[] shades = [];

        /// <summary>The ring around the hole.</summary>
        internal RectTransform? ring;

        /// <summary>The speech bubble.</summary>
        internal RectTransform? bubble;

        /// <summary>The arrow that points at the hole.</summary>
        internal RectTransform? arrow;

        /// <summary>What the arrow points at when it is not the target as a whole (the rabbit on its board); optional.</summary>
        internal RectTransform? pointAt;

        /// <summary>Room around the target, in pixels.</summary>
        internal float padding = 10f;

        /// <summary>How long the arrow bounces after the mask is shown, in seconds: three bounces.</summary>
        public const float BounceSeconds = 3f * BouncePeriod;

        private const float BouncePeriod = 2f * MathF.PI / BounceSpeed;
        private const float BounceSpeed = 6f;

        private PointerArrow? arrowGraphic;
        private double shownAt;

        /// <summary>True while the arrow bounces; afterwards the mask asks for no frames of its own.</summary>
        public bool IsBouncing => Host.Time.Time - shownAt < BounceSeconds;

        /// <summary>Takes the arrow's picture.</summary>
        protected override void OnCreated() => arrowGraphic = arrow?.SceneObject.GetComponent<PointerArrow>();

        /// <summary>The arrow starts bouncing again each time the mask is shown.</summary>
        protected override void OnEnabled() => shownAt = Host.Time.Time;

        /// <summary>Lays the mask out around the target; asks for the next frame while the arrow bounces.</summary>
        protected override void OnUpdate()
        {
            Arrange();
            if (IsBouncing)
            {
                Host.RequestFrame();
            }
        }

        /// <summary>Places the shades, ring, arrow and bubble for the target's rectangle now.</summary>
        public void Arrange()
        {
            var screen = RectTransform.ScreenRect;
            if (screen.Width <= 0f || screen.Height <= 0f || shades.Length != 4)
            {
                return;
            }

            var hole = HoleIn(screen);
            var min = (new Vector2(hole.XMin, hole.YMin) - new Vector2(screen.X, screen.Y)) / new Vector2(screen.Width, screen.Height);
            var max = (new Vector2(hole.XMax, hole.YMax) - new Vector2(screen.X, screen.Y)) / new Vector2(screen.Width, screen.Height);
            Stretch(shades[0], Vector2.Zero, new Vector2(min.X, 1f));
            Stretch(shades[1], new Vector2(max.X, 0f), Vector2.One);
            Stretch(shades[2], new Vector2(min.X, 0f), new Vector2(max.X, min.Y));
            Stretch(shades[3], new Vector2(min.X, max.Y), new Vector2(max.X, 1f));
            if (ring != null)
            {
                ring.SceneObject.SetActive(target != null);
                Stretch(ring, min, max);
            }

            PlaceBubbleAndArrow(screen, hole);
        }

        private Rect HoleIn(Rect screen)
        {
            if (target == null || !target.SceneObject.ActiveInHierarchy)
            {
                var centre = screen.Center;
                return new Rect(centre.X, centre.Y, 0f, 0f);
            }

            var rect = target.ScreenRect;
            var x0 = Math.Clamp(rect.XMin - padding, screen.XMin, screen.XMax);
            var y0 = Math.Clamp(rect.YMin - padding, screen.YMin, screen.YMax);
            var x1 = Math.Clamp(rect.XMax + padding, screen.XMin, screen.XMax);
            var y1 = Math.Clamp(rect.YMax + padding, screen.YMin, screen.YMax);
            return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
        }

        private void PlaceBubbleAndArrow(Rect screen, Rect hole)
        {
            if (bubble == null)
            {
                return;
            }

            var scale = RectTransform.PixelsPerUnit;
            var size = bubble.SizeDelta * scale;
            var arrowSize = (arrow?.SizeDelta ?? Vector2.Zero) * scale;
            var gap = arrowSize.Y + (12f * scale.Y);
            var rooms = new[]
            {
                (Side: Vector2.UnitY * -1f, Room: hole.YMin - screen.YMin, Need: size.Y + gap),
                (Side: Vector2.UnitY, Room: screen.YMax - hole.YMax, Need: size.Y + gap),
                (Side: Vector2.UnitX * -1f, Room: hole.XMin - screen.XMin, Need: size.X + gap),
                (Side: Vector2.UnitX, Room: screen.XMax - hole.XMax, Need: size.X + gap),
            };
            var vertical = rooms[0].Room >= rooms[1].Room ? rooms[0] : rooms[1];
            var sideways = rooms[2].Room >= rooms[3].Room ? rooms[2] : rooms[3];
            var chosen = target == null || vertical.Room >= vertical.Need || vertical.Room - vertical.Need >= sideways.Room - sideways.Need ? vertical : sideways;

            var holeCentre = hole.Center;
            var edge = new Vector2(
                chosen.Side.X < 0f ? hole.XMin : chosen.Side.X > 0f ? hole.XMax : holeCentre.X,
                chosen.Side.Y < 0f ? hole.YMin : chosen.Side.Y > 0f ? hole.YMax : holeCentre.Y);
            var half = size / 2f;
            var centre = target == null ? screen.Center : edge + (chosen.Side * (gap + (chosen.Side.X != 0f ? half.X : half.Y)));
            // The bubble keeps a small margin from the window's edges where it fits with one.
            var margin = Math.Max(0f, Math.Min(12f * scale.X, (screen.Width - size.X) / 2f));
            var marginY = Math.Max(0f, Math.Min(12f * scale.Y, (screen.Height - size.Y) / 2f));
            centre.X = Math.Clamp(centre.X, screen.XMin + half.X + margin, Math.Max(screen.XMin + half.X + margin, screen.XMax - half.X - margin));
            centre.Y = Math.Clamp(centre.Y, screen.YMin + half.Y + marginY, Math.Max(screen.YMin + half.Y + marginY, screen.YMax - half.Y - marginY));
            PlaceAt(bubble, screen, centre);

            if (arrow != null)
            {
                arrow.SceneObject.SetActive(target != null);
                // A bounce starts and ends at rest, against the edge.
                var since = (float)(Host.Time.Time - shownAt);
                var bounce = since < BounceSeconds ? 10f * scale.Y * (1f - MathF.Cos(since * BounceSpeed)) : 0f;
                var spot = edge;
                if (pointAt != null && pointAt.SceneObject.ActiveInHierarchy)
                {
                    var at = pointAt.ScreenRect;
                    spot = new Vector2(
                        chosen.Side.X < 0f ? at.XMin : chosen.Side.X > 0f ? at.XMax : at.Center.X,
                        chosen.Side.Y < 0f ? at.YMin : chosen.Side.Y > 0f ? at.YMax : at.Center.Y);
                }

                var arrowCentre = spot + (chosen.Side * ((arrowSize.Y / 2f) + bounce));
                PlaceAt(arrow, screen, arrowCentre);
                if (arrowGraphic != null)
                {
                    // The arrow stands on the bubble's side of the hole and points back at it.
                    arrowGraphic.Angle = MathF.Atan2(-chosen.Side.Y, -chosen.Side.X) * 180f / MathF.PI;
                }
            }
        }

        private static void PlaceAt(RectTransform rect, Rect screen, Vector2 centre)
        {
            var anchor = (centre - new Vector2(screen.X, screen.Y)) / new Vector2(screen.Width, screen.Height);
            rect.AnchorMin = anchor;
            rect.AnchorMax = anchor;
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = Vector2.Zero;
        }

        private static void Stretch(RectTransform rect, Vector2 min, Vector2 max)
        {
            rect.AnchorMin = min;
            rect.AnchorMax = max;
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }
    }
}
