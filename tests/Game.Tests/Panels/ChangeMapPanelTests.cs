/*
 * Plays the map list against the local backend and checks three places for each step: the entries
 * on screen, the game's model and save, and the server's rows. A test sets its tickets, opens the
 * list with Open, taps an unlock button or an entry's body, and runs frames for the reply. An
 * unlock blocks taps for a while, so a test that goes on to travel has to wait that out first.
 * Refused map changes are counted from the log through Refusals.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Panels;
using Fernhollow.Scenes;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.Panels;

/// <summary>
/// The map list in the shipped game against the local backend: unlocking a map with tickets (held, refused by the
/// server, confirmed), the taps it ignores, and travelling to another map and back with each map's own money.
/// </summary>
[Collection("Game")]
public sealed class ChangeMapPanelTests
{
    /// <summary>
    /// SeaSide costs 50 tickets and City 110, so 49 is one short of the cheaper map. At 50
    /// SeaSide's label turns to Unlock while City still counts, at 50/110.
    /// </summary>
    [Fact]
    public void Too_few_tickets_show_the_count_and_a_ticket_reward_makes_the_map_unlockable_while_the_list_is_open()
    {
        using var play = new PanelPlay();
        play.SetTickets(49);
        var panel = Open(play);
        var sea = panel.mapItemDic["SeaSide_1002"];
        var city = panel.mapItemDic["City_1003"];
        var land = panel.mapItemDic["InLand_1001"];
        Assert.Equal(("49/50", BtnType.CantUnlockMap), (sea.txtNum.Value, sea.btnUnlock.btnType));
        Assert.Equal("49/110", city.txtNum.Value);
        Assert.False(land.btnUnlock.SceneObject.ActiveSelf);
        Assert.Equal("You are here", land.txtInter.Value);

        // Tapping the body of a locked map or its greyed unlock button does nothing.
        play.Ui.Tap(sea.transImg.SceneObject.FindChild("Scene")!);
        play.Tap(sea.btnUnlock);
        play.RunFor(0.5);
        Assert.True(sea.isLock);
        Assert.False(panel.Changing);
        // The list, the model, the ticket count and the server are each checked, so a tap that
        // slipped through in just one of them would show.
        Assert.DoesNotContain(1002, play.Model.unlockMapID);
        Assert.Equal(49, UserInfo.ticketNum);
        Assert.Equal(0, play.ServerScalar("SELECT COUNT(*) FROM maps WHERE map = 1002"));

        // The panel is not opened again here: the labels must follow the ticket change while the
        // list is up.
        play.SetTickets(50);
        Assert.Equal(("Unlock", BtnType.Normal), (sea.txtNum.Value, sea.btnUnlock.btnType));
        Assert.Equal("50/110", city.txtNum.Value);
    }

    [Fact]
    public void An_unlock_the_server_confirms_spends_its_tickets_and_opens_the_map_for_good()
    {
        using var play = new PanelPlay();
        // 110 is enough for either map at first. After SeaSide's 50 are spent 60 remain, so City
        // falls back from unlockable to 60/110 without a new opening.
        play.SetTickets(110);
        var panel = Open(play);
        var sea = panel.mapItemDic["SeaSide_1002"];
        var city = panel.mapItemDic["City_1003"];
        Assert.Equal(BtnType.Normal, city.btnUnlock.btnType);

        play.Tap(sea.btnUnlock);
        play.Frame(2);
        Assert.False(sea.isLock);
        Assert.False(sea.btnUnlock.SceneObject.ActiveSelf);
        Assert.Equal("Go", sea.txtInter.Value);
        Assert.Contains(1002, play.Model.unlockMapID);
        Assert.Equal(60, UserInfo.ticketNum);
        Assert.Equal("60/110", city.txtNum.Value);
        // The save must already hold the unlock now, because the restart below reads the map's
        // state from there.
        Assert.False(play.Game.Store.SelectByIdByField<MapSaveData>(1002, "mapType")!.islock);
        Assert.Contains("解锁地图成功：SeaSide_1002", play.Game.LogFile, StringComparison.Ordinal);

        // Taps stay blocked for 5 s, however quick the reply.
        Assert.True(play.Mgr.teachMask!.ActiveSelf);
        // 4.5 s falls just inside the 5 s block and the further 0.7 s just past it, which pins the
        // length from both sides.
        play.RunFor(4.5);
        Assert.True(play.Mgr.teachMask.ActiveSelf);
        play.RunFor(0.7);
        Assert.False(play.Mgr.teachMask.ActiveSelf);
        Assert.False(sea.imgLoading.ActiveSelf);

        // The next start reads the map as open from the save.
        play.Restart();
        // The restart builds the game's panels anew, so the list is fetched again instead of using
        // the old reference.
        var again = Open(play);
        Assert.False(again.mapItemDic["SeaSide_1002"].isLock);
        Assert.Equal(60, UserInfo.ticketNum);
    }

    [Fact]
    public void An_unlock_the_server_refuses_leaves_the_map_locked_and_nothing_spent()
    {
        using var play = new PanelPlay();
        play.SetTickets(50);

        // The game believes in 50 tickets; the server holds 49 and refuses.
        play.ServerExec("UPDATE accounts SET ticket = 49");
        var panel = Open(play);
        var sea = panel.mapItemDic["SeaSide_1002"];
        play.Tap(sea.btnUnlock);
        play.Frame(2);
        Assert.True(sea.isLock);
        Assert.DoesNotContain(1002, play.Model.unlockMapID);
        // The lock must hold in the save too, or the map would come up open at the next start
        // though the server refused it.
        Assert.True(play.Game.Store.SelectByIdByField<MapSaveData>(1002, "mapType")!.islock);
        Assert.True(play.Mgr.netTipPanel!.SceneObject.ActiveSelf);
        Assert.Equal(49, play.ServerScalar("SELECT ticket FROM accounts"));
        // The block on taps also has to end after a refusal; 5.2 s is just past its 5 s.
        play.RunFor(5.2);
        Assert.False(play.Mgr.teachMask!.ActiveSelf);
    }

    [Fact]
    public void A_map_change_keeps_the_old_maps_latest_money_and_opens_the_new_map_with_its_own_world_and_back()
    {
        using var play = new PanelPlay();
        play.SetTickets(50);
        var panel = Open(play);
        play.Tap(panel.mapItemDic["SeaSide_1002"].btnUnlock);
        // Waits out the 5 s block that follows an unlock; the taps on the entries below would
        // otherwise be swallowed.
        play.RunFor(5.5);

        // Fresh income makes the current total differ from an earlier save, so the check after the
        // tap can tell the latest money from an old figure.
        GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(4321));
        play.Frame();
        var inland = play.Revenue;

        // The current map's entry only closes the list.
        play.Ui.Tap(panel.mapItemDic["InLand_1001"].transImg.SceneObject.FindChild("Scene")!);
        play.Frame(40);
        Assert.False(panel.IsOpen);
        Assert.Equal(1, play.Game.ActiveScene);

        panel = Open(play);
        play.Ui.Tap(panel.mapItemDic["SeaSide_1002"].transImg.SceneObject.FindChild("Scene")!);
        // Checked before the scene changes: the old map's money has to be saved on leaving, as the
        // new map brings its own total.
        Assert.Equal(inland, play.Game.Store.SelectByIdByField<MapSaveData>(1001, "mapType")!.totalRevenue);
        // Both conditions are needed, since the scene can be active before its map is ready to
        // play. SeaSide runs in scene 2 and InLand in scene 1.
        Assert.True(play.Game.StepUntil(() => play.Game.ActiveScene == 2 && play.Game.InMap, 900));
        Assert.Equal(MapType.SeaSide, play.Model.currentMap);
        Assert.Equal(MapType.SeaSide, MapHub.Instance!.Map);
        Assert.NotNull(SceneObject.Find(MapScene.RootName(MapType.SeaSide)));
        Assert.Null(SceneObject.Find(MapScene.RootName(MapType.InLand)));
        Assert.Equal(1002, play.ServerScalar("SELECT cur_map FROM accounts"));
        var seaside = play.Revenue;
        Assert.NotEqual(inland, seaside);

        // And back: InLand opens with the money it was left with.
        play.Frame(30);
        panel = Open(play);
        Assert.Equal("You are here", panel.mapItemDic["SeaSide_1002"].txtInter.Value);
        play.Ui.Tap(panel.mapItemDic["InLand_1001"].transImg.SceneObject.FindChild("Scene")!);
        Assert.True(play.Game.StepUntil(() => play.Game.ActiveScene == 1 && play.Game.InMap, 900));
        Assert.Equal(MapType.InLand, play.Model.currentMap);
        // Not an exact match, because the map may already have earned something by the time it is
        // in play again.
        Assert.True(play.Revenue >= inland);
    }

    [Fact]
    public void A_tap_that_ends_a_drag_is_ignored_for_half_a_second_and_a_refused_change_keeps_the_map()
    {
        using var play = new PanelPlay();
        var panel = Open(play);

        // City open in this save only: the server still has it locked and refuses the change.
        play.Model.mapDic[MapType.City].mapSaveData.islock = false;
        // The flag was changed directly in the model, so the entries have to be refreshed before
        // City can be tapped as an open map.
        panel.UpdateAllBtnState();
        var city = panel.mapItemDic["City_1003"];
        var body = city.transImg.SceneObject.FindChild("Scene")!;
        play.Ui.Drag(body, new System.Numerics.Vector2(0, 60));
        Assert.True(city.dragNow);
        play.Ui.Tap(body);
        // A tap that got through would reach the server and be refused, so no refusal in the log
        // means the tap was dropped.
        Assert.Equal(0, Refusals(play));

        play.RunFor(0.6);
        Assert.False(city.dragNow);
        play.Ui.Tap(body);
        play.Frame(5);
        // Exactly one refusal: the tap after the pause went out, and the earlier one was not
        // merely delayed.
        Assert.Equal(1, Refusals(play));
        Assert.False(panel.Changing);
        Assert.True(panel.IsOpen);
        Assert.Equal(MapType.InLand, play.Model.currentMap);
        Assert.Equal(1, play.Game.ActiveScene);
        Assert.Equal(1001, play.ServerScalar("SELECT cur_map FROM accounts"));
    }

    /// <summary>
    /// Counts the log lines of a failed map change, the trace each refused request leaves.
    /// </summary>
    private static int Refusals(PanelPlay play) => play.Game.Logs.Lines.Count(l => l.Text.Contains("更换地图失败", StringComparison.Ordinal));

    private static ChangeMapPanel Open(PanelPlay play)
    {
        // As the bottom bar's map button opens it (the button shows once the second house is built).
        var panel = play.Panel<ChangeMapPanel>(Panel.ChangeMapPanel);
        play.Mgr.OpenPanel(Panel.ChangeMapPanel, panel.isFirstTimeToOpen);
        play.Frame(30);
        Assert.True(panel.IsOpen);
        return panel;
    }
}
