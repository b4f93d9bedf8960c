using System.Numerics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.World;

/// <summary>An obstacle: once it has fallen below y = -8 a new one is dropped at y = 8 and this one is destroyed.</summary>
public sealed class ObstacleBehaviour : Component, IFixedStepHandler
{
    /// <summary>The spawner that drops the next obstacle; found when the obstacle starts.</summary>
    internal ObstacleSpawner? obstacleContainer;

    /// <summary>Each physics step: once below y = -8, drops a new obstacle at y = 8 and destroys this one.</summary>
    public void OnFixedStep()
    {
        if (Transform.Position.Y < -8f && !SceneObject.IsDestroyed)
        {
            obstacleContainer ??= ObstacleSpawner.Find(Host.Scenes);
            obstacleContainer.SpawnObstacle(new Vector2(GameRandom.Of(Host).Range(-2f, 2f), 8f));
            Destroy(SceneObject);
        }
    }

    /// <summary>Finds the spawner.</summary>
    protected override void OnStarted() => obstacleContainer = ObstacleSpawner.Find(Host.Scenes);
}

/// <summary>
/// A carrot (tagged "Carrot"): below y = -8 a new one is dropped at y = 8; caught by the rocket it bursts into
/// particles, a new carrot is dropped 16 units above it, and it is destroyed.
/// </summary>
public sealed class CarrotBehaviour : Component, IFixedStepHandler, ITriggerBeginHandler
{
    /// <summary>The tag of every carrot.</summary>
    public const string CarrotTag = "Carrot";

    /// <summary>The spawner that drops the next carrot; found when the carrot starts, or when first needed.</summary>
    internal ObstacleSpawner? obstacleContainer;

    /// <summary>The particle effect shown where the carrot is caught.</summary>
    internal Template<SceneObject>? particles;

    /// <summary>
    /// Each physics step: once below y = -8, drops a new carrot at y = 8 at a random x and destroys this one.
    /// </summary>
    public void OnFixedStep()
    {
        if (Transform.Position.Y < -8f && !SceneObject.IsDestroyed)
        {
            Spawner().SpawnCarrot(new Vector2(GameRandom.Of(Host).Range(-2.5f, 2.5f), 8f));
            Destroy(SceneObject);
        }
    }

    /// <summary>
    /// When the rocket ("Player") touches the carrot: the carrot bursts into <see cref="particles"/>, a new carrot is
    /// dropped 16 units above and this one is destroyed; it is caught only once.
    /// </summary>
    public void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Name != "Player" || SceneObject.IsDestroyed)
        {
            return;
        }

        if (GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = false;
        }

        var at = Transform.Position;
        if (particles != null)
        {
            var burst = particles.Instantiate(SceneObject.Scene!);
            burst.Transform.Position = at;
        }

        Spawner().SpawnCarrot(new Vector2(GameRandom.Of(Host).Range(-2.5f, 2.5f), at.Y + 16f));
        Destroy(SceneObject);
    }

    /// <summary>Finds the spawner.</summary>
    protected override void OnStarted() => obstacleContainer = ObstacleSpawner.Find(Host.Scenes);

    // A carrot made during a step may be caught before it has started.
    private ObstacleSpawner Spawner() => obstacleContainer ??= ObstacleSpawner.Find(Host.Scenes);
}

/// <summary>A particle effect: its object is destroyed 2 seconds after it starts.</summary>
public sealed class ParticlesBehaviour : Component
{
    /// <summary>How long the effect lives, in seconds.</summary>
    public const float Lifetime = 2f;

    /// <summary>Destroys the effect's object; called by name after <see cref="Lifetime"/>.</summary>
    public void DestroyEffect() => Destroy(SceneObject);

    /// <summary>Destroys the effect after <see cref="Lifetime"/> seconds.</summary>
    protected override void OnStarted() => Invoke(nameof(DestroyEffect), Lifetime);
}
