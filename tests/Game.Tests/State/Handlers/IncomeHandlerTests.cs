/*
 * Checks the events that move money and currencies. AddTotalIncome carries a reason, an optional
 * amount or house, and an optional follow-up action; the handler changes the current map's money
 * and announces it at once or after a delay. Events wait on the bus until Frame drains them, so
 * the tests send, step and then look at the money, the notifications and the log. A new game
 * starts with 100, which the sums without an explicit starting amount build on.
 */
using System.Numerics;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.State.Handlers;

[Collection("Game")]
public sealed class IncomeHandlerTests : IDisposable
{
    private readonly HandlerGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void HiringAWorkerChargesTheOldPriceRaisesPriceAndCountSavesAndAnnouncesInOrder()
    {
        // The bottom HUD sends the charge and the price step; the tower reports the spawned worker.
        Constant.buyTimesLess = 9;
        // With the counter at 9 the next price step is the tenth and raises the price from 1 to 2.
        // The charge is sent before that step and therefore takes the old price: 100 - 1 = 99.
        game.Send(EvtID.AddTotalIncome, AddTotalIncomeID.BuyWorker);
        game.Send(EvtID.ChangeWorkerBuyPrice);
        game.Send(EvtID.ChangeWorkerAmount, 1);
        // Sending only queues: nothing is handled or announced before the frame.
        Assert.Empty(game.Notes);

        game.Frame();

        Assert.Equal(new BigInteger(99), game.Map.TotalRevenue.BigValue);
        Assert.Equal(
            [
                new Note(EvtID.ShowTotalIncome, new BigInteger(99), null, null),
                new Note(EvtID.WhenChangeWorkerBuyPrice, new BigInteger(2), null, null),
                new Note(EvtID.WhenChangeWorkerAmount, 1, null, null),
            ],
            game.Notes);

        var saved = game.SavedMap();
        Assert.Equal(new BigInteger(2), saved.workersPrice);
        Assert.Equal(1, saved.currentWorkerAmount);
        Assert.Equal(new BigInteger(99), saved.totalRevenue); // the price reaches the file with what it bought
        // A hire changes the map row alone, so the map is queued for upload and no house is.
        Assert.Equal([(int)MapType.InLand], game.Data.waitForNetUpdateMDList);
        Assert.Empty(game.Data.waitForNetUpdateBCDic);
    }

    /// <summary>
    /// Each row gives the reason's number, the second payload and a word or signed number for the
    /// expected change. Words stand for prices looked up in the model or computed by the test.
    /// Reasons 12 and 25 carry an amount and still change nothing.
    /// </summary>
    public static TheoryData<int, object?, string> Reasons => new()
    {
        { 0, null, "none" },
        { 1, new BigInteger(250), "+250" },
        { 2, new BigInteger(300), "-300" },
        { 3, null, "-workersPrice" },
        { 4, null, "-capacityPrice" },
        { 5, null, "-productionPrice" },
        { 6, null, "-autoBuyWorker" },
        { 7, null, "-moveSpeedPrice" },
        { 8, null, "-powerPrice" },
        { 9, null, "-superRatePrice" },
        { 10, "InLand_A1", "-autoYieldPrice" },
        { 11, new BigInteger(20), "-20" },
        { 12, new BigInteger(20), "none" },
        { 13, new BigInteger(7), "-7" },
        { 14, new BigInteger(7), "-7" },
        { 15, new BigInteger(7), "-7" },
        { 16, new BigInteger(7), "-7" },
        { 17, new BigInteger(7), "-7" },
        { 18, new BigInteger(7), "-7" },
        { 19, new BigInteger(7), "-7" },
        { 20, new BigInteger(7), "-7" },
        { 21, new BigInteger(7), "-7" },
        { 22, new BigInteger(7), "-7" },
        { 23, 2, "+minutes" },
        { 24, new BigInteger(999), "+999" },
        { 25, new BigInteger(20), "none" },
    };

    [Theory]
    [MemberData(nameof(Reasons))]
    public void EachReasonChangesTheCurrentMapsMoneyAndAnnouncesIt(int reason, object? amount, string change)
    {
        var model = game.Map;
        var row = model.mapSaveData;
        // A large balance keeps each charge clear of the floor at zero, which would hide a wrong
        // price.
        model.TotalRevenue.SetBigValue(1_000_000);
        row.workersPrice = 5;
        row.workersCapacity = 1;
        row.workersProductionRate = 1;
        row.currentWorkerSpeed = 1;
        row.currentWorkerPower = 1;
        row.currentSuperWorkerRate = 1;
        var a1 = game.House("InLand_A1");
        a1.isBuildComplete = true; // yield 5 every 1.5 s: 3 a second
        // The row holds a house name as text, while the handler expects the tuple, so a string is
        // parsed here and other payloads pass through unchanged.
        var p2 = amount is string house ? Constant.ParseBuildingType(house) : amount;
        // A snapshot of the six prices, to show later that charging one does not raise it.
        var prices = (row.workersPrice, model.updateWorkerCapacityPrice, model.updateWorkerProductionPrice,
            row.currentWorkerMoveSpeedUpdatePrice, row.currentWorkerPowerUpdatePrice, row.currentSuperWorkerUpdatePrice);

        game.Send(EvtID.AddTotalIncome, (AddTotalIncomeID)reason, p2);
        game.Frame();

        // Turns the word into a signed amount. Two minutes at 3 a second give 2 × 60 × 3 = 360;
        // entries like "+250" or "-300" are parsed as they are, sign included.
        BigInteger delta = change switch
        {
            "none" => 0,
            "-workersPrice" => -5,
            "-capacityPrice" => -500,
            "-productionPrice" => -game.Data.GetWorkerProductionRatePriceNum(1),
            "-autoBuyWorker" => -20000,
            "-moveSpeedPrice" => -1200,
            "-powerPrice" => -game.Data.GetWorkerPowerPriceNum(1),
            "-superRatePrice" => -game.Data.GetSuperWorkerRatePriceNum(1),
            "-autoYieldPrice" => -1000,
            "+minutes" => 2 * 60 * 3,
            _ => BigInteger.Parse(change, System.Globalization.CultureInfo.InvariantCulture),
        };
        var expected = 1_000_000 + delta;
        Assert.Equal(expected, model.TotalRevenue.BigValue);
        // Even a reason that changes nothing leads to one announcement, carrying the unchanged
        // million; the next check shows that exactly those reasons log an error.
        Assert.Equal([new Note(EvtID.ShowTotalIncome, expected, null, null)], game.Notes);
        Assert.Equal(change == "none", game.Logs.Has("收入增加出错，无该种收入类型"));

        // The charge reads the price; the follow-up event of the sender is what raises it.
        Assert.Equal(prices, (row.workersPrice, model.updateWorkerCapacityPrice, model.updateWorkerProductionPrice,
            row.currentWorkerMoveSpeedUpdatePrice, row.currentWorkerPowerUpdatePrice, row.currentSuperWorkerUpdatePrice));
    }

    /// <summary>
    /// The purchase is not refused: 30 - 45 ends at 0, the zero is announced, and the log keeps the
    /// cost and the money that was there.
    /// </summary>
    [Fact]
    public void APurchaseBeyondTheMoneyLeavesZeroAndIsLogged()
    {
        game.Map.TotalRevenue.SetBigValue(30);

        game.Send(EvtID.AddTotalIncome, AddTotalIncomeID.UpdateBuildingLevel, new BigInteger(45));
        game.Frame();

        Assert.True(game.Map.TotalRevenue.IsZero);
        Assert.Equal([new Note(EvtID.ShowTotalIncome, BigInteger.Zero, null, null)], game.Notes);
        Assert.True(game.Logs.Has("Purchase UpdateBuildingLevel costs 45 but the map has only 30"));
    }

    [Fact]
    public void SpecialCasesOfTheAnnouncement()
    {
        // A yield without an amount still announces the unchanged money.
        game.Send(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, null);
        game.Frame();
        Assert.Equal([new Note(EvtID.ShowTotalIncome, new BigInteger(100), null, null)], game.Notes);

        // The action None announces at once too.
        game.Notes.Clear();
        game.Send(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, null, AfterAddTotalIncomeAction.None);
        game.Frame();
        Assert.Equal([new Note(EvtID.ShowTotalIncome, new BigInteger(100), null, null)], game.Notes);

        // Automatic yield without a house: nothing at all.
        game.Notes.Clear();
        game.Send(EvtID.AddTotalIncome, AddTotalIncomeID.AutoBuildingYield, null);
        game.Frame();
        // Without a house the handler stops before the announcement, unlike a yield without an
        // amount.
        Assert.Empty(game.Notes);
        Assert.True(game.Logs.Has("缺少建筑类型."));

        // An unknown follow-up action: the money changes, nobody is told.
        game.Send(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(5), (AfterAddTotalIncomeAction)7);
        // The number 7 is cast to an action the handler does not know. The income is booked before
        // the action is looked at, so 100 becomes 105 although no notice follows.
        game.Frame();
        Assert.Equal(new BigInteger(105), game.Map.TotalRevenue.BigValue);
        Assert.Empty(game.Notes);
        Assert.True(game.Logs.Has("收入增加后行动出错，无该种收入类型"));

        // Minutes of income are logged with the speed and the amount.
        game.House("InLand_A1").isBuildComplete = true;
        game.Send(EvtID.AddTotalIncome, AddTotalIncomeID.GetYieldByCounter, 2);
        game.Frame();
        // The house earns 3 a second, so two minutes add 360 to the 105 left by the step before.
        Assert.Equal(new BigInteger(465), game.Map.TotalRevenue.BigValue);
        Assert.True(game.Logs.Has(" 现在的速度:3   获得计时收益：2min  360"));
    }

    /// <summary>
    /// The first bubble starts a wait of 0.3 s, and later ones join it without restarting it. The
    /// amount is read when the wait ends, so the notice says 140 and includes the bubble sent at
    /// 0.2 s. At 60 frames a second the moment is reached between frames 18 and 20.
    /// </summary>
    [Fact]
    public void CollectedBubblesAreAnnouncedOnceAfterTheFlyTimeWithTheMoneyOfThatMoment()
    {
        const AfterAddTotalIncomeAction later = AfterAddTotalIncomeAction.DelayShowTotalIncomeTxtForYieldUnit;
        for (var i = 0; i < 3; i++)
        {
            game.Send(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(10), later);
        }

        game.Frame(); // t = 1/60: three incomes drained, one announcement waiting until 0.3 s after
        Assert.Equal(new BigInteger(130), game.Map.TotalRevenue.BigValue);
        Assert.True(game.Data.IsTotalIncomeAnnouncePending);

        game.Frame(11); // t = 0.2 s: one more bubble joins the waiting announcement
        game.Send(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(10), later);
        game.Frame(6); // t = 0.3 s
        Assert.Empty(game.Notes);

        game.Frame(2); // t = 1/60 + 0.3 s has passed
        Assert.Equal([new Note(EvtID.ShowTotalIncome, new BigInteger(140), null, null)], game.Notes);

        // Another second passes without a second notice, so the four bubbles shared one
        // announcement and the pending flag is cleared.
        game.Frame(60);
        Assert.Single(game.Notes);
        Assert.False(game.Data.IsTotalIncomeAnnouncePending);

        // The next bubble waits for its own fly time.
        game.Send(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(1), later);
        // The event is drained in the first of these frames and falls due 0.3 s, or 18 frames,
        // later. After 18 frames in total it is still waiting; two more bring it out.
        game.Frame(18);
        Assert.Single(game.Notes);
        game.Frame(2);
        Assert.Equal(new Note(EvtID.ShowTotalIncome, new BigInteger(141), null, null), game.Notes[^1]);

        // A waiting announcement dropped with the timer service's tasks does not block the next one.
        game.Send(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(1), later);
        game.Frame();
        // Clearing the timer tasks loses the announcement for 142, and 30 frames later there are
        // still two notices. The next bubble has to start a new wait although the earlier one
        // never ended; its notice shows 143, with the lost bubble's money included.
        game.Time.ClearData();
        game.Frame(30);
        Assert.Equal(2, game.Notes.Count);
        game.Send(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(1), later);
        game.Frame(20);
        Assert.Equal(new Note(EvtID.ShowTotalIncome, new BigInteger(143), null, null), game.Notes[^1]);
    }

    /// <summary>
    /// The first payload is added and the second replaces the value: coins go from 10 to 40, then
    /// to 35. An event without either leaves 35 and is still announced.
    /// </summary>
    [Fact]
    public void CurrenciesMirrorTheReportedValuesAndRegistrationIsAnnounced()
    {
        UserInfo.coinNum = 10;
        game.Send(EvtID.ChangeCoin, null, 40);
        game.Send(EvtID.ChangeCoin, -5);
        game.Send(EvtID.ChangeCoin);
        game.Send(EvtID.ChangeDiamond, 3);
        game.Send(EvtID.ChangeTicket, null, 9);
        game.Frame();
        Assert.Equal((35, 3, 9), (UserInfo.coinNum, UserInfo.diamondNum, UserInfo.ticketNum));

        // All three values are replaced in one event, given as coin, diamond, ticket. The notices
        // come in another order, coin, ticket, diamond, which the list below fixes.
        game.Send(EvtID.ChangeAssets, 1, 2, 3);
        game.Send(EvtID.Register);
        game.Frame();

        Assert.Equal((1, 2, 3), (UserInfo.coinNum, UserInfo.diamondNum, UserInfo.ticketNum));
        Assert.Equal(
            [
                EvtID.WhenChangeCoin, EvtID.WhenChangeCoin, EvtID.WhenChangeCoin, EvtID.WhenChangeDiamond, EvtID.WhenChangeTicket,
                EvtID.WhenChangeCoin, EvtID.WhenChangeTicket, EvtID.WhenChangeDiamond, EvtID.WhenRegister,
            ],
            game.NoteIds);
    }
}
