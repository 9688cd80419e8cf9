/*
 * Runs SqlManager against a real SQLite file and checks table texts, stored values, row order,
 * single-column writes, failures and transactions. A StoreFolder supplies the opened store, a list
 * of the tips it raised, and Exec and Scalar, which run plain SQL so that the stored form can be
 * checked apart from the store's own reading. Tables must exist before rows are inserted, while
 * ReplaceTableRows creates its table as part of the change. Many tests end by checking that Tips
 * is empty, since a failed operation shows up as a tip and a neutral result, not as an exception.
 */
using System.Globalization;
using System.Numerics;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Sql;
using Fernhollow.Framework.Store;

namespace Fernhollow.Game.Tests.Store;

public sealed class SqlStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new test object for each test and each data row, so every case starts on its
    /// own folder and tables cannot leak between cases.
    /// </summary>
    private readonly StoreFolder folder = new();

    private SqlManager Store => folder.Store;

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Pairs of table name and exact create text, down to the double and triple spaces and the
    /// mixed BIGINT and bigint. Money is text, as it can outgrow a 64-bit column. SQLite treats
    /// "int primary key" as an ordinary key with an index, not as the row id, which only "integer
    /// primary key" would be.
    /// </summary>
    public static TheoryData<string, string> TableTexts => new()
    {
        { "MapSaveData", "create table MapSaveData(currentMap int  not null,workerDoublePowerAdvTime int  not null,workerDoubleSpeedAdvTime int  not null,globalDoubleYieldADvTime int  not null,mapType int primary key   not null,islock bool  not null,isAutoBuyWorker bool  not null,totalRevenue text  not null,totalRevenueRate text  not null,topBuildingRevenueRate BIGINT  not null,offLineMultiple int  not null,offlineTime float  not null,workersCapacity int  not null,workersProductionRate int  not null,workersPrice text  not null,plotATotalRevenueMultiple int  not null,plotATotalRevenueSpeedRate int  not null,lockPlotA bool  not null,plotBTotalRevenueMultiple int  not null,plotBTotalRevenueSpeedRate int  not null,lockPlotB bool  not null,plotCTotalRevenueMultiple int  not null,plotCTotalRevenueSpeedRate int  not null,lockPlotC bool  not null,plotDTotalRevenueMultiple int  not null,plotDTotalRevenueSpeedRate int  not null,lockPlotD bool  not null,currentWorkerSpeed int  not null,currentWorkerPower int  not null,currentWorkerAmount int  not null,currentSuperWorkerRate int  not null,updateBuildingDiscountTime int  not null,globalYieldMul int  not null,hadUpBtn bool  not null)" },
        { "B1001", "create table B1001(level int  not null,buildPower text  not null,buildingYield text  not null,buildingYieldOffset float  not null,updatePrice text  not null,viewUpdatePrice text  not null,extraMul int  not null,isBuild bool  not null,isBuildComplete bool  not null,isAuto bool  not null,type text primary key   not null)" },
        { "B1002", "create table B1002(level int  not null,buildPower text  not null,buildingYield text  not null,buildingYieldOffset float  not null,updatePrice text  not null,viewUpdatePrice text  not null,extraMul int  not null,isBuild bool  not null,isBuildComplete bool  not null,isAuto bool  not null,type text primary key   not null)" },
        { "B1003", "create table B1003(level int  not null,buildPower text  not null,buildingYield text  not null,buildingYieldOffset float  not null,updatePrice text  not null,viewUpdatePrice text  not null,extraMul int  not null,isBuild bool  not null,isBuildComplete bool  not null,isAuto bool  not null,type text primary key   not null)" },
        { "UpdateItemTable", "create table UpdateItemTable(map int primary key   not null,areaData text  not null)" },
        { "SettingAndTimeData", "create table SettingAndTimeData(uid int primary key   not null,todayUpdateBuildingTimes int  not null,Vibrate bool  not null,Sound bool  not null,Music bool  not null,ServerTime bigint  not null,Language int  not null,TodayGlobalAdvTimes int  not null,MainPagePrize bigint  not null,getPrize bool  not null)" },
        { "GuideStep", "create table GuideStep(Id int primary key   not null,BuyWorker int  not null,SpeedUp int  not null,OpenBuildingPanel int  not null,UpdateBuilding int  not null,BuyBuilding int  not null,UpdateWorker int  not null,OpenAllUpdatePanel int  not null,UpdateAllUpdate int  not null,ChangeMap int  not null,OpenChangeMapPanel int  not null,UnlockMap int  not null)" },
        { "SaveOwner", "create table SaveOwner(id int primary key   not null,uid text  not null)" },
    };

    [Theory]
    [MemberData(nameof(TableTexts))]
    public void Tables_are_defined_with_the_save_files_own_text(string table, string expected)
    {
        // The house tables share one record type, so their name must be passed in. The other
        // records use their type name as the table name and need no argument.
        var created = table switch
        {
            "MapSaveData" => Store.CreateTableByClassFields<MapSaveData>(),
            "UpdateItemTable" => Store.CreateTableByClassFields<UpdateItemTable>(),
            "SettingAndTimeData" => Store.CreateTableByClassFields<SettingAndTimeData>(),
            "GuideStep" => Store.CreateTableByClassFields<GuideStep>(),
            "SaveOwner" => Store.CreateTableByClassFields<SaveOwner>(),
            _ => Store.CreateTableByClassFields<BuildingConfig>(table),
        };

        Assert.True(created);
        // Asks the record map for its text directly, so the text generated and the text SQLite
        // stored are checked separately.
        var sent = table switch
        {
            "MapSaveData" => SqlRecordMap<MapSaveData>.Shared.CreateTableText(table),
            "UpdateItemTable" => SqlRecordMap<UpdateItemTable>.Shared.CreateTableText(table),
            "SettingAndTimeData" => SqlRecordMap<SettingAndTimeData>.Shared.CreateTableText(table),
            "GuideStep" => SqlRecordMap<GuideStep>.Shared.CreateTableText(table),
            "SaveOwner" => SqlRecordMap<SaveOwner>.Shared.CreateTableText(table),
            _ => SqlRecordMap<BuildingConfig>.Shared.CreateTableText(table),
        };
        Assert.Equal(expected, sent);

        // SQLite keeps the text as sent except that it writes the opening "create table" in capitals.
        var stored = (string)folder.Scalar("SELECT sql FROM sqlite_master WHERE type = 'table' AND name = @n", ("@n", table))!;
        // Cuts the 12 characters of "create table" from the expected text and puts the capital
        // form in front. The rest must match character for character.
        Assert.Equal("CREATE TABLE" + expected["create table".Length..], stored);
        // Write-ahead logging is recorded in the database file itself, so the mode can be read
        // back with a plain query.
        Assert.Equal("wal", folder.Scalar("PRAGMA journal_mode"));
        Assert.Empty(folder.Tips);
    }

    [Fact]
    public void Values_round_trip_exactly_whatever_the_locale()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes 1234.567 as "1234,567". Number text built with the current culture would
        // therefore break or change value here, while invariant text comes back the same.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Store.CreateTableByClassFields<MapSaveData>();
            // Covers a negative amount, zero and a number far beyond a long. Each is also stored
            // negated in totalRevenueRate, so two money columns swapped by mistake would show.
            BigInteger[] money = [-5, 0, BigInteger.Pow(10, 40)];
            for (var i = 0; i < money.Length; i++)
            {
                var row = MapSaveData.NewGame(1001 + i);
                row.totalRevenue = money[i];
                row.totalRevenueRate = -money[i];
                // 0.5 is exact in binary and 1234.567 is not. The second shows that a float
                // widened to SQLite's 64-bit real and narrowed again comes back as the same float.
                row.offlineTime = i == 0 ? 0.5f : 1234.567f;
                row.topBuildingRevenueRate = i == 0 ? long.MinValue : long.MaxValue;
                row.isAutoBuyWorker = i == 1;
                row.hadUpBtn = true;
                Assert.True(Store.InserByField(row));
            }

            var rows = Store.SelectAllByField<MapSaveData>();
            Assert.Equal([1001, 1002, 1003], rows.Select(r => r.mapType));
            Assert.Equal(money, rows.Select(r => r.totalRevenue));
            Assert.Equal(money.Select(m => -m), rows.Select(r => r.totalRevenueRate));
            Assert.Equal([0.5f, 1234.567f, 1234.567f], rows.Select(r => r.offlineTime));
            Assert.Equal([long.MinValue, long.MaxValue, long.MaxValue], rows.Select(r => r.topBuildingRevenueRate));
            Assert.Equal([false, true, false], rows.Select(r => r.isAutoBuyWorker));
            Assert.All(rows, r => Assert.True(r.hadUpBtn));

            // As stored: "Num" and the digits, a real number for the float, 1/0 for a flag.
            Assert.Equal("Num-5", folder.Scalar("SELECT totalRevenue FROM MapSaveData WHERE mapType = 1001"));
            Assert.Equal("Num0", folder.Scalar("SELECT totalRevenue FROM MapSaveData WHERE mapType = 1002"));
            // 10^40 is a 1 followed by 40 zeros, stored digit for digit with neither an exponent
            // nor rounding.
            Assert.Equal("Num1" + new string('0', 40), folder.Scalar("SELECT totalRevenue FROM MapSaveData WHERE mapType = 1003"));
            // Asks SQLite for the storage class, because a number stored as text could still read
            // back correctly and hide the mistake.
            Assert.Equal("real", folder.Scalar("SELECT typeof(offlineTime) FROM MapSaveData WHERE mapType = 1001"));
            Assert.Equal(0.5, folder.Scalar("SELECT offlineTime FROM MapSaveData WHERE mapType = 1001"));
            // SQLite hands integers back as 64-bit values, hence 1L: a boxed int 1 would not be
            // equal.
            Assert.Equal(1L, folder.Scalar("SELECT hadUpBtn FROM MapSaveData WHERE mapType = 1001"));

            Store.CreateTableByClassFields<UpdateItemTable>();
            // The column is declared not null, so a null text has to be turned into an empty one
            // for the insert to succeed. It reads back as "", the same as the row after it.
            Store.InserByField(new UpdateItemTable { map = 1001, areaData = null! });
            Store.InserByField(new UpdateItemTable { map = 1002, areaData = string.Empty });
            Store.InserByField(new UpdateItemTable { map = 1003, areaData = "{\"holdLst\":[\"A_ComYield\"],\"hadCompleteLst\":[]} 汉字" });
            Assert.Equal(["", "", "{\"holdLst\":[\"A_ComYield\"],\"hadCompleteLst\":[]} 汉字"], Store.SelectAllByField<UpdateItemTable>().Select(r => r.areaData));

            Store.CreateTableByClassFields<SettingAndTimeData>();
            // NewRow takes the server time and fills in the rest. The check below relies on its
            // uid 1, Music on and Language 2.
            var setting = SettingAndTimeData.NewRow(1_766_700_000_123L);
            setting.MainPagePrize = long.MaxValue;
            Store.InserByField(setting);
            var back = Store.SelectByIdByField<SettingAndTimeData>(1, "uid")!;
            Assert.Equal((1_766_700_000_123L, long.MaxValue, true, 2), (back.ServerTime, back.MainPagePrize, back.Music, back.Language));
            Assert.Equal(1_766_700_000_123L, Store.SelectSpecificDataById<SettingAndTimeData>(1, "uid", "ServerTime"));
            // No row has uid 2, so the result is null. A missing row is not a failure, and the
            // closing check finds no tip.
            Assert.Null(Store.SelectSpecificDataById<SettingAndTimeData>(2, "uid", "ServerTime"));
        }
        finally
        {
            // Restored even when a check fails, so that the German culture does not reach code
            // that later runs in the same context.
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Empty(folder.Tips);
    }

    [Fact]
    public void New_game_rows_of_the_three_maps_are_written_and_read_back_in_order()
    {
        foreach (var map in (int[])[1001, 1002, 1003])
        {
            // Houses go into one table per map, named by HouseTable, while the map rows below
            // share a single table with mapType as the key.
            Assert.True(Store.ReplaceTableRows(HouseFixture.NewGameRows(map), SqlSaveTables.HouseTable(map)));
        }

        Store.CreateTableByClassFields<MapSaveData>();
        foreach (var map in (int[])[1001, 1002, 1003])
        {
            Store.InserByField(MapSaveData.NewGame(map));
        }

        var maps = Store.SelectAllByField<MapSaveData>();
        // Only map 1001 starts unlocked, with a worker price of 1; the other two are locked and
        // start at 2. currentMap repeats the row's own map number.
        Assert.Equal(
            [(1001, false, 1, 1001), (1002, true, 2, 1002), (1003, true, 2, 1003)],
            maps.Select(m => (m.mapType, m.islock, (int)m.workersPrice, m.currentMap)));
        Assert.All(maps, m =>
        {
            Assert.Equal((100, 0, 1, 120f, 1), ((int)m.totalRevenue, (int)m.totalRevenueRate, m.offLineMultiple, m.offlineTime, m.globalYieldMul));
            Assert.Equal((false, true, true, true), (m.lockPlotA, m.lockPlotB, m.lockPlotC, m.lockPlotD));
            Assert.Equal([1, 1, 1, 1, 1, 1, 1, 1], [m.plotATotalRevenueMultiple, m.plotATotalRevenueSpeedRate, m.plotBTotalRevenueMultiple, m.plotBTotalRevenueSpeedRate, m.plotCTotalRevenueMultiple, m.plotCTotalRevenueSpeedRate, m.plotDTotalRevenueMultiple, m.plotDTotalRevenueSpeedRate]);
            Assert.Equal(0, m.workersCapacity + m.workersProductionRate + m.currentWorkerSpeed + m.currentWorkerPower + m.currentWorkerAmount + m.currentSuperWorkerRate + m.updateBuildingDiscountTime + m.workerDoublePowerAdvTime + m.workerDoubleSpeedAdvTime + m.globalDoubleYieldADvTime);
            Assert.False(m.isAutoBuyWorker || m.hadUpBtn);
        });
        // The float column comes back from plain SQL as a double, so the expected value is 120.0
        // and not 120f.
        Assert.Equal(120.0, folder.Scalar("SELECT offlineTime FROM MapSaveData WHERE mapType = 1001"));

        foreach (var map in (int[])[1001, 1002, 1003])
        {
            var expected = HouseFixture.NewGameRows(map);
            var rows = Store.SelectAllByField<BuildingConfig>(SqlSaveTables.HouseTable(map));
            Assert.Equal(expected.Select(h => h.type), rows.Select(h => h.type)); // A1, A2 ... A12, B1 ...: not key order
            // In a new game the first house, A1, is the one already built, on each of the three
            // maps.
            Assert.Equal([HouseFixture.Prefix(map) + "A1"], rows.Where(h => h.isBuild).Select(h => h.type));
            for (var i = 0; i < rows.Count; i++)
            {
                var (e, r) = (expected[i], rows[i]);
                // e.updatePrice appears twice on purpose: the price shown to the player,
                // viewUpdatePrice, must start equal to the real one.
                Assert.Equal((1, e.buildPower, e.buildingYield, e.buildingYieldOffset, e.updatePrice, e.updatePrice, 1, false, false), (r.level, r.buildPower, r.buildingYield, r.buildingYieldOffset, r.updatePrice, r.viewUpdatePrice, r.extraMul, r.isBuildComplete, r.isAuto));
            }
        }

        // Rewriting a row keeps the list order (a select by key order would not).
        var a10 = Store.SelectAllByField<BuildingConfig>("B1002")[9];
        // Index 9 is A10 in list order. Sorted as text, A10 would come right after A1 and before
        // A2, so this row exposes a change of order.
        a10.level = 7;
        // The arguments are the row, the key value, the key column and the table. The row is found
        // by type, so its key must not have changed since it was read.
        Assert.True(Store.UpdateDataByFields(a10, a10.type, "type", "B1002"));
        var again = Store.SelectAllByField<BuildingConfig>("B1002");
        Assert.Equal(HouseFixture.NewGameRows(1002).Select(h => h.type), again.Select(h => h.type));
        Assert.Equal(7, again[9].level);
        Assert.Empty(folder.Tips);
    }

    [Fact]
    public void One_column_writes_change_only_that_column_and_survive_a_table_rebuild()
    {
        Store.CreateTableByClassFields<MapSaveData>();
        var row = MapSaveData.NewGame(1001);
        Store.InserByField(row);
        // Two fields differ from the stored row, but the call below names one of them. The other
        // must stay as it was in the file.
        var inMemory = MapSaveData.NewGame(1001);
        inMemory.totalRevenue = BigInteger.Parse("123456789012345678901234567890", CultureInfo.InvariantCulture);
        inMemory.currentWorkerAmount = 9;
        Assert.True(Store.UpdateSpecificDataByField(inMemory, 1001, "mapType", "totalRevenue"));

        var back = Store.SelectByIdByField<MapSaveData>(1001, "mapType")!;
        // The named column took the 30-digit amount, while currentWorkerAmount is still 0 although
        // the object in memory says 9.
        Assert.Equal((inMemory.totalRevenue, 0), (back.totalRevenue, back.currentWorkerAmount));

        // The prepared statement must follow the table through a drop and a new create.
        Assert.True(Store.ReplaceTableRows(new List<MapSaveData> { MapSaveData.NewGame(1001) }));
        // The table was dropped and created again just before, so a statement prepared for the old
        // one has to be renewed. This call uses a different column from the first.
        Assert.True(Store.UpdateSpecificDataByField(inMemory, 1001, "mapType", "currentWorkerAmount"));
        back = Store.SelectByIdByField<MapSaveData>(1001, "mapType")!;
        // The rebuilt row is back at the new-game 100, and the single write added the 9 without
        // bringing the old large amount along.
        Assert.Equal((new BigInteger(100), 9), (back.totalRevenue, back.currentWorkerAmount));

        // A row that does not exist is no failure and changes nothing.
        Assert.True(Store.UpdateSpecificDataByField(inMemory, 1005, "mapType", "totalRevenue"));
        Assert.Null(Store.SelectByIdByField<MapSaveData>(1005, "mapType"));
        Assert.Empty(folder.Tips);
    }

    /// <summary>
    /// Names one failing operation per case. The test's switch turns each into a store call that
    /// cannot succeed on the tables prepared there.
    /// </summary>
    public enum Failure
    {
        CreateExisting,
        SelectAllMissing,
        SelectByIdMissing,
        SelectColumnMissing,
        DropMissing,
        InsertDuplicateHouse,
        InsertListDuplicateHouse,
        UpdateMissingTable,
    }

    /// <summary>
    /// Each case gives the expected tip number and type name. The number follows the kind of
    /// operation: 86 for selects, 87 for an update, 89 for inserts, 90 for a drop and 91 for a
    /// create. The name is the record type and not the table, so a failure on B1001 reports
    /// BuildingConfig.
    /// </summary>
    [Theory]
    [InlineData(Failure.CreateExisting, 91, "MapSaveData")]
    [InlineData(Failure.SelectAllMissing, 86, "GuideStep")]
    [InlineData(Failure.SelectByIdMissing, 86, "SettingAndTimeData")]
    [InlineData(Failure.SelectColumnMissing, 86, "SettingAndTimeData")]
    [InlineData(Failure.DropMissing, 90, "UpdateItemTable")]
    [InlineData(Failure.InsertDuplicateHouse, 89, "BuildingConfig")]
    [InlineData(Failure.InsertListDuplicateHouse, 89, "BuildingConfig")]
    [InlineData(Failure.UpdateMissingTable, 87, "BuildingConfig")]
    public void Engine_failures_give_the_tip_the_type_name_and_a_neutral_result(Failure failure, int tip, string typeName)
    {
        // The set-up decides which cases fail: MapSaveData and B1001 exist, while GuideStep,
        // SettingAndTimeData, UpdateItemTable and B1003 do not.
        Store.CreateTableByClassFields<MapSaveData>();
        Store.InserByField(MapSaveData.NewGame(1001));
        Store.ReplaceTableRows(HouseFixture.NewGameRows(1001), "B1001");
        // Starts the list afresh, so the check for exactly one tip counts nothing from the set-up.
        folder.Tips.Clear();

        // This house is already in B1001, so inserting it again breaks the primary key, whether
        // alone or in a list.
        var first = HouseFixture.NewGameRows(1001)[0];
        // The calls return bool, int or an object, so the result is boxed and compared with the
        // neutral values further down.
        object? result = failure switch
        {
            Failure.CreateExisting => Store.CreateTableByClassFields<MapSaveData>(),
            Failure.SelectAllMissing => Store.SelectAllByField<GuideStep>().Count,
            Failure.SelectByIdMissing => Store.SelectByIdByField<SettingAndTimeData>(1, "uid"),
            Failure.SelectColumnMissing => Store.SelectSpecificDataById<SettingAndTimeData>(1, "uid", "ServerTime"),
            Failure.DropMissing => Store.DeleteTableByClass<UpdateItemTable>(),
            Failure.InsertDuplicateHouse => Store.InserByField(first, "B1001"),
            Failure.InsertListDuplicateHouse => Store.InserListByFields(new List<BuildingConfig> { first }, "B1001"),
            _ => Store.UpdateSpecificDataByField(first, first.type, "type", "level", "B1003"),
        };

        Assert.Equal([(tip, typeName)], folder.Tips);
        // False for a write, a count of 0 for a list and null for a single row or column: the
        // caller gets an empty answer and no exception.
        Assert.Contains(result, new object?[] { false, 0, null });

        // Nothing else changed: the rows are all still there.
        Assert.Single(Store.SelectAllByField<MapSaveData>());
        Assert.Equal(36, Store.SelectAllByField<BuildingConfig>("B1001").Count);
    }

    [Fact]
    public void A_failure_without_a_tip_callback_only_logs()
    {
        // The callback is optional. Both operations below fail on a missing table and must still
        // return their neutral results with nobody listening.
        Store.showTipCB = null;
        Assert.Empty(Store.SelectAllByField<GuideStep>());
        Assert.False(Store.DeleteTableByClass<GuideStep>());
    }

    [Fact]
    public void A_change_killed_halfway_leaves_the_previous_rows()
    {
        var before = HouseFixture.NewGameRows(1001);
        // New-game rows have level 1, so the 42 marks the earlier rows. Without it, a replacement
        // that wrongly stayed in the table would look the same as a rollback.
        before[3].level = 42;
        Store.ReplaceTableRows(before, "B1001");

        var replacement = HouseFixture.NewGameRows(1001);
        // An exception thrown by the change undoes it and then reaches the caller. A failing
        // statement, tested further down, gives false instead.
        Assert.Throws<InvalidOperationException>(() => Store.RunInTransaction(() =>
        {
            Store.DeleteTableByClass<BuildingConfig>("B1001");
            Store.CreateTableByClassFields<BuildingConfig>("B1001");
            // Stops after 18 of the 36 rows, with the old table already dropped. The drop and the
            // create must therefore be undone as well as the inserts.
            Store.InserListByFields(replacement.GetRange(0, 18), "B1001");
            throw new InvalidOperationException("killed halfway");
        }));

        AssertRows(before);

        // A failing statement inside rolls the whole change back too, and skips what follows it.
        var ok = Store.RunInTransaction(() =>
        {
            Store.DeleteTableByClass<BuildingConfig>("B1001");
            Store.CreateTableByClassFields<BuildingConfig>("B1001");
            Store.InserListByFields(replacement, "B1001");
            Store.InserByField(replacement[0], "B1001"); // duplicate key
            Store.InserByField(new BuildingConfig { type = "after the failure" }, "B1001");
        });
        // The failing insert does not throw inside the change, so the lines after it still run.
        // RunInTransaction remembers the failure, rolls back and returns false.
        Assert.False(ok);
        // One tip for the duplicate key and none for the insert after it, which was skipped.
        Assert.Equal([(89, "BuildingConfig")], folder.Tips);
        AssertRows(before);

        // The store is usable afterwards, and a clean change commits.
        Assert.True(Store.ReplaceTableRows(replacement, "B1001"));
        AssertRows(replacement);

        // Compares key and level in list order, enough to tell the marked rows from the
        // replacement and to notice missing or reordered ones.
        void AssertRows(List<BuildingConfig> expected)
        {
            var rows = Store.SelectAllByField<BuildingConfig>("B1001");
            Assert.Equal(expected.Select(h => (h.type, h.level)), rows.Select(h => (h.type, h.level)));
        }
    }

    [Fact]
    public void Names_come_only_from_the_records_and_values_only_as_parameters()
    {
        Store.ReplaceTableRows(HouseFixture.NewGameRows(1001), "B1001");

        // A name that is not the record's own never reaches a statement: the operation is an ordinary failure.
        Assert.Empty(Store.SelectAllByField<BuildingConfig>("B1001; DROP TABLE B1001"));
        // B1001 is a real table, but it does not belong to this record, so the name is refused
        // here although BuildingConfig may use it.
        Assert.Empty(Store.SelectAllByField<MapSaveData>("B1001"));
        // Column names follow the same rule: a name that is not a field of the record makes the
        // update fail and return false.
        Assert.False(Store.UpdateSpecificDataByField(new BuildingConfig(), "x", "type", "level = 0 --", "B1001"));
        Assert.Null(Store.SelectByIdByField<MapSaveData>(1, "1 OR 1"));
        // One tip for each of the four refused calls, so a refused name is reported like any other
        // failure.
        Assert.Equal(4, folder.Tips.Count);
        Assert.Equal(36, Store.SelectAllByField<BuildingConfig>("B1001").Count);

        // A hostile key is only a value: it matches no row and changes nothing.
        var hostile = new BuildingConfig { level = 99, type = "x' OR '1'='1" };
        // True, because an update that matches no row is not a failure. The checks below show that
        // no level became 99 and that the 36 rows are still there.
        Assert.True(Store.UpdateDataByFields(hostile, hostile.type, "type", "B1001"));
        Assert.DoesNotContain(Store.SelectAllByField<BuildingConfig>("B1001"), h => h.level == 99);
        Assert.Equal(36, Store.SelectAllByField<BuildingConfig>("B1001").Count);
    }

    [Fact]
    public void Foreign_values_in_a_row_are_read_as_well_as_they_can_be_and_the_row_is_kept()
    {
        // A table made elsewhere, without the not-null rules, holding a plain number, garbage, an empty text and NULLs.
        folder.Exec("create table B1001(level int, buildPower text, buildingYield text, buildingYieldOffset float, updatePrice text, viewUpdatePrice text, extraMul int, isBuild bool, isBuildComplete bool, isAuto bool, type text primary key)");
        // One case per column: a plain number without the "Num" prefix, a prefixed number, a
        // prefix followed by letters, an empty text, and NULL in int and bool columns.
        folder.Exec("INSERT INTO B1001 VALUES (NULL, '12345', 'Num7', 1.0, 'Numabc', '', NULL, 1, 0, NULL, 'InLand_A1')");

        var row = Assert.Single(Store.SelectAllByField<BuildingConfig>("B1001"));
        // '12345' is read as 12345 and 'Num7' as 7, while 'Numabc' and the empty text both give 0.
        // Unreadable money becomes zero and the row is not dropped.
        Assert.Equal((12345, 7, 0, 0), ((int)row.buildPower, (int)row.buildingYield, (int)row.updatePrice, (int)row.viewUpdatePrice));
        // NULL becomes 0 in level and extraMul and false in isAuto. The good values beside them,
        // isBuild and type, are kept.
        Assert.Equal((0, 0, true, false, "InLand_A1"), (row.level, row.extraMul, row.isBuild, row.isAuto, row.type));
        Assert.Empty(folder.Tips);
    }

    [Fact]
    public void A_result_without_a_column_leaves_that_field_at_zero()
    {
        // The command is made on the store's own connection, so the test can choose the columns
        // itself and still use the store's row reader.
        using var c = folder.Store.sqlConnection!.SqlConn!.CreateCommand();
        Store.CreateTableByClassFields<GuideStep>();
        Store.InserByField(new GuideStep { Id = 1, BuyWorker = 1, UnlockMap = 1 });
        c.CommandText = "SELECT Id, BuyWorker FROM GuideStep";
        using var reader = c.ExecuteReader();
        Assert.True(reader.Read());
        // Converts the row the reader stands on, so Read must have been called first.
        var row = Store.sqlCommand!.DataReaderToData<GuideStep>(reader)!;
        // UnlockMap was stored as 1 but not selected. The 0 shows that the field kept its starting
        // value and that the missing column did not throw.
        Assert.Equal((1, 1, 0), (row.Id, row.BuyWorker, row.UnlockMap));
    }

    [Fact]
    public void The_connection_keeps_the_uri_form_and_opens_the_real_file()
    {
        // ConnectionText keeps the "URI=file:" form with the path appended as it is. The check
        // that DbPath exists shows that this form was not taken literally as a file name.
        Assert.Equal("URI=file:" + folder.Path + "/SaveData.db", Store.sqlConnection!.ConnectionText);
        Assert.Equal(SqlStoreState.Open, Store.State);
        Assert.True(File.Exists(folder.DbPath));
    }
}
