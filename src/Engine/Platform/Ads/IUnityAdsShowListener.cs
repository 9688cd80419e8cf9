namespace Fernhollow.Engine.Platform.Ads;

/// <summary>Hears how a Unity Ads show of one unit went.</summary>
public interface IUnityAdsShowListener
{
    void OnUnityAdsShowFailure(string adUnitId, UnityAdsShowError error, string message);

    void OnUnityAdsShowStart(string adUnitId);

    void OnUnityAdsShowClick(string adUnitId);

    void OnUnityAdsShowComplete(string adUnitId, UnityAdsShowCompletionState state);
}
