using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Engine.Tests.Platform;

/// <summary>The desktop ad service alone: loads answered after their delay at the fill rate or as scripted, and one ad on screen at a time.</summary>
public sealed class AdServiceTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly AdService sdk;

    public AdServiceTests()
    {
        host.Runtime.Screen.Width = 540;
        host.Runtime.Screen.Height = 960;
        sdk = AdService.Of(host.Runtime);
        sdk.Settings = new AdServiceSettings { LoadDelaySeconds = 1f, FillRate = 1, AdSeconds = 2f };
    }

    public void Dispose() => host.Dispose();

    /// <summary>Scripted loads, and what the ad object holds once each has been answered.</summary>
    [Theory]
    [InlineData("Fill", true, "loaded")]
    [InlineData("NoFill", false, "failed:No fill")]
    [InlineData("NoAnswer", false, "")]
    public void A_load_is_answered_after_its_delay_as_scripted(string outcome, bool hasAd, string heard)
    {
        var ad = new GoogleRewardedAd(sdk, "unit");
        string events = string.Empty;
        ad.OnAdLoaded += () => events = "loaded";
        ad.OnAdFailedToLoad += m => events = "failed:" + m;
        // The outcome is scripted before LoadAd, so that this load is the one it applies to.
        sdk.ScriptLoads(GoogleMobileAds.Name, AdKind.Rewarded, Enum.Parse<AdLoadOutcome>(outcome));
        ad.LoadAd();
        // At 0.9 s the 1 second delay is still running and nothing may be heard; at 1.1 s it has
        // passed. With "NoAnswer" the event text stays empty even then, yet the load is still
        // counted.
        host.RunFor(0.9);
        Assert.Equal(string.Empty, events);
        Assert.Equal(StandInAdState.Loading, ad.State);
        host.RunFor(0.2);
        Assert.Equal(heard, events);
        Assert.Equal(hasAd, ad.IsLoaded());
        Assert.Equal(1, sdk.LoadCount(GoogleMobileAds.Name, AdKind.Rewarded));
    }

    [Fact]
    public void With_ads_off_or_no_fill_no_load_brings_an_ad()
    {
        // Two separate causes are tried in turn: ads switched off, then ads on with a fill rate of
        // 0. Each 1.5 s run outlasts the load delay, so each load has reported its failure before
        // the next begins.
        sdk.Settings = sdk.Settings with { Enabled = false };
        var ad = new PangleRewardedAd(sdk, "slot");
        int failed = 0;
        ad.OnAdLoadFailed += (_, _) => failed++;
        ad.Load();
        host.RunFor(1.5);
        sdk.Settings = sdk.Settings with { Enabled = true, FillRate = 0 };
        ad.Load();
        host.RunFor(1.5);
        Assert.Equal(2, failed);
        Assert.False(ad.HasAd);
    }

    [Fact]
    public void A_second_ad_cannot_show_over_the_first_and_a_used_ad_cannot_show_again()
    {
        var first = new GoogleRewardedAd(sdk, "a");
        var second = new GoogleRewardedAd(sdk, "b");
        var failures = new List<string>();
        first.OnAdFailedToShow += m => failures.Add("first:" + m);
        second.OnAdFailedToShow += m => failures.Add("second:" + m);
        first.LoadAd();
        second.LoadAd();
        host.RunFor(1.5);

        first.Show();
        // Both ads are loaded, so the second is refused only because the first is on screen. The
        // refusal leaves the first one showing.
        second.Show();
        host.Step();
        Assert.Same(first, sdk.Showing);
        Assert.Equal(["second:Another ad is showing"], failures);

        // 2.5 s outlasts the 2 second ad, after which Collect closes it. Showing used up the
        // loaded ad, so the next Show fails for want of one and not because the screen is taken.
        host.RunFor(2.5);
        sdk.Overlay!.Collect();
        Assert.False(sdk.IsShowing);
        first.Show();
        host.Step();
        Assert.Equal("first:No ad is loaded", failures[^1]);
    }

    [Fact]
    public void Timers_run_on_unscaled_time_in_order()
    {
        var order = new List<int>();
        host.Runtime.Time.TimeScale = 0f;
        // The longest timer is added first to show that order follows the due time. The two at 0.2
        // s run in the order they were added, and the one at 0.5 s only in the second run, at 0.6
        // s. A time scale of 0 must not hold any of them back.
        sdk.After(0.5f, () => order.Add(2));
        sdk.After(0.2f, () => order.Add(1));
        sdk.After(0.2f, () => order.Add(11));
        host.RunFor(0.3);
        Assert.Equal([1, 11], order);
        host.RunFor(0.3);
        Assert.Equal([1, 11, 2], order);
    }
}
