namespace Fernhollow.Game.Tests.Architecture.Probe.Resets;

/// <summary>
/// A type whose reset forgets one of its statics: what the static-field check must report. The constant, the
/// read-only table and the lambda need no reset.
/// </summary>
internal static class ProbeStatics
{
    public const int Limit = 3;

    public static readonly int[] Table = [1, 2, 3];

    public static readonly Func<int, int> Twice = x => x * 2;

    public static int counted;

    public static string? forgotten;

    /// <summary>A call of the game: it writes every static, so the check cannot take a store here for a reset.</summary>
    public static void Use(string name)
    {
        counted++;
        forgotten = name;
        ProbeHolder.lastSeen = true;
        Instance = new ProbeHolder();
    }

    public static ProbeHolder? Instance { get; private set; }

    /// <summary>Clears the count and the instance (through its setter), but not <see cref="forgotten"/>.</summary>
    public static void Reset()
    {
        counted = 0;
        ClearInstance();
    }

    private static void ClearInstance() => Instance = null;
}
