/*
 * Adapts a scene-supplied handler to the reward worker contract. The constructor registers the
 * callbacks with the handler and starts the first load; the callbacks then move workState and
 * settle the show. ShowAd opens a show, which ends through Fail when nothing can be shown, or
 * through EndShow at the close. With no handler, loads only log and shows fail.
 */
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>Audience Network's rewarded ads through the scene's handler; loaded while the handler's video is valid.</summary>
public sealed class FacebookRewardWorker : RewardWorkerBase
{
    public const string NoHandlerLine = "Error:facebookRewardHandler is null!";

    public FacebookRewardHandler? facebookRewardHandler;

    public FacebookRewardWorker(AdService sdk, string id, FacebookRewardHandler? facebookRewardHandler)
        : base(sdk, AdsPlatform.FaceBook)
    {
        this.facebookRewardHandler = facebookRewardHandler;
        if (facebookRewardHandler == null)
        {
            AdsLog.Info(NoHandlerLine);
            workState = WorkState.LoadFail;
            return;
        }

        // The callbacks are registered before the first load, so a result that comes back at once
        // still finds them.
        facebookRewardHandler.Init(id, RewardedVideoAdDidLoad, RewardedVideoAdDidFailWithError, RewardedVideoAdWillLogImpression, RewardedVideoAdDidClick, RewardedVideoAdComplete, RewardedVideoAdDidClose);
        LoadAd();
    }

    public override void LoadAd()
    {
        if (facebookRewardHandler == null)
        {
            AdsLog.Info(NoHandlerLine);
            return;
        }

        workState = WorkState.Loading;
        facebookRewardHandler.LoadAd();
    }

    public override void ShowAd(Action? successCallback, Action? failCallback)
    {
        // This runs before the checks so that Fail below answers this show's callbacks.
        BeginShow(successCallback, failCallback);
        if (facebookRewardHandler == null)
        {
            AdsLog.Info(NoHandlerLine);
            Fail();
            return;
        }

        if (!facebookRewardHandler.IsValid())
        {
            Fail();
            return;
        }

        facebookRewardHandler.ShowAd();
    }

    /// <summary>Loaded while the handler holds a valid video; a video that went without a close is loaded again.</summary>
    public override WorkState GetWorkState()
    {
        if (facebookRewardHandler == null)
        {
            AdsLog.Info(NoHandlerLine);
            return WorkState.LoadFail;
        }

        // The handler's answer outranks the stored state: a valid video turns Loading into
        // LoadSuccess without waiting for the callback. With no valid video, LoadFail stays
        // LoadFail, so polling does not retry a failed load.
        if (facebookRewardHandler.IsValid())
        {
            workState = WorkState.LoadSuccess;
        }
        else if (workState == WorkState.LoadSuccess)
        {
            LoadAd();
        }

        return workState;
    }

    private void RewardedVideoAdDidLoad() => SetLoaded();

    private void RewardedVideoAdDidFailWithError() => SetLoadFailed();

    private void RewardedVideoAdWillLogImpression()
    {
    }

    private void RewardedVideoAdDidClick()
    {
    }

    private void RewardedVideoAdComplete() => MarkEarned();

    private void RewardedVideoAdDidClose()
    {
        // The next load is requested before EndShow settles the finished show.
        LoadAd();
        EndShow();
    }
}
