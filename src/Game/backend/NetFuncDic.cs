using System.Globalization;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.Framework.Util;

namespace Fernhollow.Backend;

/// <summary>
/// The operation table: one handler per backend operation, keyed by its <see cref="NetMsgType"/> name. A handler
/// builds the request from the "#"-joined msg, sends it, reads the envelope, writes the results through
/// <see cref="NetManager.Hooks"/>, and only then calls the caller back: exactly once on every path its table gives,
/// a broken reply (not JSON, no envelope, a needed entry missing) taking the operation's failure route.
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
        Add(NetMsgType.GetLuckyDrawItems, (m, ok, fail) => Plain(NetMsgType.GetLuckyDrawItems, ok, fail));
        Add(NetMsgType.OpenBox, (m, ok, fail) => Plain(NetMsgType.OpenBox, ok, fail));
        Add(NetMsgType.GetBoxCD, (m, ok, fail) => Plain(NetMsgType.GetBoxCD, ok, fail));
        Add(NetMsgType.GetShopItem, (m, ok, fail) => Plain(NetMsgType.GetShopItem, ok, fail));
        Add(NetMsgType.GetSunPrize, (m, ok, fail) => Plain(NetMsgType.GetSunPrize, ok, fail));
        Add(NetMsgType.LookAdvDiamond, (m, ok, fail) => Plain(NetMsgType.LookAdvDiamond, ok, fail));
        Add(NetMsgType.RecordAdvTime, (m, ok, fail) => Plain(NetMsgType.RecordAdvTime, ok, fail));
        Add(NetMsgType.GetMapSaveData, GetMapSaveData);
        Add(NetMsgType.GetAreaData, GetAreaData);
        Add(NetMsgType.GetHouseData, GetHouseData);
        Add(NetMsgType.GetPropList, GetPropList);
        Add(NetMsgType.AdvancedFeaturesTask, (m, ok, fail) => Plain(NetMsgType.AdvancedFeaturesTask, ok, fail));
        Add(NetMsgType.ActivateAdvancedFeatures, (m, ok, fail) => Plain(NetMsgType.ActivateAdvancedFeatures, ok, fail));
    }

    /// <summary>Registers the operations with a request record (ids 10 to 25, then 27, 28 and 31).</summary>
    public void SetGetActionWithParam()
    {
        Add(NetMsgType.GetLuckyDrawPrize, (m, ok, fail) => WithRecord(NetMsgType.GetLuckyDrawPrize, m, f => f.Int(0, out int n) ? new ReqLuckyDraw { frequency = n } : null, ok, fail));
        Add(NetMsgType.UnlockWorkerSkin, (m, ok, fail) => WithRecord(NetMsgType.UnlockWorkerSkin, m, f => new ReqUnolockWorkerSkin { workerSkin = f.Whole }, ok, NetTipThen(fail)));
        Add(NetMsgType.ChangeWorkerSkin, (m, ok, fail) => WithRecord(NetMsgType.ChangeWorkerSkin, m, f => new ReqChangeWorkerSkin { workerSkin = f.Whole }, ok, NetTipThen(fail)));
        Add(NetMsgType.UnlockMap, UnlockMap);
        Add(NetMsgType.ChangeMap, ChangeMap);
        Add(NetMsgType.UpdateMapInfo, UpdateMapInfo);
        Add(NetMsgType.UnlockArea, UnlockArea);
        Add(NetMsgType.UpdteAreaInfo, UpdteAreaInfo);
        Add(NetMsgType.ExchangeSunPrize, (m, ok, fail) => WithRecord(NetMsgType.ExchangeSunPrize, m, f => f.Int(0, out int a) && f.Int(1, out int b) && f.Int(2, out int c) && f.Int(3, out int d) ? new ReqGetSunPrize { type = a, propsId = b, num = c, timeLeft = d } : null, ok, NetTipThen(fail)));
        Add(NetMsgType.LookAdvBuff, (m, ok, fail) => WithRecord(NetMsgType.LookAdvBuff, m, f => f.Int(0, out int a) && f.Int(1, out int b) && f.Int(2, out int c) && f.Int(3, out int d) ? new ReqLookAdv { propsId = a, propsTime = b, propsTimeLeft = c, type = d } : null, ok, fail));
        Add(NetMsgType.GetSpecialProps, (m, ok, fail) => WithRecord(NetMsgType.GetSpecialProps, m, f => f.Int(0, out int a) && f.Int(1, out int b) && f.Int(2, out int c) ? new ReqGetSpecialProps { type = a, propsId = b, propsTime = c } : null, ok, fail));
        Add(NetMsgType.UnlockBuilding, UnlockBuilding);
        Add(NetMsgType.UpDateBuilding, UpDateBuilding);
        Add(NetMsgType.GetBuildReward, GetBuildReward);
        Add(NetMsgType.GetBuildRewardTriple, GetBuildRewardTriple);
        Add(NetMsgType.BuyShopGood, (m, ok, fail) => WithRecord(NetMsgType.BuyShopGood, m, f => f.Int(0, out int n) && f.Rest(1) is { } id ? new ReqShopBuy { vdoNum = n, shopsId = id } : null, ok, NetTipThen(fail)));
        Add(NetMsgType.GetTaskList, (m, ok, fail) => WithRecord(NetMsgType.GetTaskList, m, f => f.Int(0, out int n) ? new ReqGetTaskLst { currentNum = n } : null, ok, fail));
        Add(NetMsgType.GetTaskPrize, (m, ok, fail) => WithRecord(NetMsgType.GetTaskPrize, m, f => f.Int(0, out int id) ? new ReqGetTaskPrize { currentNum = Hooks.TodayUpdateBuildingTimes, aTaskId = id } : null, ok, NetTipThen(fail)));
        Add(NetMsgType.BindWeb, (m, ok, fail) => WithRecord(NetMsgType.BindWeb, m, f => new ReqBindWeb { wid = f.Whole }, ok, BindWebFailed));
    }

    private static Action NetTipThen(Action? fail) => () =>
    {
        Hooks.OpenNetTipPanel(Hooks.GetStr(BackendHooks.NetErrorText));
        fail?.Invoke();
    };

    private static void BindWebFailed()
    {
        Hooks.ClearDeepLinkUrl();
        Hooks.PopNoAdvTip(BackendHooks.NetErrorText, 0);
    }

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

    /// <summary>Today's ad count and the ad-count diamond flag, when the reply carries them.</summary>
    private static void ApplyAdvNumAndIsReward(RspGameData rsp)
    {
        if (rsp.data.TryGetInt("advNum", out int advNum))
        {
            Hooks.SetTodayGlobalAdvTimes(advNum);
        }

        if (rsp.data.TryGetBool("isReward", out bool isReward))
        {
            Hooks.SetIsReward(isReward);
        }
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
    /// GET with the request record; <paramref name="onEnvelope"/> reads a backend envelope, and everything else
    /// (a transport failure, no reply, text that is not an envelope) takes <paramref name="route"/>.
    /// </summary>
    private void GetEnvelope(NetMsgType type, object? request, Action<RspGameData> onEnvelope, Action? route) =>
        Get(type, request, reply =>
        {
            if (Classify(type, reply, out var rsp) != Reply.Envelope)
            {
                route?.Invoke();
                return;
            }

            onEnvelope(rsp);
        }, route);

    /// <summary>The plain exchange: failure route on transport failure, no reply or a code other than 1; else ok(envelope).</summary>
    private void Finish(NetMsgType type, string? reply, Action<object?>? ok, Action? route)
    {
        if (Classify(type, reply, out var rsp) != Reply.Envelope)
        {
            route?.Invoke();
            return;
        }

        if (rsp.code != 1)
        {
            LogRefused(rsp);
            route?.Invoke();
            return;
        }

        ok?.Invoke(rsp);
    }

    /// <summary>An operation whose request record is built from msg, read by the plain exchange.</summary>
    private void WithRecord(NetMsgType type, string msg, Func<MsgFields, object?> build, Action<object?>? ok, Action? route) =>
        Get(type, build(new MsgFields(msg)), reply => Finish(type, reply, ok, route), route);

    private void Plain(NetMsgType type, Action<object?>? ok, Action? fail) => Get(type, reply => Finish(type, reply, ok, fail), fail);

    private void GetPropList(string msg, Action<object?>? ok, Action? fail)
    {
        if (!WireJson.TryParse(msg, out _))
        {
            Log.Error(NetMsgType.GetPropList + ": the request text is not JSON; nothing sent");
            fail?.Invoke();
            return;
        }

        net.GetMsg(NetMsgPaths.Of(NetMsgType.GetPropList), msg, reply => Finish(NetMsgType.GetPropList, reply, ok, fail), fail, true);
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
