/*
 * Carries out the server exchanges that load, save and unlock maps, areas and houses, switch the
 * map and claim house rewards. The operations share one signature: msg holds the request's fields
 * as text, and ok and fail are the caller's callbacks. Those with input parse msg into a typed
 * request, which stays null when a field can't be read, and pass it to Get or GetEnvelope with a
 * reply handler. The handler judges the reply code first, then the data it needs, and only then
 * calls Hooks or ok. Which codes count as refusals differs by operation, so check each switch
 * before sharing code between them.
 */
using System.Globalization;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;

namespace Fernhollow.Backend;

/// <summary>The game-state operations: map, plot and house save rows, the map change and house rewards.</summary>
public sealed partial class NetFuncDic
{
    /// <summary>
    /// Both bounds are inclusive. They drive the per-map loop of GetHouseData, where FirstMap is
    /// also the zero point of the counts, and the range check of ChangeMap.
    /// </summary>
    private const int FirstMap = (int)MapType.InLand;
    private const int LastMap = (int)MapType.City;

    /// <summary>
    /// The count and list go to the map hook through Download; msg is unused because the request
    /// has no fields.
    /// </summary>
    private void GetMapSaveData(string msg, Action<object?>? ok, Action? fail) =>
        Download<RspMapData>(NetMsgType.GetMapSaveData, "mapNum", "mapList", Hooks.MapSaveDataHandle, ok, fail);

    private void GetAreaData(string msg, Action<object?>? ok, Action? fail) =>
        Download<RspAreaData>(NetMsgType.GetAreaData, "areaNum", "areaList", Hooks.AreaDataHandle, ok, fail);

    /// <summary>A save-row download: a count and a list of records, handed to the model before ok(null).</summary>
    private void Download<T>(NetMsgType type, string countKey, string listKey, Action<int, List<T>> handle, Action<object?>? ok, Action? fail)
        where T : class, new()
    {
        // The handler runs before ok, so a caller continuing from ok finds the rows already handed
        // over. On any failure the handler is not called at all.
        Get(type, reply =>
        {
            if (!ReadSuccess(type, reply, fail, out var rsp))
            {
                return;
            }

            // Both values must be readable, even for an empty save. Whichever one is missing, the
            // list's key is the name reported.
            if (!rsp.data.TryGetInt(countKey, out int count) || !rsp.data.TryGetList<T>(listKey, out var list))
            {
                Lacks(type, listKey, fail);
                return;
            }

            handle(count, list);
            ok?.Invoke(null);
        }, fail);
    }

    /// <summary>
    /// Reads one count and one optional house list per map, under keys that end in the map number,
    /// and hands them over in a single call once every map has been read. An unreadable value for
    /// one map therefore fails the whole download instead of delivering part of it.
    /// </summary>
    private void GetHouseData(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.GetHouseData;
        Get(type, reply =>
        {
            if (!ReadSuccess(type, reply, fail, out var rsp))
            {
                return;
            }

            // Indexed by map number minus FirstMap, so the map after FirstMap lands in counts[1].
            // The hand-over below reads indexes 0 to 2, so the range must span at least three
            // maps.
            Span<int> counts = stackalloc int[LastMap - FirstMap + 1];
            var houses = new Dictionary<int, List<RspBuildingCfg>>();
            for (int m = FirstMap; m <= LastMap; m++)
            {
                // The count is required for each map, even one without houses; only the list may
                // be absent.
                if (!rsp.data.TryGetInt("listNum" + m, out counts[m - FirstMap]))
                {
                    Lacks(type, "listNum" + m, fail);
                    return;
                }

                string listKey = "houseList" + m;
                // A map with no houses, or with a count but no list, gets no entry in the
                // dictionary, so the receiver can't assume a key for each map. Its count is still
                // passed on.
                if (counts[m - FirstMap] <= 0 || !rsp.data.Has(listKey))
                {
                    continue;
                }

                // A list that is present but unreadable is a failure, unlike an absent one, which
                // is skipped above.
                if (!rsp.data.TryGetList<RspBuildingCfg>(listKey, out var list))
                {
                    Lacks(type, listKey, fail);
                    return;
                }

                // A stable sort: houses of equal number keep the server's order.
                houses[m] = [.. list.OrderBy(static h => h.house)];
            }

            Hooks.BuildingCfgHandle(counts[0], counts[1], counts[2], houses);
            ok?.Invoke(null);
        }, fail);
    }

    /// <summary>
    /// Sends the map number and its save data, then reports the remaining tickets through an event
    /// before ok runs. The fail argument is not used.
    /// </summary>
    private void UnlockMap(string msg, Action<object?>? ok, Action? fail)
    {
        // The caller passes no fail callback: every failure shows the network tip instead.
        const NetMsgType type = NetMsgType.UnlockMap;
        Action netTip = () => Hooks.OpenNetTipPanel(Hooks.GetStr(BackendHooks.NetErrorText));
        var f = new MsgFields(msg);
        object? request = f.Int(0, out int map) && f.Rest(1) is { } data ? new ReqMapInfo { map = map, mapData = data } : null;
        Get(type, request, reply =>
        {
            // Classify is called directly here because an empty reply ends quietly, with no tip
            // and no callback, while a broken one shows the network tip. ReadSuccess would treat
            // both alike.
            switch (Classify(type, reply, out var rsp))
            {
                case Reply.Empty:
                    return;
                case Reply.Broken:
                    netTip();
                    return;
            }

            switch (rsp.code)
            {
                // These refusals show the server's message as it is; the general refusal case
                // below falls back to the network text when the message is empty.
                case 0 or 10 or 12:
                    Hooks.OpenNetTipPanel(rsp.message);
                    LogRefused(rsp);
                    return;
                // Counts as success for the caller, but returns before the assets are read, so no
                // ticket event is sent.
                case 11:
                    // Unlocked already: nothing was charged.
                    ok?.Invoke(null);
                    return;
                case not 1:
                    // Only the success code unlocks a map; any other answer is a refusal.
                    Hooks.OpenNetTipPanel(string.IsNullOrEmpty(rsp.message) ? Hooks.GetStr(BackendHooks.NetErrorText) : rsp.message);
                    LogRefused(rsp);
                    return;
            }

            if (!rsp.data.TryGetRecord<RspAssets>("assetsVO", out var assets))
            {
                Lacks(type, "assetsVO", netTip);
                return;
            }

            // Sent before ok, so listeners have the new ticket total when the caller continues.
            Hooks.SendEvt(EvtID.ChangeTicket, null, assets.ticket, null);
            Log.Info("解锁后的卷的数量：" + assets.ticket);
            ok?.Invoke(null);
        }, netTip);
    }

    private void ChangeMap(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.ChangeMap;
        var f = new MsgFields(msg);
        // Only field 0, the map number, is needed; without it the request is null.
        object? request = f.Int(0, out int map) ? new ReqChangeMap { map = map } : null;
        GetEnvelope(type, request, rsp =>
        {
            if (rsp.code != 1)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "更换地图失败，返回错误信息：code={0}  {1}", rsp.code, rsp.message));
                fail?.Invoke();
                return;
            }

            // A map the game does not have would load a scene that does not exist.
            if (!rsp.data.TryGetInt("curMap", out int curMap) || curMap < FirstMap || curMap > LastMap)
            {
                Lacks(type, "curMap", fail);
                return;
            }

            object boxed = Hooks.BoxMap(curMap);
            // The callback runs before the scene change is requested, so work that must precede
            // the change belongs in ok.
            ok?.Invoke(boxed);
            Log.Info("更换场景消息发送成功，当前地图是" + boxed);
            Hooks.ChangeScene(curMap, curMap - 1000);
        }, fail);
    }

    /// <summary>
    /// Saves a map's data. Only code 0 is a refusal; any other code goes on to the data check, and
    /// ok receives the map number the server returned, not the one sent.
    /// </summary>
    private void UpdateMapInfo(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.UpdateMapInfo;
        var f = new MsgFields(msg);
        object? request = f.Int(0, out int map) && f.Rest(1) is { } data ? new ReqMapInfo { map = map, mapData = data } : null;
        GetEnvelope(type, request, rsp =>
        {
            if (rsp.code == 0)
            {
                fail?.Invoke();
                LogRefused(rsp);
                return;
            }

            if (!rsp.data.TryGetObject("map", out var saved) || !saved.TryGetInt("map", out int savedMap))
            {
                Lacks(type, "map", fail);
                return;
            }

            ok?.Invoke(savedMap);
        }, fail);
    }

    private void UnlockArea(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.UnlockArea;
        Action route = NetTipThen(fail);
        GetEnvelope(type, AreaRequest(msg), rsp =>
        {
            // Codes 0 and 20 are refusals. Code 21 is reported through ok with the pair (-1,
            // false), while an unlock gives (area, true); receivers must unbox an (int, bool)
            // tuple and test the flag before using the area.
            switch (rsp.code)
            {
                case 0 or 20:
                    Hooks.OpenNetTipPanel(rsp.message);
                    LogRefused(rsp);
                    // Calls fail itself rather than route, since the server's message has already
                    // been shown.
                    fail?.Invoke();
                    return;
                case 21:
                    ok?.Invoke((-1, false));
                    return;
            }

            if (!rsp.data.TryGetObject("areaInfo", out var info) || !info.TryGetInt("area", out int area))
            {
                Lacks(type, "areaInfo", route);
                return;
            }

            ok?.Invoke((area, true));
        }, route);
    }

    private void UpdteAreaInfo(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.UpdteAreaInfo;
        GetEnvelope(type, AreaRequest(msg), rsp =>
        {
            if (!Accepted(rsp, fail))
            {
                return;
            }

            if (!rsp.data.TryGetObject("area", out var area) || !area.Has("areaData"))
            {
                Lacks(type, "area", fail);
                return;
            }

            // A missing or different map number is only logged; ok still receives the area data.
            if (!area.TryGetInt("map", out int map) || map != Hooks.CurrentMap)
            {
                Log.Error("返回数据有误，并非更新数据所在的地图");
            }

            ok?.Invoke(area.GetText("areaData"));
        }, fail);
    }

    private void UnlockBuilding(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.UnlockBuilding;
        GetEnvelope(type, HouseRequest(msg, unlock: true), rsp =>
        {
            // Codes 0 and 40 are the refusals. Any other code counts as unlocked, and nothing is
            // read from the reply's data.
            if (rsp.code is 0 or 40)
            {
                fail?.Invoke();
                LogRefused(rsp);
                return;
            }

            ok?.Invoke(null);
        }, fail);
    }

    private void UpDateBuilding(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.UpDateBuilding;
        GetEnvelope(type, HouseRequest(msg, unlock: false), rsp =>
        {
            if (!Accepted(rsp, fail))
            {
                return;
            }

            if (!rsp.data.TryGetObject("house", out var house))
            {
                Lacks(type, "house", fail);
                return;
            }

            // The caller gets the house object as received and must read its fields itself.
            ok?.Invoke(house);
        }, fail);
    }

    private void GetBuildReward(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.GetBuildReward;
        var f = new MsgFields(msg);
        object? request = f.Int(0, out int map) && f.Int(1, out int area) && f.Int(2, out int house)
            ? new ReqGetBuildingPrize { map = map, area = area, house = house }
            : null;
        GetEnvelope(type, request, rsp =>
        {
            // A refusal goes to the BuildSolutionError hook and does not run fail, unlike the
            // tripled reward below.
            if (rsp.code != 1)
            {
                Hooks.BuildSolutionError();
                Log.Info("返回错误信息：" + rsp.message);
                return;
            }

            ok?.Invoke(rsp);
        }, fail);
    }

    private void GetBuildRewardTriple(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.GetBuildRewardTriple;
        var f = new MsgFields(msg);
        object? request = f.Int(0, out int map) && f.Int(1, out int area) && f.Int(2, out int house) && f.Int(3, out int sign)
            ? new ReqBuildRewardTriple { map = map, area = area, house = house, aSign = sign }
            : null;
        GetEnvelope(type, request, rsp =>
        {
            if (rsp.code != 1)
            {
                // A refused tripling is a failure the panel reports at once.
                Log.Info("返回错误信息：" + rsp.message);
                fail?.Invoke();
                return;
            }

            // Applied before ok, so the callback sees the updated state; ok then receives the
            // whole envelope.
            ApplyAdvNumAndIsReward(rsp);
            ok?.Invoke(rsp);
        }, fail);
    }

    /// <summary>An envelope with code 1; otherwise logs "网络出错：", runs fail and answers false.</summary>
    private static bool ReadSuccess(NetMsgType type, string? reply, Action? fail, out RspGameData rsp)
    {
        // An empty reply fails here just like a broken one. By the time false is returned, fail
        // has already run, so callers must only return and not call it again.
        if (Classify(type, reply, out rsp) != Reply.Envelope)
        {
            fail?.Invoke();
            return false;
        }

        if (rsp.code != 1)
        {
            Log.Error("网络出错：" + rsp.message);
            fail?.Invoke();
            return false;
        }

        return true;
    }

    /// <summary>
    /// Reads map and area from fields 0 and 1 and takes everything from field 2 on as the area
    /// data. Any missing part makes the whole request null, so no half-filled one is built.
    /// </summary>
    private static ReqUpdateAreaInfo? AreaRequest(string msg)
    {
        var f = new MsgFields(msg);
        return f.Int(0, out int map) && f.Int(1, out int area) && f.Rest(2) is { } data
            ? new ReqUpdateAreaInfo { map = map, area = area, areaData = data }
            : null;
    }

    private static object? HouseRequest(string msg, bool unlock)
    {
        var f = new MsgFields(msg);
        if (!f.Int(0, out int map) || !f.Int(1, out int area) || !f.Int(2, out int house) || f.Rest(3) is not { } data)
        {
            return null;
        }

        // Both requests carry the same four values; the flag only picks the type, so a field added
        // to one probably needs adding to the other.
        return unlock
            ? new ReqUnlockBuilding { map = map, area = area, house = house, houseData = data }
            : new ReqBuildingInfo { map = map, area = area, house = house, houseData = data };
    }
}
