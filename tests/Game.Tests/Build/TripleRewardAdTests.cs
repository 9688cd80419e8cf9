/*
 * Plays the build reward's triple offer from start to end: finish a house's power, wait for the
 * reward panel, watch an ad, take the tripled coins. A single game instance carries the state, so
 * the steps depend on their order, with each wait making the next tap possible. The ad is checked
 * while it shows, after it has run and after it is dismissed, and the final amounts are compared
 * with the backend's database.
 */
using Fernhollow.Ads;
using Fernhollow.Engine.Platform.Ads;
using Fernhollow.Framework.Account;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.Build;

/// <summary>The build reward's triple offer with a stand-in ad the player watches, against the real local backend.</summary>
[Collection("Game")]
public sealed class TripleRewardAdTests : IDisposable
{
    private readonly GameFolder folder = new("fh-triple-ad");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_watched_ad_triples_the_coins_and_the_reward_is_paid_once()
    {
        using var g = new BuildGame(folder.Path, ads: true);
        var sdk = AdService.Of(g.Host.Runtime);
        g.FinishPower(g.House("A1"));
        g.RunUntil(() => g.PanelShown, 5, "the reward panel");
        g.RunUntil(() => g.Panel.btnOK.Transform.LocalScale.X > 1f, 6, "the Collect button");
        g.RunUntil(RewardAds.Loaded, 10, "an ad loaded");
        // Read before the tap, because the panel's reward is what the ad changes; the tripled
        // amount is later checked against this number.
        long granted = g.Panel.granted!.Coin;

        g.Driver.Tap(g.Panel.btnAdv.SceneObject);
        Assert.True(sdk.IsShowing, "the stand-in ad is on screen");
        Assert.True(VornAdsManager.IsShowAds);
        Assert.True(g.Host.Runtime.GamePaused);

        // Taps on the HUD under the ad reach nothing; the ad runs on while the game is paused.
        int hires = 0;
        var hire = UIManager.instance!.belowPanel!.btnEmploy;
        hire.onClick.AddListener(() => hires++);
        g.Driver.Tap(hire.SceneObject);
        Assert.Equal(0, hires);
        // Half a second beyond the ad's own length, so that the check of HasRun does not sit on
        // the boundary.
        g.RunFor(sdk.Settings.AdSeconds + 0.5);
        Assert.True(sdk.Overlay!.HasRun);
        // Running to its end does not earn the triple yet: TriplePending turns true after the tap
        // on the ad's collect button below.
        Assert.False(g.Panel.TriplePending);

        g.Driver.Tap(sdk.Overlay.BtnCollect);
        Assert.False(sdk.IsShowing);
        Assert.False(VornAdsManager.IsShowAds);
        Assert.False(g.Host.Runtime.GamePaused);
        Assert.True(g.Panel.TriplePending);
        g.Settle();
        g.RunFor(3);
        // With 200 coins granted, the panel must show 600 here.
        Assert.Equal(granted * 3, g.Panel.reward);
        g.RunUntil(() => g.Panel.btnOK.Interactable, 3, "Collect usable again");

        g.Collect();
        var server = BackendRecords.Assets(g.Server.DatabasePath);
        Assert.True(BackendRecords.Houses(g.Server.DatabasePath)[(1001, 101, 1)].Tripled);
        // Exactly one asset change, already carrying the backend's final totals. A second payment
        // would add another entry to the list and fail the comparison.
        Assert.Equal([(server.Gold, server.Diamond, server.Ticket)], g.AssetChanges);
        Assert.Equal(server.Gold, UserInfo.coinNum);
        Assert.False(g.PanelShown);
        Assert.Empty(g.Logs.Errors);
    }
}
