using System.Collections;
using Fernhollow.Ads;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform.Ads;
using Fernhollow.Engine.UI;

namespace Fernhollow.DevTest;

/// <summary>
/// Tries Pangle's banner, interstitial and rewarded workers directly, without the managers: a toggle picks the kind,
/// the buttons load, show and hide it. The three workers are made with the settings' slot ids one second after start.
/// </summary>
public sealed class Test : Component
{
    public GoogleAds? googleAds;
    public GoogleBannerWorker? bannerWorker;
    public GoogleRewardWorker? rewardWorker;
    public GoogleInterstitialWorker? interstitialWorker;
    public IronSourceAds? ironSourceAds;
    public IronSourceBannerWorker? ironSourceBannerWorker;
    public IronSourceInterstitialWorker? ironSourceInterstitialWorker;
    public IronSourceRewardWorker? ironSourceRewardWorker;
    public PangleAds? pangleAds;
    public PangleBannerWorker? pangleBannerWorker;
    public PangleInterstitialWorker? pangleInterstitialWorker;
    public PangleRewardWorker? pangleRewardWorker;
    public UnityAds? unityAds;
    public UnityBannerWorker? unityBannerWorker;
    public UnityInterstitialWorker? unityInterstitialWorker;
    public UnityRewardWorker? unityRewardWorker;
    public Toggle? bannerToggle;
    public Toggle? insertToggle;
    public Toggle? rewardToggle;

    /// <summary>0 banner, 1 interstitial, 2 rewarded.</summary>
    public int AdType;

    /// <summary>The slot ids; null takes the facade's settings, or the shipped file.</summary>
    public AdsDataIDManager? settings;

    /// <summary>Called once the workers exist (the scene unlocks its buttons).</summary>
    public Action? workersReady;

    public void SeleteBanner(bool isOn) => Select(isOn, 0);

    public void SeleteInsert(bool isOn) => Select(isOn, 1);

    public void SeleteReward(bool isOn) => Select(isOn, 2);

    public void Load()
    {
        switch (AdType)
        {
            case 0:
                Worker(pangleBannerWorker)?.LoadAd();
                break;
            case 1:
                Worker(pangleInterstitialWorker)?.LoadAd();
                break;
            default:
                Worker(pangleRewardWorker)?.LoadAd();
                break;
        }
    }

    public void Show()
    {
        switch (AdType)
        {
            case 0:
                Worker(pangleBannerWorker)?.ShowAd();
                break;
            case 1:
                Worker(pangleInterstitialWorker)?.ShowAd();
                break;
            default:
                Worker(pangleRewardWorker)?.ShowAd(null, null);
                break;
        }
    }

    public void Destroy()
    {
        if (AdType == 0)
        {
            Worker(pangleBannerWorker)?.HideAd();
        }
        else
        {
            Log.Info("Only a banner can be hidden");
        }
    }

    /// <summary>Waits a second for the stand-in networks, then makes the three Pangle workers, each loading at once.</summary>
    public IEnumerator InitWorker()
    {
        yield return Wait.Seconds(1f);
        var d = settings ?? VornAdsManager.Instance?.adsDataIDManager ?? AdsDataIDManager.Load(AdsDataIDManager.DefaultPath, out _) ?? new AdsDataIDManager();
        var sdk = AdService.Of(Runtime);
        pangleBannerWorker = new PangleBannerWorker(sdk, d.PangleBannerID);
        pangleInterstitialWorker = new PangleInterstitialWorker(sdk, d.PangleInterstitialID);
        pangleRewardWorker = new PangleRewardWorker(sdk, d.PangleRewardID);
        Log.Info("Pangle workers made: banner " + d.PangleBannerID + ", interstitial " + d.PangleInterstitialID + ", reward " + d.PangleRewardID);
        workersReady?.Invoke();
    }

    protected override void OnStart() => Run(InitWorker());

    private static T? Worker<T>(T? worker)
        where T : class
    {
        if (worker == null)
        {
            Log.Info("The Pangle workers are not made yet");
        }

        return worker;
    }

    private void Select(bool isOn, int type)
    {
        if (isOn)
        {
            AdType = type;
        }
    }
}
