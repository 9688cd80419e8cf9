/*
 * Runs the top bar inside a HudGame: each test changes the model, sends an event or taps a button,
 * lets frames pass, and then reads the bar's texts and flags. Money, currencies, the box countdown
 * and the hero button all depend on elapsed game time, so the lengths passed to Run are chosen to
 * land just before or just after a change. Server answers for the box are replaced by a local
 * stub, and the shop by a probe panel that counts its openings.
 */
using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Util;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.UI;

/// <summary>The top bar shows what the model announces, formatted, and rewrites a text only when its value changes.</summary>
[Collection("Game")]
public sealed class TopPanelTests
{
    /// <summary>
    /// The total is start plus income: 500 + 1004500 = 1005000 reads $1.005M. 1234567 reads $1.234M
    /// because digits past the third decimal are cut; rounding would give 1.235.
    /// </summary>
    [Theory]
    [InlineData(0, 999, "$999")]
    [InlineData(0, 1000, "$1000")]
    [InlineData(0, 1234567, "$1.234M")]
    [InlineData(500, 1004500, "$1.005M")]
    public void The_money_after_an_income(long start, long income, string shown)
    {
        using var game = new HudGame(money: start);
        GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.GetYieldByOffline, (System.Numerics.BigInteger)income);
        // Runs a little past the count time, so the text has reached its final value.
        game.Run(TopPanel.MoneyCountTime + 0.1);

        Assert.Equal(shown, game.Top.txtIncome.Value);
        Assert.False(game.Top.IsMoneyCounting);
    }

    [Fact]
    public void The_money_counts_up_to_each_new_total_carries_on_from_the_shown_number_and_drops_at_once()
    {
        using var game = new HudGame(money: 1000);
        var top = game.Top;
        Assert.Equal("$1000", top.txtIncome.Value);

        // Halfway through a count the text reads a number between the old total and the new one.
        game.SetMoney(2000);
        game.Run(TopPanel.MoneyCountTime / 2);
        var mid = Shown(top);
        Assert.InRange(mid, 1001, 1999);
        Assert.True(top.IsMoneyCounting);

        // A second total during the count: from the number shown, never back down, ending on the second total.
        game.SetMoney(5000000);
        var seen = new List<BigInteger>();
        // The cap of 60 steps makes a count that never ends fail on the assertion below instead of
        // hanging the test.
        for (int i = 0; i < 60 && top.IsMoneyCounting; i++)
        {
            seen.Add(Shown(top));
            game.Step();
        }

        Assert.False(top.IsMoneyCounting);
        Assert.Equal("$5.000M", top.txtIncome.Value);
        Assert.True(seen[0] >= mid, $"restarted below the shown {mid}: {seen[0]}");
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i] >= seen[i - 1], $"went down from {seen[i - 1]} to {seen[i]}");
        }

        Assert.True(seen.Distinct().Count() > 5, "the count showed too few steps: " + string.Join(", ", seen));
        // One sample is taken per step and 60 steps are read as a second, so 0.15 to 0.4 s means 9
        // to 24 samples.
        Assert.InRange(seen.Count / 60.0, 0.15, 0.4);

        // An income every frame: the text keeps moving after it and lands on the last total.
        var before = Shown(top);
        for (int i = 1; i <= 30; i++)
        {
            game.SetMoney(5000000 + (i * 1000));
        }

        Assert.InRange(Shown(top), before + 10000, 5030000);
        game.Run(TopPanel.MoneyCountTime);
        Assert.Equal("$5.030M", top.txtIncome.Value);

        // A rise far past any long lands exactly, too.
        var huge = BigInteger.Pow(10, 40) + 12345;
        MapStart.AnnounceMoney(game.Map, huge);
        game.Step();
        game.Run(TopPanel.MoneyCountTime / 2);
        Assert.InRange(Shown(top), 5000001, huge - 1);
        game.Run(TopPanel.MoneyCountTime);
        Assert.Equal("$" + UtilManager.FormatCurrencyForTotalYield(huge), top.txtIncome.Value);
        // A shortened text cannot show the last digits, so the exact number is compared to prove
        // that the trailing 12345 survived the count.
        Assert.Equal(huge, top.ShownMoney);

        // A purchase: the new, lower money shows at once, also in the middle of a count.
        MapStart.AnnounceMoney(game.Map, huge * 2);
        // Three steps leave the count to the doubled total unfinished, so the drop that follows
        // has a running count to cancel.
        game.Step(3);
        Assert.True(top.IsMoneyCounting);
        game.SetMoney(1200);
        Assert.False(top.IsMoneyCounting);
        Assert.Equal("$1.200K", top.txtIncome.Value);
        // A cancelled count that still ran would overwrite the lower number within this second.
        game.Run(1);
        Assert.Equal("$1.200K", top.txtIncome.Value);
    }

    /// <summary>The number the money text reads now.</summary>
    private static BigInteger Shown(TopPanel top) => UtilManager.GetNumFromFormat(top.txtIncome.Value);

    [Fact]
    public void The_currencies_after_change_assets()
    {
        using var game = new HudGame();
        // The values are coins, diamonds and tickets, in that order. Coins use a shorter format
        // than the money text: 1500000 reads 1.5M, without padding to three decimals.
        GameManager.SendEvt(EvtID.ChangeAssets, 1500000, 25, 7);
        game.Step(2);

        Assert.Equal(1500000, UserInfo.coinNum);
        Assert.Equal("1.5M", game.Top.txtCoin.Value);
        Assert.Equal("25", game.Top.txtDiamond.Value);
        Assert.Equal("7", game.Top.txtTicket.Value);
    }

    [Fact]
    public void A_purchase_from_the_bottom_bar_shows_the_new_money_on_the_top_bar()
    {
        using var game = new HudGame(money: 1000, firstGame: false);
        // Read before the tap, so the comparison uses the price this hire was charged even if
        // hiring changes it.
        var price = game.Map.mapSaveData.workersPrice;
        game.Tap(game.Below.btnEmploy.SceneObject);
        game.Step(2);

        Assert.Equal("$" + (1000 - price), game.Top.txtIncome.Value);
    }

    [Fact]
    public void The_add_buttons_open_the_shop_as_the_shop_button_does()
    {
        using var game = new HudGame(firstGame: false);
        var shop = ProbePanel.Register(game.Mgr, Panel.ShopPanel, own: true);
        game.Run(1);
        foreach (var name in new[] { "BtnAddCoin", "BtnAddDiamond", "BtnAddTicket", "BtnShop" })
        {
            game.Tap(name);
            game.Run(0.5);
            Assert.True(shop.IsOpen, name);
            Assert.True(game.Mgr.uiMask!.ActiveSelf, name);
            // Closing the shop each round makes every button open it anew, so one that does
            // nothing fails under its own name.
            game.Mgr.ClosePanel(Panel.ShopPanel, 1);
            game.Run(0.5);
        }

        // Four openings split into one Init for the first and one Inter for each of the other
        // three.
        Assert.Equal(1, shop.Inits);
        Assert.Equal(3, shop.Inters);
    }

    /// <summary>
    /// Less than a whole second, such as 999 ms, starts no countdown. 3725000 ms is 3725 s, or 1 h,
    /// 2 min and 5 s.
    /// </summary>
    [Theory]
    [InlineData(999, "00:00:00", false)]
    [InlineData(0, "00:00:00", false)]
    [InlineData(5000, "00:00:05", true)]
    [InlineData(3725000, "01:02:05", true)]
    public void The_box_countdown_starts_from_the_milliseconds_left(int ms, string shown, bool counting)
    {
        using var game = new HudGame();
        var top = game.Top;
        top.SetCounter(ms);

        Assert.Equal(shown, top.txtBoxTime.Value);
        Assert.Equal(counting, top.ShowCounterTxt);
        Assert.Equal(counting, top.isInBoxCD);
        Assert.Equal(counting, top.txtBoxTime.SceneObject.ActiveSelf);
        Assert.Equal(!counting, top.txtBox.SceneObject.ActiveSelf);

        // Long enough for one tick of a second: a running countdown changes its text, and without
        // one the tips image appears.
        game.Run(1.1);
        if (counting)
        {
            Assert.NotEqual(shown, top.txtBoxTime.Value);
            Assert.False(top.imgTipsBox.SceneObject.ActiveSelf);
        }
        else
        {
            Assert.True(top.imgTipsBox.SceneObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(1000, 1f, false)]
    [InlineData(2500, 3f, false)]
    [InlineData(3000, 4f, false)]
    [InlineData(3001, 0f, true)] // more than 3 s left: a new countdown of 3 s
    public void A_finished_countdown_asks_the_server_again_and_its_answer_decides_when_the_box_is_ready(int ms, float readyAfter, bool countsAgain)
    {
        using var game = new HudGame();
        NetManager.Hooks = new BackendHooks();
        var operations = NetManager.Instance!.netFuncDic;
        int asked = 0;
        // The registered operation is removed before the stub takes its name, so a request is
        // counted here and answered with ms within the same call.
        operations.RmvActionItem("GetBoxCD");
        operations.AddActionItem("GetBoxCD", (_, ok, _) =>
        {
            asked++;
            ok?.Invoke(ms);
        });
        var top = game.Top;
        top.SetCounter(2000);

        // Two seconds tick down; the third tick finds the countdown over and asks again.
        game.Run(2.5);
        Assert.Equal(0, asked);
        game.Run(0.6);
        Assert.Equal(1, asked);
        if (countsAgain)
        {
            Assert.Equal("00:00:03", top.txtBoxTime.Value);
            Assert.True(top.ShowCounterTxt);
            game.Run(2);
            Assert.False(top.imgTipsBox.SceneObject.ActiveSelf);
            return;
        }

        // Brackets the moment the box becomes ready: for a readyAfter of 3 the image must still be
        // hidden after 2.7 s and be shown 0.6 s later.
        game.Run(readyAfter - 0.3);
        Assert.False(top.imgTipsBox.SceneObject.ActiveSelf, "ready too early");
        game.Run(0.6);
        Assert.True(top.imgTipsBox.SceneObject.ActiveSelf, "not ready");
        Assert.False(top.ShowCounterTxt);
        Assert.Equal("00:00:00", top.txtBoxTime.Value);
    }

    [Fact]
    public void The_hero_call_waits_for_the_first_inland_house_then_shows_after_two_minutes()
    {
        using var game = new HudGame(firstGame: false);
        var top = game.Top;
        top.housesUnderConstruction = () => 2;
        var holder = top.btnSuperWorker.SceneObject.Parent!.Transform;

        // 135 s is longer than the two-minute wait, so only the unfinished first house can be
        // keeping the button hidden at scale 0.
        game.Run(10 + 125);
        Assert.Equal(0f, holder.LocalScale.X);
        Assert.Equal(0, top.HeroWaitTaskId);

        game.Data.GetSpecificBuildingCfg("InLand_A1")!.isBuildComplete = true;
        GameManager.SendEvt(EvtID.BuildComplete);
        // 119 s and then 2 s more straddle the 120 s wait, which starts with the BuildComplete
        // event.
        game.Run(119);
        Assert.Equal(0f, holder.LocalScale.X);
        game.Run(2);
        Assert.Equal(1.5f, holder.LocalScale.X, 2);

        // No house left to build: the button shrinks away and the cycle stops.
        top.housesUnderConstruction = () => 0;
        GameManager.SendEvt(EvtID.BuildComplete);
        game.Run(1);
        Assert.Equal(0f, holder.LocalScale.X);
        Assert.False(top.isInAniWait);
    }
}
