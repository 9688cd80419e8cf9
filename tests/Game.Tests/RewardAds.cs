using Fernhollow.Ads;

namespace Fernhollow.Game.Tests;

/// <summary>What the tests ask of the running game's rewarded ads.</summary>
internal static class RewardAds
{
    /// <summary>True once some network has a rewarded ad ready (the facade's choice is refreshed first).</summary>
    public static bool Loaded()
    {
        var m = VornAdsManager.Instance?.rewardWorkerManager;
        if (m == null)
        {
            return false;
        }

        m.WorkerLoadResult();
        return !m.rewardWorkers.Choice.IsEmpty;
    }
}
