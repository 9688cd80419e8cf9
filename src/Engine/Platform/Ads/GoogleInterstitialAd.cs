/*
 * Turns one full-screen ad's life into Google-style events. LoadAd and Show hand the object to the
 * AdService through StandInAd, and the overridden hooks raise the matching events. ShowFailed is
 * not overridden, so a failed show raises no event here.
 */
namespace Fernhollow.Engine.Platform.Ads;

/// <summary>The stand-in of one Google interstitial: a new object per load, with its load, opening and closed events.</summary>
public sealed class GoogleInterstitialAd : StandInAd
{
    public GoogleInterstitialAd(AdService service, string adUnitId)
        : base(service, GoogleMobileAds.Name, GoogleMobileAds.Colour, AdKind.Interstitial, adUnitId)
    {
    }

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    public void LoadAd() => StartLoad();

    public bool IsLoaded() => HasAd;

    public void Show() => StartShow();

    public void Destroy() => DestroyAd();

    protected internal override void LoadSucceeded() => OnAdLoaded?.Invoke();

    protected internal override void LoadFailed(int code, string message) => OnAdFailedToLoad?.Invoke(message);

    protected internal override void Opened() => OnAdOpening?.Invoke();

    /// <summary>
    /// The completed flag is dropped, so subscribers hear the same event for a finished ad and one
    /// cut short.
    /// </summary>
    protected internal override void Closed(bool completed) => OnAdClosed?.Invoke();
}
