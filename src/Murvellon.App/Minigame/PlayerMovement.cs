using System.Globalization;
using System.Numerics;
using Murvellon.App.Scenes;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Engine.World;
using Murvellon.Platform;

/// <summary>
/// The rocket (its object is named "Player"). It starts moving left at <see cref="speed"/>; every step a tap reverses
/// it, beyond x = -3 it turns right and beyond x = 3 left, and it gains <see cref="acceleration"/> in the direction it
/// moves. A carrot caught adds 1 to <see cref="score"/>; the first collision ends the game: the high score is stored
/// under "highscore" and shown, the game-over display starts, the play-again button becomes usable after a second,
/// and this component is removed, so the rocket keeps what velocity its body has and taps do nothing.
/// </summary>
public sealed class playerMovement : Component, IFixedStepHandler, ITriggerBeginHandler, ICollisionBeginHandler
{
    /// <summary>The key of the best score in the store, an integer.</summary>
    public const string HighscoreKey = "highscore";

    /// <summary>The text of the high score on the game-over screen, in English; other languages take theirs from the
    /// user-interface key <see cref="HighscoreTextKey"/>.</summary>
    public const string HighscoreFormat = "Highscore: {0}";

    /// <summary>The user-interface key of the high score's text, a format with the score as {0}.</summary>
    public const string HighscoreTextKey = "game_highscore";

    /// <summary>Starts the log line written when the game is over.</summary>
    public const string GameOverLinePrefix = "The game is over:";

    /// <summary>Where the rocket turns back, in world units either side of the centre.</summary>
    public const float Bound = 3f;

    /// <summary>The rocket's body; taken from the same object when the game starts.</summary>
    internal PhysicsBody? rb;

    /// <summary>The starting horizontal speed, world units a second.</summary>
    internal float speed;

    /// <summary>Horizontal speed gained every step (60 a second), world units a second.</summary>
    internal float acceleration;

    /// <summary>Shows the score as a decimal integer; starts with the scene's text.</summary>
    internal Label? score;

    /// <summary>The play-again button, made usable a second after the crash.</summary>
    internal PlayAgainButtonBehaviour? playAgainButton;

    /// <summary>The game-over screen, told the round's score when it comes up; optional.</summary>
    internal GameOverCanvasBehaviour? gameOver;

    /// <summary>Plays the carrot and crash sounds; optional.</summary>
    internal GameSounds? sounds;

    /// <summary>The burst shown where the rocket crashes; optional.</summary>
    internal Template<SceneObject>? crashEffect;

    /// <summary>True once the game is over (the component is then on its way out).</summary>
    public bool IsGameOver { get; private set; }

    /// <summary>
    /// Each physics step until the game is over: a tap reverses the rocket, it turns back beyond <see cref="Bound"/>,
    /// and it gains <see cref="acceleration"/> in the direction it moves.
    /// </summary>
    public void OnFixedStep()
    {
        var body = rb;
        if (body == null || IsGameOver)
        {
            return;
        }

        var velocity = body.Velocity;
        if (PhysicsWorld.Of(Host).PointerWentDown)
        {
            velocity = -velocity;
        }

        if (Transform.Position.X < -Bound)
        {
            velocity = new Vector2(MathF.Abs(velocity.X), 0f);
        }

        if (Transform.Position.X > Bound)
        {
            velocity = new Vector2(-MathF.Abs(velocity.X), 0f);
        }

        velocity += new Vector2(velocity.X > 0f ? acceleration : -acceleration, 0f);
        body.Velocity = velocity;
    }

    /// <summary>
    /// A carrot caught adds 1 to the score and plays the carrot sound; anything else touched is ignored.
    /// </summary>
    public void OnTriggerBegin(Collider other)
    {
        if (IsGameOver || other.SceneObject.Tag != CarrotBehaviour.CarrotTag)
        {
            return;
        }

        var text = this.Required(score, nameof(score));
        var count = int.Parse(text.Text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        text.Text = (count + 1).ToString(CultureInfo.InvariantCulture);
        sounds?.PlayCarrot();
    }

    /// <summary>
    /// The first collision ends the game: the crash sound and effect, the high score stored and shown, the game-over
    /// display started, the play-again button readied, and this component removed.
    /// </summary>
    /// <exception cref="InvalidOperationException">The score, the play-again button or a game-over object is missing.</exception>
    public void OnCollisionBegin(Collision collision)
    {
        if (IsGameOver)
        {
            return;
        }

        IsGameOver = true;
        sounds?.PlayCrash();
        crashEffect?.Instantiate(SceneObject.Scene!).Transform.Position = Transform.Position;

        var reached = int.Parse(this.Required(score, nameof(score)).Text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (Device.Store.GetInt(HighscoreKey, 0) < reached)
        {
            Device.Store.SetInt(HighscoreKey, reached);
        }

        var scenes = Host.Scenes;
        var highscore = Found(scenes, "Highscore");
        var label = highscore.GetComponent<Label>()
            ?? throw new InvalidOperationException("The object named \"Highscore\" has no text.");
        label.Text = GameTexts.Format(HighscoreTextKey, HighscoreFormat, Device.Store.GetInt(HighscoreKey, 0));
        foreach (var name in new[] { "Highscore", "Background", "GameOverText" })
        {
            foreach (var animator in Found(scenes, name).GetComponents<Animator>())
            {
                animator.Enabled = true;
            }
        }

        this.Required(playAgainButton, nameof(playAgainButton)).ActivatePlayAgainButtonWithDelay();
        gameOver?.Show(reached);
        Device.Log.Info(string.Create(CultureInfo.InvariantCulture, $"{GameOverLinePrefix} {reached} carrots, the best {Device.Store.GetInt(HighscoreKey, 0)}."));
        Destroy(this);
    }

    /// <summary>Takes the body and starts the rocket moving left at <see cref="speed"/>.</summary>
    /// <exception cref="InvalidOperationException">The rocket has no physics body.</exception>
    protected override void OnStarted()
    {
        rb = GetComponent<PhysicsBody>() ?? throw new InvalidOperationException($"The rocket '{Name}' has no physics body.");
        rb.Velocity = new Vector2(-speed, 0f);
    }

    private static SceneObject Found(SceneManager scenes, string name) =>
        scenes.Find(name) ?? throw new InvalidOperationException($"The game-over screen needs an object named \"{name}\".");
}
