/*
 * Runs rewarded ads as a cycle of load, show, settle and reload. LoadAd stores a fresh SDK object
 * in rewardedAd, and that object's events drive workState and the show. ShowAd opens the show with
 * its callbacks; it is settled by Fail or, at the close, by EndShow, and a new load follows either
 * way.
 */
using System.Globalization;
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>Google's rewarded ads: a new SDK object per load; the reward counts once earned, the show ends at the close.</summary>
public sealed class GoogleRewardWorker : RewardWorkerBase
{
    public GoogleRewardedAd? rewardedAd;
    public string adUnitId;

    public GoogleRewardWorker(AdService sdk, string adUnitId)
        : base(sdk, AdsPlatform.Google)
    {
        this.adUnitId = adUnitId ?? string.Empty;
        LoadAd();
    }

    public override void LoadAd()
    {
        workState = WorkState.Loading;
        var ad = new GoogleRewardedAd(Sdk, adUnitId);
        rewardedAd = ad;
        // The lambda captures this load's ad, so the handler can tell it from a later one held in
        // rewardedAd.
        ad.OnAdLoaded += () => HandleRewardedAdLoaded(ad);
        ad.OnAdFailedToLoad += message => HandleRewardedAdFailedToLoad(ad, message);
        ad.OnAdOpening += HandleRewardedAdOpening;
        ad.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.OnAdClosed += HandleRewardedAdClosed;
        ad.LoadAd();
    }

    public override void ShowAd(Action? successCallback, Action? failCallback)
    {
        // The show is opened first, so that Fail has callbacks to answer even when no ad is
        // loaded.
        BeginShow(successCallback, failCallback);
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            return;
        }

        AdsLog.Info("GoogleAd: no rewarded ad is loaded");
        Fail();
        LoadAd();
    }

    /// <summary>Loaded only with an ad in hand: an ad that went without a close is replaced by a new load.</summary>
    public override WorkState GetWorkState()
    {
        // Comparing with true covers both a missing ad and one that is no longer loaded. The
        // reload sets workState to Loading, so the caller does not get a stale LoadSuccess.
        if (workState == WorkState.LoadSuccess && rewardedAd?.IsLoaded() != true)
        {
            LoadAd();
        }

        return workState;
    }

    private void HandleRewardedAdLoaded(GoogleRewardedAd ad)
    {
        // Results of a replaced ad are dropped. If ad A is still loading when LoadAd creates ad B,
        // a late success of A leaves workState at Loading until B reports.
        if (ad != rewardedAd)
        {
            return;
        }

        AdsLog.Info("GoogleAd HandleRewardedAdLoaded event received");
        SetLoaded();
    }

    private void HandleRewardedAdFailedToLoad(GoogleRewardedAd ad, string message)
    {
        if (ad != rewardedAd)
        {
            return;
        }

        AdsLog.Info("GoogleAd HandleRewardedAdFailedToLoad event received with message: " + message);
        SetLoadFailed();
    }

    private void HandleRewardedAdOpening() => AdsLog.Info("GoogleAd HandleRewardedAdOpening event received");

    private void HandleRewardedAdFailedToShow(string message)
    {
        AdsLog.Info("GoogleAd HandleRewardedAdFailedToShow event received with message: " + message);
        Fail();
        LoadAd();
    }

    private void HandleUserEarnedReward(double amount, string type)
    {
        // The invariant culture keeps the log the same on every device: 1.5 is written with a
        // point, not a comma.
        AdsLog.Info("GoogleAd HandleRewardedAdRewarded event received for " + amount.ToString(CultureInfo.InvariantCulture) + " " + type);
        // Earning only marks the show; the close handler is what ends it.
        MarkEarned();
    }

    private void HandleRewardedAdClosed()
    {
        AdsLog.Info("GoogleAd HandleRewardedAdClosed event received");
        EndShow();
        LoadAd();
    }
}
