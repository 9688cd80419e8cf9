using Fernhollow.Engine;

namespace Fernhollow.Ads;

/// <summary>The ad layer's log lines: every one begins with the ad layer's prefix.</summary>
public static class AdsLog
{
    public const string Prefix = "[VornAds]";

    /// <summary>The Unity Ads banner worker's own prefix.</summary>
    public const string UnityBannerPrefix = "[UnityAdsBanner]";

    /// <summary>A line after the prefix and one space.</summary>
    public static void Info(string text) => Log.Info(Prefix + " " + text);

    /// <summary>A line that follows the prefix directly (the IronSource workers' "-script: ..." lines).</summary>
    public static void Script(string text) => Log.Info(Prefix + text);

    public static void Warn(string text) => Log.Warn(Prefix + " " + text);
}
