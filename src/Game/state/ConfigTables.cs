/*
 * Fills the configuration dictionaries held by DataManager and answers lookups from them. Each
 * worker family has one dictionary per map, keyed by level, while houses and plots of the three
 * maps share one dictionary each, under keys joined from ids. Loading goes from an Init method
 * through ConfigTableReader into the dictionary; a lookup picks the dictionary by map, or the key
 * by name, and returns one column. The Init methods must run before the lookups, and before them
 * any TableSource that is to replace the bundle tables must be set. A lookup that finds no row
 * logs it and returns 0 or the empty text.
 */
using System.Globalization;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Resources;

namespace Fernhollow.State;

/// <summary>The configuration tables: loading, and lookups by level, by house name and by plot.</summary>
internal sealed class ConfigTables(DataManager data)
{
    /// <summary>Loads every table family: capacity, super-worker chance, hiring interval, speed, power, houses, plot prices.</summary>
    public void InitBaseData()
    {
        // The families do not read each other's tables, so their order here carries no meaning.
        InitAllWorkerCapcityData();
        InitAllSuperWorkerRateData();
        InitAllWorkerProductionRateData();
        InitAllWorkerMoveSpeedData();
        InitAllWorkerPowerData();
        InitAllBuildingCfgData();
        InitAreaBaseData();
    }

    public void InitAllWorkerCapcityData() => ForEachMap(InitWorkerCapcityData, "工人容量  基础数据加载完成");

    public void InitAllSuperWorkerRateData()
    {
        // The three tables are emptied here because InitSuperWorkerRateData loads without
        // clearing. Without this a second load would keep the old rows and log each new one as a
        // repeated key.
        data.SuperWorkerRateItemDic1001.Clear();
        data.SuperWorkerRateItemDic1002.Clear();
        data.SuperWorkerRateItemDic1003.Clear();
        ForEachMap(InitSuperWorkerRateData, "高体力工人几率  基础数据加载完成");
    }

    public void InitAllWorkerProductionRateData() => ForEachMap(InitWorkerProductionRateData, "工人生产间隔  基础数据加载完成");

    public void InitAllWorkerMoveSpeedData() => ForEachMap(InitWorkerMoveSpeedData, "工人移速  基础数据加载完成");

    public void InitAllWorkerPowerData() => ForEachMap(InitWorkerPowerData, "工人体力  基础数据加载完成");

    public void InitAllBuildingCfgData()
    {
        // The three maps' houses share this dictionary, so it is cleared once before the loop.
        // Clearing it inside InitBuildingCfgData would leave only the houses of the last map
        // loaded.
        data.buildingCfgItemDic.Clear();
        ForEachMap(InitBuildingCfgData, "建筑  基础数据加载完成");
    }

    /// <summary>Reads the plot prices once per run; a later call keeps the table as it is.</summary>
    public void InitAreaBaseData()
    {
        // Unlike the other families, which are read again on each call, this one stops here once
        // the flag is set; to reload the prices, the flag has to be reset first.
        if (data.isInitedAreaBaseDataSucc)
        {
            return;
        }

        data.areaBaseDataPriceCfgItemDic.Clear();
        ConfigTableReader.Read(Source, "AreaBaseDataPrice", data.areaBaseDataPriceCfgItemDic, static (ref ConfigTableReader.Row r) =>
        {
            // Read has already accepted the key when a builder runs, so the -1 fallback for id is
            // not reached; this holds for the builders below too.
            var item = new AreaBaseDataPriceCfgItem { id = r.Int("key", -1) };
            (item.Unlock, item.UnlockNum) = r.Money("Unlock");
            (item.Speed2, item.Speed2Num) = r.Money("Speed2");
            (item.Speed4, item.Speed4Num) = r.Money("Speed4");
            (item.Yield3, item.Yield3Num) = r.Money("Yield3");
            return item;
        });
        data.isInitedAreaBaseDataSucc = true;
        Log.Info("小区的各种价格数值 已经加载完成");
    }

    public void InitWorkerCapcityData(MapType map) =>
        LoadLevels(CapacityTable(map), "workerCapcityCfg", map, clear: true, static (ref ConfigTableReader.Row r) =>
        {
            // A row without a readable cap gets -1, which GetWorkerCapcity then returns as it is;
            // its 0 stands for no row at all.
            var item = new WorkerCapcityCfgItem { id = r.Int("key", -1), cap = r.Int("cap", -1) };
            (item.price, item.priceNum) = r.Money("price");
            return item;
        });

    /// <summary>Reads one map's super-worker table into its dictionary; the caller has cleared it.</summary>
    public void InitSuperWorkerRateData(MapType map) =>
        LoadLevels(SuperRateTable(map), "superWorkerRateCfg", map, clear: false, static (ref ConfigTableReader.Row r) =>
        {
            var item = new SuperWorkerRateCfgItem { id = r.Int("key", -1), rate = r.Float("rate") };
            (item.price, item.priceNum) = r.Money("price");
            return item;
        });

    public void InitWorkerProductionRateData(MapType map) =>
        LoadLevels(ProductionRateTable(map), "WorkerProductionRateCfg", map, clear: true, static (ref ConfigTableReader.Row r) =>
        {
            var item = new WorkersProductionRateCfgItem { id = r.Int("key", -1), rate = r.Float("rate") };
            (item.price, item.priceNum) = r.Money("price");
            return item;
        });

    public void InitWorkerMoveSpeedData(MapType map) =>
        LoadLevels(MoveSpeedTable(map), "WorkerMoveSpeedCfg", map, clear: true, static (ref ConfigTableReader.Row r) =>
        {
            var item = new WorkerMoveSpeedCfgItem { id = r.Int("key", -1), speed = r.Float("speed") };
            (item.price, item.priceNum) = r.Money("price");
            return item;
        });

    public void InitWorkerPowerData(MapType map) =>
        LoadLevels(PowerTable(map), "WorkerPowerCfg", map, clear: true, static (ref ConfigTableReader.Row r) =>
        {
            var item = new WorkerPowerCfgItem { id = r.Int("key", -1), power = r.Float("power") };
            (item.price, item.priceNum) = r.Money("price");
            return item;
        });

    /// <summary>Reads one map's house table into <see cref="DataManager.buildingCfgItemDic"/>.</summary>
    public void InitBuildingCfgData(MapType map)
    {
        // Rows of different maps do not collide, since a house key begins with its map id. The
        // table name is the family name plus that id, "BuildingCfg1001" for InLand.
        ConfigTableReader.Read(Source, "BuildingCfg" + MapId(map), data.buildingCfgItemDic, static (ref ConfigTableReader.Row r) =>
        {
            var item = new BuildingCfgItem { id = r.Int("key", -1) };
            (item.buildPower, item.buildPowerNum) = r.Money("buildPower");
            (item.buildExpense, item.buildExpenseNum) = r.Money("buildExpense");
            (item.autoBuyPrice, item.autoBuyPriceNum) = r.Money("autoBuyPrice");
            (item.extraMulPrice, item.extraMulPriceNum) = r.Money("extraMulPrice");
            (item.defaultUpdatePrice, item.defaultUpdatePriceNum) = r.Money("defaultUpdatePrice");
            (item.defaultYield, item.defaultYieldNum) = r.Money("defaultYield");
            item.baseOffset = r.Float("baseOffset");
            return item;
        });
    }

    // ---- Worker tables: every lookup reads the current map's table; the overloads with a map read that map's.

    public string GetWorkerCapcityPriceStr(int level) => Level(CapacityTable(data.currentMap), level, "workerCapcityCfg")?.price ?? string.Empty;

    /// <summary>
    /// The number to calculate with; the Str variant returns the same cell as the table spells it.
    /// Both come from one row, found through Level, so a level past the end gives the price of the
    /// nearest level.
    /// </summary>
    public BigInteger GetWorkerCapcityPriceNum(int level) => Level(CapacityTable(data.currentMap), level, "workerCapcityCfg")?.priceNum ?? BigInteger.Zero;

    public int GetWorkerCapcity(int level) => GetWorkerCapcity(data.currentMap, level);

    public int GetWorkerCapcity(MapType map, int level) => Level(CapacityTable(map), level, "workerCapcityCfg")?.cap ?? 0;

    /// <summary>
    /// The last level is Count - 1, which is right only while levels run from 0 without gaps, the
    /// rule CheckLevels looks for at load. With levels 0 to 4 the count is 5 and level 4 is the
    /// maximum; an empty table makes level 0 count as the maximum too.
    /// </summary>
    public bool IsWorkerCapacityLevelMax(int level) => level >= CapacityTable(data.currentMap).Count - 1;

    /// <summary>
    /// On an empty table this asks for level -1, which Level logs, and the result is 0.
    /// </summary>
    public int GetMaxWorkerCapacity() => GetWorkerCapcity(CapacityTable(data.currentMap).Count - 1);

    public string GetSuperWorkerRatePriceStr(int level) => Level(SuperRateTable(data.currentMap), level, "superWorkerRateCfg")?.price ?? string.Empty;

    public BigInteger GetSuperWorkerRatePriceNum(int level) => Level(SuperRateTable(data.currentMap), level, "superWorkerRateCfg")?.priceNum ?? BigInteger.Zero;

    public float GetSuperWorkerRate(int level) => GetSuperWorkerRate(data.currentMap, level);

    /// <summary>
    /// Takes the map as an argument, so a map other than the one being played can be asked for
    /// without touching currentMap.
    /// </summary>
    public float GetSuperWorkerRate(MapType map, int level) => Level(SuperRateTable(map), level, "superWorkerRateCfg")?.rate ?? 0f;

    public bool IsSuperWorkerRateLevelMax(int level) => level >= SuperRateTable(data.currentMap).Count - 1;

    public string GetWorkerProductionRatePriceStr(int level) => Level(ProductionRateTable(data.currentMap), level, "WorkerProductionRateCfg")?.price ?? string.Empty;

    public BigInteger GetWorkerProductionRatePriceNum(int level) => Level(ProductionRateTable(data.currentMap), level, "WorkerProductionRateCfg")?.priceNum ?? BigInteger.Zero;

    public float GetWorkerProductionRate(int level) => GetWorkerProductionRate(data.currentMap, level);

    public float GetWorkerProductionRate(MapType map, int level) => Level(ProductionRateTable(map), level, "WorkerProductionRateCfg")?.rate ?? 0f;

    public bool IsWorkersProductionRateLevelMax(int level) => level >= ProductionRateTable(data.currentMap).Count - 1;

    public string GetWorkerMoveSpeedPriceStr(int level) => Level(MoveSpeedTable(data.currentMap), level, "WorkerMoveSpeedCfg")?.price ?? string.Empty;

    public BigInteger GetWorkerMoveSpeedPriceNum(int level) => Level(MoveSpeedTable(data.currentMap), level, "WorkerMoveSpeedCfg")?.priceNum ?? BigInteger.Zero;

    public float GetWorkerMoveSpeed(int level) => GetWorkerMoveSpeed(data.currentMap, level);

    public float GetWorkerMoveSpeed(MapType map, int level) => Level(MoveSpeedTable(map), level, "WorkerMoveSpeedCfg")?.speed ?? 0f;

    public bool IsWorkerMoveSpeedLevelMax(int level) => level >= MoveSpeedTable(data.currentMap).Count - 1;

    /// <summary>
    /// Reads the row at Count - 1, so it gives the speed of the last level, not the highest number
    /// in the table.
    /// </summary>
    public float GetMaxWorkerMoveSpeed() => GetWorkerMoveSpeed(MoveSpeedTable(data.currentMap).Count - 1);

    public string GetWorkerPowerPriceStr(int level) => Level(PowerTable(data.currentMap), level, "WorkerPowerCfg")?.price ?? string.Empty;

    public BigInteger GetWorkerPowerPriceNum(int level) => Level(PowerTable(data.currentMap), level, "WorkerPowerCfg")?.priceNum ?? BigInteger.Zero;

    public float GetWorkerPower(int level) => GetWorkerPower(data.currentMap, level);

    public float GetWorkerPower(MapType map, int level) => Level(PowerTable(map), level, "WorkerPowerCfg")?.power ?? 0f;

    public bool IsWorkerPowerLevelMax(int level) => level >= PowerTable(data.currentMap).Count - 1;

    // ---- Houses, by name.

    /// <summary>The house key: the digits of map id, area id and place read as one integer; -1 when it does not fit.</summary>
    public static int GetID(string name)
    {
        // For "InLand_A12" the parts are 1001, 101 and 12, joined first to 1001101 and then to
        // 100110112. A name that does not parse has parts 0, no letter and 0, which join to key 0.
        var t = Constant.ParseBuildingType(name);
        return JoinDigits(JoinDigits((int)t.map, Constant.GetAreaID(t.plot)), t.place);
    }

    /// <summary>The plot key: the map id's digits followed by the area id's.</summary>
    public static int GetPlotKey(int mapId, int areaId) => JoinDigits(mapId, areaId);

    /// <summary>
    /// The house lookups differ only in the column they return. Each call parses the name and joins
    /// the key again, and a name without a row is logged on each call, so a wrong name in a
    /// per-frame path fills the log.
    /// </summary>
    public BigInteger GetBuildPower(string name) => House(name)?.buildPowerNum ?? BigInteger.Zero;

    public string GetBuildPowerStr(string name) => House(name)?.buildPower ?? string.Empty;

    public BigInteger GetBuildExpence(string name) => House(name)?.buildExpenseNum ?? BigInteger.Zero;

    public BigInteger GetBuildingAutoBuyPrice(string name) => House(name)?.autoBuyPriceNum ?? BigInteger.Zero;

    public BigInteger GetBuildingExtraMulPrice(string name) => House(name)?.extraMulPriceNum ?? BigInteger.Zero;

    public BigInteger GetBuildingDefaultYield(string name) => House(name)?.defaultYieldNum ?? BigInteger.Zero;

    public BigInteger GetBuildingDefaultUpdatePrice(string name) => House(name)?.defaultUpdatePriceNum ?? BigInteger.Zero;

    public float GetBuildingBaseOffset(string name) => House(name)?.baseOffset ?? 0f;

    // ---- Plot prices.

    /// <summary>A plot's price of one kind; a kind other than Speed2, Speed4, Yield3 reads Unlock.</summary>
    public BigInteger GetAreaBaseDataPrice(int mapId, int areaId, AreaBaseDataPrice kind)
    {
        var key = GetPlotKey(mapId, areaId);
        if (!data.areaBaseDataPriceCfgItemDic.TryGetValue(key, out var row))
        {
            MissingKey("AreaBaseDataPrice", key);
            return BigInteger.Zero;
        }

        // The column is chosen by name rather than by the enum's number, so renumbering
        // AreaBaseDataPrice does not change which price is read here.
        return kind switch
        {
            AreaBaseDataPrice.Speed2 => row.Speed2Num,
            AreaBaseDataPrice.Speed4 => row.Speed4Num,
            AreaBaseDataPrice.Yield3 => row.Yield3Num,
            _ => row.UnlockNum,
        };
    }

    public BigInteger GetAreaBaseDataPrice(string house, AreaBaseDataPrice kind)
    {
        // Only the map and plot of the house matter, so all houses of a plot give the same price.
        var t = Constant.ParseBuildingType(house);
        return GetAreaBaseDataPrice((int)t.map, Constant.GetAreaID(t.plot), kind);
    }

    /// <summary>The price of an upgrade item's plot: yield items A-D, speed items A-D, second speed items A-B.</summary>
    public BigInteger GetAreaBaseDataPrice(MapType map, UpdateUnitType type, AreaBaseDataPrice kind)
    {
        // The item type decides only the plot; the column comes from kind, and the two are not
        // checked against each other. A type not listed gives area 0, which on map 1001 makes key
        // 10010; no plot with area id 101 to 104 has such a key.
        var areaId = type switch
        {
            UpdateUnitType.commAYieldMul or UpdateUnitType.commASpeedMul or UpdateUnitType.commASpeedMul2 => 101,
            UpdateUnitType.commBYieldMul or UpdateUnitType.commBSpeedMul or UpdateUnitType.commBSpeedMul2 => 102,
            UpdateUnitType.commCYieldMul or UpdateUnitType.commCSpeedMul => 103,
            UpdateUnitType.commDYieldMul or UpdateUnitType.commDSpeedMul => 104,
            _ => 0,
        };
        return GetAreaBaseDataPrice((int)map, areaId, kind);
    }

    private static readonly BundleTableSource BundleTables = new();

    /// <summary>
    /// Evaluated at each load, so a TableSource set later serves the loads after it, while rows
    /// already read stay.
    /// </summary>
    private IConfigTableSource Source => data.TableSource ?? BundleTables;

    /// <summary>
    /// Runs the maps one after the other and logs the closing line once at the end. The line says
    /// that the loop finished, not that each table had rows, since the reader logs its failures and
    /// returns.
    /// </summary>
    private static void ForEachMap(Action<MapType> load, string done)
    {
        foreach (var map in Constant.Maps)
        {
            load(map);
        }

        Log.Info(done);
    }

    private void LoadLevels<T>(Dictionary<int, T> table, string family, MapType map, bool clear, ConfigTableReader.RowBuilder<T> build)
    {
        // The reader keeps the first row of a key, so old rows must go before a reload, or the new
        // values would be dropped as repeats. With clear false the caller has done this already.
        if (clear)
        {
            table.Clear();
        }

        var name = family + MapId(map);
        ConfigTableReader.Read(Source, name, table, build);
        // Runs after the whole table is in, because the check compares the keys with the final
        // count.
        ConfigTableReader.CheckLevels(name, table);
    }

    private static string MapId(MapType map) => ((int)map).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes the digits of tail behind those of head. For 1001 and 101 the scale grows from 10 to
    /// 1000, the first power of ten above 101, giving 1001 * 1000 + 101 = 1001101. A tail of 0
    /// still takes one digit, as the scale starts at 10.
    /// </summary>
    private static int JoinDigits(int head, int tail)
    {
        // A -1 from an earlier join passes through here, so GetID can nest two joins and check
        // neither.
        if (head < 0 || tail < 0)
        {
            return -1;
        }

        long scale = 10;
        while (scale <= tail)
        {
            scale *= 10;
        }

        // The sum is a long, so a result too big for a key shows up instead of being cut by the
        // cast: 1001101 and 1234 join to 10011011234, past int.MaxValue, and give -1.
        var joined = (head * scale) + tail;
        return joined > int.MaxValue ? -1 : (int)joined;
    }

    private static T? Level<T>(Dictionary<int, T> table, int level, string tableName)
        where T : class
    {
        if (table.TryGetValue(level, out var row))
        {
            return row;
        }

        // An empty table has no nearest level to fall back on, so the caller gets null and
        // supplies its own default.
        if (table.Count == 0)
        {
            MissingKey(tableName, level);
            return null;
        }

        // A level past either end (a damaged save, say): the nearest level, so the game keeps working.
        var clamped = level < 0 ? 0 : table.Count - 1;
        // Logged although a row may still be found, so a bad level leaves a trace. With levels 0
        // to 4, level 7 reads level 4 and level -2 reads level 0. If the keys have a gap, the
        // clamped level can itself be absent, and the result is null.
        MissingKey(tableName, level);
        return table.GetValueOrDefault(clamped);
    }

    /// <summary>
    /// Houses have no nearest row as levels do: a key that is not in the table gives null, and the
    /// log line carries both the name and the key made from it.
    /// </summary>
    private BuildingCfgItem? House(string name)
    {
        var key = GetID(name);
        if (data.buildingCfgItemDic.TryGetValue(key, out var row))
        {
            return row;
        }

        MissingKey("BuildingCfg " + name, key);
        return null;
    }

    private static void MissingKey(string table, int key) =>
        Log.Error("配置表没有该key: " + table + " " + key.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Loading and lookup both pass through this switch, so they meet in the same dictionary. A map
    /// other than SeaSide and City, None included, falls to the 1001 table; a new map needs its own
    /// case here and in the four switches below.
    /// </summary>
    private Dictionary<int, WorkerCapcityCfgItem> CapacityTable(MapType map) => map switch
    {
        MapType.SeaSide => data.workerCapcityCfgItemDic1002,
        MapType.City => data.workerCapcityCfgItemDic1003,
        _ => data.workerCapcityCfgItemDic1001,
    };

    private Dictionary<int, SuperWorkerRateCfgItem> SuperRateTable(MapType map) => map switch
    {
        MapType.SeaSide => data.SuperWorkerRateItemDic1002,
        MapType.City => data.SuperWorkerRateItemDic1003,
        _ => data.SuperWorkerRateItemDic1001,
    };

    private Dictionary<int, WorkersProductionRateCfgItem> ProductionRateTable(MapType map) => map switch
    {
        MapType.SeaSide => data.workerProductionRateItemDic1002,
        MapType.City => data.workerProductionRateItemDic1003,
        _ => data.workerProductionRateItemDic1001,
    };

    private Dictionary<int, WorkerMoveSpeedCfgItem> MoveSpeedTable(MapType map) => map switch
    {
        MapType.SeaSide => data.workerMoveSpeedItemDic1002,
        MapType.City => data.workerMoveSpeedItemDic1003,
        _ => data.workerMoveSpeedItemDic1001,
    };

    private Dictionary<int, WorkerPowerCfgItem> PowerTable(MapType map) => map switch
    {
        MapType.SeaSide => data.workerPowerItemDic1002,
        MapType.City => data.workerPowerItemDic1003,
        _ => data.workerPowerItemDic1001,
    };
}
