using Murvellon.Engine.Scenes;

/// <summary>A hint shown at the start of a game: gone at the first tap or after <see cref="Seconds"/>.</summary>
public sealed class TapHint : Component
{
    /// <summary>How long the hint stays without a tap.</summary>
    public const float Seconds = 5f;

    private double shownAt;

    /// <summary>Remembers when the hint was shown.</summary>
    protected override void OnStarted() => shownAt = Host.Time.Time;

    /// <summary>Hides the hint at the first tap or once <see cref="Seconds"/> have passed.</summary>
    protected override void OnUpdate()
    {
        if (Host.Input.PointerPressed || Host.Time.Time - shownAt >= Seconds)
        {
            SceneObject.SetActive(false);
        }
    }
}
