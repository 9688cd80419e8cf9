using Fernhollow.Engine;

namespace Fernhollow.Ads;

/// <summary>
/// One rewarded-ad request of the game: it ends once, in its success or its no-ad callback, whatever the network
/// reports and however often. Ending it clears the ad pause before the caller's callback runs.
/// </summary>
public sealed class RewardAdRequest
{
    private readonly Action? success;
    private readonly Action? noAds;
    private readonly Action<RewardAdRequest> ended;

    public RewardAdRequest(Action? success, Action? noAds, Action<RewardAdRequest> ended)
    {
        this.success = success;
        this.noAds = noAds;
        this.ended = ended ?? throw new ArgumentNullException(nameof(ended));
    }

    public bool IsDone { get; private set; }

    public void Succeed() => End(success, "watched");

    public void Fail() => End(noAds, "no ad");

    private void End(Action? callback, string how)
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        ended(this);
        VornAdsManager.IsShowAds = false;
        AdsLog.Info("Rewarded ad request ended: " + how);
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Rewarded ad callback");
        }
    }
}
