using System.Numerics;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;
using Fernhollow.Framework.Util;
using Fernhollow.Game.Tests.Startup;
using Fernhollow.Panels;
using Fernhollow.State;
using Fernhollow.World;

namespace Fernhollow.Game.Tests.Panels;

/// <summary>The statistics page and the level-up ad bubbles in the shipped game.</summary>
[Collection("Game")]
public sealed class StatisticsAndBubbleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so no two tests here share folders. The game is a
    /// using local inside the test and is disposed before Dispose removes them.
    /// </summary>
    private readonly StartupFolders folders = new();

    public void Dispose() => folders.Dispose();

    private static void OpenStats(UpgradeGame game)
    {
        // Passes true on every call, where other callers pass the panel's first-open flag, so
        // repeated opens go through first-time setup again.
        game.Screens.OpenPanel(Panel.StatisticsPanel, true);
        game.RunFor(0.4);
    }

    [Fact]
    public void The_page_shows_the_maps_income_and_the_first_house_of_the_highest_level_with_its_own_figures()
    {
        using var game = new UpgradeGame(folders);
        game.Finish("A1");
        OpenStats(game);
        var stats = game.Stats;
        Assert.Equal("$" + game.Model.GetTotalincomeSpeedStr() + "/s", stats.txtAllYield.Value);
        Assert.Equal("Top house(1-A1)", stats.txtContentHightBuilding.Value);
        Assert.Equal("$" + UtilManager.FormatCurrency(game.Model.GetBuildingYieldSpeed("InLand_A1")) + "/s", stats.txtHightestBuilding.Value);
        Assert.Equal("x1", stats.txtAllYieldMul.Value);
        Assert.Equal("1", stats.txtOfflineYieldMul.Value);
        Assert.Equal("120 min", stats.txtOfflineYieldDuration.Value);

        // Ties keep the earlier plot; a house still being built takes part, with no income yet.
        game.Screens.ClosePanel(Panel.StatisticsPanel, 1);
        game.Finish("A2", "C2");
        // A2 and C2 tie at 10 with A1 below them, so A2 winning shows that plot order decides a
        // tie.
        game.Row("A2").level = 10;
        game.Row("C2").level = 10;
        game.Map.mapSaveData.plotATotalRevenueMultiple = 3;
        OpenStats(game);
        Assert.Equal("Top house(1-A2)", stats.txtContentHightBuilding.Value);
        Assert.Equal("x3", stats.txtAllYieldMul.Value);

        game.Screens.ClosePanel(Panel.StatisticsPanel, 1);
        // Sets the flag without Finish, so the completion step does not run: B1 leads with level
        // 11 over 10 but earns $0/s.
        game.Row("B1").isBuild = true;
        game.Row("B1").level = 11;
        OpenStats(game);
        Assert.Equal("Top house(1-B1)", stats.txtContentHightBuilding.Value);
        Assert.Equal("$0/s", stats.txtHightestBuilding.Value);

        // A language change relabels and resizes; the figures stay.
        LanguageMgr.Instance.ChangeLanguageType(Language.Simplified);
        // The language is held by both the manager and the model, and the fixture sets both too;
        // changing one alone would leave them disagreeing.
        game.Model.curLanguage = Language.Simplified;
        game.Frame();
        Assert.Equal(I18N.GetStr(2500), stats.txtTilte.Value);
        Assert.Equal(90f, stats.txtTilte.FontSize);
        Assert.Equal("$0/s", stats.txtHightestBuilding.Value);
    }

    [Fact]
    public void The_close_button_is_bound_once_however_often_the_page_opens()
    {
        using var game = new UpgradeGame(folders);
        for (int i = 0; i < 3; i++)
        {
            // Opens three times with no close between, so a listener added per open would make the
            // count 3.
            OpenStats(game);
        }

        Assert.Equal(1, game.Stats.btnClose.onClick.Count);
        game.Ui.Tap(game.Stats.btnClose.SceneObject);
        game.RunFor(0.6);
        Assert.False(game.Stats.IsOpen);
        Assert.False(game.Stats.ShownObject.ActiveSelf);
        Assert.True(game.Screens.CheckAllPanelActiveState());
    }

    [Fact]
    public void The_ad_pass_binds_a_bubble_over_a_house_from_level_6_which_follows_the_camera_and_goes_at_level_50()
    {
        using var game = new UpgradeGame(folders);
        game.Finish("A1", "A2", "A3");
        game.Row("A1").level = 6;
        game.Row("A3").level = 40;
        MapManager.Instance!.SetTimerToCheckAndSendAdvBuilidngLevelUpdate();
        game.RunFor(1);
        var bubbles = new List<AdvUpdateLevelUnit>();
        // Inactive units must be included, because the unused bubbles are switched off and the
        // count of 3 would otherwise miss them.
        game.Screens.tipUnitGroup!.GetComponentsInChildren(bubbles, includeInactive: true);
        Assert.Equal(3, bubbles.Count);
        var used = Assert.Single(bubbles, b => b.InUse);
        Assert.Equal("InLand_A1", used.type);
        Assert.True(used.SceneObject.ActiveSelf);
        Assert.Equal(I18N.GetStr(3300), used.txtContent.Value);
        Assert.All(bubbles.Where(b => !b.InUse), b => Assert.False(b.SceneObject.ActiveSelf));

        // Dragging the view moves the bubble with its house.
        var before = used.Rect.Position;
        game.Ui.Drag(game.Screens.controllerFiled!, new Vector2(120, 0));
        Assert.NotEqual(before, used.Rect.Position);

        // No ad on this build: the toast, the bubble stays and its button works again.
        game.Ui.Tap(used.btnAdv.SceneObject);
        game.Frame();
        Assert.True(used.InUse);
        Assert.True(used.lookAdv.Usable);
        // Without a watched ad no level is granted, so the house stays at 6.
        Assert.Equal(6, game.Row("A1").level);

        // Another house's level leaves it; its own house at 50 frees it.
        GameManager.SendEvt(EvtID.ChangeBuildingLevel, game.House("A2").typeParse, 60);
        game.Frame();
        Assert.True(used.InUse);
        // The event carries the levels gained, not the level reached: 6 + 44 = 50 frees the
        // bubble, though the test leaves the row itself at 6.
        GameManager.SendEvt(EvtID.ChangeBuildingLevel, game.House("A1").typeParse, 44);
        game.Frame();
        Assert.False(used.InUse);
        Assert.False(used.SceneObject.ActiveSelf);
        Assert.Equal(string.Empty, used.type);
    }

    [Fact]
    public void A_watched_ad_lifts_a_level_6_house_to_50_in_44_steps_and_the_bubble_goes_at_once()
    {
        using var game = new UpgradeGame(folders, ads: true);
        game.Finish("A1");
        game.Row("A1").level = 6;
        MapManager.Instance!.SetTimerToCheckAndSendAdvBuilidngLevelUpdate();
        game.RunFor(1);
        var bubbles = new List<AdvUpdateLevelUnit>();
        game.Screens.tipUnitGroup!.GetComponentsInChildren(bubbles, includeInactive: true);
        var bubble = Assert.Single(bubbles, b => b.InUse);
        // The counter is static and may already hold a value, so the test compares the difference
        // of 44 rather than a total.
        int today = DataManager.TodayUpdateBuildingTimes;
        int steps = 0;
        GameManager.AddEvtListener(EvtID.AdvUpdateBuilding, (_, _, _) => steps++, this);

        game.WatchAd(bubble.btnAdv.SceneObject);
        // Two frames are enough to release the bubble but not to finish the climb, which is why
        // the level is still below 50 here.
        game.Frame(2);
        Assert.False(bubble.InUse);
        Assert.False(bubble.SceneObject.ActiveSelf);
        Assert.True(game.Row("A1").level < 50);

        game.RunFor(2.4);
        Assert.Equal(44, steps);
        Assert.Equal(50, game.Row("A1").level);
        Assert.Equal(today + 44, DataManager.TodayUpdateBuildingTimes);
    }
}
