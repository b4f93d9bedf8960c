using System.Collections;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.BoardElements
{
    /// <summary>
    /// A pulsing ring around a control that says "this one next": the reset button after a wrong run, the next-exercise
    /// button after a right one. The ring is <see cref="ring"/>, a picture laid around the control; it is hidden while off.
    /// </summary>
    public sealed class ControlHighlight : Component
    {
        /// <summary>The ring's picture; its object is shown while the highlight is on.</summary>
        internal Image? ring;

        /// <summary>Seconds of one pulse, from faint to strong and back.</summary>
        internal float pulseSeconds = 1f;

        /// <summary>The ring's colour; its strength pulses over <see cref="pulseSeconds"/>.</summary>
        internal Color color = Color.FromBytes(255, 200, 40);

        private Routine? pulsing;

        /// <summary>True between <see cref="On"/> and <see cref="Off"/>.</summary>
        public bool IsOn { get; private set; }

        /// <summary>Shows the ring and starts it pulsing; does nothing without a <see cref="ring"/>.</summary>
        public void On()
        {
            if (ring == null)
            {
                return;
            }

            IsOn = true;
            ring.SceneObject.SetActive(true);
            StopRoutine(pulsing);
            pulsing = IsActiveAndEnabled ? StartRoutine(Pulse()) : null;
        }

        /// <summary>Hides the ring and stops the pulse.</summary>
        public void Off()
        {
            IsOn = false;
            StopRoutine(pulsing);
            pulsing = null;
            ring?.SceneObject.SetActive(false);
        }

        /// <summary>Starts the pulse again when the highlight is on.</summary>
        protected override void OnEnabled()
        {
            if (IsOn && pulsing == null)
            {
                pulsing = StartRoutine(Pulse());
            }
        }

        /// <summary>Forgets the pulse routine, which ended with the component's disabling.</summary>
        protected override void OnDisabled() => pulsing = null;

        private IEnumerator Pulse()
        {
            var start = Host.Time.Time;
            while (ring != null)
            {
                var phase = (float)((Host.Time.Time - start) / Math.Max(0.1f, pulseSeconds) % 1.0);
                var strength = 0.55f + (0.45f * MathF.Abs(MathF.Sin(phase * MathF.PI)));
                ring.OutlineColor = color.WithAlpha(strength);
                yield return null;
            }
        }

        /// <summary>Puts a hidden ring around <paramref name="control"/> and the highlight on it.</summary>
        public static ControlHighlight Around(SceneObject control, float cornerRadius, float width = 10f)
        {
            var ringObject = control.CreateChild("Highlight", ui: true);
            ringObject.RectTransform.StretchToParent(-(width + 4f), -(width + 4f), -(width + 4f), -(width + 4f));
            var image = ringObject.AddComponent<Image>();
            image.Color = Color.Clear;
            image.OutlineThickness = width;
            image.CornerRadius = cornerRadius + width + 4f;
            image.RaycastTarget = false;
            var highlight = control.AddComponent<ControlHighlight>();
            image.OutlineColor = highlight.color;
            highlight.ring = image;
            ringObject.SetActive(false);
            return highlight;
        }
    }
}
