using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.Game.Tests.Startup;
using Fernhollow.State;
using Fernhollow.UI;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Game.Tests.UI;

/// <summary>
/// The tutorial on the shipped start-up with its real save file: the three starts of its row, a new game's first
/// steps with the row read back from the file after each, the chain resumed after a restart, and damaged rows.
/// </summary>
[Collection("Game")]
public sealed class TutorialTests : IDisposable
{
    private readonly StartupFolders folders = new();
    private readonly string data;

    public TutorialTests() => data = folders.Install("a");

    public void Dispose() => folders.Dispose();

    private StartupDriver Start()
    {
        var game = new StartupDriver(data, folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap));
        return game;
    }

    private static GuideStep SavedRow(StartupDriver game) => Assert.Single(game.Store.SelectAllByField<GuideStep>());

    private static int[] Flags(GuideStep r) =>
        [r.Id, r.BuyWorker, r.SpeedUp, r.OpenBuildingPanel, r.UpdateBuilding, r.BuyBuilding, r.UpdateWorker, r.OpenAllUpdatePanel, r.UpdateAllUpdate, r.ChangeMap, r.OpenChangeMapPanel, r.UnlockMap];

    private static UIManager Screens => UIManager.instance!;

    private static bool FingerShown => Screens.guideFinger is { ActiveInHierarchy: true };

    private static string Middle => Screens.Tip!.MiddleText;

    private void Exec(string sql)
    {
        using var c = new SqliteConnection("Data Source=" + Path.Combine(data, SqlSaveTables.DatabaseName + ".db") + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void A_new_game_walks_the_hire_and_speed_up_steps_and_each_flag_is_in_the_file_at_once()
    {
        using var game = Start();
        Assert.True(DataManager.GetFirstGameState());
        Assert.Equal(Flags(new GuideStep(false)), Flags(SavedRow(game)));
        Assert.Equal([1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0], Flags(SavedRow(game)));
        Assert.True(GameManager.Instance!.isTeaching);

        // The hire step: a moment in which the teach mask takes every tap, then the finger on Hire and its text.
        Assert.True(game.StepUntil(() => Screens.teachMask is { ActiveSelf: true }, 60));
        Assert.True(Screens.teachMask!.GetComponent<Image>()!.RaycastTarget);
        Assert.True(game.StepUntil(() => FingerShown, 90));
        Assert.False(Screens.teachMask.GetComponent<Image>()!.RaycastTarget);
        Assert.Equal(I18N.GetStr(100), Middle);
        var hire = Screens.belowPanel!.btnEmploy;
        float toHire = System.Numerics.Vector2.Distance(Screens.guideFinger!.GetComponent<RectTransform>()!.Position, UIManager.PointOf(hire.RectTransform));
        Assert.InRange(toHire, UIManager.FingerOffsetX - 1f, UIManager.FingerOffsetX + 1f);

        // A tap outside Hire changes nothing; Hire ends the step and the speed-up step follows.
        UiTestDriver.Tap(game.Host.Runtime, Screens.topPanel!.SceneObject);
        game.Frame(2);
        Assert.Equal(0, SavedRow(game).BuyWorker);
        UiTestDriver.Tap(game.Host.Runtime, hire.SceneObject);
        Assert.True(game.StepUntil(() => SavedRow(game).BuyWorker == 1, 30));
        Assert.True(game.StepUntil(() => Middle == I18N.GetStr(101), 30));
        Assert.True(FingerShown);
        Assert.Equal(0, SavedRow(game).SpeedUp);

        // A tap on the world ends the speed-up step; the building-panel step waits for the first build reward.
        UiTestDriver.Tap(game.Host.Runtime, Screens.controllerFiled!);
        Assert.True(game.StepUntil(() => SavedRow(game).SpeedUp == 1, 30));
        Assert.False(FingerShown);
        Assert.True(game.StepUntil(() => Middle.Length == 0, 30));
        Assert.True(GameManager.Instance.isTeaching);
        Assert.False(GameManager.Instance.timeToUpdateBuildingGuide);
        Assert.Equal(0, SavedRow(game).OpenBuildingPanel);
    }

    [Fact]
    public void A_restart_resumes_the_chain_at_the_step_that_was_not_saved()
    {
        using (var game = Start())
        {
            Assert.True(game.StepUntil(() => FingerShown, 150));
            UiTestDriver.Tap(game.Host.Runtime, Screens.belowPanel!.btnEmploy.SceneObject);
            Assert.True(game.StepUntil(() => Middle == I18N.GetStr(101), 60));

            // The window loses the focus mid-step and comes back: the step is still there.
            game.Host.Minimise();
            game.Frame(5);
            game.Host.Minimise(false);
            game.Frame(5);
            Assert.Equal(I18N.GetStr(101), Middle);
        }

        // Quit during the speed-up step: the next start is a returning player's, and the speed-up step comes back.
        using var again = Start();
        Assert.False(DataManager.GetFirstGameState());
        Assert.Equal([1, 1, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0], Flags(SavedRow(again)));
        Assert.True(again.StepUntil(() => Middle == I18N.GetStr(101), 60));
        Assert.True(FingerShown);

        // Left alone it ends by itself after 15 s and is saved.
        again.RunFor(15.5);
        Assert.Equal(1, SavedRow(again).SpeedUp);
    }

    [Fact]
    public void A_returning_player_with_no_coins_is_not_a_first_game_and_keeps_plot_A_and_the_workers()
    {
        int workers;
        string server;
        using (var game = Start())
        {
            server = game.Boot.Server!.DatabasePath;
            Assert.True(game.StepUntil(() => FingerShown, 150));
            UiTestDriver.Tap(game.Host.Runtime, Screens.belowPanel!.btnEmploy.SceneObject);
            Assert.True(game.StepUntil(() => game.Model.CurrentMapYield!.mapSaveData.currentWorkerAmount > 0, 600));
            workers = game.Model.CurrentMapYield!.mapSaveData.currentWorkerAmount;
        }

        // The account holds no coins on the server either.
        using (var c = new SqliteConnection("Data Source=" + server + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE accounts SET gold = 0";
            cmd.ExecuteNonQuery();
        }

        using var again = Start();
        Assert.Equal(0, UserInfo.coinNum);
        Assert.False(DataManager.GetFirstGameState());
        Assert.Equal(workers, again.Model.CurrentMapYield!.mapSaveData.currentWorkerAmount);
        Assert.Equal(1, SavedRow(again).BuyWorker);
        Assert.True(Screens.belowPanel!.isUpBgBtn);
    }

    [Fact]
    public void A_save_without_the_table_gets_every_step_done_and_no_step_shows()
    {
        using (Start())
        {
        }

        Exec("DROP TABLE GuideStep");
        using var again = Start();
        Assert.Equal(Flags(new GuideStep(true)), Flags(SavedRow(again)));
        Assert.All(Flags(SavedRow(again)), f => Assert.Equal(1, f));
        again.RunFor(3);
        Assert.False(FingerShown);
        Assert.False(Screens.teachMask!.ActiveSelf);
        Assert.False(GameManager.Instance!.isTeaching);
    }

    [Theory]
    [InlineData("UPDATE GuideStep SET Id = 5, SpeedUp = 7", new[] { 1, 0, 1, 0, 1, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData("DELETE FROM GuideStep", new[] { 1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData("DROP TABLE GuideStep; CREATE TABLE GuideStep(Id int primary key not null, BuyWorker int not null); INSERT INTO GuideStep VALUES (1, 0)", new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 })]
    public void A_damaged_row_is_mended_alone_and_the_save_is_kept(string damage, int[] expected)
    {
        long money;
        using (var game = Start())
        {
            game.RunFor(1);
            money = (long)game.Model.CurrentMapYield!.TotalRevenue.BigValue;
        }

        Exec(damage);
        using var again = Start();
        Assert.Null(again.Store.DamagedCopyPath);
        Assert.Equal(expected, Flags(SavedRow(again)));
        Assert.Equal(money, (long)again.Model.CurrentMapYield!.TotalRevenue.BigValue);
    }
}
