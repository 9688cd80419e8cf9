/*
 * Wraps one Pangle rewarded ad: the constructor connects its events to the log and to the optional
 * callbacks, and nothing loads until LoadRewardAd is called. PangleRewardWorker builds a new
 * controller for each load and decides what the events mean for the show.
 */
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>Pangle's rewarded ad of one slot, its events logged and passed to the worker.</summary>
public sealed class RewardController
{
    public PangleRewardedAd? rewardedAd;

    public RewardController(AdService sdk, string slotId, Action? onLoad, Action? onLoadFailed, Action? onUserEarnedReward, Action? onUserEarnedRewardFail, Action? onAdDismissed)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        var ad = new PangleRewardedAd(sdk, slotId);
        ad.OnAdLoaded += () =>
        {
            AdsLog.Info("-[PAGRewarded]-[load]:successfully");
            onLoad?.Invoke();
        };
        ad.OnAdLoadFailed += (code, message) =>
        {
            AdsLog.Info($"-[PAGRewarded]-[load]:failed, code ={code}, error message = {message}");
            onLoadFailed?.Invoke();
        };
        ad.OnAdShowed += () => AdsLog.Info("-[PAGRewarded]-[interaction]:show");
        ad.OnAdDismissed += () =>
        {
            AdsLog.Info("-[PAGRewarded]-[interaction]:dismiss");
            onAdDismissed?.Invoke();
        };
        // Amount and name are only logged. The worker's MarkEarned just sets a flag, and the
        // success callback waits for the dismissal; a dismissal without this event ends in the
        // fail callback.
        ad.OnUserEarnedReward += (amount, name) =>
        {
            AdsLog.Info($"-[PAGRewarded]-[interaction]:User earned reward, amount = {amount}, reward name ={name}");
            onUserEarnedReward?.Invoke();
        };
        // The worker ends the show as failed here and reloads, so a dismissal arriving afterwards
        // finds no show running and does nothing.
        ad.OnUserEarnedRewardFail += (code, message) =>
        {
            AdsLog.Info($"-[PAGRewarded]-[interaction]:User earned reward failed, error code =  {code}, message = {message}");
            onUserEarnedRewardFail?.Invoke();
        };
        rewardedAd = ad;
    }

    /// <summary>True while the controller holds an ad not yet shown.</summary>
    public bool HasAd => rewardedAd?.HasAd == true;

    public void LoadRewardAd() => rewardedAd?.Load();

    public void ShowRewardAd() => rewardedAd?.Show();

    public void DestroyRewardAd() => rewardedAd?.Destroy();
}
