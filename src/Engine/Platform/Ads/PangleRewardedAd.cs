namespace Fernhollow.Engine.Platform.Ads;

/// <summary>The stand-in of one Pangle rewarded ad for a slot, with its load, interaction and reward events.</summary>
public sealed class PangleRewardedAd : StandInAd
{
    public PangleRewardedAd(AdService service, string slotId)
        : base(service, PangleSdk.Name, PangleSdk.Colour, AdKind.Rewarded, slotId)
    {
    }

    public event Action? OnAdLoaded;

    /// <summary>A load failed: the code and the message.</summary>
    public event Action<int, string>? OnAdLoadFailed;

    public event Action? OnAdShowed;

    public event Action? OnAdDismissed;

    /// <summary>The reward's amount and name.</summary>
    public event Action<int, string>? OnUserEarnedReward;

    /// <summary>Earning the reward failed: the code and the message.</summary>
    public event Action<int, string>? OnUserEarnedRewardFail;

    public void Load() => StartLoad();

    public void Show() => StartShow();

    public void Destroy() => DestroyAd();

    protected internal override void LoadSucceeded() => OnAdLoaded?.Invoke();

    protected internal override void LoadFailed(int code, string message) => OnAdLoadFailed?.Invoke(code, message);

    protected internal override void Opened() => OnAdShowed?.Invoke();

    protected internal override void Earned() => OnUserEarnedReward?.Invoke(1, "Reward");

    protected internal override void Closed(bool completed) => OnAdDismissed?.Invoke();

    protected internal override void ShowFailed(int code, string message) => OnUserEarnedRewardFail?.Invoke(code, message);
}
