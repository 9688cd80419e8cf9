using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>Starts the Google network; it reports when the start completes, whatever its status.</summary>
public sealed class GoogleAds : AdsBase
{
    private readonly AdService sdk;

    public GoogleAds(AdService sdk, Action adsLoadFinishCallback)
    {
        this.sdk = sdk;
        InitAds(adsLoadFinishCallback);
    }

    public void InitAds(Action adsLoadFinishCallback) => sdk.Google.Initialize(_ =>
    {
        AdsLog.Info("加载完成~~");
        adsLoadFinishCallback?.Invoke();
    });
}
