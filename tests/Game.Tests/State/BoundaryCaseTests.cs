/*
 * Sets up states in which the wrong level, second or map table gives a different number, so that a
 * slip cannot pass by luck. The price and boost tests build a HandlerGame, change its saved map
 * row directly, send an event and run a frame before they read the result. The map model and skin
 * tests need no running game and work on a DataManager with fixture tables. The skin test also
 * writes static user data, which it resets at its end.
 */
using System.Numerics;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Game.Tests.State.Handlers;
using Fernhollow.Scenes;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.State;

/// <summary>
/// Boundaries a plausible slip would cross unnoticed: each upgrade priced at its own level, a discount or a boost
/// with exactly one second left, a map model sized by its own map's tables, and the owned-skin texts.
/// </summary>
[Collection("Game")]
public sealed class BoundaryCaseTests
{
    [Theory]
    [InlineData(AddTotalIncomeID.UpdateWorkerCapacityPrice)]
    [InlineData(AddTotalIncomeID.UpdateWorkerCreateSpeedPrice)]
    [InlineData(AddTotalIncomeID.UpdateWorkerMoveSpeed)]
    [InlineData(AddTotalIncomeID.UpdateWorkerPower)]
    [InlineData(AddTotalIncomeID.UpdateSuperWorkerRate)]
    public void EachUpgradeIsPricedAtItsOwnLevel(AddTotalIncomeID reason)
    {
        using var game = new HandlerGame();
        // The upgrade under test stands at level 1, every other one at level 2, whose price differs.
        var row = game.Map.mapSaveData;
        (row.workersCapacity, row.workersProductionRate, row.currentWorkerSpeed, row.currentWorkerPower, row.currentSuperWorkerRate) = (2, 2, 2, 2, 2);
        var data = game.Data;
        Func<int, BigInteger> priceAt;
        switch (reason)
        {
            case AddTotalIncomeID.UpdateWorkerCapacityPrice:
                row.workersCapacity = 1;
                priceAt = data.GetWorkerCapcityPriceNum;
                break;
            case AddTotalIncomeID.UpdateWorkerCreateSpeedPrice:
                row.workersProductionRate = 1;
                priceAt = data.GetWorkerProductionRatePriceNum;
                break;
            case AddTotalIncomeID.UpdateWorkerMoveSpeed:
                row.currentWorkerSpeed = 1;
                priceAt = data.GetWorkerMoveSpeedPriceNum;
                break;
            case AddTotalIncomeID.UpdateWorkerPower:
                row.currentWorkerPower = 1;
                priceAt = data.GetWorkerPowerPriceNum;
                break;
            default:
                row.currentSuperWorkerRate = 1;
                priceAt = data.GetSuperWorkerRatePriceNum;
                break;
        }

        var price = priceAt(1);
        // Guards the fixture: if levels 1 and 2 cost the same, charging for another upgrade's
        // level would go unnoticed.
        Assert.NotEqual(price, priceAt(2));

        // The balance is set high so that the purchase goes through, and BigInteger keeps the
        // subtraction exact, so the last check notices a difference of a single unit.
        var money = BigInteger.Pow(10, 30);
        game.Map.TotalRevenue.SetBigValue(money);
        game.Send(EvtID.AddTotalIncome, reason);
        game.Frame();
        Assert.Equal(money - price, game.Map.TotalRevenue.BigValue);
    }

    /// <summary>
    /// With 0 seconds left the full price holds; 1 second is already enough for half. The halving
    /// is integer division, so a price of 601 would show as 300. The shown price must reach the
    /// saved house as well as the live one.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void TheLevelUpDiscountHalvesThePriceWhileAnySecondIsLeft(int secondsLeft, bool half)
    {
        using var game = new HandlerGame();
        game.Map.mapSaveData.updateBuildingDiscountTime = secondsLeft;
        game.Send(EvtID.ChangeBuildingUpdatePrice, Constant.ParseBuildingType("InLand_A1"));
        game.Frame();
        var house = game.House("InLand_A1");
        Assert.Equal(half ? house.updatePrice / 2 : house.updatePrice, house.viewUpdatePrice);
        Assert.Equal(house.viewUpdatePrice, game.SavedHouse("InLand_A1").viewUpdatePrice);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(30, 2)]
    public void ADoubleBoostCountsWhileAnySecondIsLeft(int secondsLeft, int factor)
    {
        using var game = new HandlerGame();
        var row = game.Map.mapSaveData;
        // Speed and power have a timer each, so both are set and both events are sent; a handler
        // reading its timer as "more than one second" would fail the case of 1.
        row.workerDoubleSpeedAdvTime = secondsLeft;
        row.workerDoublePowerAdvTime = secondsLeft;
        game.Send(EvtID.ChangeWorkerMoveSpeed);
        game.Send(EvtID.ChangeWorkerPower);
        game.Frame();
        Assert.Equal(row.CurrentWorkerSpeed * factor, game.Map.workerViewSpeed);
        Assert.Equal(row.CurrentWorkerPower * factor, game.Map.workerViewPower);
    }

    [Theory]
    [InlineData(MapType.SeaSide)]
    [InlineData(MapType.City)]
    public void AMapModelIsSizedByItsOwnMapsCapacityTable(MapType map)
    {
        var dm = StateTestData.NewDataManager(MapType.InLand);
        // The data manager stands on InLand while the model is built for another map, so only a
        // level where the two tables differ can tell them apart. At level 1, for example, SeaSide
        // holds 7 and InLand 6: 7 workers fit SeaSide's own table and must stay. First throws if
        // no level differs, so the test cannot pass emptily.
        int level = Enumerable.Range(0, 40).First(l => dm.GetWorkerCapcity(map, l) != dm.GetWorkerCapcity(MapType.InLand, l));
        int own = dm.GetWorkerCapcity(map, level);
        int current = dm.GetWorkerCapcity(MapType.InLand, level);

        // The larger of the two capacities: one table keeps these workers, the other sends them away.
        int workers = Math.Max(own, current);
        var row = MapSaveData.NewGame((int)map);
        row.workersCapacity = level;
        row.currentWorkerAmount = workers;
        // The model is built only for its effect on the row: the constructor sets the worker count
        // to 0 when it exceeds the capacity.
        _ = new MapYield(row, new BaseBuildingCfg(dm.DefaultHouseRows(map)), map);

        Assert.Equal(own >= workers ? workers : 0, row.currentWorkerAmount);
    }

    /// <summary>
    /// The digit 1 separates the names. "B1A1B" gives B and A in the order of the text, the second
    /// B dropped, and Random follows because more than one skin is owned. "C1C1x1" leaves just C,
    /// so no Random. An empty text, or a lone name without a separator, gives the default A.
    /// </summary>
    [Theory]
    [InlineData("", "A")]
    [InlineData("B", "A")]
    [InlineData("Random", "A")]
    [InlineData("A1C", "A,C,Random")]
    [InlineData("C1C1x1", "C")]
    [InlineData("B1A1B", "B,A,Random")]
    public void TheOwnedSkinTextGivesTheOwnedSkins(string text, string owned)
    {
        var dm = StateTestData.NewDataManager();
        UserInfo.workerTypeLst = text;
        dm.SetOrUpdateWorkerSkinLst();
        Assert.Equal(owned, string.Join(",", dm.hadWorkerSkinLst));
        GameStatics.ResetAll();
    }
}
