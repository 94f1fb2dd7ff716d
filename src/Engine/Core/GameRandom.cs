namespace Upright.Engine.Core;

/// <summary>
/// The one uniform generator for the game's draws. Integer ranges exclude the upper bound,
/// real ranges include both ends. Seeded, so a headless run repeats exactly.
/// </summary>
public sealed class GameRandom
{
    private Random rng;

    public GameRandom(int seed)
    {
        Seed = seed;
        rng = new Random(seed);
    }

    public GameRandom() : this(Environment.TickCount) { }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        rng = new Random(seed);
    }

    /// <summary>[min, max); returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);

    /// <summary>[min, max], both ends included.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        // 2^24 + 1 evenly spaced values so that both ends can come out.
        var k = rng.Next(0, (1 << 24) + 1);
        return minInclusive + (maxInclusive - minInclusive) * (k / (float)(1 << 24));
    }

    /// <summary>[0, 1] with both ends included.</summary>
    public float Value => Range(0f, 1f);
}
