/*
 * Follows a booted game after its map scene has started, and compares the live model with what
 * reaches the save store, the panel hooks and the log. The tests add income by sending events,
 * then let time pass by running the game or by moving the host clock. Saved reads the stored
 * revenue of map 1001 and Count counts matching log lines, which is how a save or a snapshot is
 * recognised from outside. The day test boots several games in turn on one data folder, so each
 * has to be disposed before the next starts.
 */
using System.Globalization;
using System.Numerics;
using Fernhollow.Engine.Platform;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Time;
using Fernhollow.Scenes;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Startup;

/// <summary>The map scene's life after its start: the hooks it wires, the window going away and back, the day rolling over.</summary>
[Collection("Game")]
public sealed class MapLifeTests : IDisposable
{
    private readonly StartupFolders folders = new();

    public void Dispose() => folders.Dispose();

    [Fact]
    public void The_map_start_hands_the_model_its_timer_and_delays_the_yield_announcement()
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap));
        Assert.Same(game.Boot.Time, game.Model.timeSys);
        Assert.Same(MapHub.Instance, GameManager.Instance);
        Assert.Same(GameManager.Instance, ManagerRoot.gm);
        Assert.Contains(1001, game.Model.unlockMapID);
        Assert.All(game.Model.mapDic.Values, m => Assert.Equal(0, m.mapSaveData.totalRevenue));

        // The boost offers hold back while a tutorial step runs (a new game starts with one).
        Assert.True(Fernhollow.World.MapManager.Instance!.isTeaching!());
        // The delegate has to follow the hub's flag as it changes, so the flag is switched both
        // ways rather than read once.
        MapHub.Instance!.isTeaching = false;
        Assert.False(Fernhollow.World.MapManager.Instance.isTeaching());
        MapHub.Instance.isTeaching = true;
        Assert.True(Fernhollow.World.MapManager.Instance.isTeaching());
        MapHub.Instance.isTeaching = false;

        var shown = new List<object?>();
        GameManager.AddEvtListener(EvtID.ShowTotalIncome, (p1, _, _) => shown.Add(p1), this);
        GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(50), AfterAddTotalIncomeAction.DelayShowTotalIncomeTxtForYieldUnit);
        game.Frame();
        // One frame after the event the announcement is still held back; half a second later
        // exactly one has arrived, so the delay neither drops nor repeats it.
        Assert.Empty(shown);
        game.RunFor(0.5);
        Assert.Single(shown);
    }

    [Fact]
    public void The_money_is_written_every_30_seconds_from_the_start()
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap));
        GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(777));
        game.Frame();
        var live = game.Model.CurrentMapYield!.TotalRevenue.BigValue;
        // The model must be ahead of the save here, otherwise the equality after the wait would
        // hold without any write.
        Assert.NotEqual(live, Saved(game));
        // One second more than the interval, so a write falls inside the wait however little of
        // the interval had already passed.
        game.RunFor(31);
        Assert.Equal(live, Saved(game));
        // The periodic write also queues the map for upload, beside storing it locally.
        Assert.Contains(1001, game.Model.waitForNetUpdateMDList);
    }

    [Fact]
    public void A_minimised_window_pauses_and_saves_and_a_long_absence_brings_one_snapshot_not_a_burst()
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap));
        GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(1234));
        game.Frame();
        var live = game.Model.CurrentMapYield!.TotalRevenue.BigValue;

        game.Host.Runtime.SetApplicationPaused(true);
        Assert.True(MapHub.Instance!.Pause);
        Assert.True(game.Boot.Time!.IsStopped());
        // No frame runs after the pause call, so the save has to happen within it and not on a
        // later timer, which is stopped by now.
        Assert.Equal(live, Saved(game));
        Assert.True(DataManager.setting!.ServerTime > 0);
        var stored = game.Store.SelectByIdByField<SettingAndTimeData>(1, "uid")!;
        Assert.Equal(DataManager.setting.ServerTime, stored.ServerTime);

        // An hour away: every timer task is overdue; on return the snapshot runs once.
        game.Host.Clock.AdvanceSeconds(3600);
        // Counted after the clock has jumped and before the resume, so only snapshots caused by
        // the return are added. If the log held 5, it must hold 6 afterwards; one run per missed
        // interval would give far more.
        int before = Count(game, "快照系统：开始收集数据。");
        game.Host.Runtime.SetApplicationPaused(false);
        Assert.False(MapHub.Instance.Pause);
        game.Frame(120);
        Assert.Equal(before + 1, Count(game, "快照系统：开始收集数据。"));
    }

    /// <summary>
    /// The rows sit on both sides of two limits. The overlay's limit excludes its own value (180
    /// gives nothing, 181 shows it), while that of the offline earnings includes it (599 gives
    /// none, 600 does).
    /// </summary>
    [Theory]
    [InlineData(180, false, false, false, false)] // a short absence: nothing
    [InlineData(181, false, false, true, false)] // the resume overlay for 2 s
    [InlineData(599, false, false, true, false)]
    [InlineData(600, false, false, true, true)] // then the offline earnings
    [InlineData(600, true, false, false, false)] // back from the sign-in screen: nothing
    [InlineData(600, false, true, true, false)] // a panel is open: only the overlay
    public void Back_from_the_background_the_overlay_and_the_offline_earnings_follow_the_absence(int away, bool afterAdv, bool panelOpen, bool overlay, bool offline)
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap));
        var parts = MapHub.Instance!.Parts;
        int overlays = 0, closed = 0;
        // Stays at -1 when the offline panel is not opened, which keeps that case apart from a
        // reported absence of 0 seconds.
        long offlineFor = -1;
        parts.OpenLoadingPanel = () => overlays++;
        parts.CloseLoadingPanel = () => closed++;
        // The hook answers true when no panel is open, hence the negation.
        parts.CheckAllPanelActiveState = () => !panelOpen;
        parts.OpenOfflinePanel = seconds => offlineFor = seconds;

        game.Host.Runtime.SetApplicationPaused(true);
        // The extra hundredth keeps the absence from falling just short of the limit. The panel is
        // still expected to get whole seconds: 600.01 is reported as 600.
        game.RunFor(away + 0.01);
        // Set before the resume, because the return is what reads this flag; it must be false
        // again afterwards, so that it excuses one return only.
        GameManager.afterAdv = afterAdv;
        game.Host.Runtime.SetApplicationPaused(false);
        // Slightly longer than the overlay's 2 seconds, so its closing and the offline panel that
        // follows both fall inside the run.
        game.RunFor(2.1);

        Assert.Equal(overlay ? 1 : 0, overlays);
        Assert.Equal(overlay ? 1 : 0, closed);
        Assert.Equal(offline ? away : -1, offlineFor);
        Assert.False(GameManager.afterAdv);
        Assert.False(GameManager.Instance!.Pause);
    }

    [Fact]
    public void A_new_day_resets_and_saves_the_daily_counts_at_the_map_start()
    {
        string data = folders.Install("a");
        using (var game = new StartupDriver(data, folders.Bundle.Folder))
        {
            Assert.True(game.StepUntil(() => game.InMap));
            game.Services.Startup.TodayGlobalAdvTimes = 4;
            game.Services.Startup.TodayUpdateBuildingTimes = 9;
            // Read back with no frame in between: assigning the count has to store it at once.
            Assert.Equal(4, game.Store.SelectByIdByField<SettingAndTimeData>(1, "uid")!.TodayGlobalAdvTimes);
        }

        // Same day (an hour later): kept. A day later: both start again from 0, in the save too.
        using (var game = new StartupDriver(data, folders.Bundle.Folder, start: StartupDriver.DefaultStart.AddHours(1)))
        {
            Assert.True(game.StepUntil(() => game.InMap));
            Assert.Equal((4, 9), (game.Services.Startup.TodayGlobalAdvTimes, game.Services.Startup.TodayUpdateBuildingTimes));
        }

        // The previous game is disposed by now, so the preferences are opened again on the same
        // folder in order to edit them between two runs.
        Device.Init(data);
        // Moves the remembered day back instead of the clock far forward. Two days back and a
        // start two hours on make a gap of 50 hours, so the local dates differ in any time zone.
        Device.Prefs.SetString(TimeSys.DayKey, new DateTimeOffset(StartupDriver.DefaultStart.AddDays(-2)).ToLocalTime().ToString("o", CultureInfo.InvariantCulture));
        Device.Prefs.Save();
        using (var game = new StartupDriver(data, folders.Bundle.Folder, start: StartupDriver.DefaultStart.AddHours(2)))
        {
            Assert.True(game.StepUntil(() => game.InMap));
            Assert.Equal((0, 0), (game.Services.Startup.TodayGlobalAdvTimes, game.Services.Startup.TodayUpdateBuildingTimes));
            var row = game.Store.SelectByIdByField<SettingAndTimeData>(1, "uid")!;
            Assert.Equal((0, 0), (row.TodayGlobalAdvTimes, row.todayUpdateBuildingTimes));
        }
    }

    [Fact]
    public void A_map_change_saves_the_map_it_leaves()
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap));
        GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(4321));
        game.Frame();
        var live = game.Model.CurrentMapYield!.TotalRevenue.BigValue;
        // Taken before the move, to show later that the money of the map being left was not
        // written into the row of the map being entered.
        var seaSide = game.Store.SelectByIdByField<MapSaveData>(1002, "mapType")!.totalRevenue;
        var first = MapHub.Instance!;

        first.ChangeScene(MapType.SeaSide, 2);
        Assert.True(game.StepUntil(() => MapHub.Instance is { Started: true } hub && hub != first, 600));
        Assert.Equal(MapType.SeaSide, game.Model.currentMap);
        // Saved reads map 1001, the one just left, although the current map is now another; the
        // live amount therefore had to be taken before the change.
        Assert.Equal(live, Saved(game));
        Assert.Equal(seaSide, game.Store.SelectByIdByField<MapSaveData>(1002, "mapType")!.totalRevenue);
    }

    /// <summary>
    /// Fails on a null reference if the store has no row for map 1001.
    /// </summary>
    private static BigInteger Saved(StartupDriver game) => game.Store.SelectByIdByField<MapSaveData>(1001, "mapType")!.totalRevenue;

    /// <summary>
    /// Ordinal matching compares the characters as they are, so the result does not depend on the
    /// culture of the machine.
    /// </summary>
    private static int Count(StartupDriver game, string text) => game.Logs.Lines.Count(l => l.Text.Contains(text, StringComparison.Ordinal));
}
