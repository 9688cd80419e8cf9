namespace Fernhollow.Engine.Platform.Ads;

/// <summary>The stand-in of one Google banner view at the bottom: a new object per load; a tap opens and closes it.</summary>
public sealed class GoogleBannerView : StandInAd
{
    public GoogleBannerView(AdService service, string adUnitId)
        : base(service, GoogleMobileAds.Name, GoogleMobileAds.Colour, AdKind.Banner, adUnitId)
    {
    }

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpened;

    public event Action? OnAdClosed;

    public void LoadAd() => StartLoad();

    public void Show() => StartShow();

    public void Hide() => HideBanner();

    public void Destroy() => DestroyAd();

    protected internal override void LoadSucceeded() => OnAdLoaded?.Invoke();

    protected internal override void LoadFailed(int code, string message) => OnAdFailedToLoad?.Invoke(message);

    protected internal override void Clicked()
    {
        OnAdOpened?.Invoke();
        OnAdClosed?.Invoke();
    }
}
