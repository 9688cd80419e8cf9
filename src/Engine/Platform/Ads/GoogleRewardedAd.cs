/*
 * Turns one rewarded ad's life into Google-style events. LoadAd and Show pass the object to the
 * AdService through StandInAd, and each overridden hook raises one event. IsLoaded is true only in
 * the Ready state, so it turns false once the ad is shown.
 */
namespace Fernhollow.Engine.Platform.Ads;

/// <summary>The stand-in of one Google rewarded ad: a new object per load, with the SDK's six events.</summary>
public sealed class GoogleRewardedAd : StandInAd
{
    public GoogleRewardedAd(AdService service, string adUnitId)
        : base(service, GoogleMobileAds.Name, GoogleMobileAds.Colour, AdKind.Rewarded, adUnitId)
    {
    }

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action<string>? OnAdFailedToShow;

    /// <summary>The reward's amount and type.</summary>
    public event Action<double, string>? OnUserEarnedReward;

    public event Action? OnAdClosed;

    public void LoadAd() => StartLoad();

    public bool IsLoaded() => HasAd;

    public void Show() => StartShow();

    protected internal override void LoadSucceeded() => OnAdLoaded?.Invoke();

    protected internal override void LoadFailed(int code, string message) => OnAdFailedToLoad?.Invoke(message);

    protected internal override void Opened() => OnAdOpening?.Invoke();

    /// <summary>
    /// The amount is fixed at 1 and the type at "Reward", and the ad is still on screen at this
    /// point.
    /// </summary>
    protected internal override void Earned() => OnUserEarnedReward?.Invoke(1, "Reward");

    protected internal override void Closed(bool completed) => OnAdClosed?.Invoke();

    /// <summary>
    /// Only the message is passed on, because the event has no place for the code.
    /// </summary>
    protected internal override void ShowFailed(int code, string message) => OnAdFailedToShow?.Invoke(message);
}
