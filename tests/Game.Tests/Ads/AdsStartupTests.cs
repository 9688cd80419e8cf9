using Fernhollow.Ads;

namespace Fernhollow.Game.Tests.Ads;

/// <summary>The start-up count: which networks start, which reports count, and the one build of the worker managers.</summary>
[Collection("Game")]
public sealed class AdsStartupTests
{
    private const string StartedLine = "各广告平台初始化完成~";

    /// <summary>
    /// Enabled networks (G Google, F Audience Network, I IronSource, U Unity Ads, P Pangle), the reports that reach
    /// the counter in order (Audience Network reports by itself at start), and after how many of them the workers are
    /// built (0: at start).
    /// </summary>
    public static TheoryData<string, string, int> Counts => new()
    {
        { "GFIUP", "GIP", 3 },
        { "GFIUP", "GGIGIP", 6 },
        { "GFIP", "PPIG", 4 },
        { "GF", "G", 1 },
        { "GFP", "FPG", 3 },
        { "F", "", 0 },
        { "U", "", 0 },
        { "GU", "UUG", 3 },
        { "IP", "IIIP", 4 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void The_managers_are_built_once_when_every_enabled_counted_network_has_reported(string enabled, string reports, int buildAfter)
    {
        using var rig = new AdsRig(d =>
        {
            d.GoogleAds = enabled.Contains('G');
            d.FacebookAds = enabled.Contains('F');
            d.IronSourceAds = enabled.Contains('I');
            d.UnityAds = enabled.Contains('U');
            d.PangleAds = enabled.Contains('P');
        });
        var init = rig.Ads.adsInitManager!;
        Assert.Equal(buildAfter == 0, rig.Ads.IsReady);
        for (int i = 0; i < reports.Length; i++)
        {
            init.AdsLoadFinish(Platform(reports[i]));
            Assert.Equal(i + 1 >= buildAfter, rig.Ads.IsReady);
        }

        var rewarded = rig.Ads.rewardWorkerManager;
        var banner = rig.Ads.bannerWorkerManager;

        // The networks' own reports come in, and one network reports once more: nothing is built again.
        rig.Run(3);
        init.AdsLoadFinish(AdsPlatform.Google);
        Assert.Same(rewarded, rig.Ads.rewardWorkerManager);
        Assert.Same(banner, rig.Ads.bannerWorkerManager);
        Assert.NotNull(rig.Ads.interstitialWorkerManager);
        Assert.Equal(1, rig.Logs.Lines.Count(l => l.Text.Contains(StartedLine, StringComparison.Ordinal)));
    }

    [Fact]
    public void Every_enabled_network_starts_and_the_workers_load_once_it_has_reported()
    {
        using var rig = new AdsRig();
        var init = rig.Ads.adsInitManager!;
        Assert.NotNull(init.googleAds);
        Assert.NotNull(init.facebookAds);
        Assert.NotNull(init.ironSourceAds);
        Assert.NotNull(init.unityAds);
        Assert.NotNull(init.pangleAds);
        Assert.Equal(4, init.adsLoadCount);
        Assert.False(rig.Ads.IsReady);

        rig.Run(0.5);
        Assert.True(rig.Ads.IsReady);
        Assert.Equal(4, init.adsLoadNum);
        Assert.True(rig.Logs.Has("[VornAds]-script: I got SdkInitializationCompletedEvent"));
        Assert.True(rig.Logs.Has("[VornAds] UnityAds Init Message: Success!"));
        Assert.True(rig.Logs.Has("[VornAds] PangleAds Init AppID: desktop-pangle-app"));

        // Fifteen workers, each loading its first ad; a second later each has one.
        for (var p = AdsPlatform.Google; p < AdsPlatform.None; p++)
        {
            Assert.Equal(1, rig.Loads(p));
            Assert.Equal(1, rig.Loads(p, Engine.Platform.Ads.AdKind.Interstitial));
            Assert.Equal(1, rig.Loads(p, Engine.Platform.Ads.AdKind.Banner));
        }

        rig.Run(1.5);
        var m = rig.Ads.rewardWorkerManager!;
        m.WorkerLoadResult();
        Assert.Equal(5, m.rewardWorkers.Workers.Count);
    }

    [Fact]
    public void A_pangle_start_that_fails_still_counts()
    {
        using var rig = new AdsRig(d => d.PangleAppID = string.Empty);
        rig.Run(0.5);
        Assert.True(rig.Ads.IsReady);
        Assert.True(rig.Logs.Has("PangleAds Init Message: result = False"));
    }

    private static AdsPlatform Platform(char c) => c switch
    {
        'G' => AdsPlatform.Google,
        'F' => AdsPlatform.FaceBook,
        'I' => AdsPlatform.IronSource,
        'U' => AdsPlatform.Unity,
        _ => AdsPlatform.Pangle,
    };
}
