/*
 * Keeps one Unity banner unit supplied: the constructor requests the first load, the two load
 * callbacks pass its outcome to the base class, and a callback given to the show call requests the
 * next load.
 */
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>Unity Ads' bottom banner by unit id; a hidden banner loads again.</summary>
public sealed class UnityBannerWorker : BannerWorkerBase
{
    public string _adUnitId;

    public UnityBannerWorker(AdService sdk, string androidAdUnitId)
        : base(sdk, AdsPlatform.Unity)
    {
        _adUnitId = androidAdUnitId ?? string.Empty;
        LoadAd();
    }

    public override void LoadAd()
    {
        // Set before the SDK call, so a callback that runs inside that call is not overwritten by
        // a late Loading.
        workState = WorkState.Loading;
        Sdk.Unity.BannerLoad(
            _adUnitId,
            () =>
            {
                Engine.Log.Info(AdsLog.UnityBannerPrefix + " UnityAds Banner loaded Success!");
                SetLoaded();
            },
            message =>
            {
                Engine.Log.Info(AdsLog.UnityBannerPrefix + " UnityAds Banner Error: " + message);
                SetLoadFailed();
            });
    }

    public override void ShowAd() => Sdk.Unity.BannerShow(_adUnitId, null, LoadAd, null);

    public override void HideAd() => Sdk.Unity.BannerHide(false);
}
