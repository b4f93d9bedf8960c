using System.Numerics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Graphics;

namespace Murvellon.Engine.Ui
{
    /// <summary>The tints of a control's graphic in its four states.</summary>
    public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
    {
        /// <summary>
        /// White when normal, a little darker when highlighted, darker still when pressed, and half transparent when
        /// disabled.
        /// </summary>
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

        /// <summary>The control's own switch; false shows it disabled and its action (a click, a slide) does nothing.</summary>
        public bool Interactable { get; set; } = true;

        /// <summary>The graphic tinted by the state; the image on the same object when not set.</summary>
        public Graphic? TargetGraphic { get; set; }

        /// <summary>The tints of the four states; <see cref="ColorBlock.Default"/> unless set.</summary>
        public ColorBlock Colors { get; set; } = ColorBlock.Default;

        /// <summary>True while the pointer is over the control (or an object below it).</summary>
        public bool IsPointerInside { get; private set; }

        /// <summary>True from the pointer going down on the control until it comes up.</summary>
        public bool IsPointerDown { get; private set; }

        /// <summary>True when the control can be used now (its own switch and every canvas group above it allow it).</summary>
        public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(SceneObject);

        /// <summary>Notes that the pointer is over the control; the highlight shows from the next update.</summary>
        public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

        /// <summary>Notes that the pointer left the control.</summary>
        public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

        /// <summary>Notes the press; the pressed tint shows from the next update.</summary>
        public virtual void OnPointerDown(PointerEventData eventData) => IsPointerDown = true;

        /// <summary>Notes that the press ended.</summary>
        public virtual void OnPointerUp(PointerEventData eventData) => IsPointerDown = false;

        /// <summary>Takes the image on the same object as <see cref="TargetGraphic"/> when none was set.</summary>
        protected internal override void OnCreated() => TargetGraphic ??= GetComponent<Image>();

        /// <summary>Forgets the pointer and takes the state tint off the graphic.</summary>
        protected internal override void OnDisabled()
        {
            IsPointerInside = false;
            IsPointerDown = false;
            if (TargetGraphic != null)
            {
                TargetGraphic.StateTint = Color.White;
            }
        }

        /// <summary>
        /// Tints <see cref="TargetGraphic"/> by the state: disabled, else pressed, else highlighted, else normal.
        /// </summary>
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
        /// <summary>
        /// Runs when the button is clicked while <see cref="Selectable.IsInteractable"/>; its listeners are guarded.
        /// </summary>
        public UiEvent OnClick { get; } = new();

        /// <summary>
        /// Invokes <see cref="OnClick"/> when the button can be used now; a click on a disabled button does nothing.
        /// </summary>
        public void OnPointerClick(PointerEventData eventData)
        {
            if (IsInteractable())
            {
                OnClick.Invoke();
            }
        }
    }

    /// <summary>Which way a slider's value grows.</summary>
    public enum SliderDirection
    {
        /// <summary>From the minimum at the left to the maximum at the right.</summary>
        LeftToRight,
        /// <summary>From the minimum at the bottom to the maximum at the top.</summary>
        BottomToTop,
    }

    /// <summary>
    /// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the control.
    /// The fill rectangle stretches to the value; the handle stands at it.
    /// </summary>
    public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
    {
        private float value;

        /// <summary>The value at the start of the control; 0 unless set.</summary>
        public float MinValue { get; set; }

        /// <summary>The value at its end; 1 unless set.</summary>
        public float MaxValue { get; set; } = 1f;

        /// <summary>When true every value is rounded to a whole number.</summary>
        public bool WholeNumbers { get; set; }

        /// <summary>Which way the value grows; left to right unless set.</summary>
        public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

        /// <summary>The rectangle stretched from the start to the value; null draws no fill.</summary>
        public RectTransform? FillRect { get; set; }

        /// <summary>The rectangle placed at the value; null draws no handle.</summary>
        public RectTransform? HandleRect { get; set; }

        /// <summary>
        /// Told the new value whenever it changes through <see cref="Value"/> or the pointer; not for a value set
        /// without notice.
        /// </summary>
        public UiEvent<float> OnValueChanged { get; } = new();

        /// <summary>
        /// The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>); setting a different one tells
        /// <see cref="OnValueChanged"/>.
        /// </summary>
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

        /// <summary>Sets the value as <see cref="Value"/> does, without telling <see cref="OnValueChanged"/>.</summary>
        public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

        /// <summary>Notes the press and moves the value to the pointer, when the slider can be used.</summary>
        public override void OnPointerDown(PointerEventData eventData)
        {
            base.OnPointerDown(eventData);
            SetFromPointer(eventData.Position);
        }

        /// <summary>Moves the value to the pointer, when the slider can be used.</summary>
        public void OnBeginDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

        /// <summary>Moves the value to the pointer, when the slider can be used.</summary>
        public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

        /// <summary>Tints the graphic by the state and places the fill and the handle at the value.</summary>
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
