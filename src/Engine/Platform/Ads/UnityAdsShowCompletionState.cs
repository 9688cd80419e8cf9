namespace Fernhollow.Engine.Platform.Ads;

/// <summary>How a Unity Ads show completed.</summary>
public enum UnityAdsShowCompletionState
{
    Skipped,
    Completed,
    Unknown,
}
