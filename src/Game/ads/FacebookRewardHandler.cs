/*
 * Owns the current Audience Network rewarded video and relays its events. Init stores the id and
 * callbacks, LoadAd replaces the video with a new one and requests it, and ShowAd and IsValid act
 * on the video held. Each event is logged and then passed to its stored callback. Completion and
 * close arrive as separate events, and only the close disposes the video.
 */
using Fernhollow.Engine;
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>The Audience Network rewarded video on its scene object: one SDK video per load, its callbacks logged and passed on.</summary>
public sealed class FacebookRewardHandler : Component
{
    public AudienceRewardedVideoAd? rewardedVideoAd;
    public string RewardedVideoID = string.Empty;
    public Action? rewardedVideoAdDidLoad;
    public Action? rewardedVideoAdDidFailWithError;
    public Action? rewardedVideoAdWillLogImpression;
    public Action? rewardedVideoAdDidClick;
    public Action? rewardedVideoAdComplete;
    public Action? rewardedVideoAdDidClose;

    /// <summary>
    /// Call it before LoadAd, which reads the id; a null id becomes an empty string. The callbacks
    /// are read when an event arrives, so calling Init again also redirects the events of a video
    /// already requested.
    /// </summary>
    public void Init(string id, Action? rewardedVideoAdDidLoad, Action? rewardedVideoAdDidFailWithError, Action? rewardedVideoAdWillLogImpression, Action? rewardedVideoAdDidClick, Action? rewardedVideoAdComplete, Action? rewardedVideoAdDidClose)
    {
        RewardedVideoID = id ?? string.Empty;
        this.rewardedVideoAdDidLoad = rewardedVideoAdDidLoad;
        this.rewardedVideoAdDidFailWithError = rewardedVideoAdDidFailWithError;
        this.rewardedVideoAdWillLogImpression = rewardedVideoAdWillLogImpression;
        this.rewardedVideoAdDidClick = rewardedVideoAdDidClick;
        this.rewardedVideoAdComplete = rewardedVideoAdComplete;
        this.rewardedVideoAdDidClose = rewardedVideoAdDidClose;
    }

    public void LoadAd()
    {
        // The previous video is disposed whether or not it was shown, so one video at a time is
        // held.
        rewardedVideoAd?.Dispose();
        var ad = new AudienceRewardedVideoAd(AdService.Of(Runtime), RewardedVideoID);
        ad.Register(SceneObject);
        ad.RewardedVideoAdDidLoad = RewardedVideoAdDidLoad;
        ad.RewardedVideoAdDidFailWithError = RewardedVideoAdDidFailWithError;
        ad.RewardedVideoAdWillLogImpression = RewardedVideoAdWillLogImpression;
        ad.RewardedVideoAdDidClick = RewardedVideoAdDidClick;
        ad.RewardedVideoAdComplete = RewardedVideoAdComplete;
        ad.RewardedVideoAdDidClose = RewardedVideoAdDidClose;
        // Set before the request, so a callback raised during LoadAd finds the new video rather
        // than the disposed one.
        rewardedVideoAd = ad;
        AdsLog.Info("RewardedVideo ad loading...");
        ad.LoadAd();
    }

    public void ShowAd() => rewardedVideoAd?.Show();

    /// <summary>
    /// False before the first LoadAd, when there is no video to ask.
    /// </summary>
    public bool IsValid() => rewardedVideoAd?.IsValid() == true;

    public void RewardedVideoAdDidLoad()
    {
        AdsLog.Info("RewardedVideo ad loaded.");
        rewardedVideoAdDidLoad?.Invoke();
    }

    /// <summary>
    /// The error text goes only to the log; the stored callback just learns that the load failed.
    /// </summary>
    public void RewardedVideoAdDidFailWithError(string error)
    {
        AdsLog.Info("RewardedVideo ad failed to load with error: " + error);
        rewardedVideoAdDidFailWithError?.Invoke();
    }

    public void RewardedVideoAdWillLogImpression()
    {
        AdsLog.Info("RewardedVideo ad logged impression.");
        rewardedVideoAdWillLogImpression?.Invoke();
    }

    public void RewardedVideoAdDidClick()
    {
        AdsLog.Info("RewardedVideo ad clicked.");
        rewardedVideoAdDidClick?.Invoke();
    }

    /// <summary>
    /// The video stays in place here, since its close event is still to be handled by
    /// RewardedVideoAdDidClose.
    /// </summary>
    public void RewardedVideoAdComplete()
    {
        AdsLog.Info("RewardedVideo ad complete.");
        rewardedVideoAdComplete?.Invoke();
    }

    public void RewardedVideoAdDidClose()
    {
        AdsLog.Info("Rewarded video ad did close.");
        // Disposed before the callback runs, because a callback that calls LoadAd puts a new video
        // in this field, which a later Dispose would destroy.
        rewardedVideoAd?.Dispose();
        rewardedVideoAdDidClose?.Invoke();
    }
}
