using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>The banner workers, one per network; a show picks a loaded one by weight and remembers it for the hide.</summary>
public sealed class BannerWorkerManager
{
    public GoogleBannerWorker googleBannerWorker;
    public FacebookBannerWorker facebookBannerWorker;
    public IronSourceBannerWorker ironSourceBannerWorker;
    public UnityBannerWorker unityBannerWorker;
    public PangleBannerWorker pangleBannerWorker;
    public readonly AdsWorkerTable<BannerWorkerBase> bannerWorkers;
    public AdsPlatform currentAdsPlatform = AdsPlatform.None;
    private readonly Random random;

    public BannerWorkerManager(AdsDataIDManager adsDataIDManager, FacebookBannerHandler? facebookBannerHandler, AdService sdk, Random random)
    {
        ArgumentNullException.ThrowIfNull(adsDataIDManager);
        this.random = random ?? throw new ArgumentNullException(nameof(random));
        bannerWorkers = new AdsWorkerTable<BannerWorkerBase>(
            adsDataIDManager,
            "currentBanner,Platform:{0} , State:{1}",
            "Banner successLoadAdsPlatforms.Count:{0},successLoadAdsPlatformsAsWeights0.Count:{1}",
            logZeroWeight: true);
        var d = adsDataIDManager;
        googleBannerWorker = new GoogleBannerWorker(sdk, d.GoogleBannerID);
        facebookBannerWorker = new FacebookBannerWorker(sdk, d.FacebookBannerID, facebookBannerHandler);
        ironSourceBannerWorker = new IronSourceBannerWorker(sdk);
        pangleBannerWorker = new PangleBannerWorker(sdk, d.PangleBannerID);
        unityBannerWorker = new UnityBannerWorker(sdk, d.UnityBannerID);
    }

    public void WorkerLoadResult()
    {
        bannerWorkers.BeginPoll();
        AddBannerWorkers(googleBannerWorker, AdsPlatform.Google);
        AddBannerWorkers(facebookBannerWorker, AdsPlatform.FaceBook);
        AddBannerWorkers(ironSourceBannerWorker, AdsPlatform.IronSource);
        AddBannerWorkers(unityBannerWorker, AdsPlatform.Unity);
        AddBannerWorkers(pangleBannerWorker, AdsPlatform.Pangle);
    }

    public void AddBannerWorkers(BannerWorkerBase? bannerWorkerBase, AdsPlatform adsPlatform) => bannerWorkers.Add(bannerWorkerBase, adsPlatform);

    /// <summary>Shows the banner of a loaded network chosen by weight; with none loaded it only logs.</summary>
    public void ShowAd()
    {
        WorkerLoadResult();
        if (!bannerWorkers.TryChoose(random, out var worker))
        {
            AdsLog.Info("Error: bannerWorkers.Count <= 0");
            return;
        }

        // One banner at a time: the one shown before goes first.
        if (currentAdsPlatform != worker.Platform && bannerWorkers.Workers.TryGetValue(currentAdsPlatform, out var shown))
        {
            shown.HideAd();
        }

        currentAdsPlatform = worker.Platform;
        worker.ShowAd();
    }

    /// <summary>Shows <paramref name="platform"/>'s banner when it has a table entry; else <paramref name="failCallback"/>.</summary>
    public void ShowAd(AdsPlatform platform, Action? failCallback)
    {
        WorkerLoadResult();
        if (!bannerWorkers.Workers.TryGetValue(platform, out var worker))
        {
            AdsLog.Info("The currentBannerWorker is Null!");
            failCallback?.Invoke();
            return;
        }

        // One banner at a time, as with the weighted show.
        if (currentAdsPlatform != platform && bannerWorkers.Workers.TryGetValue(currentAdsPlatform, out var shown))
        {
            shown.HideAd();
        }

        currentAdsPlatform = platform;
        worker.ShowAd();
    }

    /// <summary>Hides the banner shown last, without a poll.</summary>
    public void HideAd()
    {
        if (!bannerWorkers.Workers.TryGetValue(currentAdsPlatform, out var worker))
        {
            AdsLog.Info("The currentBanner is Null!");
            return;
        }

        worker.HideAd();
    }
}
