namespace Fernhollow.Engine.Platform.Ads;

/// <summary>Why a Unity Ads show failed.</summary>
public enum UnityAdsShowError
{
    NotReady,
    Internal,
}
