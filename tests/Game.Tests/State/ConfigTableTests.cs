/*
 * Pins how DataManager reads its XML tables and answers from them, with exact figures from small
 * fixture tables. Most tests build a manager through StateTestData, which loads the tables, and
 * then query it; others point TableSource elsewhere and call InitBaseData again, or load
 * deliberately broken tables. One test loads the shipped tables instead and checks coverage rather
 * than figures. The log tests hook the static Log.MessageReceived before loading and unhook it in
 * a finally block, with each list serving as its own lock.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Framework.Records;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.State;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, but tests of other
/// collections may still log meanwhile, which is why the log checks filter what they collect.
/// </summary>
[Collection("Game")]
public sealed class ConfigTableTests
{
    [Fact]
    public void WorkerTablesSkipOtherElementsAndAnswerByLevelWithTheLastLevel()
    {
        var dm = StateTestData.NewDataManager();

        // "Item", "items", the header and the comment are not rows.
        Assert.Equal(5, dm.workerCapcityCfgItemDic1001.Count);
        Assert.False(dm.IsWorkerCapacityLevelMax(3));
        Assert.True(dm.IsWorkerCapacityLevelMax(4));
        // The five rows end at level 4, yet level 5 counts as the maximum too: the check holds at
        // the last level and beyond it.
        Assert.True(dm.IsWorkerCapacityLevelMax(5));
        Assert.Equal(12, dm.GetMaxWorkerCapacity());
        Assert.Equal(6, dm.GetWorkerCapcity(1));
        Assert.Equal("2K", dm.GetWorkerCapcityPriceStr(2));
        // Prices are kept both as the table's short text and as a full number: the text "2K" is
        // shown as it stands, while this one is compared as 1,500,000.
        Assert.Equal(new BigInteger(1_500_000), dm.GetWorkerCapcityPriceNum(3));

        Assert.Equal(10f, dm.GetSuperWorkerRate(2));
        Assert.True(dm.IsSuperWorkerRateLevelMax(3));
        Assert.Equal(new BigInteger(4000), dm.GetSuperWorkerRatePriceNum(2));
        Assert.Equal(2.5f, dm.GetWorkerProductionRate(1));
        Assert.Equal(new BigInteger(3200), dm.GetWorkerProductionRatePriceNum(2));
        Assert.False(dm.IsWorkersProductionRateLevelMax(2));
        Assert.Equal(3.0f, dm.GetWorkerMoveSpeed(2));
        Assert.Equal(3.5f, dm.GetMaxWorkerMoveSpeed());
        Assert.Equal("1.2K", dm.GetWorkerMoveSpeedPriceStr(1));
        Assert.Equal(2f, dm.GetWorkerPower(1));
        Assert.Equal(new BigInteger(6400), dm.GetWorkerPowerPriceNum(2));
        Assert.True(dm.IsWorkerPowerLevelMax(3));
    }

    [Fact]
    public void WorkerLookupsAnswerFromTheCurrentMapsTables()
    {
        var dm = StateTestData.NewDataManager(MapType.SeaSide);
        Assert.Equal(7, dm.GetWorkerCapcity(1));
        // The overload that names a map ignores the current one: InLand's 6 comes back while
        // SeaSide, whose level 1 is 7, is current.
        Assert.Equal(6, dm.GetWorkerCapcity(MapType.InLand, 1));
        // Switching the map needs no reload, because the tables of all maps stay in memory and the
        // lookup picks one at the time of the call.
        dm.currentMap = MapType.City;
        Assert.Equal(8, dm.GetWorkerCapcity(1));
        Assert.Equal(14, dm.GetMaxWorkerCapacity());
        Assert.Equal(2.5f, dm.GetWorkerMoveSpeed(0));
    }

    [Fact]
    public void HouseAndPlotLookups()
    {
        var dm = StateTestData.NewDataManager();
        Assert.Equal(108, dm.buildingCfgItemDic.Count);

        // "SeaSide_C8" is the 30th house of its map in the fixture (12 + 10 + 8).
        Assert.Equal(new BigInteger(300), dm.GetBuildPower("SeaSide_C8"));
        Assert.Equal("300", dm.GetBuildPowerStr("SeaSide_C8"));
        // The fixture's figures follow from position 30: power 30 × 10, expense 30 × 100,
        // automatic purchase 30 × 1000, the extra multiplier 500 above that, yield 30 × 5 and
        // first upgrade 30 × 20. All six differ, so reading a wrong column shows at once.
        Assert.Equal(new BigInteger(3000), dm.GetBuildExpence("SeaSide_C8"));
        Assert.Equal(new BigInteger(30_000), dm.GetBuildingAutoBuyPrice("SeaSide_C8"));
        Assert.Equal(new BigInteger(30_500), dm.GetBuildingExtraMulPrice("SeaSide_C8"));
        Assert.Equal(new BigInteger(150), dm.GetBuildingDefaultYield("SeaSide_C8"));
        Assert.Equal(new BigInteger(600), dm.GetBuildingDefaultUpdatePrice("SeaSide_C8"));
        Assert.Equal(1.0f, dm.GetBuildingBaseOffset("SeaSide_C8"));
        Assert.Equal(1.5f, dm.GetBuildingBaseOffset("InLand_A1"));

        Assert.Equal(new BigInteger(4_500_000), dm.GetAreaBaseDataPrice(1002, 104, AreaBaseDataPrice.Speed4));
        // A price column can also be chosen by a number cast to the enum, and must give the same
        // kind of answer as a named one.
        Assert.Equal(new BigInteger(42_000), dm.GetAreaBaseDataPrice(1002, 104, (AreaBaseDataPrice)7));
        Assert.Equal(new BigInteger(3_000_000_000), dm.GetAreaBaseDataPrice("City_C2", AreaBaseDataPrice.Yield3));
        // The unit type selects the plot within the given map: the A, B and D types give 1, 2 and
        // 4 million from the same column. A type that belongs to no plot, such as BuildingYield,
        // gives zero instead of throwing.
        Assert.Equal(new BigInteger(1_000_000), dm.GetAreaBaseDataPrice(MapType.InLand, UpdateUnitType.commASpeedMul2, AreaBaseDataPrice.Speed2));
        Assert.Equal(new BigInteger(2_000_000), dm.GetAreaBaseDataPrice(MapType.InLand, UpdateUnitType.commBSpeedMul2, AreaBaseDataPrice.Speed2));
        Assert.Equal(new BigInteger(4_000_000), dm.GetAreaBaseDataPrice(MapType.InLand, UpdateUnitType.commDSpeedMul, AreaBaseDataPrice.Speed2));
        Assert.Equal(BigInteger.Zero, dm.GetAreaBaseDataPrice(MapType.InLand, UpdateUnitType.BuildingYield, AreaBaseDataPrice.Speed2));
    }

    [Fact]
    public void ASecondLoadReadsTheWorkerTablesAgainAndKeepsThePlotPrices()
    {
        var dm = StateTestData.NewDataManager();
        // A changed value in memory shows whether the table is really read again: after the last
        // load level 0 must answer 4, not 99.
        dm.workerCapcityCfgItemDic1001[0].cap = 99;
        // With a folder that does not exist every table is missing. The load still completes:
        // worker and house tables end up empty, while the twelve plot prices from the first load
        // stay.
        dm.TableSource = new FolderTableSource(Path.Combine(StateTestData.FixturesFolder, "NoSuchFolder"));
        dm.InitBaseData();

        Assert.Empty(dm.workerCapcityCfgItemDic1001);
        Assert.Empty(dm.buildingCfgItemDic);
        Assert.Equal(12, dm.areaBaseDataPriceCfgItemDic.Count);

        dm.TableSource = new FolderTableSource(StateTestData.TablesFolder);
        dm.InitBaseData();
        Assert.Equal(4, dm.GetWorkerCapcity(0));
        Assert.Equal(12, dm.areaBaseDataPriceCfgItemDic.Count);
    }

    [Fact]
    public void BadRowsAreLoggedAndLeftOutOrDefaultedWhileTheRestLoads()
    {
        var lines = CaptureLog(out var unhook);
        try
        {
            var dm = StateTestData.NewDataManager(tables: StateTestData.BadTablesFolder);

            // Rows: 0 good; keyless (skipped); 1 with a malformed cap (-1); "one" (skipped); 2 with a lower-case
            // unit (price 0); a second 2 (skipped, the first kept); 3 without cap (-1).
            var caps = dm.workerCapcityCfgItemDic1001;
            Assert.Equal([0, 1, 2, 3], caps.Keys.Order());
            Assert.Equal(4, caps[0].cap);
            Assert.Equal(-1, caps[1].cap);
            Assert.Equal(8, caps[2].cap);
            Assert.Equal("2k", caps[2].price);
            Assert.Equal(BigInteger.Zero, caps[2].priceNum);
            Assert.Equal(-1, caps[3].cap);
            // Level 3 is still the last level although its capacity is malformed: the maximum goes
            // by the keys, not by the values.
            Assert.True(dm.IsWorkerCapacityLevelMax(3));

            // A decimal comma is a malformed float: the interval is 0, the other columns stay.
            Assert.Equal(0f, dm.GetBuildingBaseOffset("InLand_A1"));
            Assert.Equal(new BigInteger(1500), dm.GetBuildingExtraMulPrice("InLand_A1"));
            Assert.Equal(1.5f, dm.GetBuildingBaseOffset("InLand_A2"));

            // Broken XML halfway: the rows before the fault are kept.
            Assert.True(dm.buildingCfgItemDic.ContainsKey(10021011));
            // Counted over all maps: the two InLand houses looked up above and the one row read
            // before the fault.
            Assert.Equal(3, dm.buildingCfgItemDic.Count);

            // Missing tables are empty, and lookups into them give neutral values.
            Assert.Empty(dm.workerCapcityCfgItemDic1002);
            Assert.Equal(0, dm.GetWorkerCapcity(MapType.SeaSide, 0));
            Assert.Equal(BigInteger.Zero, dm.GetBuildExpence("City_A1"));

            // Each complaint quotes the offending attribute, so the row can be found in the table.
            // "缺少key" means that the key is missing, and "重复" that it is a duplicate.
            Assert.Contains(lines, l => l.Contains("缺少key") && l.Contains("cap=\"77\""));
            Assert.Contains(lines, l => l.Contains("cap=\"six\""));
            Assert.Contains(lines, l => l.Contains("key=\"one\""));
            Assert.Contains(lines, l => l.Contains("重复") && l.Contains("cap=\"9\""));
            Assert.Contains(lines, l => l.Contains("price=\"2k\""));
            Assert.Contains(lines, l => l.Contains("baseOffset=\"2,5\""));
            Assert.Contains(lines, l => l.Contains("XML") && l.Contains("BuildingCfg1002"));
        }
        finally
        {
            unhook();
        }
    }

    [Fact]
    public void LoadingLogsOneLinePerFamilyInLoadOrder()
    {
        // In order: worker capacity, strong worker chance, production interval, move speed,
        // stamina, buildings and plot prices. Each family logs once for all maps together, not
        // once per map.
        string[] expected =
        [
            "工人容量  基础数据加载完成", "高体力工人几率  基础数据加载完成", "工人生产间隔  基础数据加载完成", "工人移速  基础数据加载完成",
            "工人体力  基础数据加载完成", "建筑  基础数据加载完成", "小区的各种价格数值 已经加载完成",
        ];
        var lines = CaptureLog(out var unhook);
        try
        {
            var dm = StateTestData.NewDataManager();

            // A second load keeps the plot prices and so does not log them again.
            dm.InitBaseData();
        }
        finally
        {
            unhook();
        }

        // Seven lines from the first load, then the same without the last: thirteen in all. Other
        // messages are filtered out first, so the check covers order and count but not what else
        // was logged.
        Assert.Equal([.. expected, .. expected[..^1]], Snapshot(lines).Where(expected.Contains));
    }

    [Fact]
    public void TheShippedTablesLoadCleanlyAndCoverEveryHouseAndPlot()
    {
        var errors = new List<string>();
        void Listener(LogMessage m)
        {
            // The table reader's own complaints (other tests may log at the same time).
            if (m.Level != LogLevel.Info && (m.Text.Contains("配置表") || m.Text.Contains("xml", StringComparison.OrdinalIgnoreCase)))
            {
                lock (errors)
                {
                    errors.Add(m.Text);
                }
            }
        }

        // Hooked before the manager is built, because the tables load during its construction; a
        // later hook would hear nothing.
        Log.MessageReceived += Listener;
        DataManager dm;
        try
        {
            dm = StateTestData.NewDataManager(tables: StateTestData.ShippedTablesFolder);
        }
        finally
        {
            Log.MessageReceived -= Listener;
        }

        Assert.Empty(Snapshot(errors));
        Assert.Equal(108, dm.buildingCfgItemDic.Count);
        Assert.Equal(12, dm.areaBaseDataPriceCfgItemDic.Count);
        foreach (var map in Constant.Maps)
        {
            // Checks by name and not only by count: 108 rows with one misspelt house would pass
            // the count but fail here.
            Assert.All(StateTestData.HouseNames(map), name => Assert.True(dm.buildingCfgItemDic.ContainsKey(DataManager.GetID(name)), name));
            for (var areaId = 101; areaId <= 104; areaId++)
            {
                Assert.True(dm.areaBaseDataPriceCfgItemDic.ContainsKey(DataManager.GetPlotKey((int)map, areaId)));
            }

            dm.currentMap = map;
            // A missing table answers 0, so a value other than 0 shows that this map has worker
            // tables of its own.
            Assert.NotEqual(0, dm.GetMaxWorkerCapacity());
            Assert.NotEqual(0f, dm.GetMaxWorkerMoveSpeed());
        }
    }

    [Fact]
    public void LevelsOutsideTheTableGiveTheNearestLevel()
    {
        var dm = StateTestData.NewDataManager();
        // Level 40 gives the last row's 12 and level -2 the first row's 4, so a saved level
        // outside the table still gets a usable value.
        Assert.Equal(12, dm.GetWorkerCapcity(40));
        Assert.Equal(4, dm.GetWorkerCapcity(-2));
        Assert.Equal(3.5f, dm.GetWorkerMoveSpeed(17));
    }

    /// <summary>
    /// Copies the list under the same lock the listeners take, so a message logged on another
    /// thread cannot change it while the caller enumerates the copy. It only protects lists whose
    /// writers lock the list itself.
    /// </summary>
    internal static List<string> Snapshot(List<string> lines)
    {
        lock (lines)
        {
            return [.. lines];
        }
    }

    /// <summary>
    /// Returns a live list that goes on growing until unhook is called. The caller must call it,
    /// even when an assertion fails, because the static event would otherwise keep the listener and
    /// its list for the rest of the run.
    /// </summary>
    internal static List<string> CaptureLog(out Action unhook)
    {
        var lines = new List<string>();
        void Listener(LogMessage m)
        {
            lock (lines)
            {
                lines.Add(m.Text);
            }
        }

        Log.MessageReceived += Listener;
        unhook = () => Log.MessageReceived -= Listener;
        return lines;
    }
}
