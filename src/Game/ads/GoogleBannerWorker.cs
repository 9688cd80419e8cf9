/*
 * Drives one banner slot through load, show and hide. The constructor starts the first load, and
 * the view's events then set workState; a close leads back into LoadAd. ShowAd and HideAd act on
 * the view that the latest load created.
 */
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>Google's bottom banner: a new hidden view per load (the previous one destroyed); a closed banner loads a new one.</summary>
public sealed class GoogleBannerWorker : BannerWorkerBase
{
    public GoogleBannerView? bannerView;
    public string adUnitId;

    public GoogleBannerWorker(AdService sdk, string adUnitId)
        : base(sdk, AdsPlatform.Google)
    {
        // LoadAd reads this field, so it is set first; a null id becomes an empty string.
        this.adUnitId = adUnitId ?? string.Empty;
        LoadAd();
    }

    public override void LoadAd()
    {
        workState = WorkState.Loading;
        bannerView?.Destroy();
        var view = new GoogleBannerView(Sdk, adUnitId);
        bannerView = view;
        // The handlers are attached before view.LoadAd, so a result raised during that call is not
        // missed.
        view.OnAdLoaded += () =>
        {
            AdsLog.Info("GoogleAd HandleAdLoaded event received");
            SetLoaded();
        };
        view.OnAdFailedToLoad += message =>
        {
            AdsLog.Info("GoogleAd HandleFailedToReceiveAd event received with message: " + message);
            SetLoadFailed();
        };
        view.OnAdOpened += () => AdsLog.Info("GoogleAd HandleAdOpened event received");
        view.OnAdClosed += () =>
        {
            AdsLog.Info("GoogleAd HandleAdClosed event received");
            LoadAd();
        };
        view.LoadAd();
    }

    public override void ShowAd() => bannerView?.Show();

    public override void HideAd() => bannerView?.Hide();
}
