using Murvellon.Engine.Graphics;
using Murvellon.Engine.Ui;

namespace Murvellon.BoardElements
{
    /// <summary>The rabbit's picture, leaning the way it moves and lifted a little while it hops.</summary>
    public sealed class RabbitGraphic : Graphic
    {
        /// <summary>The rabbit's picture; nothing is drawn without one.</summary>
        internal Sprite? sprite;

        /// <summary>Anticlockwise turn of the picture; 0 stands upright.</summary>
        internal float rotationDegrees;

        /// <summary>0 on the ground, 1 at the top of a hop.</summary>
        internal float hop;

        /// <summary>A picture that never catches the pointer, so presses reach the board below.</summary>
        public RabbitGraphic()
        {
            RaycastTarget = false;
        }

        /// <summary>
        /// Draws the picture square, as high as the rectangle (a little larger and higher at the top of a hop), turned
        /// by <see cref="rotationDegrees"/>.
        /// </summary>
        protected override void Draw(IGraphics graphics, Rect screenRect, float alpha)
        {
            var color = EffectiveColor(alpha);
            if (sprite == null || color.A <= 0f)
            {
                return;
            }

            var lift = hop * screenRect.Height * 0.12f;
            var size = screenRect.Height * (0.92f + 0.08f * hop);
            var destination = new Rect(
                screenRect.Center.X - size / 2f,
                screenRect.Center.Y - size / 2f + lift,
                size,
                size);
            graphics.DrawTexture(sprite.Texture, sprite.Source, destination, color, rotationDegrees);
        }
    }
}
