/*
 * Replaces the build manager's reward request with a delegate that records each call, so a test
 * decides when a request succeeds, fails or is answered twice. Two houses finish at once: the
 * first one's request goes out and the second waits in the queue until the first is settled. Tests
 * answer through the recorded callbacks, run frames so the reply takes effect, and then compare
 * the panel, the completed houses and the asset changes. Running time forward also exercises the
 * watchdog and the pause before the next house.
 */
using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Framework.Records;

namespace Fernhollow.Game.Tests.Build;

/// <summary>
/// The build-reward exchange when answers come late, twice, broken or for nobody: the reward requests are held
/// here (the rest of the scene is the real one) and answered by hand.
/// </summary>
[Collection("Game")]
public sealed class RewardExchangeTests : IDisposable
{
    /// <summary>
    /// The grant (50, 3, 1) and the resulting totals (150, 13, 2) differ on purpose: the panel must
    /// show the first, while the asset change must carry the second.
    /// </summary>
    private const string Granted = """{"code":1,"message":"","data":{"goldNum":50,"diamondNum":3,"ticketNum":1,"tripleRewardSign":77,"assetsVO":{"goldNum":150,"diamondNum":13,"ticket":2}}}""";

    private readonly GameFolder folder = new("fh-reward");
    /// <summary>
    /// Requests in the order they were sent, so asked[0] is the first and asked[1] the next,
    /// whether a resend or the following house. Item3 of the house is its place number, 1 for A1.
    /// </summary>
    private readonly List<((MapType, string, int) House, Action<object?> Ok, Action Fail)> asked = [];

    public void Dispose() => folder.Dispose();

    private BuildGame StartWithTwoHouses()
    {
        var g = new BuildGame(folder.Path, beforeWorld: game =>
        {
            var row = game.Data.GetSpecificBuildingCfg("InLand_A2")!;
            // A2 is marked as bought and written to the database before the world is built, so it
            // comes up under construction beside A1.
            row.isBuild = true;
            game.Data.UpdateAllBuildingCfgToDB(row.type, "type", MapType.InLand, row);
        });
        // This must be in place before FinishPower, since finishing A1 sends its request straight
        // away.
        g.Build.requestBuildReward = (t, ok, fail) => asked.Add((t, ok, fail));
        g.FinishPower(g.House("A1"));
        g.FinishPower(g.House("A2"));
        return g;
    }

    /// <summary>
    /// Parses through the game's own wire reader and fails the test if the envelope itself is
    /// unreadable, so the broken replies below are broken only inside their data.
    /// </summary>
    private static RspGameData Envelope(string json)
    {
        Assert.True(WireJson.TryReadEnvelope(json, out var rsp));
        return rsp;
    }

    [Fact]
    public void A_late_reply_is_waited_for_the_watchdog_sends_no_second_request_and_the_next_house_follows()
    {
        using var g = StartWithTwoHouses();
        Assert.Single(asked);
        Assert.Single(g.Build.buildOverQue);

        // Well past the watchdog's period the reply is still out: nothing is asked again, no other house starts.
        g.RunFor(25);
        // A request without any answer is not a failed one: resending here could ask for the same
        // reward twice, so the count stays at one and A2 stays queued.
        Assert.Single(asked);
        Assert.True(g.Build.isDealing);
        Assert.True(g.Logs.Has("建造奖励还在等待回复"));

        asked[0].Ok(Envelope(Granted));
        g.Frame();
        Assert.True(g.PanelShown);
        Assert.Equal(50, g.Panel.granted!.Coin);

        // The same reply again (a duplicate) changes nothing; Collect applies the totals once.
        asked[0].Ok(Envelope(Granted));
        g.Collect();
        Assert.Equal([(150, 13, 2)], g.AssetChanges);
        g.RunFor(1.2);
        // A2 is asked for only after A1 was collected and the short pause has passed; A1 alone
        // counts as completed because A2's reply is still out.
        Assert.Equal(2, asked.Count);
        Assert.Equal(2, asked[1].House.Item3);
        Assert.Equal(["InLand_A1"], g.Completed);
    }

    [Fact]
    public void A_failed_request_waits_for_the_retry_and_the_watchdog_resends_it_without_freeing_the_pipeline()
    {
        using var g = StartWithTwoHouses();
        // Failing closes this request, so its Ok callback must have no effect from here on.
        asked[0].Fail();
        g.Frame();

        // A reply of the failed request arriving afterwards belongs to nobody.
        asked[0].Ok(Envelope(Granted));
        g.Frame();
        Assert.False(g.PanelShown);
        Assert.False(g.House("A1").IsComplete);

        // The player never taps retry: the watchdog asks again for the same house, and only for it.
        g.RunFor(11);
        Assert.Equal(2, asked.Count);
        Assert.Equal(1, asked[1].House.Item3);
        Assert.True(g.Build.isDealing);
        // The resent request is now unanswered rather than failed, so a second watchdog period
        // adds nothing.
        g.RunFor(11);
        Assert.Equal(2, asked.Count);

        // The retry button's action finds the request on its way and sends nothing more.
        g.Ui.retryTask?.Invoke();
        Assert.Equal(2, asked.Count);

        asked[1].Ok(Envelope(Granted));
        g.Collect();
        Assert.Equal(["InLand_A1"], g.Completed);
        Assert.Single(g.AssetChanges);
    }

    /// <summary>
    /// The cases in order: no totals object, no granted gold, totals without diamonds, a negative
    /// grant, and text where a number and an object belong. One bad amount is enough to reject the
    /// whole reply.
    /// </summary>
    [Theory]
    [InlineData("""{"code":1,"message":"","data":{"goldNum":50,"diamondNum":3,"ticketNum":1,"tripleRewardSign":77}}""")]
    [InlineData("""{"code":1,"message":"","data":{"diamondNum":3,"ticketNum":1,"tripleRewardSign":77,"assetsVO":{"goldNum":150,"diamondNum":13,"ticket":2}}}""")]
    [InlineData("""{"code":1,"message":"","data":{"goldNum":50,"diamondNum":3,"ticketNum":1,"tripleRewardSign":77,"assetsVO":{"goldNum":150,"ticket":2}}}""")]
    [InlineData("""{"code":1,"message":"","data":{"goldNum":-5,"diamondNum":3,"ticketNum":1,"tripleRewardSign":77,"assetsVO":{"goldNum":150,"diamondNum":13,"ticket":2}}}""")]
    [InlineData("""{"code":1,"message":"","data":{"goldNum":"many","diamondNum":3,"ticketNum":1,"tripleRewardSign":77,"assetsVO":"not json"}}""")]
    public void A_reply_without_its_amounts_completes_the_house_without_the_panel_and_pays_nothing(string reply)
    {
        using var g = StartWithTwoHouses();
        asked[0].Ok(Envelope(reply));
        g.Frame();
        Assert.True(g.House("A1").IsComplete);
        Assert.False(g.PanelShown);
        g.RunFor(1.2);
        Assert.Equal(2, asked.Count);
        asked[1].Ok(Envelope(Granted));
        g.Collect();
        // The single entry comes from A2's good reply; A1 was completed without an asset change.
        Assert.Equal([(150, 13, 2)], g.AssetChanges);
        Assert.Equal(["InLand_A1", "InLand_A2"], g.Completed);
    }

    [Fact]
    public void A_refusal_with_no_request_out_is_ignored_and_a_refusal_for_the_request_completes_its_house_only()
    {
        using var g = StartWithTwoHouses();
        asked[0].Ok(Envelope(Granted));
        g.Frame();
        Assert.True(g.PanelShown);

        // A stray refusal while the panel is open: nobody waits, nothing changes.
        g.Build.SolutionError();
        // SolutionError names no house, so it counts only against a request that is out. A1's was
        // already answered, and the open panel keeps the pipeline busy.
        Assert.True(g.Build.isDealing);
        Assert.False(g.House("A2").IsComplete);
        Assert.True(g.Logs.Has("no request on its way"));

        g.Collect();
        g.RunFor(1.2);
        Assert.Equal(2, asked.Count);
        // Now A2's request is out, so the same call completes A2 without a panel and frees the
        // pipeline; the one asset change is A1's.
        g.Build.SolutionError();
        g.Frame();
        Assert.True(g.House("A2").IsComplete);
        Assert.False(g.PanelShown);
        Assert.False(g.Build.isDealing);
        Assert.Single(g.AssetChanges);
    }

    [Fact]
    public void Another_pop_up_over_the_reward_panel_settles_the_reward_and_the_next_house_still_follows()
    {
        using var g = StartWithTwoHouses();
        asked[0].Ok(Envelope(Granted));
        g.Frame();
        Assert.True(g.PanelShown);

        // A network tip pushes the panel away before Collect.
        g.Ui.OpenNetTipPanel("The network is slow");
        g.Frame();
        Assert.False(g.PanelShown);
        // Being pushed away applies the same totals as Collect, so the reward is not lost.
        Assert.Equal([(150, 13, 2)], g.AssetChanges);
        g.RunFor(1.2);
        Assert.Equal(2, asked.Count);
        asked[1].Ok(Envelope(Granted));
        g.Frame();
        Assert.True(g.PanelShown);
    }

    [Fact]
    public void A_panel_hidden_without_its_close_does_not_stall_the_completions()
    {
        using var g = StartWithTwoHouses();
        asked[0].Ok(Envelope(Granted));
        g.Frame();

        // Its wrapper hidden by something that never runs its close.
        g.Ui.SetActiveUnlockBuildingPanel(false);
        g.RunFor(11);
        // The pipeline recovers by itself within 11 seconds and moves on to A2 instead of asking
        // for A1 again.
        Assert.Equal(2, asked.Count);
        Assert.Equal(2, asked[1].House.Item3);
    }

    [Fact]
    public void Every_opening_counts_up_from_zero_and_shows_its_buttons_only_after_the_entrance()
    {
        using var g = StartWithTwoHouses();
        // The second pass matters most: the panel must start again from zero and hidden buttons,
        // not from the values the first opening left.
        for (int house = 0; house < 2; house++)
        {
            asked[house].Ok(Envelope(Granted));
            g.Frame();
            Assert.True(g.PanelShown);
            Assert.Equal("0", g.Panel.txtCoin.Value);
            Assert.Equal(0f, g.Panel.btnOK.Transform.LocalScale.X);
            g.RunFor(1);
            // One second in, the count is still short of 50 and the button has no size; by 2.5
            // seconds the final amounts stand.
            Assert.NotEqual("50", g.Panel.txtCoin.Value);
            Assert.Equal(0f, g.Panel.btnOK.Transform.LocalScale.X);
            g.RunFor(1.5);
            Assert.Equal("50", g.Panel.txtCoin.Value);
            Assert.Equal("3", g.Panel.txtDiamond.Value);
            Assert.Equal("1", g.Panel.txtTicket.Value);
            Assert.Equal(0.8f, g.Panel.btnAdv.Transform.LocalScale.X, 2);
            g.Collect();
            // Without this pause A2's request would not exist yet and the next pass would index
            // past the end of the list.
            g.RunFor(1.2);
        }

        Assert.Equal(["InLand_A1", "InLand_A2"], g.Completed);
        Assert.Equal(2, g.AssetChanges.Count);
    }
}
