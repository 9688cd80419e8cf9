using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Fernhollow.Engine;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Store;
using Fernhollow.Framework.Time;
using Fernhollow.Framework.Util;

namespace Fernhollow.State;

/// <summary>
/// Mirrors the player's progress: the current map's money written every 30 s, and every 2 minutes a snapshot that
/// saves the current map whole and uploads what changed (queued map rows, queued houses or else every built house of
/// the current map, and the upgrade-item lists once an item was used). Also the immediate uploads of a map change,
/// a finished house and a used item. Requests are fire-and-forget; a failed background upload is sent again by the
/// next snapshot because the queues keep their entries. The game's own state is touched on the main thread only:
/// the snapshot's worker sees nothing but its copy, and its callbacks and results come back through the frame loop.
/// </summary>
public sealed class SnapshotUploader
{
    public const double RevenuePeriodSeconds = 30;
    public const double SnapshotPeriodMinutes = 2;

    private readonly DataManager model;
    private double lastRevenueAt = double.NegativeInfinity;
    private double lastSnapshotAt = double.NegativeInfinity;
    private int revenueTaskId = -1;
    private Task? warmUp;
    private Task running = Task.CompletedTask;
    private Runtime? frameLoop;
    private int queueGeneration;

    public SnapshotUploader(DataManager model) => this.model = model;

    /// <summary>Sends one backend operation; null logs once and sends nothing (nothing is uploaded).</summary>
    public BackendCall? Backend { get; set; }

    /// <summary>The upgrade-item lists of the current map as the all-upgrades panel holds them; null when it has none.</summary>
    public Func<UpdateUnitItemLst?>? ItemLists { get; set; }

    /// <summary>Shows a string-table tip (85: network error), when a screen can.</summary>
    public Action<int>? PopTip { get; set; }

    /// <summary>Runs when the immediate upload of the current map succeeded (the map change waits for it).</summary>
    public Action? ImmediateMapSaved { get; set; }

    /// <summary>The developer switch: the snapshot still saves locally but sends nothing.</summary>
    public bool IsDebug { get; set; }

    /// <summary>True while a snapshot of a row or an item list is being taken; the snapshot task skips a firing then.</summary>
    public bool isStopSanpShotCounter;

    /// <summary>Set when an upgrade item was used; cleared by the snapshot that sent the lists.</summary>
    public bool isChangeUpdateItemLst;

    /// <summary>Timer id of the snapshot task; -1 until it is started.</summary>
    public int taskID = -1;

    /// <summary>Upload forms of the built houses of every map by plot, rebuilt by each full house snapshot.</summary>
    public Dictionary<MapType, Dictionary<int, List<BuildingConfigUploadType>>> MapAreaBuildingCfgDic { get; } = [];

    private TimeSys? Timer => model.timeSys;

    private double Now => (Timer?.Clock ?? SystemClock.Instance).UtcNow.Ticks / (double)TimeSpan.TicksPerSecond;

    /// <summary>Arms the revenue write every 30 s on the timer service.</summary>
    public void UpdateTotalIncomeCounter()
    {
        if (Timer is not { } timer)
        {
            Log.Warn("Revenue persistence not armed: no timer service was handed to the model.");
            return;
        }

        if (revenueTaskId != -1)
        {
            timer.DeleteTimeTask(revenueTaskId);
        }

        revenueTaskId = timer.AddTimeTask(_ => PersistRevenue(), null, RevenuePeriodSeconds, TimeUnit.Second, 0);
    }

    /// <summary>Starts the two-minute snapshot task.</summary>
    public void CounterSnapShotToNet()
    {
        Log.Info("快照系统：启动成功。" + (isStopSanpShotCounter ? "True" : "False"));
        if (Timer is not { } timer)
        {
            Log.Warn("Snapshot not armed: no timer service was handed to the model.");
            return;
        }

        StopNetCounter();
        taskID = timer.AddTimeTask(_ => SnapShot(), null, SnapshotPeriodMinutes, TimeUnit.Minute, 0);
        if (warmUp == null)
        {
            // The first snapshot's frame costs what the later ones do: its copy is compiled here, in the map's
            // start-up (the copy itself is thrown away), its hand-over to the worker and the forms' JSON on a worker.
            _ = SnapshotCopy.Take(model, null, upload: true, sendItems: false);
            var store = LocalSave.Store;
            warmUp = Task.Run(() => WarmUp(store));
        }
    }

    /// <summary>
    /// Compiles, once and on a worker, the snapshot's own steps, runs what its frame hands over (an empty transaction
    /// in the store's order, the chain behind it) and writes an empty map and house upload form, so the first
    /// snapshot and the first upload encoded on a frame (a map change, a finished house) find all of it compiled
    /// instead of paying for it.
    /// </summary>
    private static void WarmUp(SqlManager? store)
    {
        try
        {
            foreach (var name in (ReadOnlySpan<string>)[nameof(TakeSnapshot), nameof(SnapUpdateAllBuidlingCfgToDB), nameof(SendSnapshot)])
            {
                if (typeof(SnapshotUploader).GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static) is { } method)
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
            }

            var saved = store?.RunInTransactionInOrder(static () => { }, null) ?? Task.FromResult(true);
            Task.WhenAll(Task.CompletedTask, saved).ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Wait();
            _ = JsonUtil.ObjToJson(UploadForms.MapDataToUploadMapData(new MapSaveData()));
            _ = JsonUtil.ObjToJson(UploadForms.CfgToUploadCfg(new BuildingConfig()));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warn("Upload forms not warmed: " + e.Message);
        }
    }

    public void StopNetCounter()
    {
        if (taskID != -1)
        {
            Timer?.DeleteTimeTask(taskID);
        }
    }

    /// <summary>
    /// One revenue write: the live money into the current map's row, then its two money columns (each write also
    /// queues the map for upload). A firing that only catches up after a pause, less than half a period after the
    /// last write, is skipped. A snapshot's save writes the whole row with the same money, so it counts as a write:
    /// the firing due on the snapshot's own frame would only wait for the worker to write the same values again.
    /// </summary>
    public void PersistRevenue()
    {
        double now = Now;
        if (now - lastRevenueAt < RevenuePeriodSeconds / 2)
        {
            return;
        }

        lastRevenueAt = now;
        if (model.CurrentMapYield is not { } current)
        {
            return;
        }

        current.mapSaveData.totalRevenue = current.TotalRevenue.BigValue;
        model.UpdateSpecificMapDataToDB(model.currentMap, "totalRevenue");
        model.UpdateSpecificMapDataToDB(model.currentMap, "totalRevenueRate");
    }

    /// <summary>
    /// The snapshot: the current map saved whole (row, houses, item lists), then the uploads. After a long pause the
    /// timer catches up one firing per frame; firings less than half a period after the last snapshot are skipped, so
    /// the player's return sends one snapshot, not a burst.
    /// </summary>
    public void SnapShot()
    {
        if (isStopSanpShotCounter)
        {
            return;
        }

        double now = Now;
        if (now - lastSnapshotAt < SnapshotPeriodMinutes * 30)
        {
            return;
        }

        lastSnapshotAt = now;
        TakeSnapshot();
    }

    /// <summary>
    /// One snapshot, now. The frame only copies the rows (<see cref="SnapshotCopy"/>); a worker then saves the copy
    /// in one transaction, which keeps its place before every later store call, and encodes and sends the uploads
    /// (unless debugging). Snapshots run one after another, never two at once.
    /// </summary>
    public void TakeSnapshot()
    {
        Log.Info("快照系统：开始收集数据。");
        var copy = SnapshotCopy.Take(model, CurrentItemLists(), upload: !IsDebug, sendItems: isChangeUpdateItemLst);
        if (copy.Upload)
        {
            isChangeUpdateItemLst = false;
        }

        isStopSanpShotCounter = false;
        if (copy.Row != null)
        {
            lastRevenueAt = Now;
        }

        frameLoop = Runtime.Current;
        var saved = LocalSave.Store is { } store
            ? store.RunInTransactionInOrder(() => SnapUpdateAllBuidlingCfgToDB(store, copy), frameLoop is { } loop ? loop.Post : null)
            : Task.FromResult(false);
        running = Task.WhenAll(running, saved).ContinueWith(_ => SendSnapshot(copy, saved.Result), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>True from a snapshot's frame until its save is written and its uploads are sent.</summary>
    public bool SnapshotRunning => !running.IsCompleted;

    /// <summary>Waits, at most <paramref name="timeout"/>, for a running snapshot to finish (the quit does, so nothing is cut off).</summary>
    public bool FinishSnapshot(TimeSpan timeout)
    {
        if (running.IsCompleted)
        {
            return true;
        }

        Log.Info("Snapshot: waiting for the running snapshot to finish.");
        return running.Wait(timeout);
    }

    /// <summary>
    /// The snapshot's local save, on the worker inside its transaction: the current map's row, every house row of
    /// that map (plot A to D) and the item lists, as the frame copied them.
    /// </summary>
    private static void SnapUpdateAllBuidlingCfgToDB(SqlManager store, SnapshotCopy copy)
    {
        if (copy.Row is { } row)
        {
            store.UpdateDataByFields(row, row.mapType, LocalSave.MapKey);
            Log.Info("快照系统：数据库：更新当前地图的MapSaveData");
            if (LocalSave.HouseTableOf(copy.Map) is { } table)
            {
                foreach (var (name, house) in copy.Houses)
                {
                    store.UpdateDataByFields(house, name, LocalSave.HouseKey, table);
                }
            }

            Log.Info("快照系统：数据库：更新当前地图的所有建筑数据");
        }

        LocalSave.WriteItemLists(store, copy.Map, copy.Items);
    }

    /// <summary>The snapshot's uploads, on the worker after its save: the queued maps, the houses, the item lists.</summary>
    private void SendSnapshot(SnapshotCopy copy, bool saved)
    {
        try
        {
            if (saved)
            {
                Log.Info("快照系统：向数据库更新数据成功。");
            }
            else
            {
                Log.Error("Snapshot: the local save failed; the next snapshot writes it again.");

                // The money it carried is not saved either: the next revenue firing writes it instead of counting
                // this save as its own.
                RunOnMainThread(() => lastRevenueAt = double.NegativeInfinity);
            }

            if (!copy.Upload)
            {
                return;
            }

            if (frameLoop != null && Runtime.Current != frameLoop)
            {
                // The game that took it was closed meanwhile (a fresh game in the same process): its client is gone.
                Log.Warn("Snapshot: the game was closed; its uploads are not sent.");
                return;
            }

            Log.Info("快照系统：开始发送数据。");
            SendQueuedMaps(copy.QueuedMaps);
            UpdateBCByWaitForUpdate(copy);
            if (copy.SendItems && copy.Row is { } row)
            {
                SendItemLists(copy.Map, row, copy.Items);
            }

            Log.Info("快照系统：向网络更新数据成功。");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing was taken off the queues: the next snapshot sends the same again.
            Log.Exception(e, "Snapshot: the uploads were not all sent");
        }
    }

    /// <summary>Map upload: 1 sends every queued map in the background; any other value the current map at once.</summary>
    public void SaveMapYieldDataNet(int actionType)
    {
        if (actionType == 1)
        {
            var rows = new List<(MapType, MapSaveData)>();
            SnapshotCopy.CopyQueuedMaps(model, rows);
            SendQueuedMaps(rows);
            return;
        }

        if (SnapShotMapSaveData() is { } current)
        {
            SendMap(model.currentMap, current, actionType);
        }
    }

    private void SendQueuedMaps(List<(MapType Map, MapSaveData Row)> rows)
    {
        foreach (var (map, json) in SnapShotMapDicByWaitForUpdate(rows))
        {
            SendMap(map, json, 1);
        }
    }

    /// <summary>The upload JSON of the queued maps' rows (copied with their live money), in queue order.</summary>
    public static List<(MapType Map, string Json)> SnapShotMapDicByWaitForUpdate(List<(MapType Map, MapSaveData Row)> rows)
    {
        var result = new List<(MapType, string)>(rows.Count);
        if (rows.Count == 0)
        {
            Log.Info("暂时没有需要更新的地图数据");
            return result;
        }

        foreach (var (map, row) in rows)
        {
            result.Add((map, JsonUtil.ObjToJson(UploadForms.MapDataToUploadMapData(row))));
        }

        Log.Info("收集MapDic结束");
        return result;
    }

    /// <summary>The upload JSON of the current map's row, its live money copied in first; null without a current map.</summary>
    public string? SnapShotMapSaveData()
    {
        if (model.CurrentMapYield is not { } current)
        {
            return null;
        }

        isStopSanpShotCounter = true;
        try
        {
            current.mapSaveData.totalRevenue = current.TotalRevenue.BigValue;
            return JsonUtil.ObjToJson(UploadForms.MapDataToUploadMapData(current.mapSaveData));
        }
        finally
        {
            isStopSanpShotCounter = false;
        }
    }

    /// <summary>The snapshot's house upload: the queued houses, or every built house of the current map when none is queued.</summary>
    private void UpdateBCByWaitForUpdate(SnapshotCopy copy)
    {
        if (copy.QueuedHouses is not { } queued)
        {
            SnapShotAllBuildingCfg(copy);
            return;
        }

        Log.Info("开始发送建筑数据");
        UpdateCfg(queued);
    }

    /// <summary>Sends every queued house, each under its own map.</summary>
    private void UpdateCfg(List<(string Name, BuildingConfig Row)> queued)
    {
        foreach (var (name, row) in queued)
        {
            var t = Constant.ParseBuildingType(name);
            NetUpdateBuildingCfg((int)t.map, t.place, Constant.GetAreaID(t.plot), JsonUtil.ObjToJson(UploadForms.CfgToUploadCfg(row)));
        }
    }

    /// <summary>Rebuilds the built-house forms of every map and sends those of the current map, plot by plot.</summary>
    private void SnapShotAllBuildingCfg(SnapshotCopy copy)
    {
        Log.Info("开始收集建筑配置");
        var forms = new Dictionary<MapType, Dictionary<int, List<BuildingConfigUploadType>>>();
        foreach (var (map, plots) in copy.BuiltHouses)
        {
            var areas = new Dictionary<int, List<BuildingConfigUploadType>>();
            for (int p = 0; p < 4; p++)
            {
                var list = new List<BuildingConfigUploadType>(plots[p].Count);
                foreach (var row in plots[p])
                {
                    list.Add(UploadForms.CfgToUploadCfg(row));
                }

                areas[101 + p] = list;
            }

            forms[map] = areas;
        }

        PublishForms(forms);
        Log.Info("收集已解锁的建筑配置结束");
        Log.Info("开始发送所有的建筑配置");
        if (!forms.TryGetValue(copy.Map, out var current))
        {
            return;
        }

        foreach (var (area, list) in current)
        {
            foreach (var form in list)
            {
                var t = Constant.ParseBuildingType(form.type);
                NetUpdateBuildingCfg((int)copy.Map, t.place, area, JsonUtil.ObjToJson(form));
            }
        }
    }

    /// <summary>Puts the forms the worker built into <see cref="MapAreaBuildingCfgDic"/> on the main thread (unless the queues were cleared since).</summary>
    private void PublishForms(Dictionary<MapType, Dictionary<int, List<BuildingConfigUploadType>>> forms)
    {
        int generation = Volatile.Read(ref queueGeneration);
        RunOnMainThread(() =>
        {
            if (generation != queueGeneration)
            {
                return;
            }

            MapAreaBuildingCfgDic.Clear();
            foreach (var (map, areas) in forms)
            {
                MapAreaBuildingCfgDic[map] = areas;
            }
        });
    }

    /// <summary>Sends one house's upload text ("map#area#house#json").</summary>
    public void NetUpdateBuildingCfg(int mapId, int houseId, int areaId, string? data)
    {
        if (data == null)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "建筑参数错误：{0}_{1}_{2}", (int)model.currentMap, areaId, houseId));
            return;
        }

        Send("UpDateBuilding", HouseMsg(mapId, areaId, houseId, data), () => Log.Error("网络不稳定,更新建筑数据失败."), LogHouseSaved);
    }

    /// <summary>Uploads a just-finished house as built and complete; <paramref name="completeCB"/> runs once the backend confirmed.</summary>
    public void SaveBuildCompleteCfgNet((MapType map, string plot, int place) house, Action? completeCB)
    {
        int area = Constant.GetAreaID(house.plot);
        var form = SnapShotOneBuildingCfg(house);
        if (form == null)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "建筑参数错误：{0}_{1}_{2}", house.map, house.plot, house.place));
            return;
        }

        form.isBuild = true;
        form.isBuildComplete = true;
        Send("UpDateBuilding", HouseMsg((int)house.map, area, house.place, JsonUtil.ObjToJson(form)), () => Log.Error("网络不稳定,更新建筑数据失败."), reply =>
        {
            LogHouseSaved(reply);
            completeCB?.Invoke();
        });
    }

    /// <summary>The upload form of one house of the current map; null when the model has no such house.</summary>
    public BuildingConfigUploadType? SnapShotOneBuildingCfg((MapType map, string plot, int place) house)
    {
        isStopSanpShotCounter = true;
        try
        {
            string name = Constant.GetBuildingName(house.map, Constant.PlotIndex(house.plot), house.place);
            int area = Constant.GetAreaID(house.plot);
            var plot = model.CurrentMapYield?.PlotDic(area is >= 102 and <= 104 ? area - 101 : 0);
            if (plot == null || !plot.TryGetValue(name, out var row))
            {
                return null;
            }

            var form = UploadForms.CfgToUploadCfg(row);
            Log.Info("建造完成了吗？" + (form.isBuildComplete ? "True" : "False"));
            return form;
        }
        finally
        {
            isStopSanpShotCounter = false;
        }
    }

    /// <summary>Sends the upgrade-item lists of every unlocked plot of the current map.</summary>
    public void SaveUpdateUnitItemLstNet()
    {
        if (model.CurrentMapYield is not { } current)
        {
            return;
        }

        isStopSanpShotCounter = true;
        try
        {
            SendItemLists(model.currentMap, current.mapSaveData, CurrentItemLists());
        }
        finally
        {
            isStopSanpShotCounter = false;
        }
    }

    /// <summary>
    /// The item-list JSON of one plot: the names of the panel's lists that belong to that plot. Null only when there
    /// are no lists or both are empty, so the upload after the last item was bought still carries it.
    /// </summary>
    public string? ImmediatelyGetUpdateUnitItemJson(int areaID)
    {
        isStopSanpShotCounter = true;
        try
        {
            return ItemListJson(CurrentItemLists(), areaID);
        }
        finally
        {
            isStopSanpShotCounter = false;
        }
    }

    private static string? ItemListJson(UpdateUnitItemLst? lists, int areaID)
    {
        if (lists == null || (lists.holdLst.Count == 0 && lists.hadCompleteLst.Count == 0))
        {
            Log.Info("没有AreaItem可收集");
            return null;
        }

        int plot = areaID is >= 102 and <= 104 ? areaID : 101;
        var part = new UpdateUnitItemLst();
        foreach (var name in lists.holdLst)
        {
            if (Constant.FindUpdateUnitItemNameArea(name) == plot)
            {
                part.holdLst.Add(name);
            }
        }

        foreach (var name in lists.hadCompleteLst)
        {
            if (Constant.FindUpdateUnitItemNameArea(name) == plot)
            {
                part.hadCompleteLst.Add(name);
            }
        }

        return JsonUtil.ObjToJson(part);
    }

    /// <summary>Sends the lists of every plot of <paramref name="row"/> that is unlocked, plot A to D.</summary>
    private void SendItemLists(MapType map, MapSaveData row, UpdateUnitItemLst? lists)
    {
        bool[] locked = [row.lockPlotA, row.lockPlotB, row.lockPlotC, row.lockPlotD];
        for (int p = 0; p < 4; p++)
        {
            if (locked[p])
            {
                continue;
            }

            int area = 101 + p;
            var json = ItemListJson(lists, area);
            if (string.IsNullOrEmpty(json))
            {
                continue;
            }

            string msg = ((int)map).ToString(CultureInfo.InvariantCulture) + "#" + area.ToString(CultureInfo.InvariantCulture) + "#" + json;
            Send("UpdteAreaInfo", msg, () =>
            {
                PopTip?.Invoke(85);
                Log.Error("后台保存升级项目进度失败");
            }, _ => Log.Info("发送消息：成功更新小区参数"));
        }
    }

    /// <summary>Forgets what was queued for the previous account (an account switch).</summary>
    public void ClearQueues()
    {
        model.waitForNetUpdateMDList.Clear();
        model.waitForNetUpdateBCDic.Clear();
        MapAreaBuildingCfgDic.Clear();
        Interlocked.Increment(ref queueGeneration);
        isChangeUpdateItemLst = false;
    }

    private UpdateUnitItemLst? CurrentItemLists() =>
        ItemLists?.Invoke() ?? model.netDownloadUpdateItemLstDic.GetValueOrDefault((int)model.currentMap);

    private static string HouseMsg(int map, int area, int house, string json) => string.Format(CultureInfo.InvariantCulture, "{0}#{1}#{2}#{3}", map, area, house, json);

    private static void LogHouseSaved(object? reply)
    {
        if (reply is Dictionary<string, System.Text.Json.JsonElement> d
            && d.TryGetValue("map", out var map) && d.TryGetValue("area", out var area) && d.TryGetValue("house", out var house))
        {
            Log.Info("建筑配置更新成功：" + map.GetRawText() + "_" + area.GetRawText() + "_" + house.GetRawText());
        }
        else
        {
            Log.Info("建筑配置更新成功");
        }
    }

    private void SendMap(MapType map, string json, int actionType)
    {
        string msg = ((int)map).ToString(CultureInfo.InvariantCulture) + "#" + json;
        Send("UpdateMapInfo", msg, () =>
        {
            if (actionType == 1)
            {
                Log.Error("后台保存地图进度失败");
            }
            else if (actionType == 0)
            {
                PopTip?.Invoke(85);
            }
        }, reply =>
        {
            if (actionType == 1)
            {
                Log.Info("后台数据更新成功,地图：" + reply);
            }
            else
            {
                ImmediateMapSaved?.Invoke();
                Log.Info("立即数据更新成功,地图：" + reply);
            }
        });
    }

    private void Send(string operation, string msg, Action fail, Action<object?> ok)
    {
        if (Backend is not { } call)
        {
            Log.Warn("Upload not sent (no backend wired): " + operation);
            return;
        }

        if (frameLoop is { } loop && Environment.CurrentManagedThreadId != loop.MainThreadId)
        {
            // Sent from the snapshot's worker: whatever the client answers, the callbacks run on the frame loop.
            call(operation, () => loop.Post(fail), msg, reply => loop.Post(() => ok(reply)));
            return;
        }

        call(operation, fail, msg, ok);
    }

    /// <summary>Runs <paramref name="action"/> on the frame loop: now on the main thread, else at the start of the next frame.</summary>
    private void RunOnMainThread(Action action)
    {
        if (frameLoop is { } loop && Environment.CurrentManagedThreadId != loop.MainThreadId)
        {
            loop.Post(action);
            return;
        }

        action();
    }
}
