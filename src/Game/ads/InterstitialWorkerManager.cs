/*
 * Owns the interstitial workers and decides which one shows. Each ShowAd first calls
 * WorkerLoadResult, which rebuilds the poll in interstitialWorkers from the workers' present
 * states, and then picks from that table. One overload chooses by weight with the shared random
 * source; the other takes the platform the caller names.
 */
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>The interstitial workers, one per network, and the weighted choice among the loaded ones at each show.</summary>
public sealed class InterstitialWorkerManager
{
    public GoogleInterstitialWorker googleInterstitialWorker;
    public FacebookInterstitialWorker facebookInterstitialWorker;
    public IronSourceInterstitialWorker ironSourceInterstitialWorker;
    public UnityInterstitialWorker unityInterstitialWorker;
    public PangleInterstitialWorker pangleInterstitialWorker;
    public readonly AdsWorkerTable<InterstitialWorkerBase> interstitialWorkers;
    private readonly Random random;

    public InterstitialWorkerManager(AdsDataIDManager adsDataIDManager, FacebookInterstitialHandler? facebookInterstitialHandler, AdService sdk, Random random)
    {
        ArgumentNullException.ThrowIfNull(adsDataIDManager);
        this.random = random ?? throw new ArgumentNullException(nameof(random));
        // The table writes its log lines from these templates, so their numbered placeholders must
        // keep their order. Zero weights are not logged for interstitials.
        interstitialWorkers = new AdsWorkerTable<InterstitialWorkerBase>(
            adsDataIDManager,
            "interstitialWorkerBase,Platform:{0} ,State:{1}",
            "Insert successLoadAdsPlatforms.Count:{0},successLoadAdsPlatformsAsWeights0.Count:{1}",
            logZeroWeight: false);
        var d = adsDataIDManager;
        // Creating a worker can already start its first load, as the Google and IronSource ones
        // do, so ads are being fetched before the first ShowAd.
        googleInterstitialWorker = new GoogleInterstitialWorker(sdk, d.GoogleInterstitialID);
        facebookInterstitialWorker = new FacebookInterstitialWorker(sdk, d.FacebookInterstitialID, facebookInterstitialHandler);
        ironSourceInterstitialWorker = new IronSourceInterstitialWorker(sdk);
        pangleInterstitialWorker = new PangleInterstitialWorker(sdk, d.PangleInterstitialID);
        unityInterstitialWorker = new UnityInterstitialWorker(sdk, d.UnityInterstitialID);
    }

    public void WorkerLoadResult()
    {
        // BeginPoll has to come before the Add calls, since they fill the poll it opens. A new
        // network needs its own line here, or it is never offered for a show.
        interstitialWorkers.BeginPoll();
        AddInterstitialWorkers(googleInterstitialWorker, AdsPlatform.Google);
        AddInterstitialWorkers(facebookInterstitialWorker, AdsPlatform.FaceBook);
        AddInterstitialWorkers(ironSourceInterstitialWorker, AdsPlatform.IronSource);
        AddInterstitialWorkers(unityInterstitialWorker, AdsPlatform.Unity);
        AddInterstitialWorkers(pangleInterstitialWorker, AdsPlatform.Pangle);
    }

    public void AddInterstitialWorkers(InterstitialWorkerBase? interstitialWorkerBase, AdsPlatform adsPlatform) =>
        interstitialWorkers.Add(interstitialWorkerBase, adsPlatform);

    /// <summary>Shows an interstitial of a loaded network chosen by weight; with none loaded it only logs.</summary>
    public void ShowAd()
    {
        // Load states change between shows, so the table is polled afresh instead of reusing the
        // last result.
        WorkerLoadResult();
        // A false result means no worker was chosen; this overload has no failure callback, so the
        // caller is not told.
        if (!interstitialWorkers.TryChoose(random, out var worker))
        {
            AdsLog.Info("Error: interstitialWorkers.Count<=0 ! or successLoadAdsPlatforms.Count<=0!");
            return;
        }

        worker.ShowAd();
    }

    /// <summary>Shows <paramref name="platform"/>'s interstitial when it has a table entry; else <paramref name="failCallback"/>.</summary>
    public void ShowAd(AdsPlatform platform, Action? failCallback)
    {
        WorkerLoadResult();
        // Weights play no part here. The failure callback runs only when the platform has no
        // entry; once a worker is found, its ShowAd returns nothing that could trigger the
        // callback.
        if (!interstitialWorkers.Workers.TryGetValue(platform, out var worker))
        {
            AdsLog.Info("The interstitialWorkerBase is Null!");
            failCallback?.Invoke();
            return;
        }

        worker.ShowAd();
    }
}
