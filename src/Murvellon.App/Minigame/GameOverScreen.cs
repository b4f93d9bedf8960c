using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Engine.World;

/// <summary>The game-over screen: its play-again action starts a new game.</summary>
public sealed class GameOverCanvasBehaviour : Component
{
    /// <summary>Loads the scene "Game" again: a new game.</summary>
    public void PlayAgainButton() => Host.Scenes.Load(Murvellon.App.Scenes.GameScene.Name);
}

/// <summary>The play-again button: unusable while the game runs, usable one second after the crash.</summary>
public sealed class PlayAgainButtonBehaviour : Component
{
    /// <summary>Seconds between the crash and the button becoming usable.</summary>
    public const float Delay = 1f;

    /// <summary>Makes the button usable after <see cref="Delay"/> seconds, once.</summary>
    public void ActivatePlayAgainButtonWithDelay() => Invoke(nameof(ActivatePlayAgainButton), Delay);

    /// <summary>Makes the button on this object usable.</summary>
    public void ActivatePlayAgainButton()
    {
        var button = GetComponent<Button>() ?? throw new InvalidOperationException($"{nameof(PlayAgainButtonBehaviour)} on '{Name}' has no button beside it.");
        button.Enabled = true;
        button.Interactable = true;
    }
}

/// <summary>Greys a button out once it has done its work, so that it cannot be pressed twice.</summary>
public sealed class ButtonBehaviour : Component
{
    /// <summary>The grey of a disabled button's picture.</summary>
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Disables the button on this object and colours its picture grey.</summary>
    public void DisableButton()
    {
        if (GetComponent<Button>() is { } button)
        {
            button.Enabled = false;
        }

        if (GetComponent<Image>() is { } image)
        {
            image.Color = Grey;
        }
    }
}

/// <summary>
/// A glow (<see cref="fog"/>) behind a button tinted with the button's highlighted colour while the pointer is over it,
/// its pressed colour while pressed on it, and its normal colour otherwise. When it starts it lets point queries of the
/// physics world find triggers too.
/// </summary>
public sealed class FogColorChanger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler
{
    /// <summary>The glow tinted; nothing is tinted without it or without a button beside it.</summary>
    public Image? fog;

    private Color? fogColor;

    /// <summary>Tints the glow with the button's highlighted colour.</summary>
    public void OnPointerEnter(PointerEventData eventData) => Tint(colors => colors.Highlighted);

    /// <summary>Tints the glow with the button's normal colour.</summary>
    public void OnPointerExit(PointerEventData eventData) => Tint(colors => colors.Normal);

    /// <summary>Tints the glow with the button's pressed colour.</summary>
    public void OnPointerDown(PointerEventData eventData) => Tint(colors => colors.Pressed);

    /// <summary>
    /// Lets the physics world's point queries find triggers, so the button's glow can be reached through the field.
    /// </summary>
    protected override void OnStarted() => PhysicsWorld.Of(Host).PointQueriesFindTriggers = true;

    private void Tint(Func<ColorBlock, Color> pick)
    {
        if (fog != null && GetComponent<Button>() is { } button)
        {
            // The button's state colours are tints: they shade the glow's own colour.
            fogColor ??= fog.Color;
            fog.Color = fogColor.Value * pick(button.Colors);
        }
    }
}

/// <summary>The way home from the game: its home buttons and the Escape key open the lesson menu.</summary>
public sealed class GameExit : Component
{
    private bool leaving;

    /// <summary>Opens the scene "Main", which starts on the lesson menu; once.</summary>
    public void GoHome()
    {
        if (leaving)
        {
            return;
        }

        leaving = true;
        Host.Scenes.Load(Murvellon.App.Scenes.MainScene.Name);
    }

    /// <summary>Goes home in the frame the back key is pressed.</summary>
    protected override void OnUpdate()
    {
        if (Host.Input.BackPressed)
        {
            GoHome();
        }
    }
}
