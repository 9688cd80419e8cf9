using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>The rewarded-ad workers, one per network, and the weighted choice among the loaded ones at each show.</summary>
public sealed class RewardWorkerManager
{
    public const string NothingLoadedLine = "Error: rewardWorkers.Count<=0 !";

    public GoogleRewardWorker googleRewardWorker;
    public FacebookRewardWorker facebookRewardWorker;
    public IronSourceRewardWorker ironSourceRewardWorker;
    public UnityRewardWorker unityRewardWorker;
    public PangleRewardWorker pangleRewardWorker;
    public readonly AdsWorkerTable<RewardWorkerBase> rewardWorkers;
    private readonly Random random;

    public RewardWorkerManager(AdsDataIDManager adsDataIDManager, FacebookRewardHandler? facebookRewardHandler, AdService sdk, Random random)
    {
        ArgumentNullException.ThrowIfNull(adsDataIDManager);
        this.random = random ?? throw new ArgumentNullException(nameof(random));
        rewardWorkers = new AdsWorkerTable<RewardWorkerBase>(
            adsDataIDManager,
            "rewardWorkerBase,Platform:{0}, State:{1}",
            "Reward successLoadAdsPlatforms.Count:{0},successLoadAdsPlatformsAsWeights0.Count:{1}",
            logZeroWeight: false);
        var d = adsDataIDManager;
        googleRewardWorker = new GoogleRewardWorker(sdk, d.GoogleRewardID);
        facebookRewardWorker = new FacebookRewardWorker(sdk, d.FacebookRewardID, facebookRewardHandler);
        ironSourceRewardWorker = new IronSourceRewardWorker(sdk);
        pangleRewardWorker = new PangleRewardWorker(sdk, d.PangleRewardID);
        unityRewardWorker = new UnityRewardWorker(sdk, d.UnityRewardID);
    }

    /// <summary>Polls the five workers in the networks' order.</summary>
    public void WorkerLoadResult()
    {
        rewardWorkers.BeginPoll();
        AddrewardWorkers(googleRewardWorker, AdsPlatform.Google);
        AddrewardWorkers(facebookRewardWorker, AdsPlatform.FaceBook);
        AddrewardWorkers(ironSourceRewardWorker, AdsPlatform.IronSource);
        AddrewardWorkers(unityRewardWorker, AdsPlatform.Unity);
        AddrewardWorkers(pangleRewardWorker, AdsPlatform.Pangle);
    }

    public void AddrewardWorkers(RewardWorkerBase? rewardWorkerBase, AdsPlatform adsPlatform) => rewardWorkers.Add(rewardWorkerBase, adsPlatform);

    /// <summary>Shows a rewarded ad of a loaded network chosen by weight; with none loaded, <paramref name="failCallback"/> at once.</summary>
    public void ShowAd(Action? successCallback, Action? failCallback)
    {
        WorkerLoadResult();
        if (!rewardWorkers.TryChoose(random, out var worker))
        {
            AdsLog.Info(NothingLoadedLine);
            failCallback?.Invoke();
            return;
        }

        worker.ShowAd(successCallback, failCallback);
    }

    /// <summary>Shows <paramref name="platform"/>'s rewarded ad when it has a table entry (it may be reloading); else <paramref name="failCallback"/>.</summary>
    public void ShowAd(AdsPlatform platform, Action? successCallback, Action? failCallback)
    {
        WorkerLoadResult();
        if (!rewardWorkers.Workers.TryGetValue(platform, out var worker))
        {
            AdsLog.Info("The rewardWorkerBase is Null!");
            failCallback?.Invoke();
            return;
        }

        worker.ShowAd(successCallback, failCallback);
    }
}
