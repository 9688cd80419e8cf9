/*
 * Takes one Unity rewarded unit through load, show and reload, and settles the caller's request
 * through the base class. A show that fails to run goes to Fail; one that ran goes to EndShow,
 * with MarkEarned before it only if the ad was watched to completion. Both handlers then request
 * the next load.
 */
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>Unity Ads' rewarded ads by unit id, the worker being its own load and show listener.</summary>
public sealed class UnityRewardWorker : RewardWorkerBase, IUnityAdsLoadListener, IUnityAdsShowListener
{
    public string _androidAdUnitId;
    public string _adUnitId;

    public UnityRewardWorker(AdService sdk, string androidAdUnitId)
        : base(sdk, AdsPlatform.Unity)
    {
        _androidAdUnitId = androidAdUnitId ?? string.Empty;
        _adUnitId = _androidAdUnitId;
        LoadAd();
    }

    public override void LoadAd()
    {
        AdsLog.Info("UnityReward Loading Ad: " + _adUnitId);
        workState = WorkState.Loading;
        Sdk.Unity.Load(_adUnitId, this);
    }

    public override void ShowAd(Action? successCallback, Action? failCallback)
    {
        // Hands over the callbacks before the SDK is called, so a show event raised during that
        // call already belongs to this request.
        BeginShow(successCallback, failCallback);
        Sdk.Unity.Show(_adUnitId, this);
    }

    public void OnUnityAdsAdLoaded(string adUnitId)
    {
        // A load event for another unit id says nothing about this worker's ad, so its state stays
        // as it is.
        if (adUnitId != _adUnitId)
        {
            return;
        }

        AdsLog.Info("UnityRewardAdsAdLoadSeccess!!");
        SetLoaded();
    }

    public void OnUnityAdsFailedToLoad(string adUnitId, UnityAdsLoadError error, string message)
    {
        AdsLog.Info("Error loading Ad Unit " + adUnitId + ": " + error + " - " + message);
        if (adUnitId == _adUnitId)
        {
            SetLoadFailed();
        }
    }

    public void OnUnityAdsShowFailure(string adUnitId, UnityAdsShowError error, string message)
    {
        AdsLog.Info("Error showing Ad Unit " + adUnitId + ": " + error + " - " + message);
        Fail();
        LoadAd();
    }

    public void OnUnityAdsShowStart(string adUnitId)
    {
    }

    public void OnUnityAdsShowClick(string adUnitId)
    {
    }

    public void OnUnityAdsShowComplete(string adUnitId, UnityAdsShowCompletionState state)
    {
        if (adUnitId == _adUnitId)
        {
            // Any other state, such as skipped, goes straight to EndShow without the reward being
            // marked; marking has to come first because EndShow closes the show.
            if (state == UnityAdsShowCompletionState.Completed)
            {
                AdsLog.Info("Unity Ads Rewarded Ad Completed");
                MarkEarned();
            }

            EndShow();
        }

        LoadAd();
    }
}
