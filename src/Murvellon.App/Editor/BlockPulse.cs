using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.Views.CodeElements
{
    /// <summary>
    /// A glowing frame that pulses around one block of the child's program (the hints ladder's "this block is out of
    /// place"). The frame is a child of the block's view, outside its layout, so it follows the block wherever the
    /// stack lays it out and goes with it when the view is destroyed; it catches no pointer.
    /// </summary>
    public sealed class BlockPulse : Component
    {
        /// <summary>The name of the frame's object.</summary>
        public const string ObjectName = "HintPulse";

        /// <summary>The frame's colour.</summary>
        public static readonly Color PulseColor = Color.FromBytes(255, 176, 0);

        /// <summary>How many pulses a second.</summary>
        public const float Rate = 1.2f;

        /// <summary>The frame's outline.</summary>
        internal Image? frame;

        private double startedAt = double.NaN;

        /// <summary>Puts a pulsing frame around <paramref name="block"/>, or shows the one it has again; returns it.</summary>
        public static BlockPulse Around(SceneObject block)
        {
            ArgumentNullException.ThrowIfNull(block);
            if (block.Children.FirstOrDefault(child => child.Name == ObjectName && !child.IsDestroyed)?.GetComponent<BlockPulse>() is { } shown)
            {
                shown.SceneObject.SetActive(true);
                return shown;
            }

            var holder = block.CreateChild(ObjectName, ui: true);
            holder.AddComponent<LayoutElement>().IgnoreLayout = true;
            holder.RectTransform.StretchToParent(-14f, -14f, -14f, -14f);
            var outline = holder.AddComponent<Image>();
            outline.Color = PulseColor.WithAlpha(0.18f);
            outline.OutlineColor = PulseColor;
            outline.OutlineThickness = 10f;
            outline.CornerRadius = BlockStyle.CornerRadius + 12f;
            outline.RaycastTarget = false;
            var pulse = holder.AddComponent<BlockPulse>();
            pulse.frame = outline;
            return pulse;
        }

        /// <summary>Takes every pulsing frame under <paramref name="root"/> away.</summary>
        public static void RemoveUnder(SceneObject root)
        {
            ArgumentNullException.ThrowIfNull(root);
            foreach (var pulse in root.GetComponentsInChildren<BlockPulse>(includeInactive: true))
            {
                pulse.SceneObject.SetActive(false);
                pulse.SceneObject.Destroy();
            }
        }

        /// <summary>Each showing starts with the frame bright.</summary>
        protected override void OnEnabled() => startedAt = double.NaN;

        /// <summary>The outline swells and fades with the pulse, and the block's face glows faintly under it.</summary>
        protected override void OnUpdate()
        {
            if (frame == null)
            {
                return;
            }

            var now = Host.Time.Time;
            if (double.IsNaN(startedAt))
            {
                startedAt = now;
            }

            var wave = 0.5f + (0.5f * MathF.Cos((float)(now - startedAt) * Rate * 2f * MathF.PI));
            frame.OutlineThickness = 6f + (8f * wave);
            frame.OutlineColor = PulseColor.WithAlpha(0.45f + (0.55f * wave));
            frame.Color = PulseColor.WithAlpha(0.04f + (0.1f * wave));
            Host.RequestFrame();
        }
    }
}
