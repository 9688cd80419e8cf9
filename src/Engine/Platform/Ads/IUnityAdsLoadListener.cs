namespace Fernhollow.Engine.Platform.Ads;

/// <summary>Hears how a Unity Ads load of one unit ended.</summary>
public interface IUnityAdsLoadListener
{
    void OnUnityAdsAdLoaded(string adUnitId);

    void OnUnityAdsFailedToLoad(string adUnitId, UnityAdsLoadError error, string message);
}
