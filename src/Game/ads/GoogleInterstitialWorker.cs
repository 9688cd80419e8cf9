/*
 * Keeps one interstitial ready to be shown on request. The constructor starts the first load, the
 * ad's events record the outcome in workState, and each close starts the next load. ShowAd asks
 * the SDK object itself whether it is loaded and does not consult workState.
 */
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>Google's interstitials: a new SDK object per load (the previous one destroyed), loaded again after each close.</summary>
public sealed class GoogleInterstitialWorker : InterstitialWorkerBase
{
    public GoogleInterstitialAd? interstitial;
    public string adUnitId;

    public GoogleInterstitialWorker(AdService sdk, string adUnitId)
        : base(sdk, AdsPlatform.Google)
    {
        this.adUnitId = adUnitId ?? string.Empty;
        LoadAd();
    }

    public override void LoadAd()
    {
        workState = WorkState.Loading;
        interstitial?.Destroy();
        var ad = new GoogleInterstitialAd(Sdk, adUnitId);
        interstitial = ad;
        // All handlers go on before ad.LoadAd, so an early result is not lost.
        ad.OnAdLoaded += () =>
        {
            AdsLog.Info("GoogleAd HandleAdLoaded event received");
            SetLoaded();
        };
        ad.OnAdFailedToLoad += message =>
        {
            AdsLog.Info("GoogleAd HandleFailedToReceiveAd event received with message: " + message);
            SetLoadFailed();
        };
        ad.OnAdOpening += () => AdsLog.Info("GoogleAd HandleAdOpening event received");
        ad.OnAdClosed += () =>
        {
            AdsLog.Info("GoogleAd HandleAdClosed event received");
            LoadAd();
        };
        ad.LoadAd();
    }

    public override void ShowAd()
    {
        // With nothing loaded the call is silent: no log, no new load, and nothing returned to
        // tell the caller.
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
        }
    }
}
