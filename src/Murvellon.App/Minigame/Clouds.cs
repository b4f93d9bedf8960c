using System.Numerics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.World;
using Murvellon.Platform;

/// <summary>
/// Drops the background clouds (its object is named "CloudContainer"): five at the start, at y = 2, 4, 7, 10 and 13,
/// each at a random x between -3 and 3.
/// </summary>
public sealed class CloudSpawner : Component
{
    /// <summary>The object the clouds are found through.</summary>
    public const string ContainerName = "CloudContainer";

    /// <summary>The cloud copied by <see cref="SpawnCloud"/>.</summary>
    internal Template<SceneObject>? cloud;

    /// <summary>Copies the cloud template at <paramref name="position"/>, unrotated, under the spawner's object.</summary>
    public SceneObject SpawnCloud(Vector2 position)
    {
        var template = cloud ?? throw new InvalidOperationException($"{nameof(CloudSpawner)} on '{Name}' has no cloud; the scene must set it.");
        var made = template.Instantiate(SceneObject);
        made.Transform.Position = position;
        made.Transform.Rotation = 0f;
        return made;
    }

    /// <summary>Drops the five starting clouds.</summary>
    protected override void OnStarted()
    {
        var random = GameRandom.Of(Host);
        foreach (var y in new[] { 2f, 4f, 7f, 10f, 13f })
        {
            SpawnCloud(new Vector2(random.Range(-3f, 3f), y));
        }
    }
}

/// <summary>A background cloud: drifts down at 1 unit a second; below y = -6 a new one appears at y = 9.</summary>
public sealed class CloudBehaviour : Component, IFixedStepHandler
{
    /// <summary>
    /// The spawner that drops the next cloud; found by <see cref="CloudSpawner.ContainerName"/> when the cloud starts.
    /// </summary>
    internal CloudSpawner? cloudContainer;

    /// <summary>
    /// Each physics step: once below y = -6, drops a new cloud at y = 9 at a random x and destroys this one.
    /// </summary>
    /// <exception cref="InvalidOperationException">No spawner is found.</exception>
    public void OnFixedStep()
    {
        if (Transform.Position.Y < -6f && !SceneObject.IsDestroyed)
        {
            cloudContainer ??= FindContainer();
            cloudContainer.SpawnCloud(new Vector2(GameRandom.Of(Host).Range(-3f, 3f), 9f));
            Destroy(SceneObject);
        }
    }

    /// <summary>Finds the spawner and sets the cloud falling at 1 unit a second.</summary>
    /// <exception cref="InvalidOperationException">No spawner is found.</exception>
    protected override void OnStarted()
    {
        cloudContainer = FindContainer();
        if (GetComponent<PhysicsBody>() is { } body)
        {
            body.Velocity = new Vector2(0f, -1f);
        }
    }

    private CloudSpawner FindContainer() =>
        Host.Scenes.Find(CloudSpawner.ContainerName)?.GetComponent<CloudSpawner>()
        ?? throw new InvalidOperationException($"There is no {nameof(CloudSpawner)} on an object named \"{CloudSpawner.ContainerName}\".");
}

/// <summary>Moves its object right by <see cref="speedFloat"/> world units a second.</summary>
public sealed class moveObject : Component, IFixedStepHandler
{
    /// <summary>The sideways speed in world units a second; negative moves left.</summary>
    internal float speedFloat;

    /// <summary>Moves the object by one physics step's share of <see cref="speedFloat"/>.</summary>
    public void OnFixedStep() => Transform.Position += new Vector2(speedFloat * PhysicsWorld.StepSeconds, 0f);
}

/// <summary>Turns its object clockwise (as the camera sees it) by 0.8 degrees every step.</summary>
public sealed class RotateObject : Component, IFixedStepHandler
{
    /// <summary>Degrees turned in one step.</summary>
    public const float StepDegrees = 0.8f;

    /// <summary>Turns the object by one step each physics step.</summary>
    public void OnFixedStep() => RotateLeft();

    /// <summary>One rotation step.</summary>
    public void RotateLeft() => Transform.LocalRotation -= StepDegrees;
}

/// <summary>Makes one cloud far out of sight, at (500, 500), when it starts, and says so in the log.</summary>
public sealed class CreateCloude : Component
{
    /// <summary>The cloud copied when it starts.</summary>
    internal Template<SceneObject>? cloud;

    /// <summary>Makes the cloud at (500, 500).</summary>
    /// <exception cref="InvalidOperationException">No <see cref="cloud"/> was set.</exception>
    protected override void OnStarted()
    {
        var template = cloud ?? throw new InvalidOperationException($"{nameof(CreateCloude)} on '{Name}' has no cloud; the scene must set it.");
        var made = template.Instantiate(SceneObject.Scene!);
        made.Transform.Position = new Vector2(500f, 500f);
        Device.Log.Info("Tworze chmurke");
    }
}

/// <summary>
/// Destroys whatever collides with its object. The scene keeps it on the decoration layer, which meets nothing of the
/// game, so it can only take decoration clouds.
/// </summary>
public sealed class CreateClouds : Component, ICollisionBeginHandler
{
    /// <summary>Destroys the other object of the collision.</summary>
    public void OnCollisionBegin(Collision collision) => Destroy(collision.Other);
}

/// <summary>Copies its cloud template under its own object's parent whenever a collision with its object begins.</summary>
public sealed class CreateInstaceCloud : Component, ICollisionBeginHandler
{
    /// <summary>The cloud copied at each collision.</summary>
    internal Template<SceneObject>? cloud;

    /// <summary>
    /// Copies <see cref="cloud"/> under this object's parent; nothing for an object without a parent.
    /// </summary>
    /// <exception cref="InvalidOperationException">No <see cref="cloud"/> was set.</exception>
    public void OnCollisionBegin(Collision collision)
    {
        var template = cloud ?? throw new InvalidOperationException($"{nameof(CreateInstaceCloud)} on '{Name}' has no cloud; the scene must set it.");
        var parent = SceneObject.Parent;
        if (parent != null)
        {
            template.Instantiate(parent);
        }
        else
        {
            template.Instantiate(SceneObject.Scene!);
        }
    }
}
