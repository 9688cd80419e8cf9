using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>
/// The base of the rewarded-ad workers. A show keeps the caller's two callbacks until the show ends; it ends once,
/// in the success callback when the network reported the reward earned and in the fail callback otherwise (closed
/// early, failed to show). The callbacks are cleared before either runs, so a repeated event pays nothing.
/// </summary>
public abstract class RewardWorkerBase : AdsWorkerBase
{
    public Action? rewardAdsSuccessCallback;
    public Action? rewardAdsFailCallback;

    protected RewardWorkerBase(AdService sdk, AdsPlatform platform)
        : base(sdk, platform)
    {
    }

    /// <summary>True from a show until its end.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>True once the show in flight has earned its reward.</summary>
    public bool Earned { get; private set; }

    public virtual void ShowAd(Action? successCallback, Action? failCallback)
    {
    }

    /// <summary>A show starts with these callbacks.</summary>
    protected void BeginShow(Action? successCallback, Action? failCallback)
    {
        rewardAdsSuccessCallback = successCallback;
        rewardAdsFailCallback = failCallback;
        IsShowing = true;
        Earned = false;
    }

    /// <summary>The network reported the reward earned (the ad may still be on screen).</summary>
    protected void MarkEarned()
    {
        if (IsShowing)
        {
            Earned = true;
        }
    }

    /// <summary>The ad left the screen: success after an earned reward, the fail callback otherwise.</summary>
    protected void EndShow()
    {
        if (Earned)
        {
            Succeed();
        }
        else
        {
            Fail();
        }
    }

    protected void Succeed()
    {
        if (!IsShowing)
        {
            return;
        }

        var success = rewardAdsSuccessCallback;
        Clear();
        success?.Invoke();
    }

    protected void Fail()
    {
        if (!IsShowing)
        {
            return;
        }

        var fail = rewardAdsFailCallback;
        Clear();
        fail?.Invoke();
    }

    private void Clear()
    {
        IsShowing = false;
        Earned = false;
        rewardAdsSuccessCallback = null;
        rewardAdsFailCallback = null;
    }
}
