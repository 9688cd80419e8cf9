/*
 * Offers rewarded, interstitial and banner ads through one object that keeps one IronSourceAd slot
 * per kind for its whole life. A public call acts on a slot, the slot goes through the AdService,
 * and its hooks return to the internal Raise methods, which choose the event by kind. The slots
 * are reused for each load, so the load methods check the slot's State first.
 */
using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.Platform.Ads;

/// <summary>
/// The desktop stand-in of the IronSource SDK: one agent with plain calls and global events, one slot per ad kind.
/// Every listener hears every event, whoever asked for the ad.
/// </summary>
public sealed class IronSourceAgent
{
    public const string Name = "IronSource";
    public const string RewardedPlacement = "DefaultRewardedVideo";

    public static readonly Rgba Colour = Rgba.FromBytes(0xE8, 0x6A, 0x1E);

    private readonly AdService service;
    private readonly IronSourceAd rewarded;
    private readonly IronSourceAd interstitial;
    private readonly IronSourceAd banner;

    /// <summary>
    /// Each slot receives this agent before the constructor has finished; that works because the
    /// slot only stores the reference.
    /// </summary>
    internal IronSourceAgent(AdService service)
    {
        this.service = service;
        rewarded = new IronSourceAd(service, this, AdKind.Rewarded);
        interstitial = new IronSourceAd(service, this, AdKind.Interstitial);
        banner = new IronSourceAd(service, this, AdKind.Banner);
    }

    public event Action? SdkInitializationCompletedEvent;

    /// <summary>A rewarded video is in hand (the ad info).</summary>
    public event Action<string>? RewardedVideoOnAdAvailableEvent;

    public event Action? RewardedVideoOnAdUnavailableEvent;

    public event Action<string>? RewardedVideoOnAdOpenedEvent;

    /// <summary>The reward was earned: the placement and the ad info.</summary>
    public event Action<string, string>? RewardedVideoOnAdRewardedEvent;

    /// <summary>A show failed: the error and the ad info.</summary>
    public event Action<string, string>? RewardedVideoOnAdShowFailedEvent;

    public event Action? RewardedVideoAdClosedEvent;

    public event Action? InterstitialAdReadyEvent;

    public event Action<int, string>? InterstitialAdLoadFailedEvent;

    public event Action? InterstitialAdShowSucceededEvent;

    public event Action<int, string>? InterstitialAdShowFailedEvent;

    public event Action? InterstitialAdClosedEvent;

    public event Action? BannerAdLoadedEvent;

    public event Action<int, string>? BannerAdLoadFailedEvent;

    public event Action? BannerAdClickedEvent;

    /// <summary>The banner's screen was dismissed (the ad info).</summary>
    public event Action<string>? BannerOnAdScreenDismissedEvent;

    public void ValidateIntegration() => Log.Info("IronSource stand-in: integration complete.");

    /// <summary>Starts the SDK with its app key; the start-completed event follows shortly.</summary>
    public void Init(string appKey)
    {
        Log.Info("IronSource stand-in: starting" + (string.IsNullOrEmpty(appKey) ? " without an app key." : "."));
        // The event's handlers are looked up when the delay ends, so one added just after this
        // call is still heard. A missing app key changes only the log line above, not this event.
        service.After(0.3f, () => SdkInitializationCompletedEvent?.Invoke());
    }

    public void LoadRewardedVideo()
    {
        // A call while the slot is Loading or Ready does nothing and raises no event of its own,
        // which keeps the pending answer or the ad in hand. From None, Showing, Used or Destroyed
        // a new load is asked for.
        if (rewarded.State is not (StandInAdState.Loading or StandInAdState.Ready))
        {
            rewarded.Load();
        }
    }

    public bool IsRewardedVideoAvailable() => rewarded.HasAd;

    public void ShowRewardedVideo() => rewarded.Show();

    public void LoadInterstitial()
    {
        if (interstitial.State is not (StandInAdState.Loading or StandInAdState.Ready))
        {
            interstitial.Load();
        }
    }

    public bool IsInterstitialReady() => interstitial.HasAd;

    public void ShowInterstitial() => interstitial.Show();

    public void LoadBanner()
    {
        // Showing is ruled out here as well, unlike for the other two slots, so that a call while
        // the banner is on screen leaves it alone.
        if (banner.State is not (StandInAdState.Loading or StandInAdState.Ready or StandInAdState.Showing))
        {
            banner.Load();
        }
    }

    public void DisplayBanner() => banner.Show();

    public void HideBanner() => banner.Hide();

    /// <summary>
    /// The default branch serves the banner, so a new AdKind without its own case would be reported
    /// as a loaded banner.
    /// </summary>
    internal void RaiseLoaded(AdKind kind)
    {
        switch (kind)
        {
            case AdKind.Rewarded:
                RewardedVideoOnAdAvailableEvent?.Invoke(AdInfo());
                break;
            case AdKind.Interstitial:
                InterstitialAdReadyEvent?.Invoke();
                break;
            default:
                BannerAdLoadedEvent?.Invoke();
                break;
        }
    }

    internal void RaiseLoadFailed(AdKind kind, int code, string message)
    {
        switch (kind)
        {
            case AdKind.Rewarded:
                // The code and message are lost here, as this event takes no arguments; the other
                // two kinds pass both on.
                RewardedVideoOnAdUnavailableEvent?.Invoke();
                break;
            case AdKind.Interstitial:
                InterstitialAdLoadFailedEvent?.Invoke(code, message);
                break;
            default:
                BannerAdLoadFailedEvent?.Invoke(code, message);
                break;
        }
    }

    /// <summary>
    /// A banner matches neither branch, so its opening raises no event.
    /// </summary>
    internal void RaiseOpened(AdKind kind)
    {
        if (kind == AdKind.Rewarded)
        {
            RewardedVideoOnAdOpenedEvent?.Invoke(AdInfo());
        }
        else if (kind == AdKind.Interstitial)
        {
            InterstitialAdShowSucceededEvent?.Invoke();
        }
    }

    /// <summary>
    /// The placement is the RewardedPlacement constant for each reward, since ShowRewardedVideo
    /// takes no placement.
    /// </summary>
    internal void RaiseRewarded() => RewardedVideoOnAdRewardedEvent?.Invoke(RewardedPlacement, AdInfo());

    internal void RaiseClosed(AdKind kind)
    {
        if (kind == AdKind.Rewarded)
        {
            RewardedVideoAdClosedEvent?.Invoke();
        }
        else if (kind == AdKind.Interstitial)
        {
            InterstitialAdClosedEvent?.Invoke();
        }
    }

    /// <summary>
    /// The two events differ in shape: a rewarded failure carries the message and the ad info
    /// without the code, an interstitial one the code and then the message. A failed banner show
    /// raises nothing.
    /// </summary>
    internal void RaiseShowFailed(AdKind kind, int code, string message)
    {
        if (kind == AdKind.Rewarded)
        {
            RewardedVideoOnAdShowFailedEvent?.Invoke(message, AdInfo());
        }
        else if (kind == AdKind.Interstitial)
        {
            InterstitialAdShowFailedEvent?.Invoke(code, message);
        }
    }

    internal void RaiseBannerClicked()
    {
        BannerAdClickedEvent?.Invoke();
        // One tap raises both events, the click first and then the dismissal. The banner is not
        // hidden here; that takes a HideBanner call.
        BannerOnAdScreenDismissedEvent?.Invoke(AdInfo());
    }

    /// <summary>
    /// The same fixed text fills the ad info argument of each event that has one.
    /// </summary>
    private static string AdInfo() => "{adNetwork: desktop stand-in}";
}
