using Murvellon.Engine;

/// <summary>
/// The one source of the reward game's random numbers, kept per engine: tests make the game repeat exactly by
/// setting a seed with <see cref="Use"/> before the scene is loaded; otherwise every engine starts from a new seed.
/// </summary>
public sealed class GameRandom
{
    private readonly Random random;

    private GameRandom(Random random) => this.random = random;

    /// <summary>The engine's game random source, made with a fresh seed on first use.</summary>
    public static GameRandom Of(EngineHost host) => host.GetOrAddService(_ => new GameRandom(new Random()));

    /// <summary>Makes the engine's game draw from a source seeded with <paramref name="seed"/> from now on.</summary>
    public static GameRandom Use(EngineHost host, int seed)
    {
        var source = new GameRandom(new Random(seed));
        host.SetService(source);
        return source;
    }

    /// <summary>A float drawn uniformly from [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public float Range(float min, float max)
    {
        // NextDouble never gives 1; scaling 2^53 + 1 whole steps lets the upper end be drawn too.
        const long steps = (1L << 53) + 1;
        var fraction = random.NextInt64(steps) / (double)(1L << 53);
        return (float)(min + ((max - min) * fraction));
    }

    /// <summary>An integer drawn uniformly from [<paramref name="min"/>, <paramref name="maxExclusive"/>).</summary>
    public int Range(int min, int maxExclusive) => random.Next(min, maxExclusive);
}
