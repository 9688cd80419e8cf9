using System.Collections;
using System.Globalization;
using Fernhollow.Engine;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Store;
using Fernhollow.Framework.Util;

namespace Fernhollow.State;

/// <summary>
/// Rebuilds the three maps' model from the backend (a device without a save, or an account switch): the map rows,
/// the plot records with their upgrade-item lists and the house records are downloaded together, merged with the
/// default rows, built into the model, reconciled and then written to the save in one transaction. Nothing is
/// written before every download is in, so a failed restore never leaves default rows over a player's save.
/// </summary>
public sealed class ServerRestore
{
    /// <summary>Seconds between the retries of a failed download.</summary>
    public const float RetrySeconds = 2f;

    /// <summary>Tries of one download before the retry panel asks the player.</summary>
    public const int TriesBeforeAsking = 5;

    private readonly DataManager model;
    private readonly Dictionary<string, BuildingConfig> received = new(StringComparer.Ordinal);
    private readonly List<(int map, int area, string? areaData)> plotRecords = [];
    private int mapTries;
    private int areaTries;
    private int houseTries;
    private bool asking;

    public ServerRestore(DataManager model) => this.model = model;

    /// <summary>Sends one backend operation; null sends nothing (the restore then waits for the retry panel).</summary>
    public BackendCall? Backend { get; set; }

    /// <summary>Opens the retry panel; its button runs the action. Null retries at once.</summary>
    public Action<Action>? OpenRetryPanel { get; set; }

    /// <summary>Runs a delayed call (seconds, action); null runs it at once.</summary>
    public Action<float, Action>? After { get; set; }

    /// <summary>Per map, every house the server lists.</summary>
    public Dictionary<int, List<string>> unlockBuildingNumDic { get; } = [];

    /// <summary>Per map, the houses whose build reward the server lists as taken.</summary>
    public Dictionary<int, List<string>> BuildingCompleteNumDic { get; } = [];

    /// <summary>"{map}{area}" of every plot the server lists as open; the build manager starts those plots' first house.</summary>
    public List<string> unlockAreaID { get; } = [];

    public bool getMapSaveDataSuccess;
    public bool getBuildingCfgSuccess;
    public bool getAreaDataSuccess;

    /// <summary>True while a restore runs (between its start and the save written).</summary>
    public bool Running { get; private set; }

    /// <summary>True once the restored rows are in the save file.</summary>
    public bool Written { get; private set; }

    /// <summary>
    /// The whole restore: downloads and the model built (the model's server-data flag set), the tables written, the
    /// wheel and shop lists requested, and the current map's money raised to 10 when it is lower.
    /// </summary>
    public IEnumerator GetAllData(Action? requestLists = null)
    {
        Running = true;
        Written = false;
        var download = GetNetMapYield();
        while (download.MoveNext())
        {
            yield return download.Current;
        }

        Written = InitMapAndBuildingNetDataToDB();
        requestLists?.Invoke();
        if (model.CurrentMapYield is { } current && current.TotalRevenue < 10)
        {
            current.TotalRevenue.SetBigValue(10);
        }

        Running = false;
    }

    /// <summary>Downloads the three kinds of records together and builds the maps the model does not hold yet.</summary>
    public IEnumerator GetNetMapYield()
    {
        getMapSaveDataSuccess = getBuildingCfgSuccess = getAreaDataSuccess = false;
        mapTries = areaTries = houseTries = 0;
        asking = false;
        unlockAreaID.Clear();
        model.netDownloadMapDataDic.Clear();
        model.netDownloadBuildingCfgDic.Clear();
        model.netDownloadUpdateItemLstDic.Clear();
        plotRecords.Clear();
        GetNetMapSaveData();
        GetNetAreaData();
        GetNetBuildingCfg();
        while (!getMapSaveDataSuccess || !getBuildingCfgSuccess || !getAreaDataSuccess)
        {
            yield return null;
        }

        // The plot records open plots on the map rows, which may have arrived after them: applied once all are in.
        SetUnlockPlot();
        Log.Info("建筑词典的数量是：" + model.netDownloadBuildingCfgDic.Count.ToString(CultureInfo.InvariantCulture));
        Log.Info("游戏进度文件的词典的数量是：" + model.netDownloadMapDataDic.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var map in Constant.Maps)
        {
            int id = (int)map;
            if (model.mapDic.ContainsKey(map) || !model.netDownloadMapDataDic.TryGetValue(id, out var row))
            {
                continue;
            }

            if (!model.netDownloadBuildingCfgDic.TryGetValue(id, out var houses))
            {
                houses = InitNetBuildingConfig(id);
                model.netDownloadBuildingCfgDic[id] = houses;
            }

            model.mapDic[map] = new MapYield(row, houses, map);
        }

        Log.Info("生成map yield完成");
        model.GetCurrentMap();
        model.loadDataSuccessNet = true;
    }

    public void GetNetMapSaveData() => Download("GetMapSaveData", "获取地图数据出错，2秒后开始重试", "地图数据下载成功", () => getMapSaveDataSuccess = true, GetNetMapSaveData, ref mapTries);

    public void GetNetAreaData() => Download("GetAreaData", "获取小区数据出错，2秒后开始重试", "小区数据下载成功", () => getAreaDataSuccess = true, GetNetAreaData, ref areaTries);

    public void GetNetBuildingCfg() => Download("GetHouseData", "获取建筑数据出错，2秒后开始重试", "建筑数据下载成功", () => getBuildingCfgSuccess = true, GetNetBuildingCfg, ref houseTries);

    /// <summary>The server's map rows; maps outside 1001 to 1003 are ignored, maps not listed get their default row.</summary>
    public void MapSaveDataHandle(int mapNum, IReadOnlyList<(int map, string? mapData)> mapLst)
    {
        foreach (var (map, text) in mapLst)
        {
            if (map is < 1001 or > 1003)
            {
                Log.Warn("Restore: map " + map.ToString(CultureInfo.InvariantCulture) + " from the server is not a map of this game; ignored.");
                continue;
            }

            if (model.netDownloadMapDataDic.Remove(map))
            {
                Log.Error("已经存在相同的游戏进度文件（mapSaveData），正在删除旧数据添加新数据！");
            }

            var row = ReadMapRow(map, string.IsNullOrEmpty(text) ? InitNetMapSaveData(UserInfo.curMap, map) : text);
            model.netDownloadMapDataDic[map] = row;
        }

        foreach (var map in Constant.Maps)
        {
            if (!model.netDownloadMapDataDic.ContainsKey((int)map))
            {
                model.netDownloadMapDataDic[(int)map] = ReadMapRow((int)map, InitNetMapSaveData(UserInfo.curMap, (int)map));
            }
        }
    }

    /// <summary>
    /// The server's plot records: each names an open plot ("null" or an empty text: open, without item lists), and
    /// its item lists join those of its map.
    /// </summary>
    public void AreaDataHandle(int areaNum, IReadOnlyList<(int map, int area, string? areaData)> areaLst)
    {
        Log.Info("已经解锁的小区数量" + areaNum.ToString(CultureInfo.InvariantCulture));
        var fresh = new Dictionary<int, UpdateUnitItemLst> { [1001] = new(), [1002] = new(), [1003] = new() };
        foreach (var (map, area, text) in areaLst)
        {
            if (map is < 1001 or > 1003)
            {
                continue;
            }

            string key = map.ToString(CultureInfo.InvariantCulture) + area.ToString(CultureInfo.InvariantCulture);
            if (area is >= 101 and <= 104 && !unlockAreaID.Contains(key))
            {
                unlockAreaID.Add(key);
                Log.Info("从网络取回的存档中，已经解锁的小区有：" + key);
            }

            if (string.IsNullOrEmpty(text) || text == "null")
            {
                Log.Info("小区" + area.ToString(CultureInfo.InvariantCulture) + " 的数据为空");
            }
            else if (ReadItemLists(text) is { } read)
            {
                var lists = fresh[map];
                AddDistinct(lists.holdLst, read.holdLst);
                AddDistinct(lists.hadCompleteLst, read.hadCompleteLst);
                model.netDownloadUpdateItemLstDic.TryAdd(map, lists);
            }
        }

        plotRecords.AddRange(areaLst);
    }

    /// <summary>Opens every plot the plot records list on its map's row; a map without a row is skipped.</summary>
    public void SetUnlockPlot()
    {
        foreach (var (map, area, _) in plotRecords)
        {
            if (!model.netDownloadMapDataDic.TryGetValue(map, out var row))
            {
                continue;
            }

            switch (area)
            {
                case 101: row.lockPlotA = false; break;
                case 102: row.lockPlotB = false; break;
                case 103: row.lockPlotC = false; break;
                case 104: row.lockPlotD = false; break;
            }
        }
    }

    /// <summary>The server's house records merged over each map's default rows.</summary>
    public void BuildingCfgHandle(int houseNum1, int houseNum2, int houseNum3, IReadOnlyDictionary<int, List<(int map, int area, int house, bool getReward, bool tripleReward, string? houseData)>> cfgLstDic)
    {
        unlockBuildingNumDic.Clear();
        foreach (var map in Constant.Maps)
        {
            int id = (int)map;
            if (!cfgLstDic.TryGetValue(id, out var list) || list.Count == 0)
            {
                continue;
            }

            if (BuildingCompleteNumDic.Remove(id))
            {
                Log.Error("BuildingCompleteNumDic 已经存在相同的建筑文件（BuildingCfgLst），正在删除旧数据添加新数据！");
            }

            var listed = unlockBuildingNumDic[id] = [];
            var complete = BuildingCompleteNumDic[id] = [];
            received.Clear();
            foreach (var r in list)
            {
                bool rewarded = r.getReward || r.tripleReward;
                int plot = r.area - 101;
                if (plot is < 0 or > 3 || r.house < 1 || r.house > Constant.PlotHouseCounts[plot])
                {
                    continue;
                }

                // A record's data counts only for the record's own house: data naming another house would
                // overwrite that house with what belongs to this one.
                string name = Constant.GetBuildingName(map, plot, r.house);
                if (!string.IsNullOrWhiteSpace(r.houseData) && ReadHouse(r.houseData) is { } row && row.type == name)
                {
                    Log.Info("建筑处理数据：" + r.houseData);
                    row.isBuild = true;
                    row.isBuildComplete |= rewarded;
                    received[row.type] = row;
                }

                listed.Add(name);
                if (rewarded)
                {
                    complete.Add(name);
                }
            }

            var houses = InitNetBuildingConfig(id);
            var rows = houses.buildingData;
            for (int i = 0; i < rows.Count; i++)
            {
                string name = rows[i].type;
                if (received.TryGetValue(name, out var restored))
                {
                    rows[i] = restored;
                    continue;
                }

                if (listed.Contains(name))
                {
                    Log.Info(name + "  数据为空，但是建造了");
                    rows[i].isBuild = true;
                }

                if (complete.Contains(name))
                {
                    Log.Info(name + "  数据为空，但是建造完成了");
                    rows[i].isBuildComplete = true;
                }
            }

            model.netDownloadBuildingCfgDic.TryAdd(id, houses);
            received.Clear();
        }
    }

    /// <summary>A map's default row as the text of a server record (the upload form, as JSON).</summary>
    public static string InitNetMapSaveData(int curMapId, int mapType)
    {
        var row = MapSaveData.NewGame(mapType);
        row.currentMap = curMapId;
        return JsonUtil.ObjToJson(UploadForms.MapDataToUploadMapData(row));
    }

    /// <summary>A map's 36 default house rows, A1 to D6; only A1 is bought.</summary>
    public BaseBuildingCfg InitNetBuildingConfig(int id)
    {
        var map = id switch { 1002 => MapType.SeaSide, 1003 => MapType.City, _ => MapType.InLand };
        return new BaseBuildingCfg(model.DefaultHouseRows(map));
    }

    /// <summary>
    /// Reconciles the item lists with the restored model, then writes the map rows, the three house tables and the
    /// item table in one transaction. False (and nothing written) when the store refused any part.
    /// </summary>
    public bool InitMapAndBuildingNetDataToDB()
    {
        foreach (var (id, lists) in model.netDownloadUpdateItemLstDic)
        {
            if (model.mapDic.ContainsKey((MapType)id))
            {
                Reconcile((MapType)id, lists);
            }
        }

        var store = SqlManager.Instance;
        if (store is not { IsUsable: true })
        {
            Log.Error("Restore: the save file cannot be written; the restored game is kept in memory only.");
            return false;
        }

        bool ok = store.RunInTransaction(() =>
        {
            var mapRows = new List<MapSaveData>();
            foreach (var map in Constant.Maps)
            {
                if (model.netDownloadMapDataDic.TryGetValue((int)map, out var row))
                {
                    mapRows.Add(row);
                }
            }

            store.ReplaceTableRows(mapRows);
            foreach (var (id, houses) in model.netDownloadBuildingCfgDic)
            {
                store.ReplaceTableRows(houses.buildingData, SqlSaveTables.HouseTable(id));
            }

            var items = new List<UpdateItemTable>();
            foreach (var (id, lists) in model.netDownloadUpdateItemLstDic)
            {
                items.Add(new UpdateItemTable { map = id, areaData = JsonUtil.ObjToJson(lists) });
            }

            store.ReplaceTableRows(items);
            SaveOwnership.TakeOver(store, UserInfo.uid);
        });
        if (!ok)
        {
            Log.Error("Restore: writing the restored rows failed; the save file keeps what it had.");
        }

        return ok;
    }

    /// <summary>The first occurrence of every name, in order.</summary>
    public static List<string> DuplicateItemDelete(List<string> lst)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<string>(lst.Count);
        foreach (var name in lst)
        {
            if (seen.Add(name))
            {
                result.Add(name);
            }
        }

        return result;
    }

    /// <summary>
    /// Moves a bought item whose effect the model lacks back to the items to buy, and an item to buy whose effect the
    /// model already has to the bought ones.
    /// </summary>
    public void Reconcile(MapType map, UpdateUnitItemLst lists)
    {
        var row = model.mapDic[map].mapSaveData;
        var back = new List<string>();
        foreach (var name in lists.hadCompleteLst)
        {
            if (Judge(map, row, name) == false)
            {
                lists.holdLst.Add(name);
                back.Add(name);
            }
        }

        foreach (var name in back)
        {
            lists.hadCompleteLst.Remove(name);
        }

        lists.holdLst = DuplicateItemDelete(lists.holdLst);
        var forward = new List<string>();
        foreach (var name in lists.holdLst)
        {
            if (Judge(map, row, name) == true)
            {
                forward.Add(name);
            }
        }

        foreach (var name in forward)
        {
            lists.hadCompleteLst.Add(name);
            lists.holdLst.Remove(name);
        }
    }

    /// <summary>Forgets everything of a previous restore (an account switch starts from nothing).</summary>
    public void Clear()
    {
        unlockAreaID.Clear();
        unlockBuildingNumDic.Clear();
        BuildingCompleteNumDic.Clear();
        received.Clear();
        plotRecords.Clear();
    }

    /// <summary>True when the model has the item's effect, false when it lacks it, null when the name cannot be judged (it stays).</summary>
    private bool? Judge(MapType map, MapSaveData row, string name)
    {
        if (name.Contains("_Yield", StringComparison.Ordinal))
        {
            return House(map, name, 6) is { } h ? h.extraMul == Constant.CommTripleExtraMul : null;
        }

        if (name.Contains("_Auto", StringComparison.Ordinal))
        {
            return House(map, name, 5) is { } h ? h.isAuto : null;
        }

        int plot = name.Length > 0 ? Constant.PlotIndex(name[0]) : -1;
        if (name.Contains("_ComYield", StringComparison.Ordinal))
        {
            int mul = plot >= 0 ? model.mapDic[map].PlotMultiple(plot) : 0;
            return mul == Constant.CommTripleExtraMul;
        }

        if (name.Contains("_ComSpeed", StringComparison.Ordinal))
        {
            if (plot < 0)
            {
                return false;
            }

            int rate = model.mapDic[map].PlotSpeedRate(plot);
            return rate > Constant.CommDoubleExtraMul ? true : rate <= 1 ? false : null;
        }

        if (name.Contains("_Com2Speed", StringComparison.Ordinal))
        {
            if (plot is 2 or 3)
            {
                return null;
            }

            if (plot < 0)
            {
                return false;
            }

            int rate = model.mapDic[map].PlotSpeedRate(plot);
            return rate > Constant.CommFourthExtraMul ? true : rate <= 3 ? false : null;
        }

        _ = row;
        return null;
    }

    private BuildingConfig? House(MapType map, string name, int suffix)
    {
        if (name.Length <= suffix)
        {
            return null;
        }

        var house = model.GetSpecificBuildingCfg(name[..^suffix]);
        return house != null && Constant.ParseBuildingType(house.type).map == map ? house : null;
    }

    private void Download(string operation, string failLog, string okLog, Action done, Action again, ref int tries)
    {
        tries++;
        int attempt = tries;
        if (Backend is not { } call)
        {
            Log.Warn("Restore: no backend wired; " + operation + " not sent.");
            return;
        }

        call(operation, () =>
        {
            Log.Error(failLog);
            if (attempt < TriesBeforeAsking)
            {
                Later(RetrySeconds, again);
            }
            else
            {
                AskToRetry();
            }
        }, string.Empty, _ =>
        {
            done();
            Log.Info(okLog);
        });
    }

    /// <summary>After the allowed tries: the retry panel, whose button requests again whatever is still missing.</summary>
    private void AskToRetry()
    {
        if (asking)
        {
            return;
        }

        asking = true;
        Log.Warn("Restore: the server did not answer after " + TriesBeforeAsking.ToString(CultureInfo.InvariantCulture) + " tries; asking the player to retry.");
        void Retry()
        {
            asking = false;
            mapTries = areaTries = houseTries = 0;
            if (!getMapSaveDataSuccess)
            {
                GetNetMapSaveData();
            }

            if (!getAreaDataSuccess)
            {
                GetNetAreaData();
            }

            if (!getBuildingCfgSuccess)
            {
                GetNetBuildingCfg();
            }
        }

        if (OpenRetryPanel is { } open)
        {
            open(Retry);
        }
        else
        {
            Retry();
        }
    }

    private void Later(float seconds, Action action)
    {
        if (After is { } after)
        {
            after(seconds, action);
        }
        else
        {
            action();
        }
    }

    private static MapSaveData ReadMapRow(int map, string text)
    {
        MapSaveData row;
        try
        {
            row = JsonUtil.JsonToObj<MapSaveDataUploadType>(text) is { } form ? UploadForms.UploadMapDataToMapData(form) : MapSaveData.NewGame(map);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            Log.Error("Restore: map " + map.ToString(CultureInfo.InvariantCulture) + " from the server could not be read (" + e.GetType().Name + "); its default row is used.");
            row = MapSaveData.NewGame(map);
        }

        row.mapType = map;
        if (row.totalRevenue <= 0)
        {
            row.totalRevenue = 100;
        }

        return row;
    }

    private static UpdateUnitItemLst? ReadItemLists(string text)
    {
        try
        {
            var lists = JsonUtil.JsonToObj<UpdateUnitItemLst>(text);
            if (lists == null)
            {
                return null;
            }

            lists.holdLst ??= [];
            lists.hadCompleteLst ??= [];
            lists.holdLst.RemoveAll(string.IsNullOrEmpty);
            lists.hadCompleteLst.RemoveAll(string.IsNullOrEmpty);
            return lists;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            Log.Error("Restore: a plot's item lists could not be read (" + e.GetType().Name + "); ignored.");
            return null;
        }
    }

    private static BuildingConfig? ReadHouse(string text)
    {
        try
        {
            return JsonUtil.JsonToObj<BuildingConfigUploadType>(text) is { } form ? UploadForms.UploadCfgToCfg(form) : null;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            Log.Error("Restore: a house from the server could not be read (" + e.GetType().Name + "); its default row is used.");
            return null;
        }
    }

    private static void AddDistinct(List<string> into, List<string> from)
    {
        foreach (var name in from)
        {
            if (!into.Contains(name))
            {
                into.Add(name);
            }
        }
    }
}
