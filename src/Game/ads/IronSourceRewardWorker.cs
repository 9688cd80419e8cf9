using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>
/// IronSource's rewarded ads through the SDK's global events. Loaded while the SDK has a video available. The events
/// act only while this worker's own show is in flight: the reward marks it earned, the close or a failed show ends it.
/// </summary>
public sealed class IronSourceRewardWorker : RewardWorkerBase
{
    public IronSourceRewardWorker(AdService sdk)
        : base(sdk, AdsPlatform.IronSource)
    {
        var agent = sdk.IronSource;
        agent.RewardedVideoOnAdRewardedEvent += ReardedVideoOnAdRewardedEvent;
        agent.RewardedVideoOnAdShowFailedEvent += ReardedVideoOnAdShowFailedEvent;
        agent.RewardedVideoAdClosedEvent += RewardedVideoAdClosedEvent;
        agent.RewardedVideoOnAdAvailableEvent += ReardedVideoOnAdAvailable;
        agent.RewardedVideoOnAdUnavailableEvent += ReardedVideoOnAdUnavailable;
        agent.RewardedVideoOnAdOpenedEvent += ReardedVideoOnAdOpenedEvent;
        LoadAd();
    }

    public override void LoadAd()
    {
        workState = WorkState.Loading;
        Sdk.IronSource.LoadRewardedVideo();
    }

    public override void ShowAd(Action? successCallback, Action? failCallback)
    {
        BeginShow(successCallback, failCallback);
        AdsLog.Script("-script: ShowRewardedVideoButtonClicked");
        if (Sdk.IronSource.IsRewardedVideoAvailable())
        {
            Sdk.IronSource.ShowRewardedVideo();
            return;
        }

        AdsLog.Script("-script: IronSource.Agent.isRewardedVideoAvailable - False");
        Fail();
    }

    /// <summary>Loaded while the SDK has a video in hand; otherwise loading or failed, as the last load event said.</summary>
    public override WorkState GetWorkState()
    {
        if (Sdk.IronSource.IsRewardedVideoAvailable())
        {
            workState = WorkState.LoadSuccess;
        }
        else if (workState == WorkState.LoadSuccess)
        {
            // The video went without a close: a new one is asked for.
            LoadAd();
        }

        return workState;
    }

    private void ReardedVideoOnAdRewardedEvent(string placement, string adInfo)
    {
        AdsLog.Script("-script: I got ReardedVideoOnAdRewardedEvent With Placement" + placement + "And AdInfo " + adInfo);
        MarkEarned();
    }

    private void ReardedVideoOnAdShowFailedEvent(string error, string adInfo)
    {
        AdsLog.Script("-script: I got ReardedVideoOnAdShowFailedEvent With Error" + error + "And AdInfo " + adInfo);
        if (IsShowing)
        {
            Fail();
            LoadAd();
        }
    }

    private void RewardedVideoAdClosedEvent()
    {
        AdsLog.Script("-script: I got RewardedVideoAdClosedEvent");
        if (IsShowing)
        {
            EndShow();
            LoadAd();
        }
    }

    private void ReardedVideoOnAdAvailable(string adInfo)
    {
        AdsLog.Script("-script: I got ReardedVideoOnAdAvailable With AdInfo " + adInfo);
        SetLoaded();
    }

    private void ReardedVideoOnAdUnavailable()
    {
        AdsLog.Script("-script: I got ReardedVideoOnAdUnavailable");
        SetLoadFailed();
    }

    private void ReardedVideoOnAdOpenedEvent(string adInfo) => AdsLog.Script("-script: I got ReardedVideoOnAdOpenedEvent With AdInfo " + adInfo);
}
