namespace Fernhollow.Framework.Records;

/// <summary>The offline earnings' terms: how long an absence pays and by what multiple (a new map row and the statistics page read them).</summary>
public static class OfflineEarnings
{
    /// <summary>The longest absence that pays, in minutes.</summary>
    public const int Minutes = 120;

    /// <summary>The multiple of the offline earnings.</summary>
    public const int Multiple = 1;
}
