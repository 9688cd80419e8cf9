using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.Platform.Ads;

/// <summary>
/// The desktop stand-in of the Unity Ads SDK: a start with a listener, then loads and shows by ad unit id, each
/// with its listener, and a banner by unit with callbacks. A unit whose id names a reward plays as a rewarded ad.
/// </summary>
public sealed class UnityAdvertisements
{
    public const string Name = "Unity Ads";

    public static readonly Rgba Colour = Rgba.FromBytes(0x2B, 0x33, 0x40);

    private readonly AdService service;
    private readonly Dictionary<string, UnityAd> units = [];
    private UnityAd? banner;

    internal UnityAdvertisements(AdService service) => this.service = service;

    public bool IsInitialized { get; private set; }

    public void Initialize(string gameId, bool testMode, IUnityAdsInitializationListener? listener)
    {
        Log.Info("Unity Ads stand-in: starting" + (string.IsNullOrEmpty(gameId) ? " without a game id." : "."));
        service.After(0.2f, () =>
        {
            IsInitialized = true;
            listener?.OnInitializationComplete();
        });
    }

    public void Load(string adUnitId, IUnityAdsLoadListener? listener)
    {
        var ad = Unit(adUnitId);
        ad.LoadListener = listener;
        if (!IsInitialized)
        {
            service.After(0f, () => listener?.OnUnityAdsFailedToLoad(adUnitId, UnityAdsLoadError.InitializeFailed, "Unity Ads is not started"));
            return;
        }

        ad.Load();
    }

    public void Show(string adUnitId, IUnityAdsShowListener? listener)
    {
        var ad = Unit(adUnitId);
        ad.ShowListener = listener;
        ad.Show();
    }

    /// <summary>Loads the bottom banner of a unit.</summary>
    public void BannerLoad(string adUnitId, Action? loaded, Action<string>? error)
    {
        if (banner != null && banner.Placement != adUnitId)
        {
            banner.Destroy();
        }

        banner = banner is { } b && b.Placement == adUnitId ? b : new UnityAd(service, adUnitId, AdKind.Banner);
        banner.BannerLoaded = loaded;
        banner.BannerError = error;
        banner.Load();
    }

    public void BannerShow(string adUnitId, Action? clicked, Action? hidden, Action? shown)
    {
        if (banner == null || banner.Placement != adUnitId)
        {
            return;
        }

        banner.BannerClicked = clicked;
        banner.BannerHidden = hidden;
        banner.Show();
        if (banner.State == StandInAdState.Showing)
        {
            shown?.Invoke();
        }
    }

    /// <summary>Takes the banner down; <paramref name="destroy"/> also drops it.</summary>
    public void BannerHide(bool destroy)
    {
        if (banner == null)
        {
            return;
        }

        var b = banner;
        b.Hide();
        if (destroy)
        {
            b.Destroy();
            banner = null;
        }

        b.BannerHidden?.Invoke();
    }

    private UnityAd Unit(string adUnitId)
    {
        adUnitId ??= string.Empty;
        if (!units.TryGetValue(adUnitId, out var ad))
        {
            var kind = adUnitId.Contains("reward", StringComparison.OrdinalIgnoreCase) ? AdKind.Rewarded : AdKind.Interstitial;
            ad = new UnityAd(service, adUnitId, kind);
            units[adUnitId] = ad;
        }

        return ad;
    }
}
