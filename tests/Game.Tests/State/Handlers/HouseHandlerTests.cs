/*
 * Checks the events that change a single house or a whole plot: level, yield, interval, price,
 * extra multiple and automatic yield. A test sets fields on the live house row, queues events with
 * Send and runs Frame, which handles them in the order sent. It then compares the row in memory,
 * the row in the save file, the notifications and the two upload queues. House A1 serves as the
 * example in the single-house event tests; its name and its tuple form address the same house.
 */
using System.Numerics;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.State.Handlers;

[Collection("Game")]
public sealed class HouseHandlerTests : IDisposable
{
    private const string A1 = "InLand_A1";
    private static readonly (MapType, string, int) A1Tuple = (MapType.InLand, "A", 1);

    private readonly HandlerGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Level 24 becomes 25, a halving level, so the interval goes from 3.0 to 1.5. The yield gains
    /// 5, the full price rises by a tenth to 1100, and with discount time left the shown price is
    /// half of it, 550. The player pays the old shown price: 10000 - 500 = 9500.
    /// </summary>
    [Fact]
    public void APaidLevelUpAcrossAStageWithTheDiscountOnHalvesTheIntervalAndShowsHalfThePrice()
    {
        var house = game.House(A1);
        house.level = 24;
        house.buildingYieldOffset = 3.0f;
        house.buildingYield = 100;
        house.updatePrice = 1000;
        house.viewUpdatePrice = 500;
        game.Map.mapSaveData.updateBuildingDiscountTime = 10;
        game.Map.TotalRevenue.SetBigValue(10_000);

        // The building level panel's sequence for one bought level.
        game.Send(EvtID.AddTotalIncome, AddTotalIncomeID.UpdateBuildingLevel, house.viewUpdatePrice);
        // The level has to rise before the interval event, which looks at the new level to decide
        // on halving; in reverse order it would see 24 and leave 3.0. The multiple 1 marks a
        // level-up here, whereas a larger one divides the interval.
        game.Send(EvtID.ChangeBuildingLevel, A1Tuple, 1);
        game.Send(EvtID.ChangeBuildingYieldOffset, A1Tuple, 1);
        game.Send(EvtID.ChangeBuildingYield, A1Tuple, false);
        game.Send(EvtID.ChangeBuildingUpdatePrice, A1Tuple);
        game.Frame();

        Assert.Equal(new BigInteger(9_500), game.Map.TotalRevenue.BigValue);
        Assert.Equal((25, 1.5f, new BigInteger(105), new BigInteger(1100), new BigInteger(550)),
            (house.level, house.buildingYieldOffset, house.buildingYield, house.updatePrice, house.viewUpdatePrice));
        // Comparing all columns shows that the save file holds the final state of the row, not one
        // from halfway through the sequence.
        Assert.Equal(SaveFile.Columns(house), SaveFile.Columns(game.SavedHouse(A1)));
        Assert.Equal(
            [
                new Note(EvtID.ShowTotalIncome, new BigInteger(9_500), null, null),
                new Note(EvtID.WhenChangeBuildingLevel, A1Tuple, 25, null),
                new Note(EvtID.ChangeBuildingAppearanceImmediately, A1Tuple, 25, null),
                new Note(EvtID.WhenChangeBuildingYieldOffsetByUpdate, 1.5f, A1Tuple, true),
                new Note(EvtID.WhenChangeBuildingYield, new BigInteger(105), null, null),
                new Note(EvtID.WhenChangeBuildingUpdatePrice, new BigInteger(550), null, null),
            ],
            game.Notes);
        Assert.True(game.Logs.Has("升级启动： True"));
        // Level 25 is not a multiple of 30, so the house is not queued for upload.
        Assert.Empty(game.Data.waitForNetUpdateBCDic);
    }

    [Fact]
    public void WithoutTheDiscountTheShownPriceIsTheFullPrice()
    {
        var house = game.House(A1);
        house.updatePrice = 1000;

        // No discount time is set here, so the raised price, 1000 + 100, is used unhalved for both
        // fields.
        game.Send(EvtID.ChangeBuildingUpdatePrice, A1Tuple);
        game.Frame();

        Assert.Equal((new BigInteger(1100), new BigInteger(1100)), (house.updatePrice, house.viewUpdatePrice));
        Assert.Equal(new BigInteger(1100), game.SavedHouse(A1).viewUpdatePrice);
    }

    /// <summary>
    /// One ad event does the work of several paid ones but leaves the price alone. From level 28,
    /// three events lead to level 31 and a yield of 100 + 3 × 5 = 115. The interval 2.999 is only
    /// rounded to 3.0, since 29, 30 and 31 are no halving levels.
    /// </summary>
    [Fact]
    public void AdLevelUpsRaiseLevelYieldAndIntervalOneLevelEachQueueEveryThirtiethAndKeepThePrice()
    {
        var house = game.House(A1);
        house.level = 28;
        house.buildingYield = 100;
        house.buildingYieldOffset = 2.999f;
        var price = (house.updatePrice, house.viewUpdatePrice);

        for (var i = 0; i < 3; i++)
        {
            game.Send(EvtID.AdvUpdateBuilding, A1Tuple);
        }

        game.Frame();

        Assert.Equal((31, new BigInteger(115), 3.0f), (house.level, house.buildingYield, house.buildingYieldOffset));
        Assert.Equal(price, (house.updatePrice, house.viewUpdatePrice));
        Assert.Equal(SaveFile.Columns(house), SaveFile.Columns(game.SavedHouse(A1)));
        // Level 30 is passed on the way, which puts the house into the queue. The entry is the
        // live row itself, so it also shows the later step to level 31.
        Assert.Same(house, Assert.Single(game.Data.waitForNetUpdateBCDic, e => e.Key == A1).Value);
        var expected = new List<Note>();
        for (var level = 29; level <= 31; level++)
        {
            expected.Add(new Note(EvtID.WhenChangeBuildingLevel, A1Tuple, level, null));
            expected.Add(new Note(EvtID.ChangeBuildingAppearanceImmediately, A1Tuple, level, null));
            // The yields announced are 105, 110 and 115, each ahead of the interval notice; in the
            // paid sequence the interval comes first.
            expected.Add(new Note(EvtID.WhenChangeBuildingYield, 100 + ((level - 28) * new BigInteger(5)), null, null));
            expected.Add(new Note(EvtID.WhenChangeBuildingYieldOffsetByUpdate, 3.0f, A1Tuple, false));
        }

        Assert.Equal(expected, game.Notes);

        // The 60th level finds the house still queued: it stays queued once.
        house.level = 59;
        game.Send(EvtID.ChangeBuildingLevel, A1Tuple, 1);
        game.Frame();
        Assert.Single(game.Data.waitForNetUpdateBCDic);
    }

    [Fact]
    public void APlotSpeedItemTwiceDividesEachIntervalByEachItemSoIntervalsMatchTheShownMultiple()
    {
        var plot = game.Map.plotBDic;
        // The old intervals are copied out first because the handler changes the rows in place.
        var before = plot.ToDictionary(e => e.Key, e => e.Value.buildingYieldOffset);

        game.Send(EvtID.ChangePlotBSpeedMul, 2);
        game.Frame();
        game.Send(EvtID.ChangePlotBSpeedMul, 2);
        game.Frame();

        var shown = game.Map.PlotSpeedRate(1);
        Assert.Equal(4, shown);
        Assert.Equal(4, game.SavedMap().plotBTotalRevenueSpeedRate);
        foreach (var (name, row) in plot)
        {
            // Two items of 2 give a shown multiple of 4, and each interval must be a quarter of
            // its start. This needs starting intervals of at least 0.4, as a shorter one would
            // stop at the 0.1 minimum.
            Assert.Equal(before[name] / shown, row.buildingYieldOffset);
            Assert.Equal(row.buildingYieldOffset, game.SavedHouse(name).buildingYieldOffset);
        }

        // One interval notice per house and item, each carrying that item's own multiple.
        var notices = game.Notes.Where(n => n.Id == EvtID.WhenChangeBuildingYieldOffsetByExtraMul).ToList();
        // Ten houses times two items make 20 notices. Their second value is 2 both times, not the
        // accumulated 4.
        Assert.Equal(20, notices.Count);
        Assert.All(notices, n => Assert.Equal(2, n.P2));
        Assert.Equal(plot.Keys.Concat(plot.Keys), notices.Select(n => HouseName(n.P1)));
        // A plot item changes a column of the map row, so the map is queued for upload and the
        // single houses are not.
        Assert.Contains((int)MapType.InLand, game.Data.waitForNetUpdateMDList);
        Assert.Empty(game.Data.waitForNetUpdateBCDic);
    }

    /// <summary>
    /// Turns the boxed house tuple of a notice back into the name used as dictionary key. The cast
    /// fails for a payload of another type, which also fails the test.
    /// </summary>
    private static string HouseName(object? tuple)
    {
        var (map, plot, place) = ((MapType, string, int))tuple!;
        return Constant.GetBuildingName(map, plot, place);
    }

    /// <summary>
    /// 0.15 divided by 2 would be 0.075 and is held at 0.1. Sending the extra multiple 3 twice
    /// leaves 3, not 9.
    /// </summary>
    [Fact]
    public void ADividedIntervalStopsAtTheShortestAndTheExtraMultipleIsSetNotMultiplied()
    {
        var house = game.House(A1);
        house.buildingYieldOffset = 0.15f;

        game.Send(EvtID.ChangeBuildingYieldOffset, A1Tuple, 2);
        game.Send(EvtID.ChangeBuildingExtraYieldMul, A1Tuple, 3);
        game.Send(EvtID.ChangeBuildingExtraYieldMul, A1Tuple, 3);
        game.Frame();

        Assert.Equal((0.1f, 3), (house.buildingYieldOffset, house.extraMul));
        Assert.Equal((0.1f, 3), (game.SavedHouse(A1).buildingYieldOffset, game.SavedHouse(A1).extraMul));
        // Only the interval event is announced; the two extra-multiple events change and save the
        // row without a notice.
        Assert.Equal([new Note(EvtID.WhenChangeBuildingYieldOffsetByExtraMul, A1Tuple, 2, null)], game.Notes);
    }

    [Fact]
    public void BuyingAutomaticYieldSetsTheFlagSavesItAndQueuesTheHouse()
    {
        // This is a direct call and not an event, so the flag is saved and the house queued
        // without running a frame. A name outside the plot, such as B11 where the plot ends at
        // ten, returns false.
        Assert.True(game.Data.SetBuildingAutoYield("InLand_B3"));

        Assert.True(game.SavedHouse("InLand_B3").isAuto);
        Assert.Same(game.House("InLand_B3"), game.Data.waitForNetUpdateBCDic["InLand_B3"]);
        Assert.False(game.Data.SetBuildingAutoYield("InLand_B11"));
    }
}
