using System.Globalization;
using System.Text.Json;
using Fernhollow.Engine;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Store;
using Fernhollow.Framework.Util;

namespace Fernhollow.State;

/// <summary>
/// The local save: the rows of a new game, reading a save at start-up (repairing what cannot be right), and
/// writing single columns and whole rows as the model changes.
/// </summary>
public sealed partial class DataManager
{
    private const string MapKey = "mapType";
    private const string HouseKey = "type";
    private const string ItemKey = "map";

    /// <summary>The settings row in memory.</summary>
    public static SettingAndTimeData? setting;

    public static int MaxLotteryCount;
    public static int TodayLotteryCount;
    public static int TodayShopAdvTimesCoin;
    public static int TodayShopAdvTimesDiamond;

    /// <summary>The map rows read at start-up.</summary>
    public MapSaveData? localLandData;
    public MapSaveData? localSeaData;
    public MapSaveData? localCityData;

    /// <summary>The house lists read at start-up.</summary>
    public InLandBuildingCfg? landBuildingCfg;
    public SeaSideBuildingCfg? seaBuildingCfg;
    public CityBuildingCfg? cityBuildingCfg;

    /// <summary>Rows waiting to enter the model after a server restore.</summary>
    public Dictionary<int, MapSaveData> netDownloadMapDataDic = [];
    public Dictionary<int, BaseBuildingCfg> netDownloadBuildingCfgDic = [];

    /// <summary>Upgrade-item lists by map id, for the all-upgrades panel.</summary>
    public Dictionary<int, UpdateUnitItemLst> netDownloadUpdateItemLstDic = [];

    /// <summary>Maps whose row changed since the last upload.</summary>
    public List<int> waitForNetUpdateMDList = [];

    private static SqlManager? Store
    {
        get
        {
            var store = SqlManager.Instance;
            return store is { IsUsable: true } ? store : null;
        }
    }

    // ---- Rows of a new game.

    /// <summary>The 36 default house rows of every map whose house table is missing, each map in one transaction.</summary>
    public void InitBuildingConfigToDB()
    {
        var store = Store;
        if (store == null)
        {
            return;
        }

        var missing = new bool[Constant.Maps.Length];
        for (var m = 0; m < Constant.Maps.Length; m++)
        {
            missing[m] = !store.IsCreateTable<BuildingConfig>(SqlSaveTables.HouseTable((int)Constant.Maps[m]));
        }

        for (var m = 0; m < Constant.Maps.Length; m++)
        {
            if (!missing[m])
            {
                continue;
            }

            var map = Constant.Maps[m];
            var table = SqlSaveTables.HouseTable((int)map);
            var rows = DefaultHouseRows(map);
            store.RunInTransaction(() =>
            {
                if (store.CreateTableByClassFields<BuildingConfig>(table))
                {
                    Log.Info("正在插入第" + (m + 1).ToString(CultureInfo.InvariantCulture) + "张地图");
                    store.InserListByFields(rows, table);
                }
            });
        }
    }

    /// <summary>The three default map rows when the map table is missing.</summary>
    public void InitMapSaveDataToDB()
    {
        var store = Store;
        if (store == null || store.IsCreateTable<MapSaveData>())
        {
            return;
        }

        store.RunInTransaction(() =>
        {
            if (!store.CreateTableByClassFields<MapSaveData>())
            {
                return;
            }

            foreach (var map in Constant.Maps)
            {
                store.InserByField(MapSaveData.NewGame((int)map));
            }
        });
    }

    /// <summary>An empty upgrade-item table.</summary>
    public void InitUpdateItemToDB()
    {
        var store = Store;
        store?.RunInTransaction(() =>
        {
            if (store.IsCreateTable<UpdateItemTable>())
            {
                store.DeleteTableByClass<UpdateItemTable>();
            }

            store.CreateTableByClassFields<UpdateItemTable>();
        });
    }

    /// <summary>A map's 36 new-game house rows in save order; only the first house of plot A is bought.</summary>
    public List<BuildingConfig> DefaultHouseRows(MapType map)
    {
        var rows = new List<BuildingConfig>(Constant.HousesPerMap);
        for (var p = 0; p < 4; p++)
        {
            for (var place = 1; place <= Constant.PlotHouseCounts[p]; place++)
            {
                rows.Add(DefaultHouseRow(Constant.GetBuildingName(map, p, place)));
            }
        }

        return rows;
    }

    public BuildingConfig DefaultHouseRow(string name)
    {
        var t = Constant.ParseBuildingType(name);
        return BuildingConfig.NewGame(name, GetBuildPower(name), GetBuildingDefaultYield(name), GetBuildingBaseOffset(name), GetBuildingDefaultUpdatePrice(name), t.plot == "A" && t.place == 1);
    }

    // ---- Reading a save.

    /// <summary>Reads the three house lists. Missing or impossible rows are logged, repaired and written back.</summary>
    public void GetBuildingCfgByDB()
    {
        landBuildingCfg = new InLandBuildingCfg(ReadHouseRows(MapType.InLand));
        seaBuildingCfg = new SeaSideBuildingCfg(ReadHouseRows(MapType.SeaSide));
        cityBuildingCfg = new CityBuildingCfg(ReadHouseRows(MapType.City));
        Log.Info("从本地数据库取得BuildingConfig Success.");
    }

    /// <summary>Reads the three map rows, also under the old keys 0, 1, 2; a row under neither becomes the map's default.</summary>
    public void GetMapSaveDataByDB()
    {
        localLandData = ReadMapRow(MapType.InLand, 0);
        localSeaData = ReadMapRow(MapType.SeaSide, 1);
        localCityData = ReadMapRow(MapType.City, 2);
        Log.Info("从本地数据库取得MapSaveData Success.");
    }

    /// <summary>Reads the saved upgrade-item lists into <see cref="netDownloadUpdateItemLstDic"/>.</summary>
    public void GetUpdateItemLstByDB()
    {
        var store = Store;
        if (store == null || !store.IsCreateTable<UpdateItemTable>())
        {
            Log.Error("本地数据库没有升级项目，可能是升级项目本地数据丢失");
            return;
        }

        foreach (var row in store.SelectAllByField<UpdateItemTable>())
        {
            if (string.IsNullOrEmpty(row.areaData))
            {
                continue;
            }

            var lists = ReadItemLists(row);
            if (lists == null || row.map is < 1001 or > 1003)
            {
                continue;
            }

            lists.holdLst = DistinctInOrder(lists.holdLst);
            lists.hadCompleteLst = DistinctInOrder(lists.hadCompleteLst);
            netDownloadUpdateItemLstDic.TryAdd(row.map, lists);
        }

        Log.Info("从本地数据库取得UpdateItemTable Success.");
    }

    /// <summary>The three maps' model from the rows read, added in map order; the map rows' money becomes the live money.</summary>
    public void BuildMapsFromLocalRows()
    {
        mapDic.Clear();
        AddMap(MapType.InLand, localLandData, landBuildingCfg);
        AddMap(MapType.SeaSide, localSeaData, seaBuildingCfg);
        AddMap(MapType.City, localCityData, cityBuildingCfg);
    }

    /// <summary>A new game: the default rows written, read back and built into the model.</summary>
    public void StartNewGameFromDB()
    {
        InitBuildingConfigToDB();
        InitMapSaveDataToDB();
        InitUpdateItemToDB();
        GetBuildingCfgByDB();
        GetMapSaveDataByDB();
        BuildMapsFromLocalRows();
    }

    /// <summary>The local save: the rows read and built into the model; a current map with less than 10 money gets 10.</summary>
    public void LoadLocalSaveFromDB()
    {
        GetBuildingCfgByDB();
        GetMapSaveDataByDB();
        GetUpdateItemLstByDB();
        BuildMapsFromLocalRows();
        if (CurrentMapYield is { } current && current.TotalRevenue < 10)
        {
            current.TotalRevenue.SetBigValue(10);
        }
    }

    // ---- Writing while playing.

    /// <summary>Writes one column of a map's row and queues the map for upload.</summary>
    public void UpdateSpecificMapDataToDB(MapType map, string field)
    {
        UpdateSpecificMapDataToDBWithoutNetUpload(map, field);
        QueueMapForUpload(map);
    }

    /// <summary>Writes one column of a map's row.</summary>
    public void UpdateSpecificMapDataToDBWithoutNetUpload(MapType map, string field)
    {
        if (mapDic.TryGetValue(map, out var model))
        {
            Store?.UpdateSpecificDataByField(model.mapSaveData, model.mapSaveData.mapType, MapKey, field);
        }
    }

    /// <summary>Copies the live money into the map's row and writes the whole row.</summary>
    public void UpdateAllMapDataToDB(MapType map)
    {
        if (!mapDic.TryGetValue(map, out var model))
        {
            return;
        }

        model.mapSaveData.totalRevenue = model.TotalRevenue.BigValue;
        Store?.UpdateDataByFields(model.mapSaveData, model.mapSaveData.mapType, MapKey);
        Log.Info("快照系统：数据库：更新当前地图的MapSaveData");
    }

    /// <summary>Writes a whole house row to the map's house table.</summary>
    public void UpdateAllBuildingCfgToDB(string keyValue, string keyColumn, MapType map, BuildingConfig row)
    {
        if (HouseTableOf(map) is { } table)
        {
            Store?.UpdateDataByFields(row, keyValue, keyColumn, table);
        }
    }

    /// <summary>Writes one column of a house row to the map's house table.</summary>
    public void UpdateSpecificBuildingCfgToDB(string keyValue, string keyColumn, string field, MapType map, BuildingConfig row)
    {
        if (HouseTableOf(map) is { } table)
        {
            Store?.UpdateSpecificDataByField(row, keyValue, keyColumn, field, table);
        }
    }

    /// <summary>
    /// Writes a map's upgrade-item lists, in one transaction. An emptied "still to buy" list is written too, so the
    /// last item bought is not lost.
    /// </summary>
    public void UpdateAllUpdateItemToDB(MapType map, UpdateUnitItemLst? lst)
    {
        var store = Store;
        if (store == null)
        {
            return;
        }

        store.RunInTransaction(() =>
        {
            if (!store.IsCreateTable<UpdateItemTable>())
            {
                store.CreateTableByClassFields<UpdateItemTable>();
                store.InserByField(new UpdateItemTable { map = (int)map, areaData = string.Empty });
            }

            if (lst == null)
            {
                Log.Info("快照系统：数据库：暂时没有升级项目数据,不做更新");
                return;
            }

            if (store.SelectByIdByField<UpdateItemTable>((int)map, ItemKey) == null)
            {
                store.InserByField(new UpdateItemTable { map = (int)map, areaData = string.Empty });
            }

            var row = new UpdateItemTable { map = (int)map, areaData = JsonUtil.ObjToJson(lst) };
            store.UpdateDataByFields(row, (int)map, ItemKey);
            Log.Info("快照系统：数据库：更新当前地图的所有升级项目数据");
        });
    }

    /// <summary>Saves the language and the current map's row (on focus loss and quit).</summary>
    public void SaveData()
    {
        if (setting != null)
        {
            setting.Language = (int)curLanguage;
            Store?.UpdateDataByFields(setting, 1, "uid");
        }

        UpdateAllMapDataToDB(currentMap);
    }

    /// <summary>Empties the in-memory model (at quit and on an account switch).</summary>
    public void ClearData()
    {
        mapDic.Clear();
        netDownloadMapDataDic.Clear();
        netDownloadBuildingCfgDic.Clear();
        netDownloadUpdateItemLstDic.Clear();
        currentMap = MapType.None;
        localLandData = localSeaData = localCityData = null;
        landBuildingCfg = null;
        seaBuildingCfg = null;
        cityBuildingCfg = null;
        setting = null;
        MaxLotteryCount = 0;
        TodayLotteryCount = 0;
        TodayShopAdvTimesCoin = 0;
        TodayShopAdvTimesDiamond = 0;
    }

    /// <summary>Queues a map for the next upload, once.</summary>
    public void QueueMapForUpload(MapType map)
    {
        var id = (int)map;
        if (!waitForNetUpdateMDList.Contains(id))
        {
            waitForNetUpdateMDList.Add(id);
        }
    }

    private static string? HouseTableOf(MapType map) =>
        map is MapType.InLand or MapType.SeaSide or MapType.City ? SqlSaveTables.HouseTable((int)map) : null;

    private void AddMap(MapType map, MapSaveData? row, BaseBuildingCfg? houses)
    {
        // The readers always leave a row and 36 houses; the defaults only stand in when the store could not be read.
        row ??= MapSaveData.NewGame((int)map);
        houses ??= new BaseBuildingCfg(DefaultHouseRows(map));
        mapDic[map] = new MapYield(row, houses, map);
    }

    private List<BuildingConfig> ReadHouseRows(MapType map)
    {
        var table = SqlSaveTables.HouseTable((int)map);
        var store = Store;
        var read = store?.SelectAllByField<BuildingConfig>(table) ?? [];
        var byName = new Dictionary<string, BuildingConfig>(read.Count, StringComparer.Ordinal);
        foreach (var row in read)
        {
            if (!Constant.IsKnownBuildingName(row.type) || Constant.ParseBuildingType(row.type).map != map)
            {
                Log.Error("存档房屋名称无效，忽略该行: " + table + " " + Describe(row));
            }
            else if (!byName.TryAdd(row.type, row))
            {
                Log.Error("存档房屋重复，保留第一行: " + table + " " + Describe(row));
            }
        }

        var rows = DefaultHouseRows(map);
        var missing = new List<BuildingConfig>();
        var repaired = new List<BuildingConfig>();
        for (var i = 0; i < rows.Count; i++)
        {
            var fallback = rows[i];
            if (!byName.TryGetValue(fallback.type, out var saved))
            {
                if (store != null && read.Count > 0)
                {
                    Log.Error("存档缺少房屋，使用默认数据: " + table + " " + fallback.type);
                }

                missing.Add(fallback);
                continue;
            }

            if (RepairHouse(saved, fallback, apply: false))
            {
                Log.Error("存档房屋数据不合理，已改为默认值: " + table + " " + Describe(saved));
                RepairHouse(saved, fallback, apply: true);
                repaired.Add(saved);
            }

            rows[i] = saved;
        }

        // The repairs go back to the file, and rows it lacks are added, so the later column writes of those houses
        // find their row: all of a map's house fixes in one transaction.
        if (store != null && (repaired.Count > 0 || missing.Count > 0) && store.IsCreateTable<BuildingConfig>(table))
        {
            store.RunInTransaction(() =>
            {
                foreach (var row in repaired)
                {
                    store.UpdateDataByFields(row, row.type, HouseKey, table);
                }

                if (missing.Count > 0)
                {
                    store.InserListByFields(missing, table);
                }
            });
        }

        return rows;
    }

    /// <summary>Finds (and with <paramref name="apply"/> replaces by the new-game value) every impossible value of a house row.</summary>
    private static bool RepairHouse(BuildingConfig row, BuildingConfig d, bool apply)
    {
        var wrong = false;
        Fix(ref row.level, d.level, row.level < 0, apply, ref wrong);
        Fix(ref row.buildPower, d.buildPower, row.buildPower.Sign < 0, apply, ref wrong);
        Fix(ref row.buildingYield, d.buildingYield, row.buildingYield.Sign < 0, apply, ref wrong);
        Fix(ref row.buildingYieldOffset, d.buildingYieldOffset, !float.IsFinite(row.buildingYieldOffset) || row.buildingYieldOffset <= 0f, apply, ref wrong);
        Fix(ref row.updatePrice, d.updatePrice, row.updatePrice.Sign < 0, apply, ref wrong);
        Fix(ref row.viewUpdatePrice, d.viewUpdatePrice, row.viewUpdatePrice.Sign < 0, apply, ref wrong);
        Fix(ref row.extraMul, d.extraMul, row.extraMul < 1, apply, ref wrong);
        return wrong;
    }

    private MapSaveData ReadMapRow(MapType map, int legacyKey)
    {
        var store = Store;
        var id = (int)map;
        var row = store?.SelectByIdByField<MapSaveData>(id, MapKey);
        if (row == null && store != null)
        {
            row = store.SelectByIdByField<MapSaveData>(legacyKey, MapKey);
            if (row != null)
            {
                // An old save keyed the row 0, 1 or 2: give it its map id so later writes and uploads name the map.
                row.mapType = id;
                store.UpdateDataByFields(row, legacyKey, MapKey);
                Log.Info("存档地图数据使用旧的key，已改为地图id: " + legacyKey.ToString(CultureInfo.InvariantCulture) + " -> " + id.ToString(CultureInfo.InvariantCulture));
            }
        }

        if (row == null)
        {
            Log.Error("存档缺少地图数据，使用默认数据: " + id.ToString(CultureInfo.InvariantCulture));
            row = MapSaveData.NewGame(id);
            if (store != null && store.IsCreateTable<MapSaveData>())
            {
                store.InserByField(row);
            }

            return row;
        }

        var defaults = MapSaveData.NewGame(id);
        if (RepairMapRow(row, defaults, apply: false))
        {
            Log.Error("存档地图数据不合理，已改为默认值: " + id.ToString(CultureInfo.InvariantCulture) + " " + Describe(row));
            RepairMapRow(row, defaults, apply: true);
            store?.UpdateDataByFields(row, row.mapType, MapKey);
        }

        return row;
    }

    /// <summary>Finds (and with <paramref name="apply"/> replaces by the new-game value) every impossible value of a map row.</summary>
    private static bool RepairMapRow(MapSaveData row, MapSaveData d, bool apply)
    {
        var repaired = false;
        Fix(ref row.currentMap, d.currentMap, row.currentMap is < 1001 or > 1003, apply, ref repaired);
        Fix(ref row.workerDoublePowerAdvTime, 0, row.workerDoublePowerAdvTime < 0, apply, ref repaired);
        Fix(ref row.workerDoubleSpeedAdvTime, 0, row.workerDoubleSpeedAdvTime < 0, apply, ref repaired);
        Fix(ref row.globalDoubleYieldADvTime, 0, row.globalDoubleYieldADvTime < 0, apply, ref repaired);
        Fix(ref row.totalRevenue, d.totalRevenue, row.totalRevenue.Sign < 0, apply, ref repaired);
        Fix(ref row.totalRevenueRate, d.totalRevenueRate, row.totalRevenueRate.Sign < 0, apply, ref repaired);
        Fix(ref row.offLineMultiple, d.offLineMultiple, row.offLineMultiple < 1, apply, ref repaired);
        Fix(ref row.offlineTime, d.offlineTime, !float.IsFinite(row.offlineTime) || row.offlineTime < 0f, apply, ref repaired);
        Fix(ref row.workersCapacity, 0, row.workersCapacity < 0, apply, ref repaired);
        Fix(ref row.workersProductionRate, 0, row.workersProductionRate < 0, apply, ref repaired);
        Fix(ref row.workersPrice, d.workersPrice, row.workersPrice.Sign <= 0, apply, ref repaired);
        Fix(ref row.plotATotalRevenueMultiple, 1, row.plotATotalRevenueMultiple < 1, apply, ref repaired);
        Fix(ref row.plotATotalRevenueSpeedRate, 1, row.plotATotalRevenueSpeedRate < 1, apply, ref repaired);
        Fix(ref row.plotBTotalRevenueMultiple, 1, row.plotBTotalRevenueMultiple < 1, apply, ref repaired);
        Fix(ref row.plotBTotalRevenueSpeedRate, 1, row.plotBTotalRevenueSpeedRate < 1, apply, ref repaired);
        Fix(ref row.plotCTotalRevenueMultiple, 1, row.plotCTotalRevenueMultiple < 1, apply, ref repaired);
        Fix(ref row.plotCTotalRevenueSpeedRate, 1, row.plotCTotalRevenueSpeedRate < 1, apply, ref repaired);
        Fix(ref row.plotDTotalRevenueMultiple, 1, row.plotDTotalRevenueMultiple < 1, apply, ref repaired);
        Fix(ref row.plotDTotalRevenueSpeedRate, 1, row.plotDTotalRevenueSpeedRate < 1, apply, ref repaired);
        Fix(ref row.currentWorkerSpeed, 0, row.currentWorkerSpeed < 0, apply, ref repaired);
        Fix(ref row.currentWorkerPower, 0, row.currentWorkerPower < 0, apply, ref repaired);
        Fix(ref row.currentWorkerAmount, 0, row.currentWorkerAmount < 0, apply, ref repaired);
        Fix(ref row.currentSuperWorkerRate, 0, row.currentSuperWorkerRate < 0, apply, ref repaired);
        Fix(ref row.updateBuildingDiscountTime, 0, row.updateBuildingDiscountTime < 0, apply, ref repaired);
        Fix(ref row.globalYieldMul, 1, row.globalYieldMul < 1, apply, ref repaired);
        return repaired;
    }

    private static void Fix<T>(ref T field, T fallback, bool wrong, bool apply, ref bool found)
    {
        if (wrong)
        {
            found = true;
            if (apply)
            {
                field = fallback;
            }
        }
    }

    private static UpdateUnitItemLst? ReadItemLists(UpdateItemTable row)
    {
        try
        {
            var lists = JsonUtil.JsonToObj<UpdateUnitItemLst>(row.areaData);
            if (lists != null)
            {
                lists.holdLst ??= [];
                lists.hadCompleteLst ??= [];
            }

            return lists;
        }
        catch (JsonException e)
        {
            Log.Error("存档升级项目数据格式错误，忽略该行: map=" + row.map.ToString(CultureInfo.InvariantCulture) + " " + row.areaData + " " + e.Message);
            return null;
        }
    }

    private static List<string> DistinctInOrder(List<string> names)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<string>(names.Count);
        foreach (var name in names)
        {
            if (name != null && seen.Add(name))
            {
                result.Add(name);
            }
        }

        return result;
    }

    private static string Describe(BuildingConfig r) => string.Create(CultureInfo.InvariantCulture,
        $"type={r.type} level={r.level} buildPower={r.buildPower} buildingYield={r.buildingYield} buildingYieldOffset={r.buildingYieldOffset} updatePrice={r.updatePrice} viewUpdatePrice={r.viewUpdatePrice} extraMul={r.extraMul} isBuild={r.isBuild} isBuildComplete={r.isBuildComplete} isAuto={r.isAuto}");

    private static string Describe(MapSaveData r) => string.Create(CultureInfo.InvariantCulture,
        $"mapType={r.mapType} currentMap={r.currentMap} totalRevenue={r.totalRevenue} workersPrice={r.workersPrice} workersCapacity={r.workersCapacity} workersProductionRate={r.workersProductionRate} currentWorkerSpeed={r.currentWorkerSpeed} currentWorkerPower={r.currentWorkerPower} currentWorkerAmount={r.currentWorkerAmount} currentSuperWorkerRate={r.currentSuperWorkerRate} globalYieldMul={r.globalYieldMul} plotMultiples={r.plotATotalRevenueMultiple},{r.plotBTotalRevenueMultiple},{r.plotCTotalRevenueMultiple},{r.plotDTotalRevenueMultiple} plotSpeedRates={r.plotATotalRevenueSpeedRate},{r.plotBTotalRevenueSpeedRate},{r.plotCTotalRevenueSpeedRate},{r.plotDTotalRevenueSpeedRate} offLineMultiple={r.offLineMultiple} offlineTime={r.offlineTime}");
}
