namespace Fernhollow.Engine.Platform.Ads;

/// <summary>Hears how the Unity Ads stand-in's start went.</summary>
public interface IUnityAdsInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(string error, string message);
}
