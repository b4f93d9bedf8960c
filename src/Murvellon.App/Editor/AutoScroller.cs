using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Scriptable.Variables;

namespace Murvellon.Permutation
{
    /// <summary>
    /// While a block is held near the lower or upper edge of the code area, sets the shared scroll speed factor: up to 1
    /// at the lower edge (the content moves up to show the blocks below) and down to −1 at the upper edge. The bands are
    /// <see cref="startMargin"/> percent of the code area high; heights are fractions of the screen, 0 at the bottom.
    /// </summary>
    public sealed class AutoScroller : Component
    {
        /// <summary>
        /// Shared scroll speed factor written each frame: from −1 (scroll down) to 1 (scroll up), 0 while no block is
        /// held near an edge.
        /// </summary>
        internal FloatVariable? scrollYValue;
        /// <summary>Shared value: true while a block is dragged; no scrolling without it.</summary>
        internal BoolVariable? isPointerHoldingBlock;

        /// <summary>The rectangle of the code area; its pivot should stand on its lower edge.</summary>
        internal RectTransform? codeView;

        /// <summary>The height of each scroll band in percent of the code area.</summary>
        internal float startMargin = 15f;

        /// <summary>The height of each scroll band as a fraction of the screen height; worked out each frame.</summary>
        internal float margin;
        /// <summary>
        /// The code area's lower edge as a fraction of the screen height, 0 at the bottom; worked out each frame.
        /// </summary>
        internal float codeViewBottom;
        /// <summary>The code area's height as a fraction of the screen height; worked out each frame.</summary>
        internal float codeViewSize;

        /// <summary>
        /// The speed factor for a pointer at height <paramref name="p"/> over a code area from <paramref name="b"/> to
        /// <paramref name="b"/> + <paramref name="s"/> with bands <paramref name="m"/> high (all fractions of the screen).
        /// </summary>
        public static float ScrollFactor(float p, float b, float s, float m)
        {
            float v;
            if (b <= p && p < b + m)
            {
                v = -(1f - (p - b) / m);
            }
            else if (b + s - m < p && p <= b + s)
            {
                v = (p - (b + s - m)) / m;
            }
            else if (p > b + s)
            {
                v = 1f;
            }
            else if (p < b)
            {
                v = -1f;
            }
            else
            {
                v = 0f;
            }

            return -v;
        }

        /// <summary>Starts with no scrolling and no block held.</summary>
        protected override void OnCreated()
        {
            Set(scrollYValue, 0f);
            if (isPointerHoldingBlock != null)
            {
                isPointerHoldingBlock.value = false;
            }
        }

        /// <summary>
        /// Works out the code area's place and bands and sets the scroll factor for the pointer's height while a block
        /// is held (0 otherwise); does nothing without <see cref="codeView"/>.
        /// </summary>
        protected override void OnUpdate()
        {
            if (codeView == null)
            {
                return;
            }

            var screenHeight = Math.Max(1, Host.Input.ScreenHeight);
            codeViewBottom = codeView.Position.Y / screenHeight;
            // The area's share of the screen height: its height over 1920 on a canvas scaled to its reference height,
            // and still the true share on a screen taller than the reference shape, whose canvas is taller than that.
            codeViewSize = codeView.ScreenRect.Height / screenHeight;
            margin = codeViewSize * startMargin / 100f;
            if (isPointerHoldingBlock is not { value: true })
            {
                Set(scrollYValue, 0f);
                return;
            }

            var p = Host.Input.PointerPosition.Y / screenHeight;
            Set(scrollYValue, ScrollFactor(p, codeViewBottom, codeViewSize, margin));
        }

        private static void Set(FloatVariable? variable, float value)
        {
            if (variable != null)
            {
                variable.value = value;
            }
        }
    }

    /// <summary>Drives the scroll view on its own object at the shared speed factor times <see cref="movingSpeed"/>.</summary>
    public sealed class ScrollRectVelocityChanger : Component
    {
        /// <summary>The scroll view moved; taken from the same object when the component is created.</summary>
        internal ScrollRect? scrollRect;
        /// <summary>Shared scroll speed factor, as <see cref="AutoScroller"/> writes it.</summary>
        internal FloatVariable? accelerationOnYAxis;

        /// <summary>Canvas units per second at a speed factor of 1.</summary>
        internal float movingSpeed = 300f;

        /// <summary>Takes the scroll view beside it and starts with no scrolling.</summary>
        protected override void OnCreated()
        {
            scrollRect = GetComponent<ScrollRect>();
            if (accelerationOnYAxis != null)
            {
                accelerationOnYAxis.value = 0f;
            }
        }

        /// <summary>
        /// Sets the scroll view's vertical speed to the shared factor times <see cref="movingSpeed"/>.
        /// </summary>
        protected override void OnUpdate()
        {
            if (scrollRect != null && accelerationOnYAxis != null)
            {
                scrollRect.Velocity = new System.Numerics.Vector2(0f, accelerationOnYAxis.value * movingSpeed);
            }
        }
    }
}
