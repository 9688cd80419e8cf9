/*
 * Opens the task panel from the top bar of a running game, claims tasks through rewarded ads and
 * compares the rows with the coins in the server's database. Open taps the button and waits for
 * the lists; RowOf and Ids then read the rows, while Gold looks past the game into the database,
 * so a payment seen only on screen does not pass. The day's level-up count in DataManager is set
 * before Open, because opening reports it to the server. For the layout cases, Tasks makes lists
 * that go into the model without the server.
 */
using Fernhollow.Ads;
using Fernhollow.Engine.Platform.Ads;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Texts;
using Fernhollow.Game.Tests.Startup;
using Fernhollow.Panels;
using Fernhollow.State;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Game.Tests.Panels;

/// <summary>The task panel in the shipped game against the local backend: its lists, its rows and the claims by rewarded ad.</summary>
[Collection("Game")]
public sealed class MissionPanelTests : IDisposable
{
    /// <summary>
    /// A fresh instance per test gives each its own folders, and with them its own server data. The
    /// game is disposed at the end of the test, ahead of the folders.
    /// </summary>
    private readonly StartupFolders folders = new();

    public void Dispose() => folders.Dispose();

    [Fact]
    public void A_done_task_is_claimed_through_a_watched_ad_and_the_server_pays_its_coins_once()
    {
        using var game = new UpgradeGame(folders, ads: true);
        // Exactly the number task 29 asks for, and set before opening, so the server already lists
        // the task as done.
        DataManager.TodayUpdateBuildingTimes = 20;
        var panel = Open(game);
        Assert.Equal([21, 22, 23, 29], Ids(panel.dailyTaskLst));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], Ids(panel.achTaskLst));
        Assert.True(panel.ShowsDaily);
        Assert.True(panel.scrollRectDaily.SceneObject.ActiveSelf);
        Assert.False(panel.scrollRectAch.SceneObject.ActiveSelf);
        Assert.False(panel.goNull.ActiveSelf);

        var levelUps = RowOf(panel, 29);
        Assert.Equal("(20/20)", levelUps.txtTimes.Value);
        Assert.Equal("+50", levelUps.txtNum.Value);
        Assert.True(levelUps.Usable);
        // A task still short of its number shows its progress but cannot be claimed.
        Assert.Equal("(0/3)", RowOf(panel, 21).txtTimes.Value);
        Assert.False(RowOf(panel, 21).Usable);
        Assert.False(panel.achTaskLst[0].txtTimes.SceneObject.ActiveSelf);

        // Read just before the claim, so the difference of 50 can come only from it.
        long gold = Gold(game);
        game.WatchAd(levelUps.BtnGet.SceneObject);
        game.Frame(2);
        Assert.True(levelUps.IsDestroyed);
        Assert.Equal(3, panel.contentGroupDaily.ChildCount);
        Assert.Equal(gold + 50, Gold(game));
        // The game's own coin count has to follow the database, not merely add the reward by
        // itself.
        Assert.Equal(Gold(game), UserInfo.coinNum);
        // The claim alone leaves the day's count in place; it goes back to 0 only when an opening
        // brings a list without task 29.
        Assert.Equal(20, DataManager.TodayUpdateBuildingTimes);

        // The next opening lists the day without the claimed task, so the day's level-up count starts again.
        game.Ui.Tap(panel.btnClose.SceneObject);
        game.RunFor(0.5);
        Assert.False(panel.ShownObject.ActiveSelf);
        Open(game);
        Assert.Equal([21, 22, 23], Ids(panel.dailyTaskLst));
        Assert.Equal(0, DataManager.TodayUpdateBuildingTimes);
        Assert.Equal(gold + 50, Gold(game));
    }

    [Fact]
    public void The_level_up_task_counts_the_days_level_ups_here_while_its_button_follows_the_server()
    {
        using var game = new UpgradeGame(folders);
        DataManager.TodayUpdateBuildingTimes = 20;
        var panel = Open(game);
        // This first opening and closing is there to report the 20 to the server.
        game.Ui.Tap(panel.btnClose.SceneObject);
        game.RunFor(0.5);

        // The server keeps the day's highest report (20); this device now counts 3.
        DataManager.TodayUpdateBuildingTimes = 3;
        Open(game);
        var row = RowOf(panel, 29);
        Assert.Equal("(3/20)", row.txtTimes.Value);
        // Two sources meet in one row: the text takes its 3 from this device, while the button
        // goes by the server's 20. That is why the task can be claimed although the text reads
        // 3/20.
        Assert.Equal(20, row.taskData!.currentNum);
        Assert.True(row.Usable);
        Assert.Equal(I18N.GetStr(5003), row.txtBtn.Value);
        Assert.Equal(row.txtWhiteColor, row.txtBtn.Color);
        Assert.Equal(row.txtGrayColor, RowOf(panel, 22).txtBtn.Color);
    }

    [Fact]
    public void Without_an_ad_the_claim_says_so_asks_nothing_and_the_row_works_again()
    {
        using var game = new UpgradeGame(folders);
        DataManager.TodayUpdateBuildingTimes = 20;
        var panel = Open(game);
        var row = RowOf(panel, 29);
        long gold = Gold(game);
        game.Ui.Tap(row.BtnGet.SceneObject);
        game.Frame(2);
        // One tip and no more, and the row must leave its claiming state, or it could not be
        // tapped again.
        Assert.Equal(1, game.Screens.Tip!.ShownCount);
        Assert.False(row.Claiming);
        Assert.True(row.Usable);
        Assert.False(row.tip!.SceneObject.ActiveSelf);
        Assert.True(row.txtBtn.SceneObject.ActiveSelf);
        Assert.False(row.IsDestroyed);
        Assert.Equal(gold, Gold(game));
    }

    [Fact]
    public void A_row_taken_away_while_its_ad_runs_leaves_the_game_running_once_the_ad_is_closed()
    {
        using var game = new UpgradeGame(folders, ads: true);
        DataManager.TodayUpdateBuildingTimes = 20;
        var panel = Open(game);
        var row = RowOf(panel, 29);
        long gold = Gold(game);
        var sdk = AdService.Of(game.Driver.Host.Runtime);
        // The ad is started by hand here and not through WatchAd, because the test has to step in
        // while it is on screen. Loading is waited for first, within a limit of 2400.
        Assert.True(game.Driver.StepUntil(RewardAds.Loaded, 2400), "no rewarded ad was loaded");
        game.Ui.Tap(row.BtnGet.SceneObject);
        Assert.True(sdk.IsShowing);
        Assert.True(GameManager.IsGamePaused);

        // The lists are built again while the ad is on screen; the closed ad answers a row that is gone.
        panel.ClearTaskList(0);
        Assert.True(row.IsDestroyed);
        // Closes the ad without collecting, so no claim is made and the coins must stay as they
        // were.
        game.Ui.Tap(sdk.Overlay!.BtnClose);
        game.Driver.Settle();
        Assert.False(sdk.IsShowing);
        // The ad flag and the pause have to be lifted even though the row that asked for the ad is
        // gone; otherwise the game would stay frozen.
        Assert.False(VornAdsManager.IsShowAds);
        Assert.False(GameManager.IsGamePaused);
        Assert.Equal(gold, Gold(game));
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("no server")]
    public void A_claim_the_server_refuses_or_never_answers_frees_the_row_and_pays_nothing(string failure)
    {
        using var game = new UpgradeGame(folders, ads: true);
        var panel = Open(game);
        long gold = Gold(game);

        // The row believes the task is done; the server knows it is not (or is gone).
        var row = RowOf(panel, 21);
        // Only the row's copy is changed, and SetBtnState makes the button follow it. The server
        // still counts 0 of 3.
        row.taskData!.currentNum = 3;
        row.SetBtnState();
        if (failure == "no server")
        {
            // Stopped only after the lists have arrived, so it is the claim that goes unanswered
            // and not the opening.
            game.Driver.Boot.StopServer();
        }

        game.WatchAd(row.BtnGet.SceneObject);
        game.RunFor(2);
        Assert.False(row.IsDestroyed);
        Assert.False(row.Claiming);
        Assert.True(row.Usable);
        Assert.False(row.tip!.SceneObject.ActiveSelf);
        Assert.True(row.txtBtn.SceneObject.ActiveSelf);
        var tip = game.Screens.netTipPanel!;
        Assert.True(tip.SceneObject.ActiveSelf);
        // A refusal shows the server's own reason, with its true count; silence shows the game's
        // general network text.
        Assert.Equal(failure == "refused" ? "Not done yet: 0/3." : I18N.GetStr(85), tip.txtContent.Value);
        Assert.False(panel.ShownObject.ActiveSelf);
        // Gold finds the database through Boot.Server, so the coins are compared only where the
        // server is still running.
        if (failure == "refused")
        {
            Assert.Equal(gold, Gold(game));
        }
    }

    [Fact]
    public void Lists_that_cannot_be_fetched_leave_the_panel_hidden_behind_the_network_tip()
    {
        using var game = new UpgradeGame(folders);
        game.Driver.Boot.StopServer();
        var panel = game.Screens.GetPanel(Panel.MissionPanel)!;
        // Tapped directly, since Open would fail on its own check that the panel has opened.
        game.Ui.Tap(game.Screens.topPanel!.btnTask.SceneObject);
        game.RunFor(1);
        Assert.False(panel.ShownObject.ActiveSelf);
        Assert.False(panel.IsOpen);
        Assert.True(game.Screens.netTipPanel!.SceneObject.ActiveSelf);
        Assert.Equal(I18N.GetStr(85), game.Screens.netTipPanel.txtContent.Value);
    }

    [Fact]
    public void Empty_lists_show_the_notice_and_the_title_size_comes_from_the_first_title_there_is()
    {
        using var game = new UpgradeGame(folders);
        var panel = Open(game);
        var data = game.Model;

        // (daily titles, achievement titles) -> the size of every title.
        (string[] Daily, string[] Achievements, float Size)[] cases =
        [
            (["Build 5 houses", "建造"], ["建造"], MissionPanel.LatinTitleSize),
            (["建造5栋房屋", "Build"], ["Build"], MissionPanel.WideTitleSize),
            ([], ["Spin the wheel 30 times"], MissionPanel.LatinTitleSize),
            ([], ["转动转盘30次"], MissionPanel.WideTitleSize),
            ([], [], MissionPanel.LatinTitleSize),
        ];
        foreach (var c in cases)
        {
            data.SetTaskLists(Tasks(c.Daily, 1, 21), Tasks(c.Achievements, 2, 1));
            // Builds the rows anew from the lists just set. The child counts must match exactly,
            // so rows left over from the case before would fail the test.
            panel.InitTaskUnit();
            Assert.Equal(c.Daily.Length, panel.contentGroupDaily.ChildCount);
            Assert.Equal(c.Achievements.Length, panel.contentGroupAch.ChildCount);
            Assert.All(panel.dailyTaskLst.Concat(panel.achTaskLst), u => Assert.Equal(c.Size, u.txtTitle.FontSize));
        }

        // Both lists empty: the notice on either tab.
        panel.SetState(true);
        Assert.True(panel.goNull.ActiveSelf);
        Assert.Equal(I18N.GetStr(5004), panel.txtNull.Value);
        game.Ui.Tap(panel.btnAch.SceneObject);
        Assert.False(panel.ShowsDaily);
        Assert.True(panel.goNull.ActiveSelf);

        // An empty achievement list beside a daily one: the notice follows the tab.
        data.SetTaskLists(Tasks(["Watch 3 rewarded ads"], 1, 21), []);
        panel.InitTaskUnit();
        panel.SetState(false);
        Assert.True(panel.goNull.ActiveSelf);
        game.Ui.Tap(panel.btnDaily.SceneObject);
        Assert.True(panel.ShowsDaily);
        Assert.False(panel.goNull.ActiveSelf);
        Assert.True(panel.scrollRectDaily.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Returns only with the panel open and titled, so callers can read its rows at once. The half
    /// second covers fetching the lists from the server.
    /// </summary>
    private static MissionPanel Open(UpgradeGame game)
    {
        game.Ui.Tap(game.Screens.topPanel!.btnTask.SceneObject);
        game.RunFor(0.5);
        var panel = (MissionPanel)game.Screens.GetPanel(Panel.MissionPanel)!;
        Assert.True(panel.IsOpen);
        Assert.True(panel.ShownObject.ActiveSelf);
        Assert.Equal(I18N.GetStr(5000), panel.txtTitle.Value);
        return panel;
    }

    /// <summary>
    /// Looks among the daily rows only. Single throws when the id is missing or appears twice, so a
    /// wrong list fails here and not later.
    /// </summary>
    private static TaskUnit RowOf(MissionPanel panel, int id) => panel.dailyTaskLst.Single(u => u.taskData!.taskId == id);

    /// <summary>
    /// Keeps the order of the rows, so comparing the ids checks the sorting too.
    /// </summary>
    private static int[] Ids(List<TaskUnit> rows) => [.. rows.Select(r => r.taskData!.taskId)];

    /// <summary>
    /// Ids count up from firstId: two titles from 21 become tasks 21 and 22. An empty array gives
    /// an empty list.
    /// </summary>
    private static List<TaskItem> Tasks(string[] titles, int bigType, int firstId) =>
        [.. titles.Select((t, i) => new TaskItem { taskId = firstId + i, taskBigType = bigType, taskTitle = t, taskCondition = 1 })];

    private static long Gold(UpgradeGame game)
    {
        // Opened read-only, so that the check cannot alter the server's data. Without pooling the
        // file handle is released on dispose and does not outlive the query.
        using var c = new SqliteConnection("Data Source=" + game.Driver.Boot.Server!.DatabasePath + ";Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT gold FROM accounts";
        // ExecuteScalar returns the first column of the first row, so this relies on the test
        // database holding a single account. With no row, the null would convert to 0.
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
