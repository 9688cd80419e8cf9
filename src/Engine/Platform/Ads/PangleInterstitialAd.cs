/*
 * Turns one interstitial's life into Pangle-style events. Load, Show and Destroy go through
 * StandInAd to the AdService, and the overridden hooks raise the events. ShowFailed keeps its
 * empty base body, so a failed show raises nothing.
 */
namespace Fernhollow.Engine.Platform.Ads;

/// <summary>The stand-in of one Pangle interstitial for a slot.</summary>
public sealed class PangleInterstitialAd : StandInAd
{
    public PangleInterstitialAd(AdService service, string slotId)
        : base(service, PangleSdk.Name, PangleSdk.Colour, AdKind.Interstitial, slotId)
    {
    }

    public event Action? OnAdLoaded;

    public event Action<int, string>? OnAdLoadFailed;

    public event Action? OnAdShowed;

    public event Action? OnAdDismissed;

    public void Load() => StartLoad();

    public void Show() => StartShow();

    public void Destroy() => DestroyAd();

    protected internal override void LoadSucceeded() => OnAdLoaded?.Invoke();

    protected internal override void LoadFailed(int code, string message) => OnAdLoadFailed?.Invoke(code, message);

    protected internal override void Opened() => OnAdShowed?.Invoke();

    /// <summary>
    /// Dismissal is reported alike whether or not the ad ran to its end.
    /// </summary>
    protected internal override void Closed(bool completed) => OnAdDismissed?.Invoke();
}
