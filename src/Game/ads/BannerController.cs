/*
 * Wraps one Pangle banner and turns its events into log lines and optional callbacks. The
 * constructor builds the ad and subscribes to its events but requests nothing; the owner then
 * calls LoadBanner, ShowBanner and DestroyBanner, which pass straight to the ad.
 */
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>Pangle's 320x50 bottom banner of one slot, its events logged and passed to the worker.</summary>
public sealed class BannerController
{
    public const int Width = 320;
    public const int Height = 50;

    public PangleBannerAd? _bannerAd;

    public BannerController(AdService sdk, string slotId, Action? onLoad, Action? onLoadFailed, Action? onAdShowed, Action? onAdDismissed)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        var ad = new PangleBannerAd(sdk, slotId, Width, Height);
        ad.OnAdLoaded += () =>
        {
            AdsLog.Info("-[PAGBanner]-[Load]:successfully");
            onLoad?.Invoke();
        };
        // The code and message end in the log; the callback only learns that the load failed.
        ad.OnAdLoadFailed += (code, message) =>
        {
            AdsLog.Info($"-[PAGBanner]-[Load]:failed, errorCode ={code}, error message = {message}");
            onLoadFailed?.Invoke();
        };
        ad.OnAdShowed += () =>
        {
            AdsLog.Info("-[PAGBanner]-[interaction]:show");
            onAdShowed?.Invoke();
        };
        // A click is only logged, as the constructor takes no callback for it.
        ad.OnAdClicked += () => AdsLog.Info("-[PAGBanner]-[interaction]:click");
        ad.OnAdDismissed += () =>
        {
            AdsLog.Info("-[PAGBanner]-[interaction]:dismiss");
            onAdDismissed?.Invoke();
        };
        _bannerAd = ad;
    }

    public void LoadBanner() => _bannerAd?.Load();

    public void ShowBanner() => _bannerAd?.Show();

    public void DestroyBanner() => _bannerAd?.Destroy();
}
