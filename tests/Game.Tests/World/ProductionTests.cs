using System.Numerics;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.World;

/// <summary>Manual and automatic production cycles of finished houses, on the manual clock.</summary>
[Collection("Game")]
public sealed class ProductionTests
{
    /// <summary>A game whose A1 is complete at map start, with the given cycle length and automatic flag.</summary>
    private static WorldGame Producing(float length, bool auto, int global = 1, int extra = 1, int plot = 1) => new(prepare: g =>
    {
        var row = g.Row("A1");
        row.isBuildComplete = true;
        row.buildPower = 0;
        row.buildingYield = 100;
        row.buildingYieldOffset = length;
        row.isAuto = auto;
        row.extraMul = extra;
        g.Map.mapSaveData.globalYieldMul = global;
        g.Map.mapSaveData.plotATotalRevenueMultiple = plot;
    });

    [Fact]
    public void A_manual_cycle_fills_then_waits_for_the_bubble_and_the_tap_pays_the_yield_in_force_then()
    {
        using var game = Producing(length: 2f, auto: false, global: 2, extra: 3, plot: 4);
        var house = game.House("A1");
        Assert.Equal(2400, house.CalcYieldNum());
        var units = game.Content.UnitGroupMgr;

        game.RunFor(0.5 + 1.9);
        Assert.Empty(units.yieldUnitDic);
        game.RunFor(0.2);
        var bubble = Assert.Single(units.yieldUnitDic).Value;
        Assert.Equal("$2.4K", bubble.txtYield!.Value);

        // No tap, no money, and no new cycle while the bubble waits.
        game.RunFor(10);
        Assert.Empty(game.YieldPaid);
        Assert.Single(units.yieldUnitDic);

        // The multipliers change before the tap: the collection pays what holds then.
        game.Map.mapSaveData.globalYieldMul = 1;
        var before = game.Map.TotalRevenue.BigValue;
        game.Host.Click(bubble.Rect.ScreenCenter);
        game.Frame();
        Assert.True(bubble.IsCollecting);
        Assert.Empty(game.YieldPaid);
        game.RunFor(1.1);
        Assert.Equal([new BigInteger(1200)], game.YieldPaid);
        Assert.Equal(before + 1200, game.Map.TotalRevenue.BigValue);
        Assert.Empty(units.yieldUnitDic);

        // The next cycle has started: another bubble 2 s later.
        game.RunFor(2.1);
        Assert.Single(units.yieldUnitDic);
        Assert.Single(game.YieldPaid);
    }

    // Cycle length, seconds run, payments expected in that time (the first cycle starts 0.5 s after map start).
    [Theory]
    [InlineData(2f, 10.4, 4)]
    [InlineData(0.6f, 6.6, 10)]
    [InlineData(0.5f, 5.6, 10)]
    public void An_automatic_house_pays_at_the_end_of_every_cycle(float length, double seconds, int payments)
    {
        using var game = Producing(length, auto: true, global: 2);
        game.RunFor(seconds);
        Assert.Equal(payments, game.YieldPaid.Count);
        Assert.All(game.YieldPaid, p => Assert.Equal(new BigInteger(200), p));
        Assert.Empty(game.Content.UnitGroupMgr.yieldUnitDic);
    }

    // Which event, whether it says the length changed, which house it names; when the running cycle pays.
    [Theory]
    [InlineData(115, true, "A1", 2.5)]
    [InlineData(115, false, "A1", 4.5)] // a level-up that left the length alone
    [InlineData(119, true, "A1", 2.5)]
    [InlineData(115, true, "A2", 4.5)] // another house's change
    [InlineData(119, true, "A2", 4.5)]
    public void A_running_cycle_ends_at_the_new_length_when_its_house_is_told(int evt, bool changed, string named, double paysAt)
    {
        using var game = Producing(length: 4f, auto: true);
        game.RunFor(1.5);
        Assert.Empty(game.YieldPaid);

        // The level-up or the multiplier has written the new length into the row, then says so.
        game.Row("A1").buildingYieldOffset = 2f;
        var tuple = Fernhollow.State.Constant.ParseBuildingType(game.Building_Name(named));
        if (evt == 115)
        {
            GameManager.SendEvt(EvtID.WhenChangeBuildingYieldOffsetByUpdate, 2f, tuple, changed);
        }
        else
        {
            GameManager.SendEvt(EvtID.WhenChangeBuildingYieldOffsetByExtraMul, tuple);
        }

        game.RunFor(paysAt - 1.5 - 0.15);
        Assert.Empty(game.YieldPaid);
        game.RunFor(0.3);
        Assert.Single(game.YieldPaid);
    }

    [Fact]
    public void Buying_automatic_yield_while_a_bubble_waits_pays_the_bubble_and_starts_the_automatic_cycles()
    {
        using var game = Producing(length: 1f, auto: false);
        game.RunFor(2);
        Assert.Single(game.Content.UnitGroupMgr.yieldUnitDic);
        game.BuildMgr.ChangeBuildingAutoYeild(game.House("A1").typeParse);
        game.Frame();
        Assert.Equal([new BigInteger(100)], game.YieldPaid);
        Assert.Empty(game.Content.UnitGroupMgr.yieldUnitDic);
        Assert.True(game.SavedRow("A1").isAuto);
        game.RunFor(3.05);
        Assert.Equal(4, game.YieldPaid.Count);
    }

    [Fact]
    public void Production_goes_on_while_the_game_is_paused()
    {
        using var game = Producing(length: 1f, auto: true);
        game.MapMgr.StopOrResumePathFinding(true);
        game.Host.Runtime.GamePaused = true;
        game.RunFor(3.6);
        Assert.Equal(3, game.YieldPaid.Count);
    }

    [Fact]
    public void A_completed_house_starts_its_first_manual_cycle_at_once()
    {
        using var game = new WorldGame();
        var house = game.House("A1");
        game.Map.workerViewPower = 10f;
        game.RunFor(1);
        ConstructionTests.Hit(game, house, Constant.TagWorker);
        Assert.True(house.IsComplete);
        Assert.True(house.isGo);
        game.RunFor(house.buildConfig!.buildingYieldOffset + 0.1);
        Assert.Single(game.Content.UnitGroupMgr.yieldUnitDic);
    }
}
