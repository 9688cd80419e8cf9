namespace Fernhollow.Engine.Platform.Ads;

/// <summary>The stand-in of one Audience Network banner view (height 50, at the bottom): made per load, a validity test.</summary>
public sealed class AudienceAdView : StandInAd
{
    public AudienceAdView(AdService service, string placementId)
        : base(service, AudienceNetworkAds.Name, AudienceNetworkAds.Colour, AdKind.Banner, placementId)
    {
    }

    public Action? AdViewDidLoad { get; set; }

    public Action<string>? AdViewDidFailWithError { get; set; }

    public Action? AdViewWillLogImpression { get; set; }

    public Action? AdViewDidClick { get; set; }

    public SceneObject? Owner { get; private set; }

    public void Register(SceneObject owner) => Owner = owner;

    public void LoadAd() => StartLoad();

    /// <summary>Shows the banner along the bottom edge.</summary>
    public void Show()
    {
        StartShow();
        AdViewWillLogImpression?.Invoke();
    }

    /// <summary>True while a banner is in hand (shown or not) and the view is not disposed.</summary>
    public bool IsValid() => State is StandInAdState.Ready or StandInAdState.Showing;

    public void Dispose() => DestroyAd();

    protected internal override void LoadSucceeded() => AdViewDidLoad?.Invoke();

    protected internal override void LoadFailed(int code, string message) => AdViewDidFailWithError?.Invoke(message);

    protected internal override void Clicked() => AdViewDidClick?.Invoke();
}
