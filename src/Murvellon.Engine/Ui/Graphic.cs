using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;

namespace Murvellon.Engine.Ui
{
    /// <summary>Something an interface object draws in its rectangle: a picture or a text.</summary>
    public abstract class Graphic : Component
    {
        /// <summary>
        /// The colour; for a picture, the tint (white shows it as it is). White unless set (a <see cref="Label"/>:
        /// black).
        /// </summary>
        public Color Color { get; set; } = Color.White;

        /// <summary>When true the graphic is hit by pointer rays (and blocks what lies behind it).</summary>
        public bool RaycastTarget { get; set; } = true;

        /// <summary>A tint set by a control's state (normal, highlighted, pressed, disabled), multiplied with the colour.</summary>
        public Color StateTint { get; set; } = Color.White;

        /// <summary>Draws into a screen rectangle with the opacity of its groups.</summary>
        protected internal abstract void Draw(IGraphics graphics, Rect screenRect, float alpha);

        /// <summary>
        /// The colour to draw in: <see cref="Color"/> times <see cref="StateTint"/>, with its alpha multiplied by the
        /// groups' <paramref name="alpha"/>.
        /// </summary>
        protected Color EffectiveColor(float alpha)
        {
            var color = Color * StateTint;
            return color with { A = color.A * alpha };
        }
    }
}
