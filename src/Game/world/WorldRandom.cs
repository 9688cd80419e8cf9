namespace Fernhollow.World;

/// <summary>
/// The random draws of the world (worker kinds, destinations, stroll points). Seedable so a test or a benchmark
/// sees the same walk every run.
/// </summary>
public static class WorldRandom
{
    private static Random random = new();

    /// <summary>A uniform integer from 0 to <paramref name="maxExclusive"/> - 1.</summary>
    public static int Next(int maxExclusive) => random.Next(maxExclusive);

    /// <summary>A uniform integer from <paramref name="min"/> to <paramref name="maxExclusive"/> - 1.</summary>
    public static int Next(int min, int maxExclusive) => random.Next(min, maxExclusive);

    public static void Seed(int seed) => random = new Random(seed);

    public static void Reset() => random = new Random();
}
