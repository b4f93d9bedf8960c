using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;

namespace Murvellon.Engine.World
{
    /// <summary>Something the world renderer draws, in rising <see cref="SortingOrder"/> (equal orders: first enabled, first drawn).</summary>
    public interface IWorldDrawable
    {
        /// <summary>The place among the world's drawables: higher orders are drawn over lower.</summary>
        int SortingOrder { get; }

        /// <summary>
        /// Draws the thing in screen pixels through <paramref name="camera"/>; called once a frame in the world's draw
        /// layer.
        /// </summary>
        void Draw(IGraphics graphics, WorldCamera camera);
    }

    /// <summary>
    /// A picture in the world, centred on its object and turned and scaled with it. Its size in world units is
    /// <see cref="Size"/> when set, else the sprite's pixels divided by its pixels per unit; either is multiplied by
    /// the object's scale. Without a sprite it is a plain rectangle of <see cref="Color"/> (a size must then be set).
    /// </summary>
    public sealed class WorldSprite : Component, IWorldDrawable
    {
        /// <summary>The picture; null draws a plain rectangle of <see cref="Color"/>.</summary>
        public Sprite? Sprite { get; set; }

        /// <summary>Tints the sprite (white: as it is); fills the rectangle when there is no sprite.</summary>
        public Color Color { get; set; } = Color.White;

        /// <summary>The place among the world's drawables: higher orders are drawn over lower; 0 unless set.</summary>
        public int SortingOrder { get; set; }

        /// <summary>The size in world units before the object's scale; absent: from the sprite.</summary>
        public Vector2? Size { get; set; }

        /// <summary>The size in world units, with the object's scale.</summary>
        public Vector2 WorldSize
        {
            get
            {
                var own = Size ?? (Sprite is { } sprite ? sprite.Source.Size / sprite.PixelsPerUnit : Vector2.Zero);
                return own * Vector2.Abs(Transform.LossyScale);
            }
        }

        /// <summary>
        /// Draws the sprite (or the rectangle) centred on the object, turned with it; nothing when its size or alpha is
        /// 0.
        /// </summary>
        public void Draw(IGraphics graphics, WorldCamera camera)
        {
            var size = WorldSize * camera.PixelsPerUnit;
            if (size.X <= 0f || size.Y <= 0f || Color.A <= 0f)
            {
                return;
            }

            var center = camera.WorldToScreen(Transform.Position);
            var destination = new Rect(center.X - (size.X / 2f), center.Y - (size.Y / 2f), size.X, size.Y);
            if (Sprite is { } sprite)
            {
                graphics.DrawTexture(sprite.Texture, sprite.Source, destination, Color, Transform.Rotation);
            }
            else
            {
                graphics.FillRect(destination, Color);
            }
        }

        /// <summary>Joins the world renderer's drawables.</summary>
        protected internal override void OnEnabled() => WorldRenderer.Of(Host).Add(this);

        /// <summary>Leaves the world renderer's drawables.</summary>
        protected internal override void OnDisabled() => WorldRenderer.Of(Host).Remove(this);
    }
}
