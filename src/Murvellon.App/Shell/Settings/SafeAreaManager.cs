using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

/// <summary>
/// Fits its own rectangle into the screen's safe area (the part not covered by notches and rounded corners): when the
/// component is created and in every frame, a safe area that differs from the last one applied becomes the panel's
/// anchors, as fractions of the screen. On a desktop the safe area is the whole window. A screen of size 0 (a
/// minimised window) changes nothing.
/// </summary>
public sealed class SafeAreaManager : Component
{
    /// <summary>The panel fitted to the safe area: this component's rectangle, taken when it is created.</summary>
    public RectTransform? Panel;

    /// <summary>The last safe area applied, in pixels (x, y from the bottom left, width, height); all 0 at first.</summary>
    public Rect LastSafeArea;

    /// <summary>Applies the platform's safe area when it differs from <see cref="LastSafeArea"/>.</summary>
    public void Refresh()
    {
        var safeArea = Host.Input.SafeArea;
        if (safeArea != LastSafeArea)
        {
            ApplySafeArea(safeArea);
        }
    }

    /// <summary>
    /// Remembers <paramref name="safeArea"/> and sets the panel's anchors to it: lower left (x / width, y / height),
    /// upper right ((x + w) / width, (y + h) / height) of the screen. Nothing happens while the screen has no size.
    /// </summary>
    public void ApplySafeArea(Rect safeArea)
    {
        float width = Host.Input.ScreenWidth;
        float height = Host.Input.ScreenHeight;
        if (Panel == null || width <= 0f || height <= 0f)
        {
            return;
        }

        LastSafeArea = safeArea;
        Panel.AnchorMin = new Vector2(safeArea.X / width, safeArea.Y / height);
        Panel.AnchorMax = new Vector2((safeArea.X + safeArea.Width) / width, (safeArea.Y + safeArea.Height) / height);
    }

    /// <summary>Takes its own rectangle as the panel when none was set, and applies the safe area.</summary>
    protected override void OnCreated()
    {
        Panel ??= Transform as RectTransform;
        Refresh();
    }

    /// <summary>Applies the safe area again when it changed.</summary>
    protected override void OnUpdate() => Refresh();
}
