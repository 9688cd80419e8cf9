using System.Globalization;
using Fernhollow.Engine;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Store;
using Fernhollow.Framework.Util;

namespace Fernhollow.State;

/// <summary>
/// The local save: the rows of a new game, reading a save at start-up (repairing what cannot be right), and
/// writing single columns and whole rows as the model changes.
/// </summary>
internal sealed class LocalSave(DataManager data)
{
    private readonly SavedRows rows = new(data);

    internal const string MapKey = "mapType";

    internal const string HouseKey = "type";

    private const string ItemKey = "map";

    internal static SqlManager? Store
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
        return BuildingConfig.NewGame(name, data.GetBuildPower(name), data.GetBuildingDefaultYield(name), data.GetBuildingBaseOffset(name), data.GetBuildingDefaultUpdatePrice(name), t.plot == "A" && t.place == 1);
    }

    // ---- Reading a save.

    /// <summary>Reads the three house lists. Missing or impossible rows are logged, repaired and written back.</summary>
    public void GetBuildingCfgByDB()
    {
        data.landBuildingCfg = new InLandBuildingCfg(rows.ReadHouseRows(MapType.InLand));
        data.seaBuildingCfg = new SeaSideBuildingCfg(rows.ReadHouseRows(MapType.SeaSide));
        data.cityBuildingCfg = new CityBuildingCfg(rows.ReadHouseRows(MapType.City));
        Log.Info("从本地数据库取得BuildingConfig Success.");
    }

    /// <summary>Reads the three map rows, also under the old keys 0, 1, 2; a row under neither becomes the map's default.</summary>
    public void GetMapSaveDataByDB()
    {
        data.localLandData = rows.ReadMapRow(MapType.InLand, 0);
        data.localSeaData = rows.ReadMapRow(MapType.SeaSide, 1);
        data.localCityData = rows.ReadMapRow(MapType.City, 2);
        Log.Info("从本地数据库取得MapSaveData Success.");
    }

    /// <summary>Reads the saved upgrade-item lists into <see cref="DataManager.netDownloadUpdateItemLstDic"/>.</summary>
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

            var lists = SavedRows.ReadItemLists(row);
            if (lists == null || row.map is < (int)MapType.InLand or > (int)MapType.City)
            {
                continue;
            }

            lists.holdLst = SavedRows.DistinctInOrder(lists.holdLst);
            lists.hadCompleteLst = SavedRows.DistinctInOrder(lists.hadCompleteLst);
            data.netDownloadUpdateItemLstDic.TryAdd(row.map, lists);
        }

        Log.Info("从本地数据库取得UpdateItemTable Success.");
    }

    /// <summary>The three maps' model from the rows read, added in map order; the map rows' money becomes the live money.</summary>
    public void BuildMapsFromLocalRows()
    {
        data.mapDic.Clear();
        AddMap(MapType.InLand, data.localLandData, data.landBuildingCfg);
        AddMap(MapType.SeaSide, data.localSeaData, data.seaBuildingCfg);
        AddMap(MapType.City, data.localCityData, data.cityBuildingCfg);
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
        if (data.CurrentMapYield is { } current && current.TotalRevenue < 10)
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
        if (data.mapDic.TryGetValue(map, out var model))
        {
            WithPaidMoney(map, () => Store?.UpdateSpecificDataByField(model.mapSaveData, model.mapSaveData.mapType, MapKey, field));
        }
    }

    /// <summary>
    /// Runs a write of the map's save; after a purchase was paid on the map, the money is written in the same
    /// transaction, so that a kill keeps both the purchase and its price, or neither.
    /// </summary>
    private void WithPaidMoney(MapType map, Action write)
    {
        var store = Store;
        if (store == null || !data.mapDic.TryGetValue(map, out var model) || !model.spendUnsaved)
        {
            write();
            return;
        }

        model.mapSaveData.totalRevenue = model.TotalRevenue.BigValue;
        if (store.RunInTransaction(() =>
            {
                write();
                store.UpdateSpecificDataByField(model.mapSaveData, model.mapSaveData.mapType, MapKey, nameof(MapSaveData.totalRevenue));
            }))
        {
            model.spendUnsaved = false;
        }
    }

    /// <summary>Copies the live money into the map's row and writes the whole row.</summary>
    public void UpdateAllMapDataToDB(MapType map)
    {
        if (!data.mapDic.TryGetValue(map, out var model))
        {
            return;
        }

        model.mapSaveData.totalRevenue = model.TotalRevenue.BigValue;
        if (Store?.UpdateDataByFields(model.mapSaveData, model.mapSaveData.mapType, MapKey) == true)
        {
            model.spendUnsaved = false;
        }

        Log.Info("快照系统：数据库：更新当前地图的MapSaveData");
    }

    /// <summary>Writes a whole house row to the map's house table.</summary>
    public void UpdateAllBuildingCfgToDB(string keyValue, string keyColumn, MapType map, BuildingConfig row)
    {
        if (HouseTableOf(map) is { } table)
        {
            WithPaidMoney(map, () => Store?.UpdateDataByFields(row, keyValue, keyColumn, table));
        }
    }

    /// <summary>Writes one column of a house row to the map's house table.</summary>
    public void UpdateSpecificBuildingCfgToDB(string keyValue, string keyColumn, string field, MapType map, BuildingConfig row)
    {
        if (HouseTableOf(map) is { } table)
        {
            WithPaidMoney(map, () => Store?.UpdateSpecificDataByField(row, keyValue, keyColumn, field, table));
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

        WithPaidMoney(map, () => store.RunInTransaction(() => WriteItemLists(store, map, lst)));
    }

    /// <summary>The item-list writes of <see cref="UpdateAllUpdateItemToDB"/>, on the store alone (the snapshot's worker runs them too).</summary>
    internal static void WriteItemLists(SqlManager store, MapType map, UpdateUnitItemLst? lst)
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
    }

    /// <summary>Saves the language and the current map's row (on focus loss and quit).</summary>
    public void SaveData()
    {
        if (DataManager.setting != null)
        {
            DataManager.setting.Language = (int)data.curLanguage;
            Store?.UpdateDataByFields(DataManager.setting, 1, "uid");
        }

        UpdateAllMapDataToDB(data.currentMap);
    }

    /// <summary>Empties the in-memory model (at quit and on an account switch).</summary>
    public void ClearData()
    {
        data.mapDic.Clear();
        data.netDownloadMapDataDic.Clear();
        data.netDownloadBuildingCfgDic.Clear();
        data.netDownloadUpdateItemLstDic.Clear();
        data.currentMap = MapType.None;
        data.localLandData = data.localSeaData = data.localCityData = null;
        data.landBuildingCfg = null;
        data.seaBuildingCfg = null;
        data.cityBuildingCfg = null;
        DataManager.setting = null;
        DataManager.MaxLotteryCount = 0;
        DataManager.TodayLotteryCount = 0;
        DataManager.TodayShopAdvTimesCoin = 0;
        DataManager.TodayShopAdvTimesDiamond = 0;
        data.itemsLst = [];
        data.loadLotterySuccess = data.loadShopItemSuccess = false;
        data.InitGoodUnit([], [], [], []);
        data.dailyTaskDic.Clear();
        data.achTaskDic.Clear();
    }

    /// <summary>Queues a map for the next upload, once.</summary>
    public void QueueMapForUpload(MapType map)
    {
        var id = (int)map;
        if (!data.waitForNetUpdateMDList.Contains(id))
        {
            data.waitForNetUpdateMDList.Add(id);
        }
    }

    internal static string? HouseTableOf(MapType map) =>
        map is MapType.InLand or MapType.SeaSide or MapType.City ? SqlSaveTables.HouseTable((int)map) : null;

    private void AddMap(MapType map, MapSaveData? row, BaseBuildingCfg? houses)
    {
        // The readers always leave a row and 36 houses; the defaults only stand in when the store could not be read.
        row ??= MapSaveData.NewGame((int)map);
        houses ??= new BaseBuildingCfg(DefaultHouseRows(map));
        data.mapDic[map] = new MapYield(row, houses, map);
    }
}
