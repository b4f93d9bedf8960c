using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Input;
using Murvellon.Engine.Scenes;

namespace Murvellon.Engine.Ui
{
    /// <summary>A component whose object the keyboard can focus with Tab.</summary>
    public interface IFocusable
    {
        /// <summary>True when the object may take the focus now (a disabled control may not).</summary>
        bool CanFocus { get; }
    }

    /// <summary>
    /// Handles a key pressed while its object, or an object below it, has the keyboard focus. The focused object is asked
    /// first, then its parents; the first handler that returns true takes the key.
    /// </summary>
    public interface IKeyHandler
    {
        /// <summary>Reacts to one pressed key; true when the key was used.</summary>
        bool OnKeyPressed(KeyPress press);
    }

    /// <summary>Told when its object gains or loses the keyboard focus.</summary>
    public interface IFocusHandler
    {
        /// <summary>
        /// Called with true when the object takes the focus and false when it loses it; guarded like every handler.
        /// </summary>
        void OnFocusChanged(bool focused);
    }

    /// <summary>One key pressed in a frame, with the modifiers held with it.</summary>
    public readonly record struct KeyPress(Key Key, bool Control, bool Shift);

    /// <summary>
    /// Keeps Tab inside its object while the object is shown: a dialog over a screen carries one, so the keyboard cannot
    /// reach the controls hidden behind it. When several are shown, the last one in drawing order (the front) wins.
    /// </summary>
    public sealed class FocusScope : Component
    {
    }

    /// <summary>
    /// The keyboard focus of the interface, processed once per frame after the pointer's events. Tab moves the focus to
    /// the next focusable object in drawing order (Shift + Tab to the previous); Enter or Space taps the focused object
    /// as the pointer would (down, up and click); every other key goes to the <see cref="IKeyHandler"/>s of the focused
    /// object and its parents. The focused object shows a ring around it after a key has moved the focus, until the
    /// pointer is pressed. A focused object inside a scroll view is scrolled into view.
    /// </summary>
    public sealed class FocusSystem
    {
        /// <summary>Room in pixels between the focused object and the ring drawn around it.</summary>
        public const float RingGap = 6f;

        /// <summary>Thickness in pixels of the ring's dark and light bands.</summary>
        public const float RingThickness = 6f;

        /// <summary>The ring's outer band: dark, so it shows on light backgrounds.</summary>
        public static readonly Color RingColor = Color.FromBytes(20, 24, 80);

        /// <summary>The ring's inner band: light, so it shows on dark blocks and buttons.</summary>
        public static readonly Color RingInnerColor = Color.FromBytes(255, 255, 255);

        private readonly EngineHost host;
        private readonly UiSystem ui;
        private readonly List<SceneObject> candidates = new();
        private readonly PointerEventData tapData = new();
        private SceneObject? focused;

        internal FocusSystem(EngineHost host, UiSystem ui)
        {
            this.host = host;
            this.ui = ui;
        }

        /// <summary>The object with the keyboard focus, or null; a destroyed or hidden one counts as none.</summary>
        public SceneObject? Focused => focused is { IsDestroyed: false, ActiveInHierarchy: true } ? focused : null;

        /// <summary>True while the ring around the focused object is drawn.</summary>
        public bool RingVisible { get; private set; }

        /// <summary>When false, keys move no focus and reach no handler.</summary>
        public bool Enabled { get; set; } = true;

        /// <summary>The objects Tab walks through now, in order.</summary>
        public IReadOnlyList<SceneObject> Candidates()
        {
            Collect();
            return candidates.ToArray();
        }

        /// <summary>Gives the focus to an object (null clears it); <paramref name="showRing"/> draws the ring around it.</summary>
        public void SetFocus(SceneObject? target, bool showRing = true)
        {
            var previous = Focused;
            focused = target;
            RingVisible = target != null && showRing;
            if (previous != target)
            {
                if (previous != null)
                {
                    Tell(previous, false);
                }

                if (target != null)
                {
                    Tell(target, true);
                }
            }

            if (target != null)
            {
                ScrollIntoView(target);
            }

            host.RequestFrame();
        }

        /// <summary>Moves the focus to the next (or, with a negative step, the previous) object; wraps around.</summary>
        public void MoveFocus(int step)
        {
            Collect();
            if (candidates.Count == 0)
            {
                SetFocus(null);
                return;
            }

            var index = Focused is { } current ? candidates.IndexOf(current) : -1;
            var next = index < 0
                ? (step >= 0 ? 0 : candidates.Count - 1)
                : ((index + step) % candidates.Count + candidates.Count) % candidates.Count;
            SetFocus(candidates[next]);
        }

        /// <summary>Taps the focused object as the pointer would: down, up and click at its centre.</summary>
        public void Activate()
        {
            if (Focused is not { } target)
            {
                return;
            }

            tapData.Position = target.IsUi ? target.RectTransform.ScreenRect.Center : Vector2.Zero;
            tapData.PressPosition = tapData.Position;
            tapData.PointerEnter = target;
            tapData.PointerPress = target;
            Send<IPointerDownHandler>(EventSystem.FindHandler<IPointerDownHandler>(target), h => h.OnPointerDown(tapData));
            Send<IPointerUpHandler>(EventSystem.FindHandler<IPointerUpHandler>(target), h => h.OnPointerUp(tapData));
            Send<IPointerClickHandler>(EventSystem.FindHandler<IPointerClickHandler>(target), h => h.OnPointerClick(tapData));
        }

        internal void Process()
        {
            var input = host.Input;
            if (input.PointerPressed)
            {
                RingVisible = false;
            }

            if (!Enabled)
            {
                return;
            }

            foreach (var key in input.KeysPressedThisFrame())
            {
                var press = new KeyPress(key, input.IsControlHeld, input.IsShiftHeld);
                if (key is Key.Control or Key.Shift)
                {
                    continue;
                }

                if (key == Key.Tab)
                {
                    MoveFocus(press.Shift ? -1 : 1);
                    continue;
                }

                if (Focused is not { } target)
                {
                    continue;
                }

                if (SendKey(target, press))
                {
                    RingVisible = true;
                    host.RequestFrame();
                    continue;
                }

                if (key is Key.Enter or Key.Space && !press.Control)
                {
                    Activate();
                }
            }
        }

        internal void Draw(IGraphics graphics)
        {
            if (!RingVisible || Focused is not { IsUi: true } target)
            {
                return;
            }

            var rect = target.RectTransform.ScreenRect;
            var inner = new Rect(rect.X - RingGap, rect.Y - RingGap, rect.Width + 2f * RingGap, rect.Height + 2f * RingGap);
            var outer = new Rect(inner.X - RingThickness, inner.Y - RingThickness, inner.Width + 2f * RingThickness, inner.Height + 2f * RingThickness);
            graphics.DrawRectOutline(outer, RingColor, RingThickness, 18f + RingThickness);
            graphics.DrawRectOutline(inner, RingInnerColor, RingThickness, 18f);
        }

        /// <summary>Every shown object with a focusable component, in drawing order; inside the front focus scope when one is shown.</summary>
        private void Collect()
        {
            candidates.Clear();
            SceneObject? scope = null;
            foreach (var canvas in ui.Canvases)
            {
                Walk(canvas.SceneObject, ref scope);
            }

            if (scope != null)
            {
                candidates.RemoveAll(candidate => candidate != scope && !candidate.IsChildOf(scope));
            }
        }

        private void Walk(SceneObject node, ref SceneObject? scope)
        {
            if (!node.ActiveSelf || node.IsDestroyed || node.GetComponent<Canvas>() is { Enabled: false })
            {
                return;
            }

            foreach (var component in node.ComponentList)
            {
                if (!component.IsActiveAndEnabled)
                {
                    continue;
                }

                if (component is FocusScope)
                {
                    scope = node;
                }
                else if (component is IFocusable { CanFocus: true } && CanvasGroup.AllowsInteraction(node) && !candidates.Contains(node))
                {
                    candidates.Add(node);
                }
            }

            foreach (var child in node.ChildList)
            {
                Walk(child, ref scope);
            }
        }

        private bool SendKey(SceneObject target, KeyPress press)
        {
            for (var current = target; current != null; current = current.Parent)
            {
                foreach (var component in current.Components.ToArray())
                {
                    if (component is IKeyHandler handler && component.IsActiveAndEnabled)
                    {
                        var used = false;
                        host.Faults.Run(component, "KeyPressed", () => used = handler.OnKeyPressed(press));
                        if (used)
                        {
                            return true;
                        }
                    }
                }
            }

            return false;
        }

        private void Tell(SceneObject target, bool gained)
        {
            foreach (var component in target.Components.ToArray())
            {
                if (component is IFocusHandler handler && component.IsActiveAndEnabled)
                {
                    host.Faults.Run(component, "FocusChanged", () => handler.OnFocusChanged(gained));
                }
            }
        }

        private void Send<T>(SceneObject? target, Action<T> call) where T : class
        {
            if (target == null)
            {
                return;
            }

            foreach (var component in target.Components.ToArray())
            {
                if (component is T handler && component.IsActiveAndEnabled)
                {
                    host.Faults.Run(component, typeof(T).Name, () => call(handler));
                }
            }
        }

        /// <summary>Scrolls every scroll view above the object so that the object stands inside its view.</summary>
        private static void ScrollIntoView(SceneObject target)
        {
            if (!target.IsUi)
            {
                return;
            }

            for (var current = target.Parent; current != null; current = current.Parent)
            {
                if (current.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true } scroll)
                {
                    scroll.ScrollIntoView(target.RectTransform);
                }
            }
        }
    }
}
