/*
 * Brings up the IronSource SDK: the constructor stores the app key and calls InitAds, which checks
 * the integration, subscribes to the completion event and then starts the SDK. The caller's
 * callback runs from that event, not when the constructor returns.
 */
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>Starts IronSource with its app key; it reports when the SDK's start-completed event comes.</summary>
public sealed class IronSourceAds : AdsBase
{
    public string appKey;
    private readonly AdService sdk;

    public IronSourceAds(AdService sdk, string adAppId, Action adsLoadFinishCallback)
    {
        this.sdk = sdk;
        appKey = adAppId ?? string.Empty;
        InitAds(adsLoadFinishCallback);
    }

    public void InitAds(Action adsLoadFinishCallback)
    {
        AdsLog.Info("IronSource: checking the integration");
        sdk.IronSource.ValidateIntegration();
        AdsLog.Info("IronSource: runtime " + Environment.Version);
        AdsLog.Info("IronSource: starting with its app key");
        // The subscription comes before Init, so a completion raised during that call still
        // reaches the callback.
        sdk.IronSource.SdkInitializationCompletedEvent += () =>
        {
            AdsLog.Script("-script: I got SdkInitializationCompletedEvent");
            adsLoadFinishCallback?.Invoke();
        };
        sdk.IronSource.Init(appKey);
    }
}
