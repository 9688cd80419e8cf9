/*
 * Gives each test its own local server and a running game that has already reached the map, then
 * runs named net operations against them. Run counts the success and failure callbacks and steps a
 * frame; the test then checks the model, UserInfo and the tip panel. AssertPurseIsTheServers reads
 * the server's database to show that both sides hold the same coins, diamonds and tickets. Exec
 * writes to that database directly, to set up conditions the client has not heard of, so a test
 * that changes the purse this way cannot end with that comparison.
 */
using System.Globalization;
using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Util;
using Fernhollow.Game.Tests.Startup;
using Fernhollow.LocalBackend;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.Backend;

/// <summary>
/// The reward, ad, shop, prop, skin, task and account operations in the shipped game against the real local backend
/// on 127.0.0.1: each success and refusal with what it leaves in the model, the account record and the lists, which
/// always agree with the server's own account row afterwards (a reward granted twice would not).
/// </summary>
[Collection("Game")]
public sealed class ServerReplyGameTests : IDisposable
{
    /// <summary>
    /// Both the server and the game's install folder come from here, so it has to outlive the game.
    /// </summary>
    private readonly StartupFolders folders = new();
    private readonly LocalServer server;
    private readonly StartupDriver game;

    public ServerReplyGameTests()
    {
        // The server starts first because the game is given its address when it is created.
        server = folders.StartServer();
        game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder, server.BaseUrl);
        // The tests rely on what start-up brings, such as the wheel and shop lists, so they may
        // begin only once the map is open.
        Assert.True(game.StepUntil(() => game.InMap));

        // The first upload of a new game earns the server's welcome coins, which the client hears of at its next
        // login only: the server's purse starts from the client's here, so every total a reply brings can be compared.
        Exec("UPDATE accounts SET gold = " + UserInfo.coinNum.ToString(CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        // The game goes first, while the folders it was installed in still exist.
        game.Dispose();
        folders.Dispose();
    }

    [Fact]
    public void The_wheel_is_listed_at_start_and_each_spin_counts_and_pays_once_until_the_days_spins_are_spent()
    {
        var model = game.Model;
        // No operation has been run yet: the wheel's list arrived while the constructor waited for
        // the map.
        Assert.True(model.loadLotterySuccess);
        Assert.Equal([7, 8, 9, 10, 11, 12], model.itemsLst.Select(i => i.itemID));
        Assert.Equal(30, model.GetLuckyDrawItemNumber(10));
        Assert.StartsWith(server.BaseUrl + "/local/icon/", model.itemsLst[0].icon);
        Assert.Equal((6, 0), (DataManager.MaxLotteryCount, DataManager.TodayLotteryCount));

        // The message carries the number of spins already made, so the first spin sends "0" and
        // the sixth sends "5".
        for (int spin = 1; spin <= 6; spin++)
        {
            var money = model.CurrentMapYield!.TotalRevenue.BigValue;
            var r = Run("GetLuckyDrawPrize", (spin - 1).ToString(CultureInfo.InvariantCulture));
            Assert.Equal((1, 0), (r.Oks, r.Fails));
            // The prize can differ from run to run, so the test asks only that it is one of the
            // listed items.
            int item = ((RspLuckyDraw)r.Value!).itemId;
            Assert.Contains(item, model.itemsLst.Select(i => i.itemID));
            Assert.Equal(spin, DataManager.TodayLotteryCount);
            // A spin counts as an ad too, so both of today's counters rise together.
            Assert.Equal(spin, DataManager.TodayGlobalAdvTimes);
            AssertPurseIsTheServers();
            // For these two items the map's revenue must not have dropped below what it was before
            // the spin.
            if (item is 10 or 11)
            {
                Assert.True(model.CurrentMapYield!.TotalRevenue.BigValue >= money);
            }
        }

        // The seventh spin goes over the limit of 6; the count must stay at 6 and the purse
        // unchanged on both sides.
        var spent = Run("GetLuckyDrawPrize", "6");
        Assert.Equal((0, 1), (spent.Oks, spent.Fails));
        Assert.Equal(6, DataManager.TodayLotteryCount);
        AssertPurseIsTheServers();
    }

    [Fact]
    public void The_box_opens_once_pays_its_coins_and_then_cools_down_four_hours()
    {
        // A cooldown of 0 means the box can be opened now.
        Assert.Equal(0, Run("GetBoxCD").Value);
        var open = Run("OpenBox");
        Assert.Equal((1, 0), (open.Oks, open.Fails));
        Assert.True(UserInfo.coinNum >= 30);
        Assert.Equal(1, DataManager.TodayGlobalAdvTimes);
        AssertPurseIsTheServers();

        // The cooldown is in milliseconds: four hours are 14,400,000, and the lower bound of
        // 14,340,000 allows a minute for the test's own running time.
        Assert.InRange((int)Run("GetBoxCD").Value!, 4 * 3600_000 - 60_000, 4 * 3600_000);
        // Read after the first opening, so the comparison below shows that the refused one paid
        // nothing.
        int coins = UserInfo.coinNum;
        var again = Run("OpenBox");
        Assert.Equal((0, 1), (again.Oks, again.Fails));
        Assert.Equal(coins, UserInfo.coinNum);
    }

    [Fact]
    public void Ads_are_counted_and_the_fifth_of_the_day_brings_the_diamonds_once()
    {
        // No ad has been counted yet, so the claim is refused and the 20 diamonds the game starts
        // with are untouched.
        var early = Run("LookAdvDiamond");
        Assert.Equal((0, 1), (early.Oks, early.Fails));
        Assert.Contains("Watch 5 ads today first", TakeTip());
        Assert.Equal(20, UserInfo.diamondNum);

        for (int ad = 1; ad <= 5; ad++)
        {
            Assert.Equal(1, Run("RecordAdvTime").Oks);
            Assert.Equal(ad, DataManager.TodayGlobalAdvTimes);
            // The count is checked in the stored record as well as in memory, after each ad, so an
            // ad that was not saved would be caught at once.
            Assert.Equal(ad, Stored().TodayGlobalAdvTimes);
        }

        Assert.False(UserInfo.isReward);
        var prize = Run("LookAdvDiamond");
        // The 10 is cast to object so that the tuple has the same type as the one Run returns. It
        // is the prize itself: 20 diamonds become 30.
        Assert.Equal((1, 0, (object?)10), (prize.Oks, prize.Fails, prize.Value));
        Assert.Equal(30, UserInfo.diamondNum);
        // The stored value is the time of the claim in Unix milliseconds, so it must lie within
        // the last minute.
        Assert.InRange(Stored().MainPagePrize, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 60_000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());

        var twice = Run("LookAdvDiamond");
        Assert.Equal((0, 1), (twice.Oks, twice.Fails));
        Assert.Equal(30, UserInfo.diamondNum);
        // A sixth ad is still accepted after the prize is taken. The flag was false before the
        // claim and must be true by now.
        Assert.Equal(1, Run("RecordAdvTime").Oks);
        Assert.True(UserInfo.isReward);
        AssertPurseIsTheServers();
    }

    [Fact]
    public void The_shop_is_listed_at_start_and_each_purchase_updates_its_counts_and_the_purse()
    {
        var model = game.Model;
        Assert.True(model.loadShopItemSuccess);
        Assert.Equal(["12001", "12002", "12003"], model.ticketLst.Select(i => i.shopId));
        Assert.Equal("11001", model.goldLst.Single().shopId);
        Assert.Equal("11002", model.diamondLst.Single().shopId);
        Assert.Equal(["13001", "13002", "13003"], model.yieldLst.Select(i => i.shopId));
        // These counters start at 0 and are kept apart, one for the goods that bring coins and one
        // for those that bring diamonds.
        Assert.Equal((0, 0), (DataManager.TodayShopAdvTimesCoin, DataManager.TodayShopAdvTimesDiamond));

        // The goods for an ad: 100 coins and 5 diamonds each, today's count of their class from the server.
        int byAd = 0, coins = UserInfo.coinNum;
        GameManager.AddEvtListener(EvtID.WhenBuyGoodsByAdv, (_, _, _) => byAd++, this);
        // The message is a number and a shop id joined by "#". The number matches how often this
        // test has already bought that good, so the second 11001 sends 1.
        Assert.Equal(1, Run("BuyShopGood", "0#11001").Oks);
        Assert.Equal(1, Run("BuyShopGood", "1#11001").Oks);
        Assert.Equal(1, Run("BuyShopGood", "0#11002").Oks);
        // Two purchases for coins and one for diamonds make three ad purchases, and the event must
        // have been raised once for each.
        Assert.Equal((2, 1, 3), (DataManager.TodayShopAdvTimesCoin, DataManager.TodayShopAdvTimesDiamond, byAd));
        Assert.Equal((coins + 200, 25), (UserInfo.coinNum, UserInfo.diamondNum));

        // Goods for diamonds: 10 tickets for 20; 30 minutes of income for 10, refused with 5 left.
        Assert.Equal(1, Run("BuyShopGood", "0#12001").Oks);
        // 25 diamonds less the price of 20 leaves 5.
        Assert.Equal((5, 10), (UserInfo.diamondNum, UserInfo.ticketNum));
        var poor = Run("BuyShopGood", "0#13001");
        Assert.Equal((0, 1), (poor.Oks, poor.Fails));
        Assert.Contains("Not enough diamonds", TakeTip());
        Assert.Equal(5, UserInfo.diamondNum);
        // One more ad purchase lifts the diamonds from 5 to 10, exactly the price of 13001, so the
        // purchase refused above now goes through and leaves 0.
        Assert.Equal(1, Run("BuyShopGood", "1#11002").Oks);
        Assert.Equal(1, Run("BuyShopGood", "0#13001").Oks);
        // The event count is 4, not 6: the two purchases paid with diamonds do not raise it.
        Assert.Equal((0, 2, 4), (UserInfo.diamondNum, DataManager.TodayShopAdvTimesDiamond, byAd));
        AssertPurseIsTheServers();
    }

    [Fact]
    public void A_sunshine_prize_is_claimed_once_for_what_was_offered()
    {
        var offer = (Dictionary<string, System.Text.Json.JsonElement>)Run("GetSunPrize").Value!;
        // The offer's type is not fixed, so the claim and the expected results below are worked
        // out from what was offered.
        Assert.True(offer.TryGetInt("type", out int prop));
        Assert.True(offer.TryGetInt("rewardNum", out int amount));
        // Type 10007 also carries its length in milliseconds: an amount of 5 gives
        // "0#10007#5#300000". Other types send 0 there.
        string claim = prop == 10007 ? $"0#10007#{amount}#{amount * 60000}" : $"0#{prop}#{amount}#0";

        // Asking for one more than was offered is refused, and the refusal must not use up the
        // offer, because the correct claim follows.
        var wrong = Run("ExchangeSunPrize", $"0#{prop}#{amount + 1}#0");
        Assert.Equal((0, 1), (wrong.Oks, wrong.Fails));
        Assert.Contains("not on offer", TakeTip());

        var r = Run("ExchangeSunPrize", claim);
        Assert.Equal((1, 0), (r.Oks, r.Fails));
        // The reply's shape depends on the type: 10001 brings its amount, 10007 its milliseconds,
        // and a diamond prize just 2 and 0.
        int[] expected = prop switch
        {
            10001 => [10001, amount],
            10007 => [10007, amount * 60000],
            _ => [2, 0],
        };
        Assert.Equal(expected, (int[])r.Value!);
        // Type 2 is paid in diamonds on top of the starting 20 and is not counted as an ad; the
        // other types leave the diamonds alone and count as one.
        Assert.Equal(prop == 2 ? 20 + amount : 20, UserInfo.diamondNum);
        Assert.Equal(prop == 2 ? 0 : 1, DataManager.TodayGlobalAdvTimes);

        var used = Run("ExchangeSunPrize", claim);
        Assert.Equal((0, 1), (used.Oks, used.Fails));
        Assert.Contains("not on offer", TakeTip());
        AssertPurseIsTheServers();
    }

    [Fact]
    public void Boosts_are_lengthened_by_ads_and_shortened_by_countdowns_and_special_props_cost_their_price()
    {
        // The message gives the prop, 15 minutes, the same time as 900,000 milliseconds, and a
        // last field of 1, with which the call counts as an ad.
        Assert.Equal(1, Run("LookAdvBuff", "10010#15#900000#1").Oks);
        Assert.Equal(1, DataManager.TodayGlobalAdvTimes);
        var running = (List<RspPropsLst>)Run("GetPropList", "{\"map\":1001}").Value!;
        // The time left is already running down, so anything from 14 to 15 minutes is accepted.
        Assert.InRange(running.Single(p => p.propId == 10010).propsTimeLeft, 14 * 60_000, 15 * 60_000);

        // With a last field of 0 no ad is counted, and the boost is cut to at most 5 minutes. Had
        // the time been added, about 20 minutes would be left.
        Assert.Equal(1, Run("LookAdvBuff", "10010#5#300000#0").Oks);
        Assert.Equal(1, DataManager.TodayGlobalAdvTimes);
        running = (List<RspPropsLst>)Run("GetPropList", "{\"map\":1001}").Value!;
        Assert.InRange(running.Single(p => p.propId == 10010).propsTimeLeft, 1, 300_000);

        var refused = Run("LookAdvBuff", "10011#15#900000#1");
        Assert.Equal((0, 1), (refused.Oks, refused.Fails));
        Assert.Equal(1, DataManager.TodayGlobalAdvTimes);

        // A leading 1 pays with diamonds, 20 down to 15, and leaves the ad count alone; a leading
        // 0, used for 10012 below, costs no diamonds and counts as an ad.
        var paid = Run("GetSpecialProps", "1#10011#0");
        Assert.Equal(1, paid.Oks);
        Assert.True(((RspGameData)paid.Value!).data.TryGetObject("propsLog", out var log) && log.TryGetInt("propsId", out int id) && id == 10011);
        Assert.Equal(15, UserInfo.diamondNum);
        Assert.Equal(1, DataManager.TodayGlobalAdvTimes);
        Assert.Equal(1, Run("GetSpecialProps", "0#10012#0").Oks);
        Assert.Equal((15, 2), (UserInfo.diamondNum, DataManager.TodayGlobalAdvTimes));

        // Only the server's row is lowered. The client still believes it has 15, so the refusal
        // has to come from the server, and the client's own number must stay as it was.
        Exec("UPDATE accounts SET diamond = 3");
        var poor = Run("GetSpecialProps", "1#10012#0");
        Assert.Equal((0, 1), (poor.Oks, poor.Fails));
        Assert.Equal(15, UserInfo.diamondNum);
    }

    [Fact]
    public void Skins_are_bought_for_diamonds_through_the_skin_command_worn_and_never_lost_to_a_refusal()
    {
        var model = game.Model;
        Assert.Equal([WorkerModelType.A], model.hadWorkerSkinLst);

        Skin(WorkerModelType.B);
        // The owned skins are kept as one text, here A and B with a 1 between them.
        Assert.Equal("A1B", UserInfo.workerTypeLst);
        // Random is listed as soon as a second skin is owned, although it is not part of the
        // stored text.
        Assert.Equal([WorkerModelType.A, WorkerModelType.B, WorkerModelType.Random], model.hadWorkerSkinLst);
        // Skin B costs 10 of the 20 diamonds and is put on at once.
        Assert.Equal((WorkerModelType.B, "B", 10), (model.workerModelType, UserInfo.curWorkerSkin, UserInfo.diamondNum));

        Skin(WorkerModelType.A);
        Assert.Equal((WorkerModelType.A, "A"), (model.workerModelType, UserInfo.curWorkerSkin));
        Skin(WorkerModelType.Random);
        Assert.Equal(WorkerModelType.Random, model.workerModelType);

        // Skin C costs 20 diamonds: the lack-of-diamonds tip with the server's text, nothing else changes.
        Skin(WorkerModelType.C);
        Assert.Contains("Not enough diamonds", TakeTip());
        // The 10 diamonds also show that wearing A again and choosing Random cost nothing.
        Assert.Equal(("A1B", WorkerModelType.Random, 10), (UserInfo.workerTypeLst, model.workerModelType, UserInfo.diamondNum));

        // Owned already (91) is silent; a refused request (0, no list in the reply) keeps the skins owned.
        Run("UnlockWorkerSkin", "B");
        Run("UnlockWorkerSkin", new string('B', 40));
        Assert.Null(TakeTip());
        Assert.Equal("A1B", UserInfo.workerTypeLst);
        // The three entries are A, B and Random.
        Assert.Equal(3, model.hadWorkerSkinLst.Count);
        Assert.True(game.Logs.Has("the reply lacks a readable \"skinList\""));
        AssertPurseIsTheServers();
    }

    [Fact]
    public void Tasks_are_listed_and_each_claimed_once_when_done()
    {
        var list = Run("GetTaskList", "0");
        Assert.Equal(1, list.Value);
        var model = game.Model;
        // The keys are sorted first, so the order in which the server sends the tasks does not
        // matter here.
        Assert.Equal([21, 22, 23, 29], model.dailyTaskDic.Keys.Order());
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], model.achTaskDic.Keys.Order());
        Assert.Equal((1, 3), (model.dailyTaskDic[23].taskCondition, model.dailyTaskDic[21].taskCondition));

        // Task 23 has a target of 1 and no progress yet, so the claim is refused.
        var early = Run("GetTaskPrize", "23");
        Assert.Equal((0, 1), (early.Oks, early.Fails));
        Assert.Contains("Not done yet", TakeTip());

        // Opening the box once is what completes task 23. The coins are read after it, so the rise
        // of 30 below is the task's reward and not the box's.
        Assert.Equal(1, Run("OpenBox").Oks);
        int coins = UserInfo.coinNum;
        var claim = Run("GetTaskPrize", "23");
        Assert.Equal((1, 0), (claim.Oks, claim.Fails));
        Assert.Equal(coins + 30, UserInfo.coinNum);
        Assert.Equal(1, Run("GetTaskPrize", "23").Fails);
        Assert.Equal(coins + 30, UserInfo.coinNum);
        // Closes the tip that may be left by the refused second claim.
        TakeTip();

        // The claimed task leaves the dictionary when the list is fetched again.
        Run("GetTaskList", "0");
        Assert.Equal([21, 22, 29], model.dailyTaskDic.Keys.Order());
        AssertPurseIsTheServers();
    }

    [Fact]
    public void The_advanced_functions_open_once_the_web_account_is_bound_and_their_requirements_are_met()
    {
        var mission = (AdfMission)Run("AdvancedFeaturesTask").Value!;
        Assert.Equal((true, false, 6, 0, 10), (mission.requireLogin, mission.currentIsLogin, mission.requireBigTurntable, mission.currentBigTurntable, mission.requireHouseNum));

        var unbound = Run("ActivateAdvancedFeatures");
        Assert.Equal((0, 1), (unbound.Oks, unbound.Fails));
        Assert.Contains("Bind a web account first", TakeTip());

        // Text that is not a web id ends without either callback, so both counts are 0 and the
        // empty wid is the evidence that nothing was bound.
        var broken = Run("BindWeb", "not a web id");
        Assert.Equal((0, 0), (broken.Oks, broken.Fails));
        Assert.Equal(string.Empty, UserInfo.wid);
        // Being encrypted with the game's key is not enough: the server has not issued a link for
        // this id yet, so the account stays unbound. The same id is accepted below once it has.
        var notIssued = Run("BindWeb", UtilManager.AESEncrypt("wid:web-7}", NetManager.AES_Key, NetManager.Iv));
        Assert.Equal((0, 0), (notIssued.Oks, notIssued.Fails));
        Assert.Equal(string.Empty, UserInfo.wid);
        string link = server.IssueBindLink("web-7");
        // What follows the first "=" of the link is the value the operation expects.
        var bound = Run("BindWeb", link[(link.IndexOf('=', StringComparison.Ordinal) + 1)..]);
        Assert.Equal(1, bound.Oks);
        Assert.Equal("web-7", UserInfo.wid);

        // Binding removes the first obstacle only; the login, wheel and house requirements are
        // still unmet.
        var notYet = Run("ActivateAdvancedFeatures");
        Assert.Equal((0, 1), (notYet.Oks, notYet.Fails));
        Assert.False(UserInfo.isActivation);
        TakeTip();

        // The requirements are met by writing rows on the server, which spares the test a web
        // login, six spins and ten houses.
        Exec("UPDATE accounts SET status = 1, wheel_total = 6");
        for (int house = 1; house <= 10; house++)
        {
            // Houses the account already has are skipped by OR IGNORE, so the count checked below
            // is at least 10 rather than exactly 10.
            Exec($"INSERT OR IGNORE INTO houses (account_id, map, area, house) SELECT id, 1001, 101, {house} FROM accounts");
        }

        var done = (AdfMission)Run("AdvancedFeaturesTask").Value!;
        Assert.Equal((true, 6), (done.currentIsLogin, done.currentBigTurntable));
        Assert.True(done.currentHouseNum >= 10);
        Assert.Equal(1, Run("ActivateAdvancedFeatures").Oks);
        Assert.True(UserInfo.isActivation);
        Assert.Equal(1, UserInfo.status);
    }

    /// <summary>Runs one operation as a caller of the game would, then one frame, so the events it sent are applied.</summary>
    private (int Oks, int Fails, object? Value) Run(string op, string msg = "")
    {
        int oks = 0, fails = 0;
        object? value = null;
        // The failure callback goes before the message and the success callback after it. Calls
        // are counted rather than flagged, so a callback that runs twice is noticed, and 0 and 0
        // means that neither ran.
        NetManager.Instance!.InvokeNetActionDic(op, () => fails++, msg, v =>
        {
            oks++;
            value = v;
        });
        game.Frame();
        return (oks, fails, value);
    }

    /// <summary>The player picks a skin: the game-state command chooses the operation; it has no callbacks.</summary>
    private void Skin(WorkerModelType skin)
    {
        // Two frames are needed: the command is itself an event, applied in the first, and the
        // operation it starts sends events of its own, applied in the second.
        GameManager.SendEvt(EvtID.ChangeWorkerSkin, skin);
        game.Frame();
        game.Frame();
    }

    /// <summary>The one-button tip's text if it shows (then closed), else null.</summary>
    private static string? TakeTip()
    {
        var tip = UIManager.instance?.netTipPanel;
        if (tip == null || !tip.SceneObject.Active)
        {
            return null;
        }

        // The text is taken before the tip is closed; closing it keeps a later call from reporting
        // the same tip again.
        string text = tip.txtContent.Value;
        tip.PressOk();
        return text;
    }

    /// <summary>
    /// Read from the game's store on each call, so it shows what was saved and not what is in
    /// memory.
    /// </summary>
    private SettingAndTimeData Stored() => game.Store.SelectByIdByField<SettingAndTimeData>(1, "uid")!;

    /// <summary>The account record's coins, diamonds and tickets are the server's.</summary>
    private void AssertPurseIsTheServers() =>
        Assert.Equal(Build.BackendRecords.Assets(server.DatabasePath), (UserInfo.coinNum, UserInfo.diamondNum, UserInfo.ticketNum));

    /// <summary>
    /// The client is not told of the change. The statements used here have no WHERE clause and
    /// touch every account row, which suits a database that serves one game.
    /// </summary>
    private void Exec(string sql) => SqliteFile.Exec(server.DatabasePath, sql);
}
