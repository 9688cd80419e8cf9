/*
 * Keeps one Unity interstitial unit in a cycle of load, show and load again. The constructor
 * requests the first load, and the load callbacks pass its outcome to the base class. A show that
 * completes and a show that fails both request a fresh load, while a failed load requests nothing
 * here.
 */
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>Unity Ads' interstitials by unit id, the worker being its own load and show listener; loaded only with an ad in hand.</summary>
public sealed class UnityInterstitialWorker : InterstitialWorkerBase, IUnityAdsLoadListener, IUnityAdsShowListener
{
    public string _adUnitId;

    public UnityInterstitialWorker(AdService sdk, string androidAdUnitId)
        : base(sdk, AdsPlatform.Unity)
    {
        // Has to come before LoadAd, which sends this id to the SDK; a null id becomes an empty
        // string.
        _adUnitId = androidAdUnitId ?? string.Empty;
        LoadAd();
    }

    public override void LoadAd()
    {
        AdsLog.Info("UnityInterstitial Loading Ad: " + _adUnitId);
        workState = WorkState.Loading;
        Sdk.Unity.Load(_adUnitId, this);
    }

    public override void ShowAd()
    {
        AdsLog.Info("Showing Ad: " + _adUnitId);
        Sdk.Unity.Show(_adUnitId, this);
    }

    public void OnUnityAdsAdLoaded(string adUnitId)
    {
        AdsLog.Info("UnityInterstitialAdsAdLoadSeccess!!");
        SetLoaded();
    }

    public void OnUnityAdsFailedToLoad(string adUnitId, UnityAdsLoadError error, string message)
    {
        AdsLog.Info("Error loading Ad Unit: " + adUnitId + " - " + error + " - " + message);
        SetLoadFailed();
    }

    public void OnUnityAdsShowFailure(string adUnitId, UnityAdsShowError error, string message)
    {
        AdsLog.Info("Error showing Ad Unit " + adUnitId + ": " + error + " - " + message);
        LoadAd();
    }

    public void OnUnityAdsShowStart(string adUnitId)
    {
    }

    public void OnUnityAdsShowClick(string adUnitId)
    {
    }

    /// <summary>
    /// The completion state is not read: no reward depends on it, so a skipped ad leads to the next
    /// load just as a finished one does.
    /// </summary>
    public void OnUnityAdsShowComplete(string adUnitId, UnityAdsShowCompletionState state) => LoadAd();
}
