using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>Pangle's rewarded ads: a new controller per load (the previous one's ad destroyed); the show ends at the dismissal.</summary>
public sealed class PangleRewardWorker : RewardWorkerBase
{
    public RewardController? _rewardAdController;
    public string RewardedSlotId;

    public PangleRewardWorker(AdService sdk, string slotId)
        : base(sdk, AdsPlatform.Pangle)
    {
        RewardedSlotId = slotId ?? string.Empty;
        LoadAd();
    }

    public override void LoadAd() => LoadAd(RewardedSlotId);

    public void LoadAd(string slotId)
    {
        _rewardAdController?.DestroyRewardAd();
        _rewardAdController = new RewardController(Sdk, slotId, SetLoaded, SetLoadFailed, MarkEarned, EarnedRewardFailed, Dismissed);
        _rewardAdController.LoadRewardAd();
        workState = WorkState.Loading;
    }

    public override void ShowAd(Action? successCallback, Action? failCallback)
    {
        BeginShow(successCallback, failCallback);
        if (_rewardAdController is { HasAd: true } controller)
        {
            controller.ShowRewardAd();
            return;
        }

        Fail();
        LoadAd();
    }

    /// <summary>Loaded only with an ad in hand: an ad that went without a dismissal is replaced by a new load.</summary>
    public override WorkState GetWorkState()
    {
        if (workState == WorkState.LoadSuccess && _rewardAdController?.HasAd != true)
        {
            LoadAd();
        }

        return workState;
    }

    private void EarnedRewardFailed()
    {
        if (IsShowing)
        {
            Fail();
            LoadAd();
        }
    }

    private void Dismissed()
    {
        if (IsShowing)
        {
            EndShow();
            LoadAd();
        }
    }
}
