/*
 * Checks the calculations of the map model without a save file: yield per second, house lookup and
 * multipliers, shown worker speed and power, and how a model copes with odd rows. Tests build a
 * data manager with StateTestData and feed MapYield objects with default rows, either by hand or
 * through NewModel. The data manager has to come first, because MapYield and Constant are not
 * handed one and work from shared state. Complete turns a house into one that earns.
 */
using System.Numerics;
using Fernhollow.Framework.Records;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.State;

[Collection("Game")]
public sealed class MapModelTests
{
    /// <summary>
    /// The interval is cut to whole tenths of a second, at least one, and the division truncates
    /// before the multipliers apply. For 7 per 1.5 s: 70 / 15 = 4, times 3 * 1 * 2 = 24;
    /// multiplying first would give 28. An interval of 0.05 counts as one tenth, 0.19 likewise.
    /// </summary>
    [Theory]
    [InlineData(100, 2.0f, 1, 1, 1, 50)]
    [InlineData(100, 3.0f, 1, 1, 1, 33)]
    [InlineData(100, 0.1f, 3, 2, 2, 12000)]
    [InlineData(100, 0.05f, 1, 1, 1, 1000)]
    [InlineData(100, 0.19f, 1, 1, 1, 1000)]
    // 0.7f × 10 is 6.99999988 in double precision but 7 in single precision: 1000 / 7, not 1000 / 6.
    [InlineData(100, 0.7f, 1, 1, 1, 142)]
    [InlineData(7, 1.5f, 3, 1, 2, 24)]
    public void YieldPerSecondOfOneHouse(int yield, float interval, int extra, int plot, int global, int expected) =>
        Assert.Equal(expected, DataManager.CalBuildingYieldSpeed(yield, interval, extra, plot, global));

    /// <summary>
    /// The last two cases straddle the signed 64-bit limit: ten times ...580 still fits, ten times
    /// ...581 does not. In the 1e17 case only the multiplied result, 1.2e19, passes the limit.
    /// </summary>
    [Theory]
    [InlineData("1e40", 2.0f, 3, 2, 2, "6e40")]
    [InlineData("1e17", 0.1f, 3, 2, 2, "1.2e19")]
    [InlineData("922337203685477580", 1.0f, 1, 1, 1, "922337203685477580")]
    [InlineData("922337203685477581", 1.0f, 1, 1, 1, "922337203685477581")]
    public void YieldPerSecondOfHugeYieldsStaysExact(string yield, float interval, int extra, int plot, int global, string expected) =>
        Assert.Equal(Big(expected), DataManager.CalBuildingYieldSpeed(Big(yield), interval, extra, plot, global));

    [Fact]
    public void AMapTotalBeyond64BitsIsExact()
    {
        var dm = NewModel(out var land);
        Complete(land, "InLand_A1", 1, 1f);
        // Set directly because Complete takes an int yield.
        land.plotADic["InLand_A1"].buildingYield = BigInteger.Pow(10, 30);
        Complete(land, "InLand_B2", 100, 2f);
        Assert.Equal(BigInteger.Pow(10, 30) + 50, dm.GetTotalincomeSpeed());
        // Brings the total back into the 64-bit range: 200 + 50 = 250. Asking twice must give the
        // same answer, so the total is rebuilt and not added to.
        land.plotADic["InLand_A1"].buildingYield = 200;
        Assert.Equal(new BigInteger(250), dm.GetTotalincomeSpeed());
        Assert.Equal(new BigInteger(250), dm.GetTotalincomeSpeed());
    }

    [Fact]
    public void YieldPerSecondPerHouseAndPerMapFollowsCompletionAndMultipliers()
    {
        var dm = NewModel(out var land);
        Assert.Equal(BigInteger.Zero, dm.GetTotalincomeSpeed());
        Assert.Equal(BigInteger.Zero, land.mapSaveData.totalRevenueRate);
        Assert.Empty(dm.BuildingYieldSpeedDic!);

        Complete(land, "InLand_A1", 100, 2.0f);
        Complete(land, "InLand_C2", 100, 3.0f);
        land.mapSaveData.plotCTotalRevenueMultiple = 3;

        Assert.Equal(new BigInteger(50), dm.GetBuildingYieldSpeed("InLand_A1"));
        // 100 per 3 s truncates to 33, and plot C's multiple makes it 99, not 100.
        Assert.Equal(new BigInteger(99), dm.GetBuildingYieldSpeed("InLand_C2"));
        // A house that is not complete earns nothing, even though it has a yield.
        Assert.Equal(BigInteger.Zero, dm.GetBuildingYieldSpeed("InLand_A2"));
        Assert.Equal(new BigInteger(149), dm.GetTotalincomeSpeed());
        Assert.Equal(new BigInteger(149), land.mapSaveData.totalRevenueRate);

        // A refresh picks up new completions, new yields and the global multiple.
        Complete(land, "InLand_D6", 30, 1.0f);
        dm.GetSpecificBuildingCfg("InLand_A1")!.extraMul = 3;
        land.mapSaveData.globalYieldMul = 2;
        Assert.Equal(new BigInteger((150 + 99 + 30) * 2), dm.GetTotalincomeSpeed());

        dm.InitBuildingYieldSpeedDic();
        // 33 * 3 for plot C * 2 globally = 198. The dictionary holds the three complete houses
        // only.
        Assert.Equal(new BigInteger(198), dm.BuildingYieldSpeedDic!["InLand_C2"]);
        Assert.Equal(3, dm.BuildingYieldSpeedDic.Count);
    }

    [Fact]
    public void HouseLookupAndCombinedMultiplier()
    {
        var dm = NewModel(out var land);
        var sea = dm.mapDic[MapType.SeaSide];
        Assert.Same(sea.plotBDic["SeaSide_B10"], dm.GetSpecificBuildingCfg("SeaSide_B10"));
        // B10 is the last house of plot B. A number past the end, an unknown plot and an unknown
        // map each give null rather than an exception.
        Assert.Null(dm.GetSpecificBuildingCfg("SeaSide_B11"));
        Assert.Null(dm.GetSpecificBuildingCfg("SeaSide_E1"));
        Assert.Null(dm.GetSpecificBuildingCfg("Mars_A1"));

        var house = land.plotBDic["InLand_B3"];
        house.extraMul = 3;
        land.mapSaveData.globalYieldMul = 2;
        land.mapSaveData.plotBTotalRevenueMultiple = 3;
        land.mapSaveData.plotBTotalRevenueSpeedRate = 2;
        // 3 (house) * 2 (global) * 3 (plot revenue) * 2 (plot speed) = 36. An unknown house gives
        // the neutral 1.
        Assert.Equal(36, dm.GetBuildingMul("InLand_B3"));
        Assert.Equal(1, dm.GetBuildingMul("InLand_E3"));
        Assert.Equal(10, Constant.GetAreaBuildingCount(102));
        Assert.Equal(0, Constant.GetAreaBuildingCount(105));
    }

    /// <summary>
    /// The data manager is made for InLand while the model is SeaSide, so reading the current map's
    /// tables would give wrong numbers here.
    /// </summary>
    [Fact]
    public void ShownWorkerSpeedAndPowerComeFromTheMapsOwnTables()
    {
        var dm = StateTestData.NewDataManager(MapType.InLand);
        var row = MapSaveData.NewGame(1002);
        row.islock = false;
        row.currentWorkerSpeed = 2;
        row.currentWorkerPower = 1;
        row.workerDoubleSpeedAdvTime = 1;
        var sea = new MapYield(row, new BaseBuildingCfg(dm.DefaultHouseRows(MapType.SeaSide)), MapType.SeaSide);

        // SeaSide's own tables (speed 3.25 at level 2, power 3 at level 1), speed doubled by its boost.
        Assert.Equal(6.5f, sea.workerViewSpeed);
        Assert.Equal(3f, sea.workerViewPower);

        row.workerDoubleSpeedAdvTime = 0;
        row.workerDoublePowerAdvTime = 4;
        // RefreshWorkerViews reaches the model through mapDic, so it has to be registered first.
        dm.mapDic[MapType.SeaSide] = sea;
        dm.RefreshWorkerViews();
        Assert.Equal(3.25f, sea.workerViewSpeed);
        Assert.Equal(6f, sea.workerViewPower);

        // A locked map shows fixed values: levels and the power boost still on the row are
        // ignored.
        row.islock = true;
        sea.RefreshWorkerView();
        Assert.Equal(1.6f, sea.workerViewSpeed);
        Assert.Equal(1f, sea.workerViewPower);
    }

    /// <summary>
    /// The constructor corrects the row it is given. Five workers exceed the limit at capacity
    /// level 0 and are reset to none, not cut down to the limit; four are kept.
    /// </summary>
    [Fact]
    public void AModelWithMoreWorkersThanItsCapacityStartsWithNone()
    {
        var dm = StateTestData.NewDataManager(MapType.InLand);
        var row = MapSaveData.NewGame(1001);
        row.workersCapacity = 0;
        row.currentWorkerAmount = 5;
        var model = new MapYield(row, new BaseBuildingCfg(dm.DefaultHouseRows(MapType.InLand)), MapType.InLand);
        Assert.Equal(0, row.currentWorkerAmount);

        row.currentWorkerAmount = 4;
        _ = new MapYield(row, model.BuildingCfg, MapType.InLand);
        Assert.Equal(4, row.currentWorkerAmount);
        Assert.Equal(new BigInteger(100), model.updateWorkerCapacityPrice);
        Assert.Equal("200", model.updateWorkerProductionPriceStr);
    }

    [Fact]
    public void HouseRowsWithoutANameAreLeftOutOfThePlotsInsteadOfFailing()
    {
        var dm = StateTestData.NewDataManager(MapType.InLand);
        var rows = dm.DefaultHouseRows(MapType.InLand);
        // Index 1 is A2 and index 13 is B2, so plots A and B each end up one house short while B3
        // is still found at index 14.
        rows[1].type = null!;
        rows[13] = null!;
        var model = new MapYield(MapSaveData.NewGame(1001), new BaseBuildingCfg(rows), MapType.InLand);

        Assert.Equal(11, model.plotADic.Count);
        Assert.False(model.plotADic.ContainsKey("InLand_A2"));
        Assert.Equal(9, model.plotBDic.Count);
        Assert.Same(rows[14], model.plotBDic["InLand_B3"]);
        Assert.Equal(6, model.plotDDic.Count);
    }

    [Fact]
    public void ARandomSkinIsAnOwnedSkinOtherThanRandom()
    {
        var dm = StateTestData.NewDataManager();
        dm.hadWorkerSkinLst.AddRange([WorkerModelType.B, WorkerModelType.Random, WorkerModelType.E]);
        // The pick is random, so it is repeated to make a stray Random result likely to show.
        for (var i = 0; i < 50; i++)
        {
            Assert.Contains(Constant.ParseWorkerModelType(WorkerModelType.Random), new[] { "WorkerB", "WorkerE" });
        }

        dm.hadWorkerSkinLst.RemoveAll(s => s != WorkerModelType.Random);
        // With no real skin to pick from, the result falls back to WorkerA.
        Assert.Equal("WorkerA", Constant.ParseWorkerModelType(WorkerModelType.Random));
    }

    private static DataManager NewModel(out MapYield land)
    {
        var dm = StateTestData.NewDataManager(MapType.InLand);
        foreach (var map in Constant.Maps)
        {
            dm.mapDic[map] = new MapYield(MapSaveData.NewGame((int)map), new BaseBuildingCfg(dm.DefaultHouseRows(map)), map);
        }

        land = dm.mapDic[MapType.InLand];
        return dm;
    }

    /// <summary>
    /// The float style is needed for exponents such as "1.2e19", and the invariant culture fixes
    /// the point as decimal separator.
    /// </summary>
    private static BigInteger Big(string text) => BigInteger.Parse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Sets the three values the yield calculation needs from a house. The name must exist in the
    /// model's plot, otherwise the lookup throws.
    /// </summary>
    private static void Complete(MapYield model, string name, int yield, float interval)
    {
        var house = model.PlotDic(Constant.ParseBuildingType(name).plot)![name];
        house.isBuildComplete = true;
        house.buildingYield = yield;
        house.buildingYieldOffset = interval;
    }
}
