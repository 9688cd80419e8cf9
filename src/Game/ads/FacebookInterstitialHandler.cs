/*
 * Owns the current Audience Network interstitial and relays its events. Init stores the id and
 * callbacks, LoadAd replaces the ad with a new one and requests it, and ShowAd and IsValid act on
 * the ad held. Each event is logged and then passed to its stored callback; a close also disposes
 * the ad.
 */
using Fernhollow.Engine;
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>The Audience Network interstitial on its scene object: one SDK interstitial per load, its callbacks logged and passed on.</summary>
public sealed class FacebookInterstitialHandler : Component
{
    public string InterstitialID = string.Empty;
    public AudienceInterstitialAd? interstitialAd;
    public Action? interstitialAdDidLoad;
    public Action? interstitialAdDidFailWithError;
    public Action? interstitialAdWillLogImpression;
    public Action? interstitialAdDidClick;
    public Action? interstitialAdDidClose;

    /// <summary>
    /// Call it before LoadAd, which reads the id; a null id becomes an empty string. A null
    /// callback leaves its event logged only.
    /// </summary>
    public void Init(string id, Action? interstitialAdDidLoad, Action? interstitialAdDidFailWithError, Action? interstitialAdWillLogImpression, Action? interstitialAdDidClick, Action? interstitialAdDidClose)
    {
        InterstitialID = id ?? string.Empty;
        this.interstitialAdDidLoad = interstitialAdDidLoad;
        this.interstitialAdDidFailWithError = interstitialAdDidFailWithError;
        this.interstitialAdWillLogImpression = interstitialAdWillLogImpression;
        this.interstitialAdDidClick = interstitialAdDidClick;
        this.interstitialAdDidClose = interstitialAdDidClose;
    }

    public void LoadAd()
    {
        interstitialAd?.Dispose();
        var ad = new AudienceInterstitialAd(AdService.Of(Runtime), InterstitialID);
        ad.Register(SceneObject);
        // The ad gets this object's own methods, not the stored callbacks, so each event is logged
        // first and reaches whatever callback is stored at that moment.
        ad.InterstitialAdDidLoad = InterstitialAdDidLoad;
        ad.InterstitialAdDidFailWithError = InterstitialAdDidFailWithError;
        ad.InterstitialAdWillLogImpression = InterstitialAdWillLogImpression;
        ad.InterstitialAdDidClick = InterstitialAdDidClick;
        ad.InterstitialAdDidClose = InterstitialAdDidClose;
        // Set before the request, so a callback raised during LoadAd can already show or check the
        // new ad.
        interstitialAd = ad;
        AdsLog.Info("Interstitial ad loading...");
        ad.LoadAd();
    }

    public void ShowAd() => interstitialAd?.Show();

    public bool IsValid() => interstitialAd?.IsValid() == true;

    public void InterstitialAdDidLoad()
    {
        AdsLog.Info("Interstitial ad loaded.");
        interstitialAdDidLoad?.Invoke();
    }

    /// <summary>
    /// The error text goes only to the log; the stored callback takes no argument.
    /// </summary>
    public void InterstitialAdDidFailWithError(string error)
    {
        AdsLog.Info("Interstitial ad failed to load with error: " + error);
        interstitialAdDidFailWithError?.Invoke();
    }

    public void InterstitialAdWillLogImpression()
    {
        AdsLog.Info("Interstitial ad logged impression.");
        interstitialAdWillLogImpression?.Invoke();
    }

    public void InterstitialAdDidClick()
    {
        AdsLog.Info("Interstitial ad clicked.");
        interstitialAdDidClick?.Invoke();
    }

    public void InterstitialAdDidClose()
    {
        AdsLog.Info("Interstitial ad did close.");
        // Must come before the callback: FacebookInterstitialWorker passes its LoadAd there, which
        // puts a new ad in this field, and a Dispose afterwards would hit that new ad instead of
        // the closed one.
        interstitialAd?.Dispose();
        interstitialAdDidClose?.Invoke();
    }
}
