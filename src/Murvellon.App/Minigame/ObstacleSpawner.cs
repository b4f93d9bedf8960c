using System.Numerics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.World;

/// <summary>
/// Drops the obstacles and carrots (its object is named "ObstacleContainer"). At the start four obstacles stand at
/// y = 5, 9, 13 and 17 and four carrots at y = 4, 8, 12 and 16; every step the falling <see cref="speed"/> grows by
/// <see cref="acceleration"/>, and each new obstacle or carrot falls at the speed of the moment it was made.
/// </summary>
public sealed class ObstacleSpawner : Component, IFixedStepHandler
{
    /// <summary>The object the obstacles and carrots are found through.</summary>
    public const string ContainerName = "ObstacleContainer";

    /// <summary>The bar that comes in from the right.</summary>
    internal Template<SceneObject>? rightObstacle;

    /// <summary>The bar that comes in from the left.</summary>
    internal Template<SceneObject>? leftObstacle;

    internal Template<SceneObject>? carrot;

    /// <summary>The last random choice of side: 1 for a right obstacle, 2 for a left one.</summary>
    internal int rnd;

    /// <summary>The falling speed now, world units a second.</summary>
    internal float speed;

    /// <summary>Falling speed gained every step (60 a second).</summary>
    internal float acceleration;

    /// <summary>How far either side of the centre the first obstacles are placed.</summary>
    internal float obstacleRange = 1.8f;

    /// <summary>Adds <see cref="acceleration"/> to the falling speed each physics step.</summary>
    public void OnFixedStep() => speed += acceleration;

    /// <summary>Makes a right or a left obstacle, at random, and lets it fall at the speed of now.</summary>
    public SceneObject SpawnObstacle(Vector2 position)
    {
        rnd = GameRandom.Of(Host).Range(1, 3);
        var obstacle = rnd == 1 ? SpawnRightObstacle(position) : SpawnLeftObstacle(position);
        Fall(obstacle);
        return obstacle;
    }

    /// <summary>Copies the right-obstacle template at <paramref name="position"/> + (2, 0), unrotated.</summary>
    public SceneObject SpawnRightObstacle(Vector2 position) => Copy(rightObstacle, nameof(rightObstacle), position + new Vector2(2f, 0f));

    /// <summary>Copies the left-obstacle template at <paramref name="position"/> − (2, 0), unrotated.</summary>
    public SceneObject SpawnLeftObstacle(Vector2 position) => Copy(leftObstacle, nameof(leftObstacle), position - new Vector2(2f, 0f));

    /// <summary>Copies the carrot template at <paramref name="position"/> and lets it fall at the speed of now.</summary>
    public SceneObject SpawnCarrot(Vector2 position)
    {
        var made = Copy(carrot, nameof(carrot), position);
        Fall(made);
        return made;
    }

    /// <summary>
    /// Drops the first four obstacles (at y = 5, 9, 13 and 17) and four carrots (at y = 4, 8, 12 and 16), each at a
    /// random x.
    /// </summary>
    protected override void OnStarted()
    {
        var random = GameRandom.Of(Host);
        foreach (var y in new[] { 5f, 9f, 13f, 17f })
        {
            SpawnObstacle(new Vector2(random.Range(-obstacleRange, obstacleRange), y));
        }

        foreach (var y in new[] { 4f, 8f, 12f, 16f })
        {
            SpawnCarrot(new Vector2(random.Range(-3f, 3f), y));
        }
    }

    private void Fall(SceneObject made)
    {
        var body = made.GetComponent<PhysicsBody>() ?? throw new InvalidOperationException($"'{made.Name}' has no physics body to fall with.");
        body.Velocity = new Vector2(0f, -speed);
    }

    private SceneObject Copy(Template<SceneObject>? template, string name, Vector2 position)
    {
        var source = template ?? throw new InvalidOperationException($"{nameof(ObstacleSpawner)} on '{Name}' has no {name}; the scene must set it.");
        var made = source.Instantiate(SceneObject);
        made.Transform.Position = position;
        made.Transform.Rotation = 0f;
        return made;
    }

    /// <summary>The spawner of the object named "ObstacleContainer"; fails when there is none.</summary>
    public static ObstacleSpawner Find(SceneManager scenes) =>
        scenes.Find(ContainerName)?.GetComponent<ObstacleSpawner>()
        ?? throw new InvalidOperationException($"There is no {nameof(ObstacleSpawner)} on an object named \"{ContainerName}\".");
}
