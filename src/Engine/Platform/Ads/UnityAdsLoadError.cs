namespace Fernhollow.Engine.Platform.Ads;

/// <summary>Why a Unity Ads load failed.</summary>
public enum UnityAdsLoadError
{
    NoFill,
    InitializeFailed,
}
