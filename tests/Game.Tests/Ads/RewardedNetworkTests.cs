using Fernhollow.Ads;
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Game.Tests.Ads;

/// <summary>
/// Each network's rewarded worker against its stand-in, with scripted loads and shows: which callback the game hears,
/// how many loads the network saw, and the pause that holds while the request runs and is cleared at its end.
/// </summary>
[Collection("Game")]
public sealed class RewardedNetworkTests
{
    /// <summary>
    /// Network; the scripted loads and shows (outcome names, comma-separated, empty for the default: a fill and a
    /// show the player watches or closes); the expected success and no-ad callbacks and the network's loads after
    /// the request.
    /// </summary>
    public static TheoryData<AdsPlatform, string, string, int, int, int> Sequences()
    {
        var rows = new TheoryData<AdsPlatform, string, string, int, int, int>();
        for (var p = AdsPlatform.Google; p < AdsPlatform.None; p++)
        {
            rows.Add(p, "", "Watch", 1, 0, 2);
            rows.Add(p, "", "CloseEarly", 0, 1, 2);
            rows.Add(p, "", "NoAnswer", 0, 1, 1);

            // A failed show reloads, except on Audience Network, which reports nothing: the request ends by the
            // watchdog there, and the worker loads again at its next poll.
            rows.Add(p, "", "FailToShow", 0, 1, p == AdsPlatform.FaceBook ? 1 : 2);

            // A failed load is tried again after 2 s; the second brings the ad.
            rows.Add(p, "NoFill", "Watch", 1, 0, 3);

            // Two failed loads: no ad when asked (at once), the third load a while later brings one.
            rows.Add(p, "NoFill,NoFill", "Watch", 0, 1, 3);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_request_ends_in_exactly_one_callback_and_the_pause_is_cleared(AdsPlatform network, string loads, string shows, int watched, int noAd, int loadCount)
    {
        using var rig = new AdsRig(AdsRig.Only(network));
        string name = AdsRig.Name(network);
        rig.Sdk.ScriptLoads(name, AdKind.Rewarded, Outcomes<AdLoadOutcome>(loads));
        rig.Sdk.ScriptShows(name, AdKind.Rewarded, Outcomes<AdShowOutcome>(shows));
        rig.Run(6);

        rig.Request();
        bool answeredAtOnce = rig.Watched + rig.NoAd > 0;
        if (!answeredAtOnce)
        {
            // The request runs: the game is paused until it ends.
            Assert.True(VornAdsManager.IsShowAds);
            Assert.True(rig.Host.Runtime.GamePaused);
        }

        rig.Run(VornAdsManager.WatchdogSeconds + 2);
        Assert.Equal(watched, rig.Watched);
        Assert.Equal(noAd, rig.NoAd);
        Assert.Equal(loadCount, rig.Loads(network));
        Assert.False(VornAdsManager.IsShowAds);
        Assert.False(rig.Host.Runtime.GamePaused);
        Assert.False(rig.Ads.IsRequestPending);
        Assert.False(rig.Sdk.IsShowing);
    }

    [Theory]
    [InlineData(AdsPlatform.Google)]
    [InlineData(AdsPlatform.FaceBook)]
    [InlineData(AdsPlatform.IronSource)]
    [InlineData(AdsPlatform.Unity)]
    [InlineData(AdsPlatform.Pangle)]
    public void After_an_ad_that_never_answered_the_next_request_gets_a_fresh_ad(AdsPlatform network)
    {
        using var rig = new AdsRig(AdsRig.Only(network));
        rig.Sdk.ScriptShows(AdsRig.Name(network), AdKind.Rewarded, AdShowOutcome.NoAnswer, AdShowOutcome.Watch);
        rig.Run(2);
        rig.Request();
        rig.Run(VornAdsManager.WatchdogSeconds + 1);
        Assert.Equal(1, rig.NoAd);

        // The worker finds its ad gone and loads a new one; the one after that is watched.
        for (int i = 0; i < 3 && rig.Watched == 0; i++)
        {
            rig.Request();
            rig.Run(8);
        }

        Assert.Equal(1, rig.Watched);
        Assert.False(VornAdsManager.IsShowAds);
    }

    private static T[] Outcomes<T>(string list)
        where T : struct, Enum =>
        list.Length == 0 ? [] : list.Split(',').Select(Enum.Parse<T>).ToArray();
}
