using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>Starts Unity Ads with its game id; it is its own start listener and reports to nobody.</summary>
public sealed class UnityAds : AdsBase, IUnityAdsInitializationListener
{
    public string _androidGameId;
    public string _gameId;

    public UnityAds(AdService sdk, string androidGameId)
    {
        _androidGameId = androidGameId ?? string.Empty;
        _gameId = _androidGameId;
        AdsLog.Info("Unity 广告开始加载");
        AdsLog.Info(_gameId);
        sdk.Unity.Initialize(_gameId, false, this);
    }

    public void OnInitializationComplete() => AdsLog.Info("UnityAds Init Message: Success!");

    public void OnInitializationFailed(string error, string message) =>
        AdsLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "UnityAds Init Message: Error = {0}, message = {1}", error, message));
}
