/*
 * Exercises the shop in two kinds of test game: UpgradeGame, where offers and purchases go through
 * the local backend, and HudGame, where a test hands over the offer lists itself with InitGoodUnit
 * and then sets loadShopItemSuccess. A purchase is followed from the tap through the row's Buying
 * and Usable state to the totals in UserInfo, which are compared with the server's through Server.
 * SetDiamonds changes both sides together, while assigning UserInfo.diamondNum changes the game's
 * side alone. After a purchase by diamonds, Settle and a few frames have to run before the totals
 * are read.
 */
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;
using Fernhollow.Game.Tests.Build;
using Fernhollow.Game.Tests.Startup;
using Fernhollow.Game.Tests.UI;
using Fernhollow.Panels;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.Panels;

/// <summary>The shop in the shipped game: its rows bound to the local backend's lists, purchases by diamonds and by ads.</summary>
[Collection("Game")]
public sealed class ShopPanelTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each has its own folders. The game is
    /// disposed at the end of the test method, before Dispose removes them.
    /// </summary>
    private readonly StartupFolders folders = new();

    public void Dispose() => folders.Dispose();

    /// <summary>
    /// Sixty is the last value shown in minutes. Above it the hours are cut, not rounded: 61 / 60
    /// gives 1 and 150 / 60 gives 2.
    /// </summary>
    [Theory]
    [InlineData(1, "1min")]
    [InlineData(30, "30min")]
    [InlineData(60, "60min")]
    [InlineData(61, "1hrs")]
    [InlineData(150, "2hrs")]
    [InlineData(480, "8hrs")]
    public void Minutes_of_income_read_as_minutes_up_to_an_hour_then_as_whole_hours(int minutes, string shown) =>
        Assert.Equal(shown, ShopItemUnit.AmountText(minutes));

    [Theory]
    [InlineData("btnShop")]
    [InlineData("btnAddCoin")]
    [InlineData("btnAddDiamond")]
    [InlineData("btnAddTicket")]
    public void Each_shop_button_of_the_top_bar_slides_the_shop_in_over_the_mask_and_its_close_button_slides_it_away(string button)
    {
        using var game = new UpgradeGame(folders);
        var top = game.Screens.topPanel!;
        // A name without a case of its own falls to btnShop, which is how the first row is served.
        var tap = button switch
        {
            "btnAddCoin" => top.btnAddCoin,
            "btnAddDiamond" => top.btnAddDiamond,
            "btnAddTicket" => top.btnAddTicket,
            _ => top.btnShop,
        };
        game.Ui.Tap(tap.SceneObject);
        game.RunFor(0.5);
        var shop = Shop(game);
        Assert.True(shop.SceneObject.ActiveSelf);
        // Zero is the resting place of the slide, with 0.01 allowed for the animation's
        // arithmetic; once closed, the shop must rest at AwayY instead.
        Assert.Equal(0f, shop.GetComponent<RectTransform>()!.LocalPosition.Y, 0.01f);
        Assert.True(game.Screens.uiMask!.ActiveSelf);
        Assert.Equal(UiLook.Mask, game.Screens.uiMaskImg!.Color);
        Assert.Equal(I18N.GetStr(ShopPanel.TitleText), shop.txtTitle.Value);
        // The check gives false while the shop is open and true again once it and the mask are
        // gone.
        Assert.False(game.Screens.CheckAllPanelActiveState());

        game.Ui.Tap(shop.btnClose.SceneObject);
        game.RunFor(0.6);
        Assert.False(shop.SceneObject.ActiveSelf);
        Assert.Equal(ShopPanel.AwayY, shop.GetComponent<RectTransform>()!.LocalPosition.Y, 0.01f);
        Assert.False(game.Screens.uiMask.ActiveSelf);
        Assert.True(game.Screens.CheckAllPanelActiveState());
    }

    [Fact]
    public void The_servers_offers_bind_to_the_rows_in_list_order_and_a_reopening_neither_asks_again_nor_rebinds()
    {
        using var game = new UpgradeGame(folders);
        // The lists must already be loaded, so that the first opening can bind the rows without
        // waiting.
        Assert.True(game.Model.loadShopItemSuccess);
        // Thirty diamonds split the prices: 10, 20 and exactly 30 can be paid, 50 and 90 cannot.
        // The ad row does not depend on them.
        SetDiamonds(game, 30);
        OpenShop(game);
        var shop = Shop(game);
        Assert.True(shop.Bound);

        // (row, key, amount, price, usable): the diamond ad first, then the tickets, then income; two rows stay empty.
        (int Row, string Key, string Amount, string Price, bool Usable)[] expected =
        [
            (0, "2_5", "+5", "0/5", true),
            (1, "3_10", "+10", "20", true),
            (2, "3_30", "+30", "50", false),
            (3, "3_60", "+60", "90", false),
            (4, "4_30", "30min", "10", true),
            (5, "4_120", "2hrs", "30", true),
            (6, "4_480", "8hrs", "90", false),
        ];
        foreach (var (index, key, amount, price, usable) in expected)
        {
            var row = RowAt(shop, index);
            // The key joins kind and amount, so "4_120" is kind 4 with 120 minutes, shown as
            // "2hrs". The dictionary must return the very row on screen, not a copy.
            Assert.Equal(key, row.type);
            Assert.Same(row, shop.goodDic[key]);
            Assert.Equal((amount, price), (row.txtNum.Value, row.txtPrice.Value));
            Assert.Equal((usable, usable ? 1f : 0.3f), (row.Usable, row.BuyAlpha));
        }

        Assert.All([RowAt(shop, 7), RowAt(shop, 8)], r => Assert.Null(r.data));
        Assert.False(RowAt(shop, 7).SceneObject.FindChild("Image")!.ActiveSelf);
        // The coin offer sits in a unit of its own above the rows; its price text counts views
        // watched against the daily limit.
        Assert.Equal(("1_100", "+100", "0/20"), (shop.topCoinUnit.type, shop.topCoinUnit.txtNum.Value, shop.topCoinUnit.txtPrice.Value));

        // Diamonds exactly equal to a price make its row usable.
        SetDiamonds(game, 50);
        // The shop is still open: the changed balance alone has to refresh the row, without a
        // reopening.
        Assert.True(RowAt(shop, 2).Usable);

        game.Screens.ClosePanel(Panel.ShopPanel, 1);
        game.RunFor(0.5);
        var first = RowAt(shop, 1).data;
        OpenShop(game);
        Assert.Equal(0, game.Driver.Boot.Net!.PendingRequests);
        // Compares references: binding the row again to a newly read list would put another object
        // here, even with equal values.
        Assert.Same(first, RowAt(shop, 1).data);
        Assert.Empty(game.Driver.Logs.Errors);
    }

    [Fact]
    public void A_purchase_by_diamonds_is_sent_once_for_a_double_tap_and_the_server_grants_it_once()
    {
        using var game = new UpgradeGame(folders);
        game.Finish("A1");
        // Gives the map an income for the second half of the test; without one the income goods
        // would add 0 and prove nothing.
        game.Row("A1").buildingYield = 1000;
        SetDiamonds(game, 100);
        OpenShop(game);
        var shop = Shop(game);
        int tickets = UserInfo.ticketNum;

        var ticketRow = RowAt(shop, 1);
        // Two taps within one frame: the first disables the row, the second finds it busy.
        ticketRow.BtnClickToBuy();
        ticketRow.BtnClickToBuy();
        Assert.True(ticketRow.Buying);
        Assert.False(ticketRow.Usable);
        // Lets the reply come in; until then the row stays busy and the totals are the old ones.
        game.Driver.Settle();
        game.Frame(2);
        var server = Server(game);
        // One purchase costs 20 and brings 10 tickets, so 100 falls to 80. Two would leave 60
        // diamonds and 20 more tickets.
        Assert.Equal((tickets + 10, 80), (UserInfo.ticketNum, UserInfo.diamondNum));
        Assert.Equal((server.Ticket, server.Diamond), (UserInfo.ticketNum, UserInfo.diamondNum));
        Assert.False(ticketRow.Buying);
        Assert.True(ticketRow.Usable);
        Assert.True(TipExplosion.Instance!.ActiveBursts > 0);
        // The purchase also has to refresh the other rows: the 80 diamonds left no longer cover
        // the price of 90 here.
        Assert.False(RowAt(shop, 3).Usable);

        // Income goods add that many minutes of the map's income, once.
        var perSecond = game.Model.GetTotalincomeSpeed();
        Assert.True(perSecond > 0);
        var money = game.Money;
        game.Ui.Tap(RowAt(shop, 4).btnBuy.SceneObject);
        game.Driver.Settle();
        game.Frame(2);
        // Thirty minutes are 30 × 60 = 1800 seconds of income, at the rate read before the
        // purchase.
        Assert.Equal(money + (perSecond * 30 * 60), game.Money);
        // The price of 10 is taken from the 80 left by the ticket purchase.
        Assert.Equal(70, UserInfo.diamondNum);
        Assert.Equal(70, Server(game).Diamond);
    }

    [Fact]
    public void Watched_ads_buy_diamonds_up_to_the_daily_limit_and_a_refusal_tells_why_and_frees_the_row()
    {
        using var game = new UpgradeGame(folders, ads: true);
        OpenShop(game);
        var shop = Shop(game);
        var row = RowAt(shop, 0);
        int diamonds = UserInfo.diamondNum;

        game.WatchAd(row.btnBuy.SceneObject);
        game.Frame(2);
        Assert.Equal(1, DataManager.TodayShopAdvTimesDiamond);
        Assert.Equal("1/5", row.txtPrice.Value);
        Assert.Equal(diamonds + 5, UserInfo.diamondNum);
        // The reward has to be on the server's account too, not just added on screen.
        Assert.Equal(Server(game).Diamond, UserInfo.diamondNum);
        Assert.True(row.Usable);

        // The server counted four views before this one: the fifth is the last of the day.
        ServerSql(game, "UPDATE counters SET count = 4 WHERE kind = 'shop11002'");
        game.WatchAd(row.btnBuy.SceneObject);
        game.Frame(2);
        Assert.Equal("5/5", row.txtPrice.Value);
        Assert.Equal((false, 0.3f), (row.Usable, row.BuyAlpha));
        Assert.Equal(diamonds + 10, UserInfo.diamondNum);

        // A client that believes it has one view left is refused by the server: its message shows and the row works again.
        DataManager.TodayShopAdvTimesDiamond = 4;
        // The assignment alone does not touch the row; the event makes it work out its state
        // again.
        GameManager.SendEvt(EvtID.WhenBuyGoodsByAdv);
        game.Frame(2);
        Assert.True(row.Usable);
        game.WatchAd(row.btnBuy.SceneObject);
        game.Frame(2);
        var tip = game.Screens.netTipPanel!;
        Assert.True(tip.SceneObject.ActiveSelf);
        Assert.Contains("Daily limit", tip.txtContent.Value, StringComparison.Ordinal);
        // The message takes the place of the shop, so the row's state is checked while the shop is
        // hidden.
        Assert.False(shop.SceneObject.ActiveSelf);
        Assert.False(row.Buying);
        Assert.True(row.Usable);
        Assert.False(row.netLoadingTip!.SceneObject.ActiveSelf);
        // Two views of 5 were granted; the third, refused one must add nothing on either side.
        Assert.Equal(diamonds + 10, UserInfo.diamondNum);
        Assert.Equal(Server(game).Diamond, UserInfo.diamondNum);
    }

    [Fact]
    public void A_purchase_refused_at_the_tap_sends_nothing_with_no_ad_and_with_too_few_diamonds()
    {
        using var game = new UpgradeGame(folders);
        SetDiamonds(game, 0);
        OpenShop(game);
        var shop = Shop(game);
        // A snapshot of the server's totals, compared at the end to show that neither attempt
        // reached the account.
        var before = Server(game);

        // No ad on this build: the toast, the coin row usable again.
        game.Ui.Tap(shop.topCoinUnit.btnBuy.SceneObject);
        game.Frame(2);
        // A missing ad must free the row at once, or it would stay blocked without a reply to wait
        // for.
        Assert.True(shop.topCoinUnit.Usable);
        Assert.False(shop.topCoinUnit.Buying);
        Assert.Equal(I18N.GetStr(ShopItemUnit.NoAdText), game.Screens.Tip!.txtContent.Value);

        // A row shown usable while the diamonds have just run short: the tip says so and no request leaves.
        var row = RowAt(shop, 1);
        UserInfo.diamondNum = 100;
        // The row's state is worked out here with 100 diamonds and is not refreshed when they drop
        // to 0, so the tap gets past the button and meets the check of the balance itself.
        row.UpdateBtnState();
        UserInfo.diamondNum = 0;
        game.Ui.Tap(row.btnBuy.SceneObject);
        // Checked before Settle, because a request that had wrongly left would no longer be
        // pending after it.
        Assert.Equal(0, game.Driver.Boot.Net!.PendingRequests);
        Assert.True(game.Screens.netTipPanel!.SceneObject.ActiveSelf);
        Assert.Equal(I18N.GetStr(ShopItemUnit.LackOfDiamondsText), game.Screens.netTipPanel.txtContent.Value);
        Assert.False(row.Buying);
        Assert.False(row.Usable);
        game.Driver.Settle();
        Assert.Equal(before, Server(game));
    }

    [Fact]
    public void Lists_that_never_arrive_end_in_the_retry_dialog_which_reopens_the_shop_and_late_lists_still_bind()
    {
        using var game = new HudGame();
        var shop = (ShopPanel)game.Mgr.GetPanel(Panel.ShopPanel)!;
        // The lists have not arrived in this game, so the opening has to wait for them instead of
        // binding the rows.
        game.Mgr.OpenPanel(Panel.ShopPanel, shop.isFirstTimeToOpen, null, true);
        game.Run(1);
        Assert.True(shop.WaitingForLists);
        Assert.False(shop.Bound);

        // Runs two seconds beyond the full wait, on top of the one second already spent, so the
        // limit has surely passed.
        game.Run(ShopPanel.ListWaitSeconds + 2);
        var retry = game.Mgr.retryPanel!;
        Assert.True(retry.ShownObject.ActiveSelf);
        Assert.False(shop.SceneObject.ActiveSelf);
        // The task kept here is what CallRetryFunction runs to bring the shop back.
        Assert.NotNull(game.Mgr.retryTask);

        game.Mgr.CallRetryFunction();
        game.Run(0.5);
        Assert.True(shop.SceneObject.ActiveSelf);
        // The reopened shop waits afresh; the earlier timeout must not count against it.
        Assert.True(shop.WaitingForLists);

        // The lists come in while the shop waits: the rows are bound at once.
        game.Data.InitGoodUnit([Offer("12001", 3, 10, "20", 2)], [Offer(ShopItemUnit.CoinGoodsByAd, 1, 100, "20", 4)], [Offer(ShopItemUnit.DiamondGoodsByAd, 2, 5, "5", 4)], []);
        // The flag is set after the lists are in place, since it tells the waiting shop that they
        // can be bound.
        game.Data.loadShopItemSuccess = true;
        game.Run(0.5);
        Assert.True(shop.Bound);
        Assert.False(shop.WaitingForLists);
        // Row 0 goes to the diamond offer, so the first ticket offer lands in row 1.
        Assert.Equal("+10", RowAt(shop, 1).txtNum.Value);
    }

    [Fact]
    public void Unknown_kinds_bad_prices_an_inactive_row_and_more_offers_than_rows_leave_a_consistent_shop()
    {
        using var game = new HudGame();
        var shop = (ShopPanel)game.Mgr.GetPanel(Panel.ShopPanel)!;
        // Enough for every numeric price used here, so a row that cannot be used owes it to its
        // offer and not to the balance.
        UserInfo.diamondNum = 1000;
        shop.shopItemsTrans.GetChild(2).SetActive(false);
        // One offer of the unknown kind 9 comes first, followed by eight valid ones with the ids
        // 130 to 137.
        var yields = new List<ShopItem> { Offer("x1", 9, 30, "10", 2) };
        for (int i = 0; i < 8; i++)
        {
            yields.Add(Offer("13" + i, 4, 30 + i, "10", 2));
        }

        // The rows are filled with diamonds first, then tickets, then income: 2 + 4 + 9 = 15
        // offers for nine rows. The offers 132 to 137 therefore find no row left.
        game.Data.InitGoodUnit(
            [Offer("t1", 3, 10, "20", 2), Offer("t2", 3, 20, null, 2), Offer("t3", 3, 30, "-5", 2), Offer("t4", 3, 40, "7", 8)],
            [Offer("c1", 1, 100, "20", 4), Offer("c2", 1, 200, "twenty", 4)],
            [Offer("d1", 2, 60, "30", 3), Offer("d2", 2, 5, "5", 4)],
            yields);
        game.Data.loadShopItemSuccess = true;
        game.Mgr.OpenPanel(Panel.ShopPanel, shop.isFirstTimeToOpen, null, true);
        game.Run(0.5);

        // Row 0 keeps no offer (a price-text offer), the inactive row 2 skips the first ticket, rows run out at 8.
        Assert.Null(RowAt(shop, 0).data);
        Assert.Equal("d2", RowAt(shop, 1).data!.shopId);
        Assert.Null(RowAt(shop, 2).data);
        // An offer that cannot be shown still uses up its place: t1 is lost with the inactive row
        // 2 and t2 goes to row 3, so later offers keep their positions.
        Assert.Equal(["t2", "t3", "t4", "x1", "130", "131"], Enumerable.Range(3, 6).Select(i => RowAt(shop, i).data!.shopId));
        // Both coin offers aim at the one coin unit, and the later one stays, although its price
        // is not a number.
        Assert.Equal("c2", shop.topCoinUnit.data!.shopId);

        // Rows it cannot sell (no price, a negative one, an unknown payment or kind, an unreadable limit) cannot be tapped.
        var unsellable = new[] { RowAt(shop, 3), RowAt(shop, 4), RowAt(shop, 5), RowAt(shop, 6), shop.topCoinUnit };
        foreach (var row in unsellable)
        {
            Assert.Equal((false, 0.3f), (row.Usable, row.BuyAlpha));
            // Called directly, as a tap would stop at the disabled button; the method itself must
            // refuse to start a purchase.
            row.BtnClickToBuy();
            Assert.False(row.Buying);
        }

        // Row 7 holds the valid offer 130, which shows that the bad offers before it do not spoil
        // the rows after them.
        Assert.True(RowAt(shop, 7).Usable);
        Assert.True(game.Logs.Has("no row for offer"));
    }

    private static ShopPanel Shop(UpgradeGame game) => (ShopPanel)game.Screens.GetPanel(Panel.ShopPanel)!;

    /// <summary>
    /// Counts children, inactive ones included, so the index is the row's place in the list and not
    /// among the visible rows.
    /// </summary>
    private static ShopItemUnit RowAt(ShopPanel shop, int index) => shop.shopItemsTrans.GetChild(index).GetComponent<ShopItemUnit>()!;

    /// <summary>
    /// The price stays text, as in the server's lists, so a test can pass null, a word or a
    /// negative number.
    /// </summary>
    private static ShopItem Offer(string id, int type, int num, string? price, int pay) =>
        new() { shopId = id, type = type, num = num, price = price, transactionType = pay };

    private static void OpenShop(UpgradeGame game)
    {
        game.Ui.Tap(game.Screens.topPanel!.btnShop.SceneObject);
        game.RunFor(0.5);
    }

    /// <summary>Gives the account <paramref name="diamonds"/> on the server and in the game, as a reply's totals would.</summary>
    private static void SetDiamonds(UpgradeGame game, int diamonds)
    {
        // Both sides are set, so that the server accepts what the game shows as affordable. The
        // event passes the current coins and tickets along unchanged.
        ServerSql(game, "UPDATE accounts SET diamond = " + diamonds);
        GameManager.SendEvt(EvtID.ChangeAssets, UserInfo.coinNum, diamonds, UserInfo.ticketNum);
        game.Frame(2);
    }

    /// <summary>
    /// Reads the database at each call and returns a tuple, so an earlier result stays as it was
    /// and compares by value.
    /// </summary>
    private static (int Gold, int Diamond, int Ticket) Server(UpgradeGame game) => BackendRecords.Assets(game.Driver.Boot.Server!.DatabasePath);

    private static void ServerSql(UpgradeGame game, string sql) => SqliteFile.Exec(game.Driver.Boot.Server!.DatabasePath, sql);
}
