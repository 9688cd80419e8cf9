using System.Globalization;

namespace Fernhollow.Ads;

/// <summary>
/// One manager's table of showable workers and its weighted choice. A poll asks each worker for its state: a loaded
/// one enters the table (replacing its earlier entry) and the choice, a failed one leaves the table, a loading one
/// keeps whatever entry it had.
/// </summary>
public sealed class AdsWorkerTable<TWorker>
    where TWorker : AdsWorkerBase
{
    private readonly string stateLine;
    private readonly string countLine;
    private readonly bool logZeroWeight;

    /// <param name="adsDataIDManager">the ad ids and weights the choice is made over</param>
    /// <param name="stateLine">the poll's log line of one worker: network, state</param>
    /// <param name="countLine">the show's log line of the two list sizes</param>
    /// <param name="logZeroWeight">whether the weight line is logged for weight 0 too</param>
    public AdsWorkerTable(AdsDataIDManager adsDataIDManager, string stateLine, string countLine, bool logZeroWeight)
    {
        Choice.InitAdsWeight(adsDataIDManager);
        this.stateLine = stateLine;
        this.countLine = countLine;
        this.logZeroWeight = logZeroWeight;
    }

    public Dictionary<AdsPlatform, TWorker> Workers { get; } = [];

    public AdsWeightedChoice Choice { get; } = new();

    public void BeginPoll() => Choice.Clear();

    public void Add(TWorker? worker, AdsPlatform platform)
    {
        if (worker == null)
        {
            return;
        }

        var state = worker.GetWorkState();
        AdsLog.Info(string.Format(CultureInfo.InvariantCulture, stateLine, platform, state));
        switch (state)
        {
            case WorkState.LoadSuccess:
                Workers[platform] = worker;
                int w = Choice.AddLoaded(platform);
                if (w != 0 || logZeroWeight)
                {
                    AdsLog.Info(string.Format(CultureInfo.InvariantCulture, "Platform:{0},weights Count:{1}", platform, w));
                }

                break;
            case WorkState.LoadFail:
                Workers.Remove(platform);
                break;
        }
    }

    /// <summary>After a poll: picks a loaded worker by weight, or false when there is none.</summary>
    public bool TryChoose(Random random, out TWorker worker)
    {
        worker = null!;
        if (Workers.Count == 0 || Choice.IsEmpty)
        {
            return false;
        }

        AdsLog.Info(string.Format(CultureInfo.InvariantCulture, countLine, Choice.successLoadAdsPlatforms.Count, Choice.successLoadAdsPlatformsAsWeights0.Count));
        var platform = Choice.Choose(random);
        if (!Workers.TryGetValue(platform, out var chosen))
        {
            return false;
        }

        AdsLog.Info("ShowAd AdsPlatform:" + platform);
        worker = chosen;
        return true;
    }
}
