/*
 * Checks how the boost stack, the save, the event bus and the backend move together. The tests
 * share no state: each builds its own BoostGame, whose prepare step sets minutes or server entries
 * before the stack starts. A test then asks for a tip, moves game time with RunFor and reads the
 * stack, the map's Row, the saved column, the recorded events and the server's entries. Showing
 * and removing a tip take a moment, hence the short runs before a check. Where a request is
 * involved, Settle has to come before the reading of its result.
 */
using Fernhollow.Ads;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.Boosts;

/// <summary>
/// The boost stack beside the HUD against the real local backend: ad offers and their 30 s life, the grant of a
/// boost after a watched ad, the countdowns' minute steps and end, the restore at start and after the window was in
/// the background, and the discount's restart.
/// </summary>
[Collection("Game")]
public sealed class BoostStackTests
{
    /// <summary>
    /// Follows one offer through its life by adding up run times: 15 s, 29.9 s, 30.1 s and finally
    /// 30.5 s. The offer is kept in a local so that it can still be read once the stack has dropped
    /// it.
    /// </summary>
    [Fact]
    public void An_offer_lives_thirty_seconds_its_bar_emptying_and_leaves_with_the_bar_full()
    {
        using var g = new BoostGame();
        // Tips take their time in minutes, so 0.5f is 30 seconds.
        g.Ui.PopWorkerPowerDoubleAdv(0.5f);
        g.RunFor(0.1);
        var offer = Assert.IsType<BtnWorkerPowerDoubleAdv>(Assert.Single(g.Stack.Tips));
        Assert.Equal("Watch an ad: 2x worker power", offer.txt!.Value);
        Assert.Equal(1, g.Stack.popMsgCount);

        g.RunFor(14.9);
        Assert.Equal(0.5f, offer.imgFill!.FillAmount, 1);
        // At 29.9 s about 0.1 of 30 s is left, a fill near 0.003, so the offer must still stand
        // with its bar below 0.01.
        g.RunFor(14.9);
        Assert.Single(g.Stack.Tips);
        Assert.True(offer.imgFill.FillAmount < 0.01f);

        // At 30.1 s the time is used up and the bar is full again, while the tip itself needs a
        // little longer to go; its removal is checked only after another 0.4 s.
        g.RunFor(0.2);
        Assert.Equal(0f, offer.time);
        Assert.Equal(1f, offer.imgFill.FillAmount);
        g.RunFor(0.4);
        Assert.Empty(g.Stack.Tips);
        Assert.Equal(0, g.Stack.popMsgCount);
        Assert.True(offer.SceneObject.IsDestroyed);
        Assert.Empty(g.Events);
    }

    [Theory]
    [InlineData(1, PopTipsType.WorkerPowerDoubleAdv)]
    [InlineData(2, PopTipsType.WorkerSpeedDoubleAdv)]
    [InlineData(3, PopTipsType.YieldDoubleAdv)]
    public void The_map_s_offer_cycle_pops_its_offer_in_the_stack_for_thirty_seconds(int offer, PopTipsType kind)
    {
        using var g = new BoostGame(world: true);
        g.Scene.World!.MapMgr.popBoostOffer!(offer);
        g.RunFor(0.1);
        var tip = Assert.Single(g.Stack.Tips);
        Assert.Equal(kind, tip.type);
        // The comparison rounds to whole units, which absorbs a fraction lost in the first 0.1 s.
        // Against the thirty seconds in the test's name, 300 means ten units a second.
        Assert.Equal(300f, ((BoostOfferTip)tip).time, 0);
    }

    /// <summary>What stands in the stack before the new tip, the tip asked for, and whether it is admitted.</summary>
    public static TheoryData<PopTipsType[], PopTipsType, float, bool> Admissions => new()
    {
        { [PopTipsType.WorkerPowerDoubleAdv], PopTipsType.WorkerPowerDoubleAdv, 0.5f, false },
        { [PopTipsType.PowerTip], PopTipsType.WorkerPowerDoubleAdv, 0.5f, true },
        { [PopTipsType.WorkerPowerDoubleAdv, PopTipsType.WorkerSpeedDoubleAdv, PopTipsType.PowerTip, PopTipsType.SpeedTip, PopTipsType.YieldTip, PopTipsType.DiscountTip], PopTipsType.YieldDoubleAdv, 0.5f, true },
        { [], PopTipsType.YieldDoubleAdv, 0f, false },
        { [], PopTipsType.DiscountTip, -3f, false },
        { [], PopTipsType.None, 1f, false },
    };

    [Theory]
    [MemberData(nameof(Admissions))]
    public void A_tip_is_admitted_unless_one_of_its_kind_is_up_or_it_has_no_time(PopTipsType[] before, PopTipsType type, float minutes, bool admitted)
    {
        using var g = new BoostGame();
        // Ten minutes keeps the earlier tips alive well past the check, so a missing tip can't be
        // one that ran out.
        foreach (var kind in before)
        {
            g.Stack.PopTips(kind, 10f);
        }

        g.Stack.PopTips(type, minutes);
        g.RunFor(0.1);
        // An admitted tip goes last and the others keep their order. The row with six tips up
        // expects seven afterwards, so six is no upper limit; a refused tip must leave popMsgCount
        // unchanged as well.
        PopTipsType[] expected = admitted ? [.. before, type] : before;
        Assert.Equal(expected, g.Kinds());
        Assert.Equal(expected.Length, g.Stack.popMsgCount);
    }

    [Fact]
    public void No_tip_shows_while_the_game_is_paused()
    {
        using var g = new BoostGame();
        // The pause covers only the request and is lifted before a frame runs. A stack that merely
        // postponed the tip would show it in the following 0.1 s and fail here.
        g.Host.Runtime.GamePaused = true;
        g.Ui.PopYieldDoubleAdv(0.5f);
        g.Host.Runtime.GamePaused = false;
        g.RunFor(0.1);
        Assert.Empty(g.Stack.Tips);
        // The logged line carries the number of tips, the pause flag and the tutorial flag as they
        // stood at the request, so it reads True for the pause although that is over by now.
        Assert.True(g.Logs.Has("提示信息取消弹出.现有的信息数量：0  是否暂停True   是否新手教程中False"));
    }

    [Fact]
    public void A_watched_ad_grants_fifteen_minutes_and_a_second_one_extends_the_running_countdown()
    {
        using var g = new BoostGame();
        g.Ui.PopWorkerPowerDoubleAdv(0.5f);
        g.RunFor(0.1);
        g.WatchOffer(PopTipsType.WorkerPowerDoubleAdv);
        g.RunFor(0.5);

        // The offer has gone and the countdown stands in its place; 15 minutes are 900 s, of which
        // up to one may have passed.
        Assert.Equal([PopTipsType.PowerTip], g.Kinds());
        var countdown = g.Stack.Countdown(PopTipsType.PowerTip)!;
        Assert.InRange(countdown.Remaining, 899, 900);
        Assert.Contains(countdown.txt!.Value, new[] { "15:00", "14:59" });
        Assert.Equal(15, g.Row.workerDoublePowerAdvTime);
        Assert.Equal(15, g.SavedMinutes(nameof(MapSaveData.workerDoublePowerAdvTime)));
        // Compares the full list of recorded events, so an extra one or another order fails. The
        // minutes event has the map in P1 and the minutes in P2, which is why the projection picks
        // P2 for it alone.
        Assert.Equal(
            [(EvtID.ChangeWorkerPower, 2), (EvtID.ChangeWorkerDoublePowerAdvTime, 15), (EvtID.WhenChangeWorkerDoublePowerShow, true)],
            g.Events.Select(e => (e.Id, e.Id == EvtID.ChangeWorkerDoublePowerAdvTime ? e.P2 : e.P1)).ToArray());
        Assert.Equal(MapType.InLand, g.Events[1].P1);
        Assert.Equal(false, g.Events[1].P3);
        // The server keeps the time left in milliseconds: 15 minutes are 900000.
        Assert.InRange(g.ServerProps()[10010], 14 * 60000, 15 * 60000);

        // Ten seconds on, a second ad: the running countdown starts again with the server's total of 30 minutes.
        g.RunFor(10);
        g.Events.Clear();
        g.Ui.PopWorkerPowerDoubleAdv(0.5f);
        g.RunFor(0.1);
        g.WatchOffer(PopTipsType.WorkerPowerDoubleAdv);
        g.RunFor(0.5);
        Assert.Equal([PopTipsType.PowerTip], g.Kinds());
        // A second grant must reuse the countdown that is up. It restarts from whole minutes, 30 ×
        // 60 = 1800 s, rather than adding 900 s to the 890 s or so that were left.
        Assert.Same(countdown, g.Stack.Countdown(PopTipsType.PowerTip));
        Assert.Equal(30, g.Row.workerDoublePowerAdvTime);
        Assert.InRange(countdown.Remaining, 1799, 1800);
        // The event carries the 15 minutes added, not the new total of 30 that the row holds.
        Assert.Contains(g.Events, e => e.Id == EvtID.ChangeWorkerDoublePowerAdvTime && (int)e.P2! == 15);
        Assert.InRange(g.ServerProps()[10010], 29 * 60000, 30 * 60000);
        Assert.Empty(g.Logs.Errors);
    }

    [Fact]
    public void An_offer_without_an_ad_says_so_and_grants_nothing()
    {
        using var g = new BoostGame(ads: false);
        g.Ui.PopYieldDoubleAdv(0.5f);
        g.RunFor(0.1);
        var offer = (BoostOfferTip)g.Stack.Tips.Single();
        // Taps the offer's button directly, as there is no ad to watch. The offer still leaves the
        // stack, and the player gets a message instead of a boost.
        g.Driver.Tap(offer.btn!.SceneObject);
        g.Settle();
        g.RunFor(1);
        Assert.Empty(g.Stack.Tips);
        Assert.Empty(g.Events);
        Assert.Equal(0, g.Row.globalDoubleYieldADvTime);
        Assert.True(g.Ui.Tip!.SceneObject.ActiveInHierarchy);
        Assert.Empty(g.ServerProps());
    }

    [Fact]
    public void A_grant_the_server_does_not_record_changes_nothing()
    {
        using var g = new BoostGame();
        g.Ui.PopWorkerSpeedDoubleAdv(0.5f);
        g.RunFor(0.1);

        // The server cannot keep the boost: its request fails.
        g.WatchOffer(PopTipsType.WorkerSpeedDoubleAdv, () => g.ExecServer("DROP TABLE props"));
        g.RunFor(1);
        // Both the offer and any countdown must be absent, and the row and the save must agree on
        // 0: minutes may be granted only once the server has recorded them.
        Assert.Empty(g.Stack.Tips);
        Assert.Empty(g.Events);
        Assert.Equal(0, g.Row.workerDoubleSpeedAdvTime);
        Assert.Equal(0, g.SavedMinutes(nameof(MapSaveData.workerDoubleSpeedAdvTime)));
        Assert.True(g.Ui.Tip!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>A countdown restored from the saved minutes; its column, the events of its end and the multiplier's.</summary>
    public static TheoryData<PopTipsType, string, EvtID?, EvtID> Ends => new()
    {
        { PopTipsType.PowerTip, nameof(MapSaveData.workerDoublePowerAdvTime), EvtID.WhenChangeWorkerDoublePowerShow, EvtID.ChangeWorkerPower },
        { PopTipsType.SpeedTip, nameof(MapSaveData.workerDoubleSpeedAdvTime), EvtID.WhenChangeWorkerDoubleSpeedShow, EvtID.ChangeWorkerMoveSpeed },
        { PopTipsType.YieldTip, nameof(MapSaveData.globalDoubleYieldADvTime), null, EvtID.ChangeGlobalYieldMul },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_countdown_lowers_its_minutes_each_full_minute_and_at_zero_ends_the_boost(PopTipsType kind, string column, EvtID? show, EvtID multiplier)
    {
        // Minutes returns a reference into the row, so this assignment sets whichever column
        // belongs to the kind.
        using var g = new BoostGame(prepare: b => BoostKinds.Minutes(b.Row, kind) = 2);
        Assert.Equal([kind], g.Kinds());
        if (kind == PopTipsType.YieldTip)
        {
            Assert.Equal(2, g.Row.globalYieldMul);
        }

        var countdown = g.Stack.Countdown(kind)!;
        Assert.Equal("02:00", countdown.txt!.Value);
        // Stops just short of the first full minute, where 2 must still stand; one more second
        // crosses it and lowers the value to 1.
        g.RunFor(59.05);
        Assert.Equal(2, BoostKinds.Minutes(g.Row, kind));
        g.RunFor(1);
        g.Settle();
        Assert.Equal(1, BoostKinds.Minutes(g.Row, kind));
        Assert.Equal(1, g.SavedMinutes(column));
        // The last number is the time left in milliseconds: 60000 with one minute to go, and 0 in
        // the line logged at the end.
        Assert.True(g.Logs.Has("buff时间更新成功：" + BoostKinds.PropId(kind) + "#2#60000"));

        // Drops the events of the first minute so that the checks below see only those around the
        // end.
        g.Events.Clear();
        g.RunFor(60);
        g.Settle();
        g.RunFor(0.5);
        Assert.Empty(g.Stack.Tips);
        Assert.Equal(0, BoostKinds.Minutes(g.Row, kind));
        Assert.Equal(0, g.SavedMinutes(column));
        Assert.Equal(1, g.Row.globalYieldMul);
        Assert.Contains(g.Events, e => e.Id == multiplier && (int)e.P1! == 1);
        // For the yield boost show is null, which equals no event's Id, so Any gives false and
        // matches the left side. The other kinds must have sent false with their show event.
        Assert.Equal(show != null, g.Events.Any(e => e.Id == show && (bool)e.P1! == false));
        Assert.True(g.Logs.Has("buff时间更新成功：" + BoostKinds.PropId(kind) + "#0#0"));
    }

    [Fact]
    public void A_failed_report_is_sent_again_twice_over_the_countdown_s_life_and_no_more()
    {
        using var g = new BoostGame(prepare: b => b.Row.workerDoublePowerAdvTime = 5);
        var countdown = g.Stack.Countdown(PopTipsType.PowerTip)!;
        g.ExecServer("DROP TABLE props");
        // The first report is due after 60 s; the limit of 70 leaves ten seconds for the two
        // repeats that bring tryTime to 3.
        g.RunUntil(() => countdown.tryTime == 3, 70, "three failed reports");
        g.RunFor(10);
        g.Settle();
        Assert.Equal(3, countdown.tryTime);

        // The next minute's report fails once more and is not sent again; the countdown runs on.
        g.RunUntil(() => countdown.tryTime == 4, 60, "the next minute's report");
        g.RunFor(5);
        g.Settle();
        Assert.Equal(4, countdown.tryTime);
        // Failed reports don't hold up the minutes: two have passed, so 5 is down to 3 and about
        // 180 s remain.
        Assert.Equal(3, g.Row.workerDoublePowerAdvTime);
        Assert.InRange(countdown.Remaining, 175, 180);
    }

    [Fact]
    public void Two_countdowns_run_side_by_side_and_the_first_to_end_leaves_the_other_running()
    {
        using var g = new BoostGame(prepare: b =>
        {
            b.Row.workerDoublePowerAdvTime = 1;
            b.Row.workerDoubleSpeedAdvTime = 3;
        });
        Assert.Equal([PopTipsType.PowerTip, PopTipsType.SpeedTip], g.Kinds());
        g.RunFor(61);
        g.Settle();
        g.RunFor(0.5);
        Assert.Equal([PopTipsType.SpeedTip], g.Kinds());
        Assert.Equal(2, g.Row.workerDoubleSpeedAdvTime);
        // Of 180 s about 61.5 have run; the remaining 118.5 or so is shown as 01:59.
        Assert.Equal("01:59", g.Stack.Countdown(PopTipsType.SpeedTip)!.txt!.Value);
    }

    [Fact]
    public void A_server_restore_takes_the_server_s_minutes_and_falls_back_to_the_local_ones_under_a_minute()
    {
        using var g = new BoostGame(prepare: b =>
        {
            b.Data.isGetDataFromNet = true;
            b.Row.globalDoubleYieldADvTime = 12;
            b.Row.workerDoubleSpeedAdvTime = 7;
            b.AddServerProp(10008, 30_000);
            b.AddServerProp(10010, 630_000);
            b.AddServerProp(10009, -300_000);
            b.AddServerProp(10012, 900_000);
        });
        // 10008 has only 30 s left on the server, so the local 12 minutes count (720 s). 10010 has
        // 630000 ms, 10.5 minutes, cut to 10 (600 s). 10012 brings no countdown despite its 15
        // minutes.
        Assert.Equal([PopTipsType.YieldTip, PopTipsType.PowerTip], g.Kinds());
        Assert.InRange(g.Stack.Countdown(PopTipsType.YieldTip)!.Remaining, 719, 720);
        Assert.Equal(12, g.Row.globalDoubleYieldADvTime);
        // The local fallback is not written back, so the column still reads 0, whereas the 10
        // minutes taken from the server are saved.
        Assert.Equal(0, g.SavedMinutes(nameof(MapSaveData.globalDoubleYieldADvTime)));
        Assert.Equal(2, g.Row.globalYieldMul);
        Assert.InRange(g.Stack.Countdown(PopTipsType.PowerTip)!.Remaining, 599, 600);
        Assert.Equal(10, g.Row.workerDoublePowerAdvTime);
        Assert.Equal(10, g.SavedMinutes(nameof(MapSaveData.workerDoublePowerAdvTime)));

        // The expired speed boost is not on the server's list: no countdown, though 7 minutes were saved here.
        Assert.Null(g.Stack.Countdown(PopTipsType.SpeedTip));
        Assert.True(g.Logs.Has("收到的buff时间是：10010  +  10min"));
    }

    [Fact]
    public void The_stack_empties_when_the_window_goes_to_the_background_and_comes_back_four_seconds_after_its_return()
    {
        using var g = new BoostGame(prepare: b => b.Row.workerDoublePowerAdvTime = 5);
        g.Ui.PopYieldDoubleAdv(0.5f);
        g.RunFor(1);
        Assert.Equal([PopTipsType.PowerTip, PopTipsType.YieldDoubleAdv], g.Kinds());
        // Copies the tips first, since the stack's own list is emptied by the next call, within
        // the same frame.
        var before = g.Stack.Tips.ToArray();

        g.Scene.Parts.PopUpPanelUnInit!();
        Assert.Empty(g.Stack.Tips);
        Assert.Equal(0, g.Stack.popMsgCount);
        Assert.All(before, t => Assert.True(t.SceneObject.IsDestroyed));
        Assert.Empty(g.Stack.spawnPoint.Children);
        // The minutes have to survive the clearing, because the countdown is rebuilt from them.
        Assert.Equal(5, g.Row.workerDoublePowerAdvTime);

        g.Scene.Parts.PopUpPanelDelayInit!();
        g.RunFor(3.9);
        Assert.Empty(g.Stack.Tips);
        g.RunFor(0.2);
        Assert.Equal([PopTipsType.PowerTip], g.Kinds());
        // The return starts from the row's whole minutes, 5 × 60, so the second that ran before is
        // not deducted. The ad offer does not come back.
        Assert.Equal(300, g.Stack.Countdown(PopTipsType.PowerTip)!.Remaining);
        Assert.True(g.Logs.Has("MsgPopPanel Delay Init."));
    }

    [Fact]
    public void More_discount_while_its_countdown_runs_restarts_it_with_the_new_total()
    {
        using var g = new BoostGame(prepare: b => b.Row.updateBuildingDiscountTime = 10);
        var countdown = g.Stack.Countdown(PopTipsType.DiscountTip)!;
        Assert.Equal(600, countdown.Remaining);
        g.RunFor(60.05);
        Assert.Equal(9, g.Row.updateBuildingDiscountTime);

        // Another map's news and a total of 0 leave it alone.
        GameManager.SendEvt(EvtID.WhenChangeBuildingUpdateDiscountTime, MapType.SeaSide, 30);
        GameManager.SendEvt(EvtID.WhenChangeBuildingUpdateDiscountTime, MapType.InLand, 0);
        g.RunFor(0.1);
        Assert.InRange(countdown.Remaining, 539, 540);

        g.Row.updateBuildingDiscountTime = 20;
        g.Ui.PopBuildingDiscountTimeTip(20);
        // Longer than the short delay before a discount tip takes effect, yet too short for the
        // new 20 × 60 = 1200 s to lose a second.
        g.RunFor(0.45);
        Assert.Equal([PopTipsType.DiscountTip], g.Kinds());
        Assert.Same(countdown, g.Stack.Countdown(PopTipsType.DiscountTip));
        Assert.Equal(1200, countdown.Remaining);
    }

    [Fact]
    public void A_discount_of_no_minutes_shows_no_countdown_and_one_of_some_minutes_shows_after_a_moment()
    {
        using var g = new BoostGame();
        g.Ui.PopBuildingDiscountTimeTip(0);
        // Outlasts the delay measured below, which lies between 0.2 and 0.4 s, so an empty stack
        // here means refusal and not lateness.
        g.RunFor(0.5);
        Assert.Empty(g.Stack.Tips);
        g.Ui.PopBuildingDiscountTimeTip(3);
        g.RunFor(0.2);
        Assert.Empty(g.Stack.Tips);
        g.RunFor(0.2);
        Assert.Equal([PopTipsType.DiscountTip], g.Kinds());
        Assert.Equal(180, g.Stack.Countdown(PopTipsType.DiscountTip)!.Remaining);
    }
}
