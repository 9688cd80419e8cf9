/*
 * Checks how VornAdsManager answers requests when no ad can be shown, and that a request ends a
 * single time. Most tests build an AdsRig, bring about one obstacle (bad settings, no connection,
 * nothing loaded, an ad already running) and read the NoAd count, the log and the static IsShowAds
 * flag. Refusals are expected within the call itself, so the counts are read without running
 * another frame. The remaining tests use RewardAdRequest and the settings parser directly, without
 * a rig.
 */
using Fernhollow.Ads;
using Fernhollow.Backend;
using Fernhollow.Engine.Platform;
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Game.Tests.Ads;

/// <summary>The facade's answers around the ads: unusable settings, offline, before the networks are ready, one request at a time.</summary>
[Collection("Game")]
public sealed class AdsFacadeTests
{
    /// <summary>
    /// The first string selects the settings text in the test's switch; the second is a piece of
    /// the expected UnavailableReason.
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "missing", "the file is missing" },
        { "not JSON", "not valid JSON" },
        { "a list", "holds no settings object" },
        { "no network enabled", "no ad network is enabled" },
        { "every weight negative", "weight is negative" },
        { "ads off", "turned off" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void Without_usable_settings_every_request_ends_without_an_ad_and_one_line_says_why(string settings, string reason)
    {
        using var folder = new GameFolder("ads-settings");
        string path = Path.Combine(folder.Path, "VornAdsAndroidData.json");
        string shipped = File.ReadAllText(AdsDataIDManager.DefaultPath);
        // Null means that no file is written. "ads off" falls to the default arm and uses the
        // shipped file, so the adsOn switch alone makes it unusable.
        string? text = settings switch
        {
            "not JSON" => "{ \"GoogleAds\": tru",
            "a list" => "[1, 2]",
            "no network enabled" => shipped.Replace("Ads\": true", "Ads\": false", StringComparison.Ordinal),
            "every weight negative" => System.Text.RegularExpressions.Regex.Replace(shipped, "Weight\": \\d+", "Weight\": -2"),
            "missing" => null,
            _ => shipped,
        };
        if (text != null)
        {
            File.WriteAllText(path, text);
        }

        // Passing a path makes the rig leave the settings object out, so the manager has to read
        // the file.
        using var rig = new AdsRig(adsOn: settings != "ads off", settingsPath: path);
        Assert.Contains(reason, rig.Ads.UnavailableReason, StringComparison.Ordinal);
        Assert.Single(rig.Logs.Lines, l => l.Text.Contains("Ads unavailable", StringComparison.Ordinal));

        // The 1 s load delay is well over after 3 s, so the manager is not merely still loading.
        rig.Run(3);
        Assert.False(rig.Ads.IsReady);
        rig.Request();
        Assert.Equal(1, rig.NoAd);
        Assert.False(VornAdsManager.IsShowAds);
        Assert.False(rig.Host.Runtime.GamePaused);
    }

    [Fact]
    public void Offline_the_request_ends_at_once_and_leaves_the_pause_as_it_was()
    {
        using var rig = new AdsRig();
        rig.Run(3);
        Device.InternetReachable = false;
        int none = 0;
        // The flag is raised by hand and this callback does not clear it, so it shows whether the
        // facade itself touches the flag. The rig's own Request, used next, clears it in its
        // callback.
        VornAdsManager.IsShowAds = true;
        rig.Ads.ShowRewardAd(null, () => none++);
        Assert.Equal(1, none);
        Assert.True(VornAdsManager.IsShowAds);
        VornAdsManager.IsShowAds = false;
        rig.Request();
        Assert.Equal(1, rig.NoAd);
        Assert.False(VornAdsManager.IsShowAds);
        Assert.False(rig.Sdk.IsShowing);
        Device.InternetReachable = true;
        // The flag on Device is static, so it is set back, and the game's hook must follow it.
        Assert.True(NetManager.Hooks.InternetReachable);
    }

    [Fact]
    public void Before_the_networks_are_ready_a_request_ends_without_an_ad()
    {
        using var rig = new AdsRig();
        // No time has run yet, so the 1 s load delay is still open.
        Assert.False(rig.Ads.IsReady);
        rig.Request();
        Assert.Equal(1, rig.NoAd);
        Assert.False(VornAdsManager.IsShowAds);
    }

    [Fact]
    public void With_only_a_negative_weight_loaded_nothing_is_chosen()
    {
        using var rig = new AdsRig(d =>
        {
            AdsRig.Only(AdsPlatform.Google)(d);
            // Together with Only this leaves Facebook at 0 and every other weight at -1. Facebook
            // is then the one network that may be chosen, and the script below keeps its ad from
            // ever loading.
            d.GoogleWeight = -1;
            d.FacebookWeight = 0;
        });
        rig.Sdk.ScriptLoads(AudienceNetworkAds.Name, AdKind.Rewarded, AdLoadOutcome.NoAnswer);
        rig.Run(3);
        rig.Request();
        Assert.Equal(1, rig.NoAd);
        Assert.True(rig.Logs.Has("[VornAds] " + RewardWorkerManager.NothingLoadedLine));
        // Google does have a worker, so it was passed over for its weight and not because it was
        // missing.
        Assert.Contains(AdsPlatform.Google, rig.Ads.rewardWorkerManager!.rewardWorkers.Workers.Keys);
    }

    [Fact]
    public void A_second_request_while_one_runs_gets_no_ad_and_the_first_keeps_the_game_paused()
    {
        using var rig = new AdsRig(AdsRig.Only(AdsPlatform.IronSource));
        // The scripted outcome lets the ad finish without a tap on the overlay.
        rig.Sdk.ScriptShows(IronSourceAgent.Name, AdKind.Rewarded, AdShowOutcome.Watch);
        rig.Run(2);
        rig.Request();
        rig.Request();
        Assert.Equal(1, rig.NoAd);
        // The refused request's callback has just set IsShowAds to false, so the facade must keep
        // the flag up for the ad that is still running.
        Assert.True(VornAdsManager.IsShowAds);
        Assert.True(rig.Host.Runtime.GamePaused);

        rig.Run(7);
        Assert.Equal(1, rig.Watched);
        Assert.Equal(1, rig.NoAd);
        Assert.False(rig.Host.Runtime.GamePaused);
    }

    [Fact]
    public void A_request_ends_once_whatever_is_reported_after_its_end()
    {
        int watched = 0, none = 0, ended = 0;
        // No rig resets the statics here, so the flag is put in a known state first.
        VornAdsManager.IsShowAds = false;
        var request = new RewardAdRequest(() => watched++, () => none++, _ => ended++);
        request.Succeed();
        request.Fail();
        request.Succeed();
        // The first Succeed settles the request; the Fail and the second Succeed change none of
        // the three counts.
        Assert.Equal((1, 0, 1), (watched, none, ended));
        Assert.True(request.IsDone);
    }

    [Fact]
    public void The_statistics_library_is_started_once()
    {
        using var rig = new AdsRig();
        Assert.False(rig.Ads.GetHasTokenStatistics());
        Assert.False(rig.Ads.GetHasTokenStatistics());
        rig.Ads.UpdateLevelStatistics(3);
        rig.Ads.UpdateLuckWheelStatistics();
        // Two queries and two updates must share one start of the library.
        Assert.Single(rig.Logs.Lines, l => l.Text.Contains("InitStatistics", StringComparison.Ordinal));
        Assert.Single(rig.Logs.Lines, l => l.Text.Contains("Statistics library created", StringComparison.Ordinal));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_keeps_its_default()
    {
        // A string for a bool, a fraction for a whole number and a number for a string each leave
        // their default. A fillRate of 3 is a number but is not taken over either, while the valid
        // 4 and 9 are. None of this counts as a parse problem.
        var d = AdsDataIDManager.Parse("{ \"GoogleAds\": \"yes\", \"GoogleWeight\": 2.5, \"PangleWeight\": 4, \"UMengID\": 7, \"standIn\": { \"fillRate\": 3, \"adSeconds\": 9 } }", out string problem)!;
        Assert.Empty(problem);
        Assert.False(d.GoogleAds);
        Assert.Equal(0, d.GoogleWeight);
        Assert.Equal(4, d.PangleWeight);
        Assert.Equal(string.Empty, d.UMengID);
        Assert.Equal(new AdServiceSettings().FillRate, d.StandIn.FillRate);
        Assert.Equal(9f, d.StandIn.AdSeconds);
    }
}
