namespace Fernhollow.Engine.Platform.Ads;

/// <summary>The three kinds of ad a network serves.</summary>
public enum AdKind
{
    Rewarded,
    Interstitial,
    Banner,
}
