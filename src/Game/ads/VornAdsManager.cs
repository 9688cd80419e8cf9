using Fernhollow.Engine;
using Fernhollow.Framework;

namespace Fernhollow.Ads;

/// <summary>
/// The rewarded-ad facade the panels call. No ad network is started on this build, so no ad is ever loaded:
/// every request ends in its no-ad callback, on the caller's frame, and the caller shows the no-ad toast (tip 92).
/// The mediation over the networks replaces the inside of this class, not its surface.
/// </summary>
public sealed class VornAdsManager : Component
{
    /// <summary>The run's instance (on the persistent service object), or null before it is made.</summary>
    public static VornAdsManager? Instance { get; private set; }

    private static bool isShowAds;

    /// <summary>True while a rewarded ad is showing; the callbacks clear it. The game is paused while it shows.</summary>
    public static bool IsShowAds
    {
        get => isShowAds;
        set
        {
            if (isShowAds == value)
            {
                return;
            }

            isShowAds = value;
            GameManager.SetGamePaused(value);
        }
    }

    /// <summary>Whether any network has a rewarded ad ready.</summary>
    public bool HasRewardAd => false;

    /// <summary>Whether the usage-statistics library holds a token; this build carries no such library, so never.</summary>
    public bool GetHasTokenStatistics() => false;

    /// <summary>Requests a rewarded ad: <paramref name="success"/> after one was watched, else <paramref name="noAds"/>.</summary>
    public void ShowRewardAd(Action? success, Action? noAds)
    {
        IsShowAds = false;
        Log.Info("[Ads] No rewarded ad is loaded; the request ends without an ad.");
        noAds?.Invoke();
    }

    /// <summary>Forgets the instance and the showing flag (a fresh game, in tests).</summary>
    public static void ResetStatics()
    {
        Instance = null;
        isShowAds = false;
    }

    protected override void OnCreate()
    {
        Instance = this;
        IsShowAds = false;
        Log.Info("VornAdsManager Init Success.");
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
