using System.Numerics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Graphics;

namespace Murvellon.Engine.Ui
{
    /// <summary>The tints of a control's graphic in its four states.</summary>
    public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
    {
        public static readonly ColorBlock Default = new(
            Color.White,
            new Color(0.93f, 0.93f, 0.93f),
            new Color(0.78f, 0.78f, 0.78f),
            new Color(0.78f, 0.78f, 0.78f, 0.5f));
    }

    /// <summary>
    /// A control that tints its <see cref="TargetGraphic"/> by its state: normal, highlighted (pointer over it),
    /// pressed, or disabled (not <see cref="Interactable"/>, or inside a group that is not interactable).
    /// </summary>
    public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IFocusable
    {
        /// <summary>A control takes the keyboard focus while it can be used.</summary>
        public virtual bool CanFocus => IsInteractable();

        public bool Interactable { get; set; } = true;

        /// <summary>The graphic tinted by the state; the image on the same object when not set.</summary>
        public Graphic? TargetGraphic { get; set; }

        public ColorBlock Colors { get; set; } = ColorBlock.Default;

        public bool IsPointerInside { get; private set; }

        public bool IsPointerDown { get; private set; }

        /// <summary>True when the control can be used now (its own switch and every canvas group above it allow it).</summary>
        public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(SceneObject);

        public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

        public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

        public virtual void OnPointerDown(PointerEventData eventData) => IsPointerDown = true;

        public virtual void OnPointerUp(PointerEventData eventData) => IsPointerDown = false;

        protected internal override void OnCreated() => TargetGraphic ??= GetComponent<Image>();

        protected internal override void OnDisabled()
        {
            IsPointerInside = false;
            IsPointerDown = false;
            if (TargetGraphic != null)
            {
                TargetGraphic.StateTint = Color.White;
            }
        }

        protected internal override void OnUpdate()
        {
            if (TargetGraphic == null)
            {
                return;
            }

            TargetGraphic.StateTint = !IsInteractable() ? Colors.Disabled
                : IsPointerDown ? Colors.Pressed
                : IsPointerInside ? Colors.Highlighted
                : Colors.Normal;
        }
    }

    /// <summary>A button: <see cref="OnClick"/> runs when it is clicked while interactable.</summary>
    public sealed class Button : Selectable, IPointerClickHandler
    {
        public UiEvent OnClick { get; } = new();

        public void OnPointerClick(PointerEventData eventData)
        {
            if (IsInteractable())
            {
                OnClick.Invoke();
            }
        }
    }

    public enum SliderDirection
    {
        LeftToRight,
        BottomToTop,
    }

    /// <summary>
    /// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the control.
    /// The fill rectangle stretches to the value; the handle stands at it.
    /// </summary>
    public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
    {
        private float value;

        public float MinValue { get; set; }

        public float MaxValue { get; set; } = 1f;

        public bool WholeNumbers { get; set; }

        public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

        public RectTransform? FillRect { get; set; }

        public RectTransform? HandleRect { get; set; }

        public UiEvent<float> OnValueChanged { get; } = new();

        public float Value
        {
            get => value;
            set => Set(value, notify: true);
        }

        /// <summary>The value as a fraction from 0 (minimum) to 1 (maximum).</summary>
        public float NormalizedValue
        {
            get => MaxValue == MinValue ? 0f : (value - MinValue) / (MaxValue - MinValue);
            set => Value = MinValue + (MaxValue - MinValue) * value;
        }

        public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

        public override void OnPointerDown(PointerEventData eventData)
        {
            base.OnPointerDown(eventData);
            SetFromPointer(eventData.Position);
        }

        public void OnBeginDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

        public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

        protected internal override void OnUpdate()
        {
            base.OnUpdate();
            var fraction = Math.Clamp(NormalizedValue, 0f, 1f);
            var axis = Direction == SliderDirection.LeftToRight ? 0 : 1;
            if (FillRect != null)
            {
                FillRect.AnchorMin = Vector2.Zero;
                var max = Vector2.One;
                max[axis] = fraction;
                FillRect.AnchorMax = max;
                FillRect.SizeDelta = Vector2.Zero;
                FillRect.AnchoredPosition = Vector2.Zero;
            }

            if (HandleRect != null)
            {
                var min = Vector2.Zero;
                var max = Vector2.One;
                min[axis] = fraction;
                max[axis] = fraction;
                HandleRect.AnchorMin = min;
                HandleRect.AnchorMax = max;
                HandleRect.AnchoredPosition = Vector2.Zero;
            }
        }

        private void SetFromPointer(Vector2 position)
        {
            if (!IsInteractable())
            {
                return;
            }

            var rect = RectTransform.ScreenRect;
            var fraction = Direction == SliderDirection.LeftToRight
                ? (position.X - rect.X) / Math.Max(1f, rect.Width)
                : (position.Y - rect.Y) / Math.Max(1f, rect.Height);
            NormalizedValue = Math.Clamp(fraction, 0f, 1f);
        }

        private void Set(float newValue, bool notify)
        {
            var clamped = Math.Clamp(newValue, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
            if (WholeNumbers)
            {
                clamped = MathF.Round(clamped);
            }

            if (clamped == value)
            {
                return;
            }

            value = clamped;
            if (notify)
            {
                OnValueChanged.Invoke(value);
            }
        }
    }
}
