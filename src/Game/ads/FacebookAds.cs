using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>Starts Audience Network (its app id is not needed) and reports at once.</summary>
public sealed class FacebookAds : AdsBase
{
    public FacebookAds(AdService sdk, string appId, Action adsLoadFinishCallback)
    {
        _ = appId;
        sdk.Audience.Initialize();
        adsLoadFinishCallback?.Invoke();
    }
}
