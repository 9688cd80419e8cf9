/*
 * Checks the local save from creation to reload: default rows for a new game, repair of missing or
 * impossible data, writes of whole rows and single columns, and the upgrade item lists. Each test
 * owns a SaveFile, which pairs a data manager with a store, so a test can change rows behind the
 * manager's back. Reopen supplies a manager for the same file, and loading through it shows what
 * was really persisted. Houses live in one table per map, named "B" plus the map number, while map
 * rows and item lists each share one table.
 */
using System.Numerics;
using Fernhollow.Framework.Records;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.State;

[Collection("Game")]
public sealed class LocalSaveTests
{
    [Fact]
    public void ANewGameOnAnEmptyFileWritesTheDefaultRowsAndBuildsThreeMaps()
    {
        using var save = new SaveFile();
        var dm = save.Data;
        dm.StartNewGameFromDB();

        foreach (var map in Constant.Maps)
        {
            var rows = save.Houses(map);
            Assert.Equal(StateTestData.HouseNames(map), rows.Select(r => r.type));
            // Just the first house of the first plot starts out built; the others exist as rows
            // but are not built.
            Assert.Equal([Constant.GetBuildingName(map, 0, 1)], rows.Where(r => r.isBuild).Select(r => r.type));
            Assert.All(rows, r =>
            {
                Assert.Equal(1, r.level);
                Assert.Equal(dm.GetBuildPower(r.type), r.buildPower);
                Assert.Equal(dm.GetBuildingDefaultYield(r.type), r.buildingYield);
                Assert.Equal(dm.GetBuildingBaseOffset(r.type), r.buildingYieldOffset);
                Assert.Equal(dm.GetBuildingDefaultUpdatePrice(r.type), r.updatePrice);
                Assert.Equal(r.updatePrice, r.viewUpdatePrice);
                Assert.Equal(1, r.extraMul);
                Assert.False(r.isBuildComplete);
                Assert.False(r.isAuto);
            });
        }

        var mapRows = save.MapRows();
        Assert.Equal([1001, 1002, 1003], mapRows.Select(r => r.mapType));
        foreach (var row in mapRows)
        {
            // Comparing column values covers the whole row, so a column added later is checked
            // without touching this test.
            Assert.Equal(SaveFile.Columns(MapSaveData.NewGame(row.mapType)), SaveFile.Columns(row));
        }

        Assert.False(mapRows[0].islock);
        Assert.True(mapRows[1].islock && mapRows[2].islock);
        Assert.Equal(new BigInteger(1), mapRows[0].workersPrice);
        Assert.Equal(new BigInteger(2), mapRows[2].workersPrice);
        // The item table must exist even though a new game has no rows for it.
        Assert.True(save.Store.IsCreateTable<UpdateItemTable>());
        Assert.Empty(save.Store.SelectAllByField<UpdateItemTable>());

        Assert.Equal([MapType.InLand, MapType.SeaSide, MapType.City], dm.mapDic.Keys);
        var land = dm.mapDic[MapType.InLand];
        Assert.Equal(new BigInteger(100), land.TotalRevenue.BigValue);
        Assert.Equal(12, land.plotADic.Count);
        Assert.Equal(6, land.plotDDic.Count);
        // Twelve plot A houses take indexes 0 to 11, so index 12 is B1. The list and the plot
        // dictionary must share one object, or an edit through one would be missed by the other.
        Assert.Same(land.BuildingCfg.buildingData[12], land.plotBDic["InLand_B1"]);
        Assert.Equal(2.0f, land.workerViewSpeed);
        // SeaSide and City start locked and show the fixed values for locked maps, not those of
        // their own tables.
        Assert.Equal(1.6f, dm.mapDic[MapType.SeaSide].workerViewSpeed);
        Assert.Equal(1f, dm.mapDic[MapType.City].workerViewPower);
    }

    /// <summary>
    /// SeaSide's table is prepared with a recognisable level of 42. If initialisation recreated or
    /// refilled existing tables, that level would fall back to 1.
    /// </summary>
    [Fact]
    public void OnlyTheMissingHouseTableIsCreated()
    {
        using var save = new SaveFile();
        var store = save.Store;
        var sea = save.Data.DefaultHouseRows(MapType.SeaSide);
        sea[3].level = 42;
        store.CreateTableByClassFields<BuildingConfig>("B1002");
        store.InserListByFields(sea, "B1002");

        save.Data.InitBuildingConfigToDB();

        Assert.Equal(36, save.Houses(MapType.InLand).Count);
        Assert.Equal(42, save.Houses(MapType.SeaSide)[3].level);
        Assert.Equal(36, save.Houses(MapType.City).Count);
    }

    /// <summary>
    /// Each map's table is dropped in turn, so the repair cannot depend on which one is missing.
    /// </summary>
    [Theory]
    [InlineData("B1002")]
    [InlineData("B1001")]
    [InlineData("B1003")]
    public void AMissingHouseTableOfASaveIsCreatedWithItsDefaultRowsAndWritesReachIt(string table)
    {
        using var save = new SaveFile();
        save.Data.StartNewGameFromDB();
        save.Store.DeleteTableByClass<BuildingConfig>(table);
        // The digits after the "B" are the map number: "B1002" gives 1002, which is SeaSide.
        var map = (MapType)int.Parse(table[1..], System.Globalization.CultureInfo.InvariantCulture);

        // Capturing starts after the table was dropped, so the log covers the reopen, the load and
        // the later write.
        using var log = new Fernhollow.Game.Tests.Framework.LogCapture();
        var dm = save.Reopen();
        dm.LoadLocalSaveFromDB();

        Assert.True(save.Store.IsCreateTable<BuildingConfig>(table));
        Assert.Equal(StateTestData.HouseNames(map), save.Houses(map).Select(h => h.type));
        // Creating the table is not enough: a single-column write through the loaded house must
        // also land in it.
        var house = dm.mapDic[map].BuildingCfg.buildingData[5];
        house.level = 17;
        Assert.True(save.Store.UpdateSpecificDataByField(house, house.type, "type", "level", table));
        Assert.Equal(17, save.Houses(map)[5].level);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("no such table", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives the columns values away from their defaults, writes the rows, and compares them after
    /// a reload. A column that is skipped, truncated or swapped with another shows up as a
    /// difference.
    /// </summary>
    [Fact]
    public void APlayedModelRoundTripsThroughTheFileColumnByColumn()
    {
        using var save = new SaveFile();
        var dm = save.Data;
        dm.StartNewGameFromDB();

        var seed = 0;
        foreach (var map in Constant.Maps)
        {
            var model = dm.mapDic[map];
            var row = model.mapSaveData;
            // The seed is 100, 200 and 300 for the three maps, so rows stored under the wrong map
            // would not match.
            seed += 100;
            row.currentMap = 1002;
            row.workerDoublePowerAdvTime = seed + 1;
            row.workerDoubleSpeedAdvTime = seed + 2;
            row.globalDoubleYieldADvTime = seed + 3;
            row.islock = map == MapType.City;
            row.isAutoBuyWorker = true;
            // The powers are 7^10, 7^20 and 7^30; the last is beyond 64 bits and must survive as
            // an exact number.
            row.totalRevenueRate = BigInteger.Pow(7, seed / 10);
            // Above the 32-bit range, so a narrower column or conversion would lose it.
            row.topBuildingRevenueRate = 9_000_000_000L + seed;
            row.offLineMultiple = 3;
            row.offlineTime = 7200.5f;
            row.workersCapacity = 2;
            row.workersProductionRate = 3;
            row.workersPrice = BigInteger.Pow(10, 25) + seed;
            row.plotATotalRevenueMultiple = 3;
            row.plotATotalRevenueSpeedRate = 4;
            row.lockPlotA = false;
            row.plotBTotalRevenueMultiple = 2;
            row.plotBTotalRevenueSpeedRate = 2;
            row.lockPlotB = false;
            row.plotCTotalRevenueMultiple = 5;
            row.plotCTotalRevenueSpeedRate = 6;
            row.lockPlotC = false;
            row.plotDTotalRevenueMultiple = 7;
            row.plotDTotalRevenueSpeedRate = 8;
            row.lockPlotD = false;
            row.currentWorkerSpeed = 1;
            row.currentWorkerPower = 2;
            row.currentWorkerAmount = 3;
            row.currentSuperWorkerRate = 1;
            row.updateBuildingDiscountTime = 9;
            row.globalYieldMul = 2;
            row.hadUpBtn = true;
            // Money is held on the model, apart from the row, and has to be set there to be part
            // of the write.
            model.TotalRevenue.SetBigValue(BigInteger.Parse("123456789012345678901234567890") + seed);

            var i = 0;
            foreach (var house in model.BuildingCfg.buildingData)
            {
                i++;
                house.level = 100 + i;
                // Every third house gets zero, so zero is tested beside values too large for a
                // signed 64-bit integer.
                house.buildPower = i % 3 == 0 ? BigInteger.Zero : BigInteger.Pow(3, 40) + i;
                house.buildingYield = BigInteger.Pow(10, 20) + i;
                // Runs from 0.16 for the first house to 0.51 for the 36th, giving fractions that
                // have no exact float form.
                house.buildingYieldOffset = 0.15f + (i * 0.01f);
                house.updatePrice = BigInteger.Pow(11, 30) + i;
                house.viewUpdatePrice = (BigInteger.Pow(11, 30) + i) / 2;
                house.extraMul = 3;
                house.isBuild = true;
                house.isBuildComplete = i % 2 == 0;
                house.isAuto = i % 4 == 0;
                // The house name is the key within the map's table, so both the map and the name
                // are needed to hit the right row.
                dm.UpdateAllBuildingCfgToDB(house.type, "type", map, house);
            }

            dm.UpdateAllMapDataToDB(map);
        }

        // ToDictionary and ToList evaluate the expected columns here, before the file is reopened,
        // so the comparison does not wait for a later state.
        var expectedMaps = Constant.Maps.ToDictionary(m => m, m => SaveFile.Columns(dm.mapDic[m].mapSaveData));
        var expectedHouses = Constant.Maps.ToDictionary(m => m, m => dm.mapDic[m].BuildingCfg.buildingData.Select(SaveFile.Columns).ToList());

        var again = save.Reopen();
        again.LoadLocalSaveFromDB();
        foreach (var map in Constant.Maps)
        {
            var model = again.mapDic[map];
            Assert.Equal(expectedMaps[map], SaveFile.Columns(model.mapSaveData));
            Assert.Equal(expectedHouses[map], model.BuildingCfg.buildingData.Select(SaveFile.Columns).ToList());
            // Rebuilds the seed from the map number: 1002 gives (1002 - 1000) * 100 = 200.
            Assert.Equal(BigInteger.Parse("123456789012345678901234567890") + (((int)map - 1000) * 100), model.TotalRevenue.BigValue);
        }
    }

    /// <summary>
    /// A single-column write must leave other unsaved changes in memory alone, and must queue its
    /// map for upload at most once.
    /// </summary>
    [Fact]
    public void ColumnWritesChangeOneColumnAndQueueTheMapOnce()
    {
        using var save = new SaveFile();
        var dm = save.Data;
        dm.StartNewGameFromDB();
        var row = dm.mapDic[MapType.InLand].mapSaveData;
        row.workersPrice = 77;
        // Changed in memory but never written by name; the stored value below must therefore still
        // be 0.
        row.currentWorkerAmount = 4;
        dm.UpdateSpecificMapDataToDB(MapType.InLand, nameof(MapSaveData.workersPrice));
        dm.UpdateSpecificMapDataToDB(MapType.InLand, nameof(MapSaveData.workersPrice));
        // This variant saves without queueing, which is why 1002 is absent from the upload list.
        dm.UpdateSpecificMapDataToDBWithoutNetUpload(MapType.SeaSide, nameof(MapSaveData.workerDoubleSpeedAdvTime));

        Assert.Equal([1001], dm.waitForNetUpdateMDList);
        var stored = save.MapRows()[0];
        Assert.Equal(new BigInteger(77), stored.workersPrice);
        Assert.Equal(0, stored.currentWorkerAmount);

        var first = dm.GetSpecificBuildingCfg("InLand_A1")!;
        first.isBuildComplete = true;
        first.buildingYield = 100;
        first.buildingYieldOffset = 2f;
        // 100 per 2 seconds is 50 per second. The call does more than compute: it also stores the
        // total in the map row, as the next assertion shows.
        Assert.Equal(new BigInteger(50), dm.GetTotalincomeSpeed());
        Assert.Equal(new BigInteger(50), save.MapRows()[0].totalRevenueRate);

        var house = dm.GetSpecificBuildingCfg("InLand_A3")!;
        house.level = 9;
        // Left out of the write on purpose for the check below: level is stored as 9 while
        // extraMul stays 1.
        house.extraMul = 3;
        dm.UpdateSpecificBuildingCfgToDB(house.type, "type", nameof(BuildingConfig.level), MapType.InLand, house);
        var storedHouse = save.Houses(MapType.InLand)[2];
        Assert.Equal(9, storedHouse.level);
        Assert.Equal(1, storedHouse.extraMul);
    }

    /// <summary>
    /// InLand's row may be stored under key 0. It must be read as map 1001 and its key changed in
    /// the file, without adding a second InLand row.
    /// </summary>
    [Fact]
    public void AMapRowUnderItsOldKeyIsReadAsItsMapAndRekeyed()
    {
        using var save = new SaveFile();
        save.Store.CreateTableByClassFields<MapSaveData>();
        var old = MapSaveData.NewGame(1001);
        old.mapType = 0;
        // A non-default price tells the kept row apart from a fresh default one.
        old.workersPrice = 55;
        save.Store.InserByField(old);
        save.Store.InserByField(MapSaveData.NewGame(1002));
        save.Store.InserByField(MapSaveData.NewGame(1003));

        save.Data.GetMapSaveDataByDB();

        Assert.Equal(new BigInteger(55), save.Data.localLandData!.workersPrice);
        Assert.Equal(1001, save.Data.localLandData.mapType);
        // Sorted first, because this test cares about which keys exist and not about where the
        // rekeyed row stands.
        Assert.Equal([1001, 1002, 1003], save.MapRows().Select(r => r.mapType).Order());
    }

    /// <summary>
    /// Missing rows are filled in both in memory and in the file, while the InLand row that exists
    /// is not duplicated.
    /// </summary>
    [Fact]
    public void AMapRowMissingUnderBothKeysBecomesTheMapsDefaultRow()
    {
        using var save = new SaveFile();
        save.Store.CreateTableByClassFields<MapSaveData>();
        save.Store.InserByField(MapSaveData.NewGame(1001));

        save.Data.GetMapSaveDataByDB();

        Assert.Equal(SaveFile.Columns(MapSaveData.NewGame(1002)), SaveFile.Columns(save.Data.localSeaData!));
        Assert.Equal(SaveFile.Columns(MapSaveData.NewGame(1003)), SaveFile.Columns(save.Data.localCityData!));
        Assert.Equal([1001, 1002, 1003], save.MapRows().Select(r => r.mapType));
    }

    /// <summary>
    /// An emptied holdLst is real progress, not missing data. If it were not written, a reload
    /// would bring back items that were already bought.
    /// </summary>
    [Fact]
    public void TheItemListIsSavedAlsoWhenItsLastItemWasBought()
    {
        using var save = new SaveFile();
        var dm = save.Data;
        // A null list still leaves a row for the map.
        dm.UpdateAllUpdateItemToDB(MapType.SeaSide, null);
        Assert.Equal([(1002, "")], save.Store.SelectAllByField<UpdateItemTable>().Select(r => (r.map, r.areaData)));

        var lists = new UpdateUnitItemLst { holdLst = ["A_ComYield", "SeaSide_A2_Auto"] };
        dm.UpdateAllUpdateItemToDB(MapType.SeaSide, lists);
        Assert.Equal("{\"holdLst\":[\"A_ComYield\",\"SeaSide_A2_Auto\"],\"hadCompleteLst\":[]}", save.Store.SelectAllByField<UpdateItemTable>()[0].areaData);

        lists.holdLst.Clear();
        lists.hadCompleteLst.AddRange(["A_ComYield", "SeaSide_A2_Auto", "B_ComSpeed"]);
        dm.UpdateAllUpdateItemToDB(MapType.SeaSide, lists);
        // C_ComYield is given twice, and the reload below returns it once.
        dm.UpdateAllUpdateItemToDB(MapType.City, new UpdateUnitItemLst { holdLst = ["C_ComYield", "C_ComYield", "City_C1_Yield"] });

        var again = save.Reopen();
        again.GetUpdateItemLstByDB();
        Assert.Empty(again.netDownloadUpdateItemLstDic[1002].holdLst);
        Assert.Equal(["A_ComYield", "SeaSide_A2_Auto", "B_ComSpeed"], again.netDownloadUpdateItemLstDic[1002].hadCompleteLst);
        Assert.Equal(["C_ComYield", "City_C1_Yield"], again.netDownloadUpdateItemLstDic[1003].holdLst);
        // No list was written for InLand, so it has no entry at all rather than an empty one.
        Assert.False(again.netDownloadUpdateItemLstDic.ContainsKey(1001));
    }

    /// <summary>
    /// Reading without the table must yield an empty dictionary rather than an exception.
    /// </summary>
    [Fact]
    public void UnreadableItemRowsAreSkipped()
    {
        using var save = new SaveFile();
        save.Data.GetUpdateItemLstByDB();
        Assert.Empty(save.Data.netDownloadUpdateItemLstDic);

        save.Store.CreateTableByClassFields<UpdateItemTable>();
        save.Store.InserByField(new UpdateItemTable { map = 1001, areaData = "" });
        save.Store.InserByField(new UpdateItemTable { map = 1002, areaData = "{not json" });
        save.Store.InserByField(new UpdateItemTable { map = 1005, areaData = "{\"holdLst\":[\"A_ComYield\"],\"hadCompleteLst\":[]}" });
        // The good row is inserted after the bad ones: a blank text, broken JSON and a map number
        // outside the three maps must each be passed over without ending the read.
        save.Store.InserByField(new UpdateItemTable { map = 1003, areaData = "{\"holdLst\":[\"D_ComYield\"],\"hadCompleteLst\":[]}" });
        save.Data.GetUpdateItemLstByDB();

        Assert.Equal([1003], save.Data.netDownloadUpdateItemLstDic.Keys);
    }

    /// <summary>
    /// Damages single values through the store, then loads. The repair works per value: a bad
    /// column gets its default while good columns of the same row, such as yield 5000 or level 40,
    /// stay.
    /// </summary>
    [Fact]
    public void ImpossibleSaveValuesAreLoggedAndDefaultedWhileTheRestOfTheSaveIsKept()
    {
        var lines = ConfigTableTests.CaptureLog(out var unhook);
        try
        {
            using var save = new SaveFile();
            save.Data.StartNewGameFromDB();
            var store = save.Store;

            var land = save.Houses(MapType.InLand);
            land[0].level = -3;
            land[0].buildingYield = 5000;
            store.UpdateDataByFields(land[0], land[0].type, "type", "B1001");
            land[1].buildingYieldOffset = -1f;
            land[1].level = 40;
            store.UpdateDataByFields(land[1], land[1].type, "type", "B1001");
            land[2].type = "InLand_Q";
            land[2].level = 12;
            // The row is addressed by its old name, since the object already carries the new one.
            // InLand_A3 thereby disappears from the table.
            store.UpdateDataByFields(land[2], "InLand_A3", "type", "B1001");
            // A house that is valid in itself but belongs to another map's table.
            var stray = save.Data.DefaultHouseRow("SeaSide_A1");
            store.InserByField(stray, "B1001");

            var row = save.MapRows()[1];
            row.workersCapacity = -2;
            row.currentMap = 77;
            row.workersPrice = 333;
            store.UpdateDataByFields(row, 1002, "mapType");
            // A map row whose number is not one of the three maps; it must not produce a fourth
            // model.
            store.InserByField(MapSaveData.NewGame(1005));

            var dm = save.Reopen();
            dm.LoadLocalSaveFromDB();

            var houses = dm.mapDic[MapType.InLand].BuildingCfg.buildingData;
            Assert.Equal(StateTestData.HouseNames(MapType.InLand), houses.Select(h => h.type));
            Assert.Equal(1, houses[0].level);
            Assert.Equal(new BigInteger(5000), houses[0].buildingYield);
            Assert.Equal(40, houses[1].level);
            Assert.Equal(dm.GetBuildingBaseOffset("InLand_A2"), houses[1].buildingYieldOffset);
            // A3 comes back as a default row at level 1; the 12 stored under the invalid name is
            // not carried over.
            Assert.Equal(1, houses[2].level);
            Assert.Equal(36, dm.mapDic[MapType.InLand].plotADic.Count + dm.mapDic[MapType.InLand].plotBDic.Count + dm.mapDic[MapType.InLand].plotCDic.Count + dm.mapDic[MapType.InLand].plotDDic.Count);

            Assert.Equal([MapType.InLand, MapType.SeaSide, MapType.City], dm.mapDic.Keys);
            var sea = dm.mapDic[MapType.SeaSide].mapSaveData;
            Assert.Equal(0, sea.workersCapacity);
            // An unknown currentMap of 77 is replaced by the row's own map number.
            Assert.Equal(1002, sea.currentMap);
            Assert.Equal(new BigInteger(333), sea.workersPrice);

            // The repairs reached the file, and the house that lost its name got its row back.
            var stored = save.Houses(MapType.InLand);
            Assert.Equal(1, stored.Single(h => h.type == "InLand_A1").level);
            Assert.Equal(1, stored.Single(h => h.type == "InLand_A3").level);
            Assert.Equal(0, save.MapRows().Single(r => r.mapType == 1002).workersCapacity);

            // The fragments mean "unreasonable", "invalid name" and "missing house". Each line
            // must also name the row, and for bad values the old value, so that a damaged save can
            // be traced.
            Assert.Contains(lines, l => l.Contains("不合理") && l.Contains("InLand_A1") && l.Contains("level=-3"));
            Assert.Contains(lines, l => l.Contains("名称无效") && l.Contains("InLand_Q"));
            Assert.Contains(lines, l => l.Contains("名称无效") && l.Contains("SeaSide_A1"));
            Assert.Contains(lines, l => l.Contains("缺少房屋") && l.Contains("InLand_A3"));
            Assert.Contains(lines, l => l.Contains("不合理") && l.Contains("mapType=1002") && l.Contains("workersCapacity=-2"));
        }
        finally
        {
            // The hook must come off even when an assertion fails, or it would go on collecting
            // lines from later tests.
            unhook();
        }
    }

    [Fact]
    public void NewGameLoadAndSnapshotWritesLogTheirLinesInOrder()
    {
        // Exact texts in order: three map inserts, the three table loads, the map snapshot, the
        // null item list, the item list write, and the missing item table.
        string[] expected =
        [
            "正在插入第1张地图", "正在插入第2张地图", "正在插入第3张地图", "从本地数据库取得BuildingConfig Success.",
            "从本地数据库取得MapSaveData Success.", "从本地数据库取得UpdateItemTable Success.", "快照系统：数据库：更新当前地图的MapSaveData",
            "快照系统：数据库：暂时没有升级项目数据,不做更新", "快照系统：数据库：更新当前地图的所有升级项目数据",
            "本地数据库没有升级项目，可能是升级项目本地数据丢失",
        ];
        var lines = ConfigTableTests.CaptureLog(out var unhook);
        try
        {
            using var save = new SaveFile();
            save.Data.StartNewGameFromDB();
            var dm = save.Reopen();
            dm.LoadLocalSaveFromDB();
            dm.UpdateAllMapDataToDB(MapType.InLand);
            dm.UpdateAllUpdateItemToDB(MapType.InLand, null);
            dm.UpdateAllUpdateItemToDB(MapType.InLand, new UpdateUnitItemLst { holdLst = ["A_ComYield"] });
            // Dropping the table makes the next read log the last expected line.
            save.Store.DeleteTableByClass<UpdateItemTable>();
            dm.GetUpdateItemLstByDB();
        }
        finally
        {
            unhook();
        }

        Assert.Equal(
            [.. expected[..5], expected[3], expected[4], .. expected[5..]],
            ConfigTableTests.Snapshot(lines).Where(expected.Contains));
    }

    [Fact]
    public void SaveDataWritesTheLiveMoneyAndClearDataEmptiesTheModel()
    {
        using var save = new SaveFile();
        var dm = save.Data;
        dm.StartNewGameFromDB();
        // The row's own total is set to 0 to prove that SaveData takes the live amount: the
        // starting 100 plus 900 is 1000.
        dm.mapDic[MapType.InLand].mapSaveData.totalRevenue = 0;
        dm.mapDic[MapType.InLand].TotalRevenue.Add(900);
        dm.SaveData();
        Assert.Equal(new BigInteger(1000), save.MapRows()[0].totalRevenue);

        // Static, so it outlives the data manager unless ClearData resets it.
        DataManager.TodayLotteryCount = 4;
        dm.ClearData();
        Assert.Empty(dm.mapDic);
        Assert.Equal(MapType.None, dm.currentMap);
        Assert.Null(dm.localLandData);
        Assert.Null(DataManager.setting);
        Assert.Equal(0, DataManager.TodayLotteryCount);
    }

    /// <summary>
    /// The minimum of 10 applies to the map the save is opened with: SeaSide goes from 3 to 10,
    /// while InLand keeps its 4.
    /// </summary>
    [Fact]
    public void ALocalSaveWithLittleMoneyStartsWith10()
    {
        using var save = new SaveFile(MapType.SeaSide);
        save.Data.StartNewGameFromDB();
        save.Data.mapDic[MapType.SeaSide].TotalRevenue.SetBigValue(3);
        save.Data.mapDic[MapType.InLand].TotalRevenue.SetBigValue(4);
        save.Data.UpdateAllMapDataToDB(MapType.SeaSide);
        save.Data.UpdateAllMapDataToDB(MapType.InLand);

        var dm = save.Reopen(MapType.SeaSide);
        dm.LoadLocalSaveFromDB();
        Assert.Equal(new BigInteger(10), dm.mapDic[MapType.SeaSide].TotalRevenue.BigValue);
        Assert.Equal(new BigInteger(4), dm.mapDic[MapType.InLand].TotalRevenue.BigValue);
    }
}
