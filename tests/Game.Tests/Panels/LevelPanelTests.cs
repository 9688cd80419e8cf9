/*
 * Drives the building level panel through a running game and checks what it shows against the
 * house rows, the money and the events behind it. Each test starts an UpgradeGame on its own
 * folders, finishes the houses it needs, sets levels and money, and then opens the panel. Taps and
 * events are followed by frames or seconds of game time, so that their results are read after the
 * game has moved on. GameManager and DataManager are static, which is why the shared "Game"
 * collection matters: xUnit runs the tests of one collection one after another.
 */
using System.Numerics;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Game.Tests.Startup;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Panels;

/// <summary>The building level panel in the shipped game: paid levels, the held button, paging, the ad offer and its house's events.</summary>
[Collection("Game")]
public sealed class LevelPanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each data row, so no two runs share folders.
    /// The game is disposed at the end of the test method, before Dispose lets the folders go.
    /// </summary>
    private readonly StartupFolders folders = new();

    public void Dispose() => folders.Dispose();

    /// <summary>
    /// The row is written directly, and the event passes the same level on, so that the house's
    /// picture can match it before the panel opens.
    /// </summary>
    private static void SetLevel(UpgradeGame game, string place, int level)
    {
        game.Row(place).level = level;
        GameManager.SendEvt(EvtID.ChangeBuildingAppearanceImmediately, game.House(place).typeParse, level);
        game.Frame();
    }

    /// <summary>
    /// The picture changes at level 25. A1 starts one level short of it, and a single purchase
    /// takes it across; A2 already stands at 25, so showing it must not count as a stage change.
    /// </summary>
    [Fact]
    public void A_paid_level_across_a_stage_boundary_changes_the_picture_with_its_effect_and_opening_on_that_stage_plays_none()
    {
        using var game = new UpgradeGame(folders);
        game.Finish("A1", "A2");
        SetLevel(game, "A1", 24);
        game.Row("A2").level = 25;
        // Taken before the purchase, which raises the price; the amounts expected below are all
        // derived from it.
        var price = game.Row("A1").viewUpdatePrice;
        game.SetMoney(price * 10);
        game.OpenLevel("A1");
        var panel = game.Level;
        Assert.Equal("Level 24", panel.txtLevel.Value);
        Assert.Same(panel.LoadSpriteRes("Body", 1), panel.curSprite);
        Assert.True(panel.btnUpdateByYield.SceneObject.ActiveSelf);
        Assert.False(panel.btnUpdateByAdv.SceneObject.ActiveSelf);

        game.Ui.Tap(panel.btnUpdateByYield.SceneObject);
        game.Frame();
        Assert.Equal(25, game.Row("A1").level);
        Assert.Equal("Level 25", panel.txtLevel.Value);
        Assert.Equal(price * 9, game.Money);
        // The next price is 110/100 of the old one in whole numbers, with the remainder dropped:
        // 105 would become 115.
        Assert.Equal(price * 110 / 100, game.Row("A1").updatePrice);
        Assert.NotNull(panel.curSprite);
        Assert.Same(panel.LoadSpriteRes("Body", 2), panel.curSprite);
        Assert.Equal(1, panel.StageEffects);

        // The stage burst plays over the picture, and the buy button sparkles for a second.
        var purple = game.Screens.updateBuildingImgPurpleEffect!.Owner;
        Assert.Same(panel.imgBuilding.SceneObject, purple.Parent);
        Assert.NotEmpty(purple.GetComponent<UiParticles>()!.Live);
        Assert.Same(panel.btnUpdateByYield.SceneObject, game.Screens.clickUpdateBuildingEffect!.Owner.Parent);
        Assert.True(game.Screens.clickUpdateBuildingEffect.Owner.ActiveSelf);
        // Level 25 begins a new stage, so the bar is empty again.
        Assert.Equal(0f, panel.imgFill.FillAmount, 3);
        Assert.Contains("InLand_A1", panel.changeLst);

        // Paging to a house already at stage 2 plays no effect; neither does opening on one.
        game.Ui.Tap(panel.btnRight.SceneObject);
        Assert.Equal("InLand_A2", panel.cfg!.type);
        Assert.Equal(1, panel.StageEffects);
        game.Screens.ClosePanel(Panel.UpdateBuildingPanel, 1);
        // Closing takes some time; the list of changed houses is read only after it.
        game.RunFor(0.6);
        Assert.Empty(panel.changeLst);
        game.OpenLevel("A2");
        Assert.Equal(1, panel.StageEffects);
    }

    [Fact]
    public void A_held_buy_button_levels_once_a_frame_and_stops_at_the_money()
    {
        using var game = new UpgradeGame(folders);
        game.Finish("A1");
        var row = game.Row("A1");
        int start = row.level;

        // Money for exactly five levels, with a little to spare.
        BigInteger money = 0, p = row.updatePrice;
        for (int i = 0; i < 5; i++)
        {
            // Repeats the price step in whole numbers, so the dropped remainders add up to the
            // same sum. From 100, the five prices would be 100, 110, 121, 133 and 146, or 610 in
            // all.
            money += p;
            p = p * 110 / 100;
        }

        game.SetMoney(money + 1);
        game.OpenLevel("A1");
        game.Ui.LongPress(game.Level.btnUpdateByYield.SceneObject, 2f);
        game.Frame(3);
        Assert.Equal(start + 5, row.level);
        // The spare 1 has to survive: a sixth purchase on too little money would have eaten it.
        // With the next level out of reach, the ad button takes the buy button's place.
        Assert.Equal(BigInteger.One, game.Money);
        Assert.False(game.Level.btnUpdateByYield.SceneObject.ActiveSelf);
        Assert.True(game.Level.btnUpdateByAdv.SceneObject.ActiveSelf);
        Assert.DoesNotContain(game.Driver.Logs.Lines, l => l.Text.Contains("the money drops to 0", StringComparison.Ordinal));

        // Several purchases in one frame are each checked against what the frame already spent.
        game.SetMoney((row.viewUpdatePrice * 2) - 1);
        var before = row.level;
        for (int i = 0; i < 5; i++)
        {
            game.Level.UpdateBuildingLevel();
        }

        game.Frame();
        Assert.Equal(before + 1, row.level);
    }

    /// <summary>The shown place, the finished neighbours, and which page buttons show.</summary>
    [Theory]
    [InlineData("A1", new[] { "A1", "A2" }, false, true)]
    [InlineData("A2", new[] { "A1", "A2" }, true, false)]
    [InlineData("A2", new[] { "A1", "A2", "A3" }, true, true)]
    [InlineData("A12", new[] { "A11", "A12" }, true, false)]
    public void Page_buttons_show_only_toward_finished_neighbours_of_the_plot(string place, string[] finished, bool left, bool right)
    {
        // The first and the last finished house lack the button on their outer side: A2 has only
        // the left one until A3 is finished too.
        using var game = new UpgradeGame(folders);
        game.Finish(finished);
        game.OpenLevel(place);
        Assert.Equal(left, game.Level.btnLeft.SceneObject.ActiveSelf);
        Assert.Equal(right, game.Level.btnRight.SceneObject.ActiveSelf);

        // A neighbour finished while the panel is open brings its button.
        var next = place[..1] + (int.Parse(place[1..], System.Globalization.CultureInfo.InvariantCulture) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Only a case without a right button has one to gain, and a next name that has no building
        // is skipped. From A2 this finishes A3.
        if (!right && game.Build.GetBuilding(game.Name(next)) != null)
        {
            game.Finish(next);
            Assert.True(game.Level.btnRight.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_panel_answers_only_its_own_houses_events_and_the_ad_offer_without_an_ad_gives_nothing()
    {
        using var game = new UpgradeGame(folders);
        game.Finish("A1", "A2");
        game.SetMoney(0);
        game.OpenLevel("A1");
        var panel = game.Level;
        Assert.Equal("Level 1", panel.txtLevel.Value);
        Assert.True(panel.btnUpdateByAdv.SceneObject.ActiveSelf);

        // Another house's level-up leaves the shown texts alone.
        GameManager.SendEvt(EvtID.ChangeBuildingLevel, game.House("A2").typeParse, 7);
        GameManager.SendEvt(EvtID.ChangeBuildingYieldOffset, game.House("A2").typeParse, 1);
        game.Frame();
        Assert.Equal(8, game.Row("A2").level);
        Assert.Equal("Level 1", panel.txtLevel.Value);

        // No ad is available on this build: the toast, the button back, no level.
        game.Ui.Tap(panel.btnUpdateByAdv.SceneObject);
        game.Frame();
        Assert.Equal(1, game.Row("A1").level);
        Assert.True(panel.lookAdv.Usable);
        Assert.False(panel.AdPending);
        Assert.True(game.Screens.Tip!.SceneObject.ActiveSelf);
        // Ten ad levels would arrive 100 ms apart, so 1.2 s is long enough for a series started by
        // mistake to show.
        game.RunFor(1.2);
        Assert.Equal(1, game.Row("A1").level);
    }

    /// <summary>
    /// With the discount on, 1000 is shown as 500, while 300, already under the half, stays 300.
    /// With it off, a leftover 500 is raised to the full 1000, and 2000 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(5, 1000, 1000, 500, true)]
    [InlineData(5, 1000, 300, 300, true)]
    [InlineData(0, 1000, 500, 1000, false)]
    [InlineData(0, 1000, 2000, 2000, false)]
    public void The_price_shown_is_half_while_the_discount_runs_and_never_a_stale_half_without_it(int discountMinutes, int updatePrice, int value, int shown, bool badge)
    {
        using var game = new UpgradeGame(folders);
        game.Finish("A1");
        var row = game.Row("A1");
        row.updatePrice = updatePrice;
        // Both prices are set by hand and must agree with the discount time, because the panel
        // opens on them.
        row.viewUpdatePrice = discountMinutes > 0 ? updatePrice / 2 : updatePrice;
        game.Map.mapSaveData.updateBuildingDiscountTime = discountMinutes;
        game.SetMoney(100000);
        game.OpenLevel("A1");
        Assert.Equal(badge, game.Level.imgDiscount.ActiveSelf);
        // Called directly, so the value handed in can disagree with the row, as an outdated price
        // would.
        game.Level.SetTxtUpdatePrice(value);
        Assert.Equal("$" + Fernhollow.Framework.Util.UtilManager.FormatCurrencyToOneDigit(shown), game.Level.txtUpdatePrice.Value);
    }

    [Fact]
    public void A_watched_ad_gives_ten_levels_100_ms_apart_to_the_house_shown_at_the_tap_without_changing_its_price()
    {
        using var game = new UpgradeGame(folders, ads: true);
        game.Finish("A1", "A2");
        game.SetMoney(0);
        game.OpenLevel("A1");
        var row = game.Row("A1");
        var price = row.updatePrice;
        // The count belongs to the day and not to this test, so only its growth is checked.
        int today = DataManager.TodayUpdateBuildingTimes;
        Assert.True(game.Level.btnUpdateByAdv.SceneObject.ActiveSelf);

        game.WatchAd(game.Level.btnUpdateByAdv.SceneObject);
        Assert.False(game.Level.AdPending);
        Assert.True(game.Level.lookAdv.Usable);
        // All ten are counted at once, before the levels themselves have arrived.
        Assert.Equal(today + 10, DataManager.TodayUpdateBuildingTimes);

        // Paging away at once: the levels still go to the house of the tap, one every 100 ms.
        game.Ui.Tap(game.Level.btnRight.SceneObject);
        Assert.Equal("InLand_A2", game.Level.cfg!.type);
        game.RunFor(0.45);
        // Some 4 levels are due after 0.45 s, starting from level 1; the range leaves room for the
        // time the tap takes and for frame edges.
        Assert.InRange(row.level, 4, 6);
        game.RunFor(0.8);
        // Level 1 plus ten. The total wait of 1.25 s outlasts the whole series, so an eleventh
        // level would show as well.
        Assert.Equal(11, row.level);
        Assert.Equal(1, game.Row("A2").level);
        Assert.Equal(price, row.updatePrice);
    }

    [Fact]
    public void The_yield_text_is_the_models_income_per_second()
    {
        using var game = new UpgradeGame(folders);
        game.Finish("A1");
        var row = game.Row("A1");

        // 3 a cycle every half second is 6 a second (not 3, as a whole-second interval would count it).
        row.buildingYield = 3;
        // The offset is the length of a cycle in seconds, so the income is 3 / 0.5 = 6.
        row.buildingYieldOffset = 0.5f;
        game.OpenLevel("A1");
        Assert.Equal(new BigInteger(6), game.Model.GetBuildingYieldSpeed("InLand_A1"));
        Assert.EndsWith("$6/S", game.Level.txtYield.Value);
    }
}
