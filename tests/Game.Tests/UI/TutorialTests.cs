using System.Numerics;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.Game.Tests.Startup;
using Fernhollow.Panels;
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

    /// <summary>A tap where the finger points (its tip stands <see cref="UIManager.FingerOffsetX"/> to the right of the point).</summary>
    private static void TapFinger(StartupDriver game)
    {
        var at = Screens.guideFinger!.GetComponent<RectTransform>()!.Position - new Vector2(UIManager.FingerOffsetX, 0f);
        var hit = UiSystem.Of(game.Host.Runtime).EventSystem.Raycast(at);
        if (hit.IsValid && hit.Object != Screens.controllerFiled)
        {
            UiTestDriver.Tap(game.Host.Runtime, hit.Object);
        }
        else
        {
            // The world under the finger: a house or a price sign.
            Screens.controllerFiled!.GetComponent<Fernhollow.World.ScreenDragEvent>()!.ClickToHitBuilding(at);
        }

        game.Frame();
    }

    private static void Money(StartupDriver game, long money) => MapStart.AnnounceMoney(game.Model.CurrentMapYield!, money);

    /// <summary>From a new game to the building-panel step: Hire, a tap on the world, the first house's reward collected.</summary>
    private static void PlayToBuildingStep(StartupDriver game)
    {
        Assert.True(game.StepUntil(() => FingerShown, 150));
        TapFinger(game);
        Assert.True(game.StepUntil(() => Middle == I18N.GetStr(101), 60));
        UiTestDriver.Tap(game.Host.Runtime, Screens.controllerFiled!);
        var reward = (UnlockBuildingPanel)Screens.GetPanel(Panel.UnlockBuildingPanel)!;
        var hire = Screens.belowPanel!.btnEmploy;
        Assert.True(game.StepUntil(
            () =>
            {
                // More workers build the first house sooner.
                if (hire.Interactable && !reward.IsOpen)
                {
                    UiTestDriver.Tap(game.Host.Runtime, hire.SceneObject);
                }

                return reward.IsOpen && reward.btnOK.Interactable && reward.btnOK.SceneObject.ActiveInHierarchy;
            },
            60 * 120));
        Assert.True(game.StepUntil(() => reward.btnOK.Transform.LocalScale.X > 1f, 60 * 6));
        UiTestDriver.Tap(game.Host.Runtime, reward.btnOK.SceneObject);
        Assert.True(game.StepUntil(() => Middle == I18N.GetStr(102), 60 * 5));
    }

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

    [Fact]
    public void A_new_game_walks_every_step_to_the_automatic_yield_and_the_worker_upgrades_with_the_row_read_back_after_each()
    {
        using var game = Start();
        PlayToBuildingStep(game);

        // The building-panel step: released by the first reward's close, which also raised capacity and hiring speed.
        Assert.True(GameManager.Instance!.timeToUpdateBuildingGuide);
        Assert.True(Screens.belowPanel!.isUpBgBtn);
        Assert.True(FingerShown);
        TapFinger(game);
        var level = (UpdateBuildingPanel)Screens.GetPanel(Panel.UpdateBuildingPanel)!;
        Assert.True(game.StepUntil(() => level.IsOpen, 30));
        game.RunFor(0.5);
        Assert.False(FingerShown);
        UiTestDriver.Tap(game.Host.Runtime, level.btnClose.SceneObject);
        Assert.True(game.StepUntil(() => SavedRow(game).OpenBuildingPanel == 1, 60));

        // The second house: 1.5 s later the finger on its price sign; a tap buys it.
        Assert.True(game.StepUntil(() => Middle == I18N.GetStr(103), 150));
        Money(game, 1000);
        game.Frame();
        TapFinger(game);
        Assert.True(game.StepUntil(() => SavedRow(game).BuyBuilding == 1, 60));
        Assert.False(GameManager.Instance.isTeaching);

        // The upgrade list: the second house completing starts it; its button rises for it.
        var a2 = game.Model.CurrentMapYield!.BuildingCfg.buildingData.Find(r => r.type == "InLand_A2")!;
        Assert.True(a2.isBuild);
        Fernhollow.World.BuildManager.Instance!.GetBuilding("InLand_A2")!.WhenAfterBuildComplete();
        Assert.True(game.StepUntil(() => Middle == I18N.GetStr(105), 60));
        Assert.True(Screens.belowPanel.btnUpdateBuilding.SceneObject.ActiveSelf);
        Money(game, 100_000);
        TapFinger(game);
        Assert.True(game.StepUntil(() => SavedRow(game).OpenAllUpdatePanel == 1, 60));

        // The automatic yield, with the list open: the finger on the first house's row; buying it ends the step.
        var list = (AllUpdatePanel)Screens.GetPanel(Panel.AllUpdatePanel)!;
        Assert.True(game.StepUntil(() => list.IsTeachingAutoYield && FingerShown, 60));
        Assert.Equal(I18N.GetStr(AllUpdatePanel.GuideTextId), Screens.Tip!.NewestText);
        TapFinger(game);
        Assert.True(game.StepUntil(() => SavedRow(game).UpdateAllUpdate == 1, 60));
        Assert.True(game.Model.CurrentMapYield!.BuildingCfg.buildingData.Find(r => r.type == "InLand_A1")!.isAuto);
        Assert.False(GameManager.Instance.isTeaching);

        // The worker upgrades: their button rises with the others once they are up; a tap on it ends the step.
        list.CloseFromButton();
        Assert.True(game.StepUntil(() => Middle == I18N.GetStr(104), 60 * 5));
        TapFinger(game);
        Assert.True(game.StepUntil(() => SavedRow(game).UpdateWorker == 1, 60));
        Assert.Equal([1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0], Flags(SavedRow(game)));
        Assert.False(GameManager.Instance.isTeaching);
    }

    [Fact]
    public void An_upgrade_list_the_player_opens_before_its_step_leaves_the_step_for_the_next_house()
    {
        using var game = Start();
        PlayToBuildingStep(game);
        TapFinger(game);
        var level = (UpdateBuildingPanel)Screens.GetPanel(Panel.UpdateBuildingPanel)!;
        Assert.True(game.StepUntil(() => level.IsOpen, 30));
        game.RunFor(0.5);
        UiTestDriver.Tap(game.Host.Runtime, level.btnClose.SceneObject);
        Assert.True(game.StepUntil(() => Middle == I18N.GetStr(103), 150));
        Money(game, 100_000);
        game.Frame();
        TapFinger(game);
        Assert.True(game.StepUntil(() => SavedRow(game).BuyBuilding == 1, 60));

        // Money raised the upgrade button: the player opens and closes the list before any step points at it.
        var upgrades = Screens.belowPanel!.btnUpdateBuilding.SceneObject;
        Assert.True(game.StepUntil(() => upgrades.ActiveInHierarchy, 60));
        game.RunFor(2);
        var list = (AllUpdatePanel)Screens.GetPanel(Panel.AllUpdatePanel)!;
        UiTestDriver.Tap(game.Host.Runtime, upgrades);
        Assert.True(game.StepUntil(() => list.IsOpen, 30));
        list.CloseFromButton();
        game.RunFor(1);

        Fernhollow.World.BuildManager.Instance!.GetBuilding("InLand_A2")!.WhenAfterBuildComplete();
        Assert.True(game.StepUntil(() => Middle == I18N.GetStr(105), 60));
        Assert.Equal(0, SavedRow(game).OpenAllUpdatePanel);
    }

    [Fact]
    public void Quitting_during_the_building_step_resumes_it_at_once_and_a_step_left_alone_ends_by_itself()
    {
        using (var game = Start())
        {
            PlayToBuildingStep(game);
        }

        using var again = Start();
        Assert.Equal([1, 1, 1, 0, 1, 0, 0, 0, 0, 0, 0, 0], Flags(SavedRow(again)));

        // The first house stands: no reward to wait for, the finger is on it at once; 15 s later the step ends itself.
        Assert.True(again.StepUntil(() => Middle == I18N.GetStr(102), 60));
        again.RunFor(15.5);
        Assert.Equal(1, SavedRow(again).OpenBuildingPanel);
        Assert.True(again.StepUntil(() => Middle == I18N.GetStr(103), 150));

        // Quit during the second-house step: it comes back too.
        again.Quit();
        using var third = Start();
        Assert.True(third.StepUntil(() => Middle == I18N.GetStr(103), 150));
        Assert.True(GameManager.Instance!.isShowBuyNewBuilding);
        Assert.True(FingerShown);
    }

    [Fact]
    public void The_map_steps_start_with_tickets_for_the_second_map_and_closing_the_list_ends_them_but_not_the_earlier_ones()
    {
        using var game = Start();
        StartupDriver.EndTutorial();
        var steps = GameManager.Instance!.stepLst!;
        steps.OpenChangeMapPanel = steps.UnlockMap = steps.ChangeMap = 0;
        GameManager.Instance.SaveGuideStep();
        game.Quit();

        using var again = Start();
        Assert.Equal([1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0], Flags(SavedRow(again)));
        using (var c = new SqliteConnection("Data Source=" + again.Boot.Server!.DatabasePath + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE accounts SET ticket = 60";
            cmd.ExecuteNonQuery();
        }

        UserInfo.ticketNum = 60;
        GameManager.SendEvt(EvtID.ChangeTicket, null, 60, null);
        Assert.True(again.StepUntil(() => Middle == I18N.GetStr(107), 120));
        TapFinger(again);
        Assert.True(again.StepUntil(() => SavedRow(again).OpenChangeMapPanel == 1, 60));
        Assert.True(again.StepUntil(() => Middle == I18N.GetStr(108), 60));
        var maps = (ChangeMapPanel)Screens.GetPanel(Panel.ChangeMapPanel)!;
        Assert.True(maps.IsOpen);

        // Closing the list mid-step ends both map steps, and nothing waits any longer.
        UiTestDriver.Tap(again.Host.Runtime, maps.btnClose.SceneObject);
        Assert.True(again.StepUntil(() => SavedRow(again).UnlockMap == 1, 60));
        Assert.All(Flags(SavedRow(again)), f => Assert.Equal(1, f));
        Assert.False(GameManager.Instance!.isTeaching);
        again.RunFor(16);
        Assert.False(FingerShown);
    }
}
