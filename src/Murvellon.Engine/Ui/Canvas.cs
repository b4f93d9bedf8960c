using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;

namespace Murvellon.Engine.Ui
{
    /// <summary>How a top-level canvas scales its reference size to the window.</summary>
    public enum CanvasScaleMode
    {
        /// <summary>The whole reference size fits into the window; the longer side gets more room.</summary>
        Expand,

        /// <summary>Scales by width, height or a blend of both after <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
        MatchWidthOrHeight,
    }

    /// <summary>
    /// The root of an interface: a top-level canvas covers the whole window and scales its canvas units from the
    /// reference size (1080 × 1920 by default). A canvas under another canvas is a part of it that can be switched off
    /// (disabling the component hides its objects and lets rays pass) and drawn above its siblings with its own
    /// <see cref="SortOrder"/> when it is top-level.
    /// </summary>
    public sealed class Canvas : Component
    {
        /// <summary>
        /// The reference size a canvas scales from unless set: 1080 x 1920 canvas units, a portrait phone screen.
        /// </summary>
        public static readonly Vector2 DefaultReferenceSize = new(1080f, 1920f);

        private Vector2 referenceSize = DefaultReferenceSize;
        private CanvasScaleMode scaleMode = CanvasScaleMode.Expand;
        private float matchWidthOrHeight = 0.5f;

        /// <summary>
        /// The size in canvas units the window is scaled from (a top-level canvas only); a change moves every interface
        /// object.
        /// </summary>
        public Vector2 ReferenceSize
        {
            get => referenceSize;
            set => ChangeScaling(ref referenceSize, value);
        }

        /// <summary>
        /// How the reference size is scaled to the window (a top-level canvas only);
        /// <see cref="CanvasScaleMode.Expand"/> unless set.
        /// </summary>
        public CanvasScaleMode ScaleMode
        {
            get => scaleMode;
            set => ChangeScaling(ref scaleMode, value);
        }

        /// <summary>0 scales by width, 1 by height, between blends both (logarithmically).</summary>
        public float MatchWidthOrHeight
        {
            get => matchWidthOrHeight;
            set => ChangeScaling(ref matchWidthOrHeight, value);
        }

        /// <summary>A new scaling setting moves every interface object on every canvas: all kept placements are forgotten.</summary>
        private void ChangeScaling<T>(ref T field, T value)
        {
            if (!EqualityComparer<T>.Default.Equals(field, value))
            {
                field = value;
                AttachedObject?.HostOrNull?.Placements.Advance();
            }
        }

        /// <summary>Top-level canvases with a higher order are drawn above and hit first.</summary>
        public int SortOrder { get; set; }

        /// <summary>True when no parent carries a canvas.</summary>
        public bool IsRootCanvas => SceneObject.Parent?.GetComponentInParent<Canvas>() == null;

        /// <summary>Screen pixels per canvas unit.</summary>
        public float ScaleFactor
        {
            get
            {
                if (!IsRootCanvas)
                {
                    return SceneObject.Parent!.GetComponentInParent<Canvas>()!.ScaleFactor;
                }

                var screen = Screen();
                var scaleX = screen.X / ReferenceSize.X;
                var scaleY = screen.Y / ReferenceSize.Y;
                if (ScaleMode == CanvasScaleMode.Expand)
                {
                    return MathF.Max(1e-4f, MathF.Min(scaleX, scaleY));
                }

                var logScale = (1f - MatchWidthOrHeight) * MathF.Log2(scaleX) + MatchWidthOrHeight * MathF.Log2(scaleY);
                return MathF.Max(1e-4f, MathF.Pow(2f, logScale));
            }
        }

        /// <summary>The canvas's size in canvas units (the window divided by the scale).</summary>
        public Vector2 Size => Screen() / ScaleFactor;

        internal Placement RootPlacement()
        {
            var screen = Screen();
            var scale = ScaleFactor;
            var rect = new Rect(0, 0, screen.X, screen.Y);
            return new Placement(rect, new Vector2(scale, scale), screen / scale, rect.Center);
        }

        /// <summary>Joins the engine's interface: the canvas is drawn and hit by rays from now on.</summary>
        protected internal override void OnEnabled() => Host.Ui.Register(this);

        /// <summary>
        /// Leaves the engine's interface: its objects are neither drawn nor hit while it is disabled.
        /// </summary>
        protected internal override void OnDisabled() => Host.Ui.Unregister(this);

        private Vector2 Screen()
        {
            var host = SceneObject.HostOrNull;
            return host == null ? ReferenceSize : new Vector2(Math.Max(1, host.Input.ScreenWidth), Math.Max(1, host.Input.ScreenHeight));
        }
    }

    /// <summary>
    /// Opacity and ray-cast rules for an object and everything below it: <see cref="Alpha"/> multiplies the opacity,
    /// <see cref="BlocksRaycasts"/> false lets pointer rays pass through, <see cref="Interactable"/> false makes the
    /// controls below unusable. <see cref="IgnoreParentGroups"/> starts afresh from this group.
    /// </summary>
    public sealed class CanvasGroup : Component
    {
        /// <summary>Multiplies the opacity of everything below, from 0 (invisible) to 1; 1 unless set.</summary>
        public float Alpha { get; set; } = 1f;

        /// <summary>False makes the controls below unusable (drawn as disabled); true unless set.</summary>
        public bool Interactable { get; set; } = true;

        /// <summary>False lets pointer rays pass through everything below; true unless set.</summary>
        public bool BlocksRaycasts { get; set; } = true;

        /// <summary>True makes this group's settings count alone, as if no group stood above it.</summary>
        public bool IgnoreParentGroups { get; set; }

        /// <summary>True when every group on and above the object lets its controls be used.</summary>
        public static bool AllowsInteraction(SceneObject sceneObject)
        {
            for (var current = sceneObject; current != null; current = current.Parent)
            {
                if (current.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
                {
                    if (!group.Interactable)
                    {
                        return false;
                    }

                    if (group.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }

            return true;
        }
    }

    /// <summary>Clips the drawing and the ray casts of the objects below to this object's rectangle.</summary>
    public sealed class RectMask : Component
    {
    }
}
