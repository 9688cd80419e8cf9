using System.Globalization;
using System.Text.Json;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Util;

namespace Fernhollow.Backend;

/// <summary>
/// The operation table: one handler per backend operation, keyed by its <see cref="NetMsgType"/> name. A handler
/// builds the request from the "#"-joined msg, sends it, reads the envelope, writes the results through
/// <see cref="NetManager.Hooks"/>, and only then calls the caller back, once per reply: ok or the operation's
/// failure route, a broken reply (not JSON, no envelope, a needed entry missing) taking the failure route. The
/// wheel's and the shop's lists and the two skin operations call no ok: their callers pass none and read the model.
/// </summary>
public sealed partial class NetFuncDic : MapGenericsFunc<string, Action<object?>?, Action?>
{
    private readonly NetManager net;

    public NetFuncDic(NetManager net) => this.net = net;

    /// <summary>How the handler sees a reply text.</summary>
    private enum Reply
    {
        /// <summary>Null or empty: no envelope can be read.</summary>
        Empty,

        /// <summary>Text that is not a backend envelope.</summary>
        Broken,

        /// <summary>An envelope with a code.</summary>
        Envelope,
    }

    /// <summary>Operations registered.</summary>
    public int Count => ActionDic.Count;

    private static BackendHooks Hooks => NetManager.Hooks;

    public bool Contains(string id) => ActionDic.ContainsKey(id);

    /// <summary>Registers the operations without a request record (ids 0 to 9, then 26, 30 and 29).</summary>
    public void SetGetAction()
    {
        Add(NetMsgType.GetLuckyDrawItems, GetLuckyDrawItems);
        Add(NetMsgType.OpenBox, OpenBox);
        Add(NetMsgType.GetBoxCD, GetBoxCD);
        Add(NetMsgType.GetShopItem, GetShopItem);
        Add(NetMsgType.GetSunPrize, GetSunPrize);
        Add(NetMsgType.LookAdvDiamond, LookAdvDiamond);
        Add(NetMsgType.RecordAdvTime, RecordAdvTime);
        Add(NetMsgType.GetMapSaveData, GetMapSaveData);
        Add(NetMsgType.GetAreaData, GetAreaData);
        Add(NetMsgType.GetHouseData, GetHouseData);
        Add(NetMsgType.GetPropList, GetPropList);
        Add(NetMsgType.AdvancedFeaturesTask, AdvancedFeaturesTask);
        Add(NetMsgType.ActivateAdvancedFeatures, ActivateAdvancedFeatures);
    }

    /// <summary>Registers the operations with a request record (ids 10 to 25, then 27, 28 and 31).</summary>
    public void SetGetActionWithParam()
    {
        Add(NetMsgType.GetLuckyDrawPrize, GetLuckyDrawPrize);
        Add(NetMsgType.UnlockWorkerSkin, UnlockWorkerSkin);
        Add(NetMsgType.ChangeWorkerSkin, ChangeWorkerSkin);
        Add(NetMsgType.UnlockMap, UnlockMap);
        Add(NetMsgType.ChangeMap, ChangeMap);
        Add(NetMsgType.UpdateMapInfo, UpdateMapInfo);
        Add(NetMsgType.UnlockArea, UnlockArea);
        Add(NetMsgType.UpdteAreaInfo, UpdteAreaInfo);
        Add(NetMsgType.ExchangeSunPrize, ExchangeSunPrize);
        Add(NetMsgType.LookAdvBuff, LookAdvBuff);
        Add(NetMsgType.GetSpecialProps, GetSpecialProps);
        Add(NetMsgType.UnlockBuilding, UnlockBuilding);
        Add(NetMsgType.UpDateBuilding, UpDateBuilding);
        Add(NetMsgType.GetBuildReward, GetBuildReward);
        Add(NetMsgType.GetBuildRewardTriple, GetBuildRewardTriple);
        Add(NetMsgType.BuyShopGood, BuyShopGood);
        Add(NetMsgType.GetTaskList, GetTaskList);
        Add(NetMsgType.GetTaskPrize, GetTaskPrize);
        Add(NetMsgType.BindWeb, BindWeb);
    }

    private static Action NetTipThen(Action? fail) => () =>
    {
        Hooks.OpenNetTipPanel(Hooks.GetStr(BackendHooks.NetErrorText));
        fail?.Invoke();
    };

    private static Reply Classify(NetMsgType type, string? text, out RspGameData rsp)
    {
        if (string.IsNullOrEmpty(text))
        {
            Log.Error(type + ": the reply is empty");
            rsp = new RspGameData();
            return Reply.Empty;
        }

        if (WireJson.TryReadEnvelope(text, out rsp))
        {
            return Reply.Envelope;
        }

        Log.Error(type + ": the reply is not a backend envelope");
        return Reply.Broken;
    }

    /// <summary>A reply without an entry the handler needs: logged, then the operation's failure route.</summary>
    private static void Lacks(NetMsgType type, string key, Action? route)
    {
        Log.Error(type + ": the reply lacks a readable \"" + key + "\"");
        route?.Invoke();
    }

    /// <summary>The error line of a refused request: "返回错误信息：" + the server's message.</summary>
    private static void LogRefused(RspGameData rsp) => Log.Error("返回错误信息：" + rsp.message);

    /// <summary>
    /// True for an envelope the server accepted (code 1). A refusal shows the server's message as a tip when
    /// <paramref name="tip"/>, logs the error line, runs <paramref name="fail"/> and answers false.
    /// </summary>
    private static bool Accepted(RspGameData rsp, Action? fail, bool tip = false)
    {
        if (rsp.code == 1)
        {
            return true;
        }

        if (tip)
        {
            Hooks.OpenNetTipPanel(rsp.message);
        }

        LogRefused(rsp);
        fail?.Invoke();
        return false;
    }

    /// <summary>Today's ad count and the ad-count diamond flag, when the reply carries them.</summary>
    private static void ApplyAdvNumAndIsReward(RspGameData rsp)
    {
        if (rsp.data.TryGetCount("advNum", out int advNum))
        {
            Hooks.SetTodayGlobalAdvTimes(advNum);
        }
        else if (rsp.data.Has("advNum"))
        {
            Log.Error("Today's ad count in the reply is not a count; the count stays as it was");
        }

        ApplyIsReward(rsp);
    }

    private static void ApplyIsReward(RspGameData rsp)
    {
        if (rsp.data.TryGetBool("isReward", out bool isReward))
        {
            Hooks.SetIsReward(isReward);
        }
    }

    /// <summary>
    /// The account's new totals of coins, diamonds and tickets from a reply entry (<c>"assetsVO"</c>, or
    /// <c>"assets"</c>): all three must be counts, since a missing one would otherwise read as 0 and empty that purse.
    /// </summary>
    private static bool TryReadAssets(RspGameData rsp, string key, out RspAssets assets)
    {
        assets = new RspAssets();
        return rsp.data.TryGetObject(key, out var entry)
            && TryGetCountIgnoringCase(entry, "goldNum", out assets.goldNum)
            && TryGetCountIgnoringCase(entry, "diamondNum", out assets.diamondNum)
            && TryGetCountIgnoringCase(entry, "ticket", out assets.ticket);
    }

    private static bool TryGetCountIgnoringCase(Dictionary<string, JsonElement> entry, string key, out int value)
    {
        if (entry.TryGetCount(key, out value))
        {
            return true;
        }

        foreach (var (name, _) in entry)
        {
            if (string.Equals(name, key, StringComparison.OrdinalIgnoreCase))
            {
                return entry.TryGetCount(name, out value);
            }
        }

        return false;
    }

    /// <summary>The new totals to the game state (<c>ChangeAssets</c>), as boxed integers.</summary>
    private static void ApplyAssets(RspAssets assets) => Hooks.SendEvt(EvtID.ChangeAssets, assets.goldNum, assets.diamondNum, assets.ticket);

    /// <summary>True when <paramref name="present"/>; otherwise logs the missing entry, takes <paramref name="route"/> and answers false.</summary>
    private static bool Need(bool present, NetMsgType type, string key, Action? route)
    {
        if (!present)
        {
            Lacks(type, key, route);
        }

        return present;
    }

    private void Add(NetMsgType type, Action<string, Action<object?>?, Action?> action) => AddActionItem(type.ToString(), action);

    /// <summary>GET of the operation's path alone.</summary>
    private void Get(NetMsgType type, Action<string?> onReply, Action? onFail) =>
        net.GetMsg(NetMsgPaths.Of(type), s => onReply(s), onFail);

    /// <summary>GET with the request record as the encrypted "?param="; a msg that does not fill the record takes the failure route.</summary>
    private void Get(NetMsgType type, object? request, Action<string?> onReply, Action? onFail)
    {
        if (request == null)
        {
            Log.Error(type + ": the request text does not fit the operation; nothing sent");
            onFail?.Invoke();
            return;
        }

        net.GetMsg(NetMsgPaths.Of(type), JsonUtil.ObjToJson(request), s => onReply(s), onFail, true);
    }

    /// <summary>
    /// GET of the path alone; <paramref name="onEnvelope"/> reads a backend envelope. A transport failure takes
    /// <paramref name="route"/>, a reply that is empty or not an envelope <paramref name="noReply"/> (by default the same).
    /// </summary>
    private void GetEnvelope(NetMsgType type, Action<RspGameData> onEnvelope, Action? route, Action? noReply = null) =>
        Get(type, reply => Read(type, reply, onEnvelope, noReply ?? route), route);

    /// <summary>As the GET of the path alone, with the request record as the encrypted "?param=".</summary>
    private void GetEnvelope(NetMsgType type, object? request, Action<RspGameData> onEnvelope, Action? route, Action? noReply = null) =>
        Get(type, request, reply => Read(type, reply, onEnvelope, noReply ?? route), route);

    private static void Read(NetMsgType type, string? reply, Action<RspGameData> onEnvelope, Action? noReply)
    {
        if (Classify(type, reply, out var rsp) != Reply.Envelope)
        {
            noReply?.Invoke();
            return;
        }

        onEnvelope(rsp);
    }

    /// <summary>
    /// The fields of a "#"-joined msg. Number fields are the pieces between separators (pieces beyond the last one
    /// used are ignored); a text field that ends the record is <see cref="Rest"/>, the rest of the msg after the
    /// separators before it, so a save text may hold "#" itself.
    /// </summary>
    private readonly struct MsgFields(string msg)
    {
        private readonly string[] parts = msg.Split('#');

        /// <summary>The msg as it came, for operations whose one field is the whole text.</summary>
        public string Whole { get; } = msg;

        public bool Int(int index, out int value)
        {
            value = 0;
            return index < parts.Length && int.TryParse(parts[index], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
        }

        /// <summary>Everything after the first <paramref name="index"/> separators, whole; null when the msg has fewer.</summary>
        public string? Rest(int index)
        {
            int start = 0;
            for (int k = 0; k < index; k++)
            {
                int separator = Whole.IndexOf('#', start);
                if (separator < 0)
                {
                    return null;
                }

                start = separator + 1;
            }

            return Whole[start..];
        }
    }
}
