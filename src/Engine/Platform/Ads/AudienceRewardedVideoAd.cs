namespace Fernhollow.Engine.Platform.Ads;

/// <summary>
/// The stand-in of one Audience Network rewarded video: made per load, registered with a scene object, with its
/// callbacks as settable actions and a validity test (true while an ad is in hand and not used or disposed).
/// </summary>
public sealed class AudienceRewardedVideoAd : StandInAd
{
    public AudienceRewardedVideoAd(AdService service, string placementId)
        : base(service, AudienceNetworkAds.Name, AudienceNetworkAds.Colour, AdKind.Rewarded, placementId)
    {
    }

    public Action? RewardedVideoAdDidLoad { get; set; }

    public Action<string>? RewardedVideoAdDidFailWithError { get; set; }

    public Action? RewardedVideoAdWillLogImpression { get; set; }

    public Action? RewardedVideoAdDidClick { get; set; }

    /// <summary>The video ran to its end: the reward is earned.</summary>
    public Action? RewardedVideoAdComplete { get; set; }

    public Action? RewardedVideoAdDidClose { get; set; }

    /// <summary>The scene object that owns the ad.</summary>
    public SceneObject? Owner { get; private set; }

    public void Register(SceneObject owner) => Owner = owner;

    public void LoadAd() => StartLoad();

    public void Show() => StartShow();

    public bool IsValid() => HasAd;

    public void Dispose() => DestroyAd();

    protected internal override void LoadSucceeded() => RewardedVideoAdDidLoad?.Invoke();

    protected internal override void LoadFailed(int code, string message) => RewardedVideoAdDidFailWithError?.Invoke(message);

    protected internal override void Opened() => RewardedVideoAdWillLogImpression?.Invoke();

    protected internal override void Earned() => RewardedVideoAdComplete?.Invoke();

    protected internal override void Closed(bool completed) => RewardedVideoAdDidClose?.Invoke();
}
