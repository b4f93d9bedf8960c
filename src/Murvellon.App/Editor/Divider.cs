using System.Numerics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

/// <summary>
/// A handle the child drags up and down to share the screen between a top area and a bottom area, below a top bar.
/// Heights are fractions of the screen ("viewport") or screen pixels, 0 at the bottom. The two areas must be anchored
/// in a rectangle that covers the whole screen.
/// </summary>
public sealed class Divider : Component, IDragHandler
{
    /// <summary>The upper area, which fills the band between the divider and the top bar.</summary>
    internal RectTransform? topContainer;
    /// <summary>The lower area, which fills the band from the screen's bottom to the divider.</summary>
    internal RectTransform? bottomContainer;
    /// <summary>The bar at the top of the screen; without one the upper area reaches the top.</summary>
    internal RectTransform? topBar;

    /// <summary>The top bar's lower edge, as a fraction of the screen height.</summary>
    internal float topBarBottomViewport;

    /// <summary>The top bar's height in pixels.</summary>
    internal float topBarHeight;

    /// <summary>The pointer's height as a fraction of the screen height, 0 at the bottom, before clamping.</summary>
    internal float rawTargetPositionYViewport;
    /// <summary>
    /// The divider's height as a fraction of the screen height, kept between 0.1 and nine tenths of the top bar's lower
    /// edge.
    /// </summary>
    internal float targetPositionYViewport;

    /// <summary>The divider's height on screen, in pixels.</summary>
    internal float targetPositionY;

    /// <summary>Moves the divider to the pointer's height while it is dragged.</summary>
    public void OnDrag(PointerEventData eventData) => Arrangement(eventData.Position);

    /// <summary>Puts the divider at the target's height (within bounds) and resizes both areas to meet it.</summary>
    public void Arrangement(Vector2 targetPosition)
    {
        InitialSettings();
        PointerSettings(targetPosition);
        RectTransform.Position = new Vector2(RectTransform.Position.X, targetPositionY);
        SetTopContainer(targetPositionYViewport, topBarBottomViewport);
        SetBottomContainer(targetPositionYViewport);
    }

    /// <summary>Reads the top bar's lower edge and height.</summary>
    public void InitialSettings()
    {
        topBarBottomViewport = topBar?.AnchorMin.Y ?? 1f;
        topBarHeight = (1f - topBarBottomViewport) * ScreenHeight;
    }

    /// <summary>
    /// Works out the divider's clamped height (as a fraction and in pixels) for a pointer at
    /// <paramref name="targetPosition"/>.
    /// </summary>
    public void PointerSettings(Vector2 targetPosition)
    {
        var screenHeight = ScreenHeight;
        rawTargetPositionYViewport = targetPosition.Y / screenHeight;
        targetPositionYViewport = Clamp(rawTargetPositionYViewport, 0.1f, topBarBottomViewport * 0.9f);
        targetPositionY = Clamp(targetPosition.Y, 0.1f * screenHeight, (screenHeight - topBarHeight) * 0.9f);
    }

    /// <summary>The top area fills the band between the divider and the top bar.</summary>
    public void SetTopContainer(float targetPositionYViewport, float topBarBottomViewport)
    {
        if (topContainer == null)
        {
            return;
        }

        topContainer.SizeDelta = Vector2.Zero;
        topContainer.AnchorMin = new Vector2(0f, targetPositionYViewport);
        topContainer.AnchorMax = new Vector2(1f, topBarBottomViewport);
        topContainer.OffsetMin = Vector2.Zero;
        topContainer.OffsetMax = Vector2.Zero;
    }

    /// <summary>The bottom area fills the band from the screen's bottom to the divider.</summary>
    public void SetBottomContainer(float targetPositionYViewport)
    {
        if (bottomContainer == null)
        {
            return;
        }

        bottomContainer.SizeDelta = new Vector2(1f, targetPositionYViewport);
        bottomContainer.AnchorMin = Vector2.Zero;
        bottomContainer.AnchorMax = new Vector2(1f, targetPositionYViewport);
    }

    /// <summary>Arranges both areas around the divider's place when the scene starts.</summary>
    protected override void OnStarted() => Arrangement(RectTransform.Position);

    /// <summary>Clamps like a bounded slider: a lower bound above the upper one wins.</summary>
    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    private float ScreenHeight => Math.Max(1, Host.Input.ScreenHeight);
}
