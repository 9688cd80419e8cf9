namespace Fernhollow.World;

/// <summary>
/// A house's appearance stage by its level: below 25 the cottage (0), 25-49 (1), 50-99 (2), 100-199 (3), 200 and
/// up the grand house (4). Levels beyond the table, or broken negative ones, land on the nearest stage that exists.
/// </summary>
public static class HouseStage
{
    public const int Count = 5;

    public static int For(int level) => level switch
    {
        >= 200 => 4,
        >= 100 => 3,
        >= 50 => 2,
        >= 25 => 1,
        _ => 0,
    };

    /// <summary>The stage of <paramref name="level"/> for a house that has only <paramref name="stages"/> stages.</summary>
    public static int For(int level, int stages) => Math.Clamp(For(level), 0, Math.Max(0, stages - 1));
}
