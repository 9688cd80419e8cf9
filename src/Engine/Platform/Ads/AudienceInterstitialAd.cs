/*
 * Turns the shared load and show steps of StandInAd into callbacks that the game assigns as
 * actions. LoadAd and Show go to the base class, and the ad service's answers come back through
 * the overrides, which skip an action left null.
 */
namespace Fernhollow.Engine.Platform.Ads;

/// <summary>The stand-in of one Audience Network interstitial: made per load, callbacks as settable actions, a validity test.</summary>
public sealed class AudienceInterstitialAd : StandInAd
{
    public AudienceInterstitialAd(AdService service, string placementId)
        : base(service, AudienceNetworkAds.Name, AudienceNetworkAds.Colour, AdKind.Interstitial, placementId)
    {
    }

    public Action? InterstitialAdDidLoad { get; set; }

    public Action<string>? InterstitialAdDidFailWithError { get; set; }

    public Action? InterstitialAdWillLogImpression { get; set; }

    public Action? InterstitialAdDidClick { get; set; }

    public Action? InterstitialAdDidClose { get; set; }

    public SceneObject? Owner { get; private set; }

    public void Register(SceneObject owner) => Owner = owner;

    public void LoadAd() => StartLoad();

    public void Show() => StartShow();

    public bool IsValid() => HasAd;

    public void Dispose() => DestroyAd();

    protected internal override void LoadSucceeded() => InterstitialAdDidLoad?.Invoke();

    /// <summary>
    /// The code is dropped, so an unfilled load arrives as the text "No fill" alone.
    /// </summary>
    protected internal override void LoadFailed(int code, string message) => InterstitialAdDidFailWithError?.Invoke(message);

    protected internal override void Opened() => InterstitialAdWillLogImpression?.Invoke();

    /// <summary>
    /// An early close and a full run look the same to the game, as completed is not passed on.
    /// </summary>
    protected internal override void Closed(bool completed) => InterstitialAdDidClose?.Invoke();
}
