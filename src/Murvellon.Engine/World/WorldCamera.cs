using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;

namespace Murvellon.Engine.World
{
    /// <summary>
    /// An orthographic view of the world, centred on its object's position: <see cref="Size"/> world units from
    /// the centre to the top edge of the window, and as many to the sides as the window's aspect gives. The world
    /// is drawn through the enabled camera that was enabled first; without one nothing of the world is drawn.
    /// With <see cref="MinHalfWidth"/> a window narrower than that shows more height instead, so that a play field of
    /// fixed proportions always fits whole and centred.
    /// </summary>
    public sealed class WorldCamera : Component
    {
        private float size = 5f;
        private float? minHalfWidth;

        /// <summary>Half the visible height in world units; more than 0.</summary>
        public float Size
        {
            get => size;
            set => size = value > 0f && float.IsFinite(value)
                ? value
                : throw new ArgumentOutOfRangeException(nameof(value), value, "A camera's size is a positive number of world units.");
        }

        /// <summary>World units that stay in view either side of the centre however narrow the window; absent: none.</summary>
        public float? MinHalfWidth
        {
            get => minHalfWidth;
            set => minHalfWidth = value is null || (value > 0f && float.IsFinite(value.Value))
                ? value
                : throw new ArgumentOutOfRangeException(nameof(value), value, "A camera's least half width is a positive number of world units.");
        }

        /// <summary>Half the height in view: <see cref="Size"/>, or more where <see cref="MinHalfWidth"/> asks for it.</summary>
        public float ViewSize => MinHalfWidth is { } half && ScreenSize.X > 0f ? MathF.Max(Size, half * ScreenSize.Y / ScreenSize.X) : Size;

        /// <summary>Fills the window before the world is drawn; absent: the engine's clear colour shows.</summary>
        public Color? Background { get; set; }

        /// <summary>Window pixels per world unit.</summary>
        public float PixelsPerUnit => ScreenSize.Y / (2f * ViewSize);

        /// <summary>Half the visible width in world units: <see cref="ViewSize"/> × the window's width / height.</summary>
        public float HalfWidth => ScreenSize.Y > 0f ? ViewSize * ScreenSize.X / ScreenSize.Y : 0f;

        /// <summary>The window point (pixels, heights growing upwards) of a world point.</summary>
        public Vector2 WorldToScreen(Vector2 world) => ((world - Transform.Position) * PixelsPerUnit) + (ScreenSize / 2f);

        /// <summary>The world point under a window point (pixels, heights growing upwards), such as the pointer.</summary>
        public Vector2 ScreenToWorld(Vector2 screen) => ((screen - (ScreenSize / 2f)) / PixelsPerUnit) + Transform.Position;

        /// <summary>The part of the world in view.</summary>
        public Rect VisibleWorld
        {
            get
            {
                var half = new Vector2(HalfWidth, ViewSize);
                return Rect.FromMinMax(Transform.Position - half, Transform.Position + half);
            }
        }

        private Vector2 ScreenSize => new(Host.Backend.ScreenWidth, Host.Backend.ScreenHeight);

        /// <summary>Joins the world renderer's cameras; the first enabled camera is the one seen through.</summary>
        protected internal override void OnEnabled() => WorldRenderer.Of(Host).Add(this);

        /// <summary>Leaves the world renderer's cameras.</summary>
        protected internal override void OnDisabled() => WorldRenderer.Of(Host).Remove(this);
    }
}
