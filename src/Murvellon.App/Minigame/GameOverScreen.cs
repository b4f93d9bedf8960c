using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Engine.World;

/// <summary>
/// The game-over screen: its play-again action starts a new game. Once shown (<see cref="Show"/>) it puts this round's
/// score on the card, makes its other buttons usable after the same second as play-again, and stops the world once the
/// card has come up, so that nothing moves or draws behind it.
/// </summary>
public sealed class GameOverCanvasBehaviour : Component
{
    /// <summary>Seconds between the crash and the world standing still: the card's fade and the crash burst are over.</summary>
    public const float FreezeDelay = 1.2f;

    /// <summary>The user-interface key of this round's score, a format with the score as {0}.</summary>
    public const string RoundScoreKey = "game_round_score";

    /// <summary>The text that shows this round's score; optional.</summary>
    internal Label? roundScore;

    /// <summary>The card's buttons other than play-again, made usable with it.</summary>
    internal List<InertUntilUsable> otherButtons = new();

    /// <summary>True once the world has been stopped behind the card.</summary>
    public bool WorldFrozen { get; private set; }

    /// <summary>Loads the scene "Game" again: a new game.</summary>
    public void PlayAgainButton() => Host.Scenes.Load(Murvellon.App.Scenes.GameScene.Name);

    /// <summary>The card comes up for a round that ended with <paramref name="score"/> carrots.</summary>
    public void Show(int score)
    {
        if (roundScore != null)
        {
            roundScore.Text = GameTexts.Format(RoundScoreKey, "{0}", score);
        }

        foreach (var button in otherButtons)
        {
            button.ActivateWithDelay(PlayAgainButtonBehaviour.Delay);
        }

        Invoke(nameof(FreezeWorld), FreezeDelay);
    }

    /// <summary>Stops the world: the falling objects, the clouds and the decoration stand still and ask for no frames.</summary>
    public void FreezeWorld()
    {
        PhysicsWorld.Of(Host).Paused = true;
        WorldFrozen = true;
    }

    /// <summary>Lets the world run again for whatever scene comes next.</summary>
    protected override void OnDestroyed() => PhysicsWorld.Of(Host).Paused = false;
}

/// <summary>
/// Keeps a button of the game-over card from being pressed too early: it is unusable until <see cref="Activate"/>, and
/// a press that began while it was unusable (a steering tap held on into the card) never clicks it, even when released
/// after it became usable. The button's own listeners stay empty; the card's actions listen to <see cref="onClick"/>.
/// </summary>
public sealed class InertUntilUsable : Component, IPointerDownHandler
{
    /// <summary>Runs for a click whose press began while the button was usable (or for a key press on it).</summary>
    internal UiEvent onClick = new();

    private Button? button;
    private bool pressBeganInert;

    /// <summary>Makes the button usable after <paramref name="delay"/> seconds.</summary>
    public void ActivateWithDelay(float delay) => Invoke(nameof(Activate), delay);

    /// <summary>Makes the button usable.</summary>
    public void Activate()
    {
        if (button != null)
        {
            button.Enabled = true;
            button.Interactable = true;
        }
    }

    /// <summary>Remembers whether the press began while the button could not be used.</summary>
    public void OnPointerDown(PointerEventData eventData) => pressBeganInert = button == null || !button.IsInteractable();

    /// <summary>Takes the button beside it, makes it unusable and passes on only the clicks that count.</summary>
    /// <exception cref="InvalidOperationException">No button beside it.</exception>
    protected override void OnCreated()
    {
        button = GetComponent<Button>() ?? throw new InvalidOperationException($"{nameof(InertUntilUsable)} on '{Name}' has no button beside it.");
        button.Interactable = false;
        button.OnClick.AddListener(Clicked);
    }

    private void Clicked()
    {
        var inert = pressBeganInert;
        pressBeganInert = false;
        if (!inert)
        {
            onClick.Invoke();
        }
    }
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
        if (GetComponent<InertUntilUsable>() is { } guard)
        {
            guard.Activate();
            return;
        }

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
    internal Image? fog;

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
