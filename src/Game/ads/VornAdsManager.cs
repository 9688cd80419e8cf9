using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform.Ads;
using Fernhollow.Framework;
using Fernhollow.Framework.Bridge;
using Fernhollow.UI;

namespace Fernhollow.Ads;

/// <summary>
/// The ad layer's one entry point, on the persistent service object. At its creation it reads the ad settings,
/// starts the enabled networks and, once the counted ones have reported, builds the banner, interstitial and
/// rewarded worker managers, once. Panels ask it for a rewarded ad with a success and a no-ad callback: the game is
/// paused while the request runs, the request ends in exactly one of the two (closed early and failed shows are the
/// no-ad path), and a request that hears nothing from its network for <see cref="WatchdogSeconds"/> while no ad is
/// on screen ends without an ad, so the game is never left paused. With ads off, without usable settings, offline
/// or before the managers exist, a request ends in its no-ad callback at once.
/// </summary>
public sealed class VornAdsManager : Component
{
    public const float WatchdogSeconds = 15f;

    private static bool isShowAds;

    public FacebookBannerHandler? facebookBannerHandler;
    public FacebookInterstitialHandler? facebookInterstitialHandler;
    public FacebookRewardHandler? facebookRewardHandler;
    public AdsDataIDManager? adsDataIDManager;
    public AdsInitManager? adsInitManager;
    public BannerWorkerManager? bannerWorkerManager;
    public InterstitialWorkerManager? interstitialWorkerManager;
    public RewardWorkerManager? rewardWorkerManager;

    /// <summary>False (the game's "--ads off"): no network starts and every request ends without an ad.</summary>
    public bool adsOn = true;

    /// <summary>The settings file; null reads the asset in the resource folder.</summary>
    public string? settingsPath;

    /// <summary>Settings given in place of the file.</summary>
    public AdsDataIDManager? settings;

    /// <summary>The weighted choice's draws.</summary>
    public Random random = new();

    private RewardAdRequest? pending;
    private float quietSeconds;
    private bool statisticsStarted;

    /// <summary>The run's instance (on the persistent service object), or null before it is made.</summary>
    public static VornAdsManager? Instance { get; private set; }

    /// <summary>True while a rewarded ad is requested; the game is paused while it is set.</summary>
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

    /// <summary>The desktop ad service the networks' stand-ins run on.</summary>
    public AdService Sdk => AdService.Of(Runtime);

    /// <summary>True once the worker managers are built.</summary>
    public bool IsReady => rewardWorkerManager != null;

    /// <summary>Why there are no ads this run (ads off, the settings missing or unusable), or null.</summary>
    public string? UnavailableReason { get; private set; }

    /// <summary>True while a rewarded request waits for its end.</summary>
    public bool IsRequestPending => pending != null;

    /// <summary>
    /// The game's rewarded ad: <paramref name="successCallback"/> once one was watched to its reward, else
    /// <paramref name="noAdsCallback"/>. Offline nothing is paused and the no-ad callback runs at once.
    /// </summary>
    public void ShowRewardAd(Action? successCallback, Action? noAdsCallback)
    {
        if (!NetManager.Hooks.InternetReachable)
        {
            noAdsCallback?.Invoke();
            return;
        }

        if (pending != null)
        {
            // One ad at a time: the one already on its way keeps the game paused.
            AdsLog.Info("A rewarded ad is already on its way: this request gets none");
            noAdsCallback?.Invoke();
            IsShowAds = true;
            return;
        }

        IsShowAds = true;
        if (rewardWorkerManager == null)
        {
            IsShowAds = false;
            noAdsCallback?.Invoke();
            return;
        }

        var request = new RewardAdRequest(successCallback, noAdsCallback, Ended);
        pending = request;
        quietSeconds = 0f;
        rewardWorkerManager.ShowAd(request.Succeed, request.Fail);
    }

    /// <summary>One network's rewarded ad, straight to its worker: no reachability check and no pause.</summary>
    public void ShowRewardAd(AdsPlatform adsPlatform, Action? successCallback, Action? noAdsCallback)
    {
        if (rewardWorkerManager == null)
        {
            AdsLog.Info("No rewarded ad: the ad networks are not ready");
            noAdsCallback?.Invoke();
            return;
        }

        rewardWorkerManager.ShowAd(adsPlatform, successCallback, noAdsCallback);
    }

    public void ShowInterstitialAd(AdsPlatform adsPlatform, Action? failCallback)
    {
        if (interstitialWorkerManager == null)
        {
            AdsLog.Info("No interstitial: the ad networks are not ready");
            failCallback?.Invoke();
            return;
        }

        interstitialWorkerManager.ShowAd(adsPlatform, failCallback);
    }

    public void ShowBannerAd(AdsPlatform adsPlatform, Action? failCallback)
    {
        if (bannerWorkerManager == null)
        {
            AdsLog.Info("No banner: the ad networks are not ready");
            failCallback?.Invoke();
            return;
        }

        bannerWorkerManager.ShowAd(adsPlatform, failCallback);
    }

    public void ShowInterstitialAd()
    {
        if (interstitialWorkerManager == null)
        {
            AdsLog.Info("No interstitial: the ad networks are not ready");
            return;
        }

        interstitialWorkerManager.ShowAd();
    }

    public void ShowBannerAd()
    {
        if (bannerWorkerManager == null)
        {
            AdsLog.Info("No banner: the ad networks are not ready");
            return;
        }

        bannerWorkerManager.ShowAd();
    }

    public void HideBannerAd() => bannerWorkerManager?.HideAd();

    /// <summary>The maker's statistics library, started with the statistics key on first use.</summary>
    public VornOnlineGameHelper VornmobileSdk
    {
        get
        {
            var helper = VornOnlineGameHelper.Instance;
            if (!statisticsStarted)
            {
                statisticsStarted = true;
                AdsLog.Info("Statistics library created");
                helper.InitStatistics(adsDataIDManager?.MobileApiKey ?? string.Empty);
            }

            return helper;
        }
    }

    public bool GetHasTokenStatistics() => VornmobileSdk.GetHasToken();

    public void UpdateLevelStatistics(int levelNum) => VornmobileSdk.UpdateLevel(levelNum);

    public void UpdateLuckWheelStatistics() => VornmobileSdk.UpdateLuckWheel();

    /// <summary>Forgets the instance and the showing flag (a fresh game, in tests).</summary>
    public static void ResetStatics()
    {
        Instance = null;
        isShowAds = false;
    }

    protected override void OnCreate()
    {
        Instance = this;
        if (SceneObject.Parent == null)
        {
            SceneObject.DontDestroyOnLoad(SceneObject);
        }

        IsShowAds = false;
        Start();
        Log.Info("VornAdsManager Init Success.");
    }

    protected override void Tick(float dt)
    {
        if (pending == null)
        {
            return;
        }

        if (Sdk.IsShowing)
        {
            quietSeconds = 0f;
            return;
        }

        quietSeconds += Runtime.Time.UnscaledDeltaTime;
        if (quietSeconds >= WatchdogSeconds)
        {
            AdsLog.Warn("No answer from the ad network: the rewarded request ends without an ad");
            pending.Fail();
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void Start()
    {
        var sdk = Sdk;
        sdk.RoundSprite ??= UiArt.Round;
        if (!adsOn)
        {
            Unavailable("ads are turned off");
            return;
        }

        string path = settingsPath ?? AdsDataIDManager.DefaultPath;
        string problem = string.Empty;
        adsDataIDManager = settings ?? AdsDataIDManager.Load(path, out problem);
        if (adsDataIDManager == null)
        {
            Unavailable("the ad settings " + path + " cannot be used: " + problem);
            return;
        }

        if (!adsDataIDManager.AnyEnabled)
        {
            Unavailable("no ad network is enabled in the ad settings");
            return;
        }

        if (!adsDataIDManager.AnyWeightUsable)
        {
            Unavailable("every ad network's weight is negative in the ad settings");
            return;
        }

        sdk.Settings = adsDataIDManager.StandIn;
        facebookBannerHandler = Handler<FacebookBannerHandler>();
        facebookInterstitialHandler = Handler<FacebookInterstitialHandler>();
        facebookRewardHandler = Handler<FacebookRewardHandler>();
        AdsLog.Info("Weights: " + adsDataIDManager);
        adsInitManager = new AdsInitManager(adsDataIDManager, sdk, AdsLoadFinishCallback);
        AdsLog.Info("Analytics started (channel Google Play), log output on");
    }

    /// <summary>The counted networks have reported: the three managers and their fifteen workers, once.</summary>
    private void AdsLoadFinishCallback()
    {
        if (rewardWorkerManager != null || adsDataIDManager == null)
        {
            return;
        }

        var sdk = Sdk;
        bannerWorkerManager = new BannerWorkerManager(adsDataIDManager, facebookBannerHandler, sdk, random);
        interstitialWorkerManager = new InterstitialWorkerManager(adsDataIDManager, facebookInterstitialHandler, sdk, random);
        rewardWorkerManager = new RewardWorkerManager(adsDataIDManager, facebookRewardHandler, sdk, random);
    }

    private T Handler<T>()
        where T : Component, new()
    {
        var obj = new SceneObject(typeof(T).Name, SceneObject);
        return obj.AddComponent<T>();
    }

    private void Unavailable(string reason)
    {
        UnavailableReason = reason;
        AdsLog.Warn("Ads unavailable this run: " + reason);
    }

    private void Ended(RewardAdRequest request)
    {
        if (pending == request)
        {
            pending = null;
        }
    }
}
