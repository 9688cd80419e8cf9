/*
 * Wraps one Pangle interstitial and turns its events into log lines followed by plain callbacks.
 * The constructor wires the events but requests nothing, so the owner must call LoadInterstitialAd
 * before there is anything to show. Error codes and messages go to the log only; the failure
 * callback carries no details.
 */
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>Pangle's interstitial of one slot, its events logged and passed to the worker.</summary>
public sealed class InterstitialAdController
{
    public PangleInterstitialAd? _interstitialAd;

    public InterstitialAdController(AdService sdk, string slotId, Action? onLoad, Action? onLoadFailed, Action? onAdShowed, Action? onAdDismissed)
    {
        // Only the service is checked here; each callback may be null and is then skipped.
        ArgumentNullException.ThrowIfNull(sdk);
        var ad = new PangleInterstitialAd(sdk, slotId);
        ad.OnAdLoaded += () =>
        {
            AdsLog.Info("-[PAGInterstitial]-[Load]:success");
            onLoad?.Invoke();
        };
        ad.OnAdLoadFailed += (code, message) =>
        {
            AdsLog.Info($"-[PAGInterstitial]-[Load]:failed, code ={code}, error message = {message}");
            onLoadFailed?.Invoke();
        };
        ad.OnAdShowed += () =>
        {
            AdsLog.Info("-[PAGInterstitial]-[interaction]:show");
            onAdShowed?.Invoke();
        };
        ad.OnAdDismissed += () =>
        {
            AdsLog.Info("-[PAGInterstitial]-[interaction]:dismiss");
            onAdDismissed?.Invoke();
        };
        // The field is set once all the events are wired.
        _interstitialAd = ad;
    }

    public void LoadInterstitialAd() => _interstitialAd?.Load();

    public void ShowInterstitialAd() => _interstitialAd?.Show();

    public void DestroyInterstitialAd() => _interstitialAd?.Destroy();
}
