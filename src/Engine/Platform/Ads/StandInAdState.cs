namespace Fernhollow.Engine.Platform.Ads;

/// <summary>Where one stand-in ad object is: nothing asked, loading, an ad in hand, on screen, used up, or destroyed.</summary>
public enum StandInAdState
{
    None,
    Loading,
    Ready,
    Showing,
    Used,
    Destroyed,
}
