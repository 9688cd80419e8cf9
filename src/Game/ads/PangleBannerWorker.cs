/*
 * Begins loading at construction and holds one controller at a time, so ShowAd acts on the newest
 * one, whether or not its load has finished.
 */
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>Pangle's bottom banner: a new controller per load; hiding destroys the banner and loads a new one.</summary>
public sealed class PangleBannerWorker : BannerWorkerBase
{
    public BannerController? _bannerController;
    public string Banner320X50SlotId;

    public PangleBannerWorker(AdService sdk, string slotId)
        : base(sdk, AdsPlatform.Pangle)
    {
        Banner320X50SlotId = slotId ?? string.Empty;
        LoadAd();
    }

    public override void LoadAd()
    {
        // The old banner is destroyed before the field is overwritten, because afterwards this
        // class could no longer reach it; on the first load the field is still null.
        _bannerController?.DestroyBanner();
        _bannerController = new BannerController(Sdk, Banner320X50SlotId, SetLoaded, SetLoadFailed, null, LoadAd);
        _bannerController.LoadBanner();
        workState = WorkState.Loading;
    }

    public override void ShowAd() => _bannerController?.ShowBanner();

    public override void HideAd()
    {
        _bannerController?.DestroyBanner();
        LoadAd();
    }
}
