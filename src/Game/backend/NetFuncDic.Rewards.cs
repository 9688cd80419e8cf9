using System.Globalization;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.Framework.Events;
using Fernhollow.State;

namespace Fernhollow.Backend;

/// <summary>
/// The reward, ad, shop and prop operations: the lucky wheel, the treasure box, the sunshine prize, ad counting and
/// ad rewards, the shop and the timed props. Each handler reads every entry it needs before it changes anything, so
/// a reply that lacks one ends with a log line, the failure callback and the game as it was.
/// </summary>
public sealed partial class NetFuncDic
{
    /// <summary>The shop offer of coins for an ad.</summary>
    private const string CoinGoodsByAd = "11001";

    /// <summary>The shop offer of diamonds for an ad.</summary>
    private const string DiamondGoodsByAd = "11002";

    /// <summary>The wheel's prizes and today's spins; the wheel reads them from the model, so ok is never called.</summary>
    private void GetLuckyDrawItems(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.GetLuckyDrawItems;
        GetEnvelope(type, rsp =>
        {
            if (rsp.code != 1)
            {
                Log.Error("从服务器获取大转盘的信息出错.1秒后重试:" + rsp.message);
                fail?.Invoke();
                return;
            }

            if (!Need(rsp.data.TryGetList<RspLuckyDrawItems>("items", out var items), type, "items", fail)
                || !Need(rsp.data.TryGetCount("maxCount", out int max), type, "maxCount", fail))
            {
                return;
            }

            // Today's spins that do not read as a count are none.
            rsp.data.TryGetCount("num", out int today);
            Hooks.SetLotteryInfo(items, max, today);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "大转盘每日次数：{0}，今日已抽：{1}", max, today));
        }, fail);
    }

    private void OpenBox(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.OpenBox;
        GetEnvelope(type, rsp =>
        {
            if (!Accepted(rsp, fail))
            {
                return;
            }

            if (!Need(rsp.data.TryGetCount("reward", out _), type, "reward", fail)
                || !Need(rsp.data.TryGetCount("remainTime", out _), type, "remainTime", fail)
                || !Need(TryReadAssets(rsp, "assetsVO", out var assets), type, "assetsVO", fail))
            {
                return;
            }

            Hooks.GetBoxPrize(rsp);
            ApplyAdvNumAndIsReward(rsp);
            ApplyAssets(assets);
            ok?.Invoke(null);
        }, fail);
    }

    /// <summary>The box's cool-down in ms, whatever the code says; a negative one is over.</summary>
    private void GetBoxCD(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.GetBoxCD;
        GetEnvelope(type, rsp =>
        {
            if (!Need(rsp.data.TryGetInt("remainTime", out int remain), type, "remainTime", fail))
            {
                return;
            }

            if (remain < 0)
            {
                Log.Error(type + ": a negative cool-down (" + remain + " ms) is taken as over");
                remain = 0;
            }

            ok?.Invoke(remain);
        }, fail);
    }

    /// <summary>The shop's four lists and today's shop ad counts, whatever the code says; ok is never called.</summary>
    private void GetShopItem(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.GetShopItem;
        GetEnvelope(type, rsp =>
        {
            if (!Need(rsp.data.TryGetList<RspShopItem>("ticketList", out var tickets), type, "ticketList", fail)
                || !Need(rsp.data.TryGetList<RspShopItem>("goldList", out var gold), type, "goldList", fail)
                || !Need(rsp.data.TryGetList<RspShopItem>("diamondList", out var diamonds), type, "diamondList", fail)
                || !Need(rsp.data.TryGetList<RspShopItem>("propList", out var props), type, "propList", fail)
                || !Need(gold.Count == 0 || gold[0].currentVodNum >= 0, type, "goldList", fail)
                || !Need(diamonds.Count == 0 || diamonds[0].currentVodNum >= 0, type, "diamondList", fail))
            {
                return;
            }

            Hooks.InitGoodUnit(tickets, gold, diamonds, props);
            if (gold.Count == 0 || diamonds.Count == 0)
            {
                return;
            }

            Hooks.SetTodayShopAdvTimesCoin(gold[0].currentVodNum);
            Hooks.SetTodayShopAdvTimesDiamond(diamonds[0].currentVodNum);
            Hooks.SetLoadShopItemSuccess();
        }, fail, () =>
        {
            fail?.Invoke();
            Hooks.PopNoAdvTip(BackendHooks.NetErrorText, 0);
        });
    }

    /// <summary>A sunshine prize on offer: ok receives its dictionary ("type", "rewardNum").</summary>
    private void GetSunPrize(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.GetSunPrize;
        GetEnvelope(type, rsp =>
        {
            if (rsp.code != 1)
            {
                fail?.Invoke();
                return;
            }

            if (!Need(rsp.data.TryGetObject("sunshineReward", out var reward), type, "sunshineReward", fail))
            {
                return;
            }

            ok?.Invoke(reward);
        }, fail);
    }

    /// <summary>The daily ad prize: granted on every code but 0; ok receives the amount.</summary>
    private void LookAdvDiamond(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.LookAdvDiamond;
        GetEnvelope(type, rsp =>
        {
            if (rsp.code == 0)
            {
                fail?.Invoke();
                Hooks.OpenNetTipPanel(rsp.message);
                Log.Error("看广告获得钻石奖励出错：" + rsp.message);
                return;
            }

            if (!Need(rsp.data.TryGetCount("rewardNum", out int amount), type, "rewardNum", fail)
                || !Need(TryReadAssets(rsp, "assetsVO", out var assets), type, "assetsVO", fail)
                || !Need(rsp.data.TryGetLongCount("currentTime", out long time), type, "currentTime", fail))
            {
                return;
            }

            ApplyAssets(assets);
            Hooks.RecordMainPagePrizeDay(time);
            ok?.Invoke(amount);
        }, fail);
    }

    /// <summary>One watched ad counted.</summary>
    private void RecordAdvTime(string msg, Action<object?>? ok, Action? fail) =>
        GetEnvelope(NetMsgType.RecordAdvTime, rsp =>
        {
            if (rsp.code != 1)
            {
                Log.Error("网络错误，返回错误码：" + rsp.code);
                fail?.Invoke();
                return;
            }

            ApplyAdvNumAndIsReward(rsp);
            ok?.Invoke(null);
        }, fail);

    /// <summary>One spin of the wheel: coins, diamonds or tickets come as new totals, income as minutes of yield.</summary>
    private void GetLuckyDrawPrize(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.GetLuckyDrawPrize;
        var f = new MsgFields(msg);
        object? request = f.Int(0, out int frequency) ? new ReqLuckyDraw { frequency = frequency } : null;
        GetEnvelope(type, request, rsp =>
        {
            if (!Accepted(rsp, fail))
            {
                return;
            }

            RspAssets? assets = null;
            int minutes = -1;
            if (!Need(rsp.data.TryGetCount("itemId", out int itemId), type, "itemId", fail)
                || !Need(rsp.data.TryGetCount("todayNum", out int today), type, "todayNum", fail)
                || !Need(!rsp.data.Has("assetsVO") || TryReadAssets(rsp, "assetsVO", out assets), type, "assetsVO", fail)
                || !Need(!rsp.data.Has("propVO") || TryReadIncomePrize(rsp, out minutes), type, "propVO", fail))
            {
                return;
            }

            Hooks.SetTodayLotteryCount(today);
            ApplyAdvNumAndIsReward(rsp);
            if (assets != null)
            {
                ApplyAssets(assets);
            }

            if (minutes >= 0)
            {
                Hooks.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.GetYieldByCounter, minutes);
            }

            ok?.Invoke(new RspLuckyDraw { itemId = itemId });
        }, fail);
    }

    /// <summary>The minutes of income of the wheel's income prize that "propVO" names (its amount on the wheel).</summary>
    private static bool TryReadIncomePrize(RspGameData rsp, out int minutes)
    {
        minutes = -1;
        if (!rsp.data.TryGetObject("propVO", out var prize) || !prize.TryGetInt("propId", out int id))
        {
            return false;
        }

        minutes = Hooks.GetLuckyDrawItemNumber(id);
        return minutes >= 0;
    }

    /// <summary>
    /// The claim of a sunshine prize. ok runs once, after the new totals and today's ad count are in: with
    /// {prop id, time left} for a prop the reply confirms, or {2, 0} for a reply of new totals alone.
    /// </summary>
    private void ExchangeSunPrize(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.ExchangeSunPrize;
        var f = new MsgFields(msg);
        var request = f.Int(0, out int a) && f.Int(1, out int b) && f.Int(2, out int c) && f.Int(3, out int d)
            ? new ReqGetSunPrize { type = a, propsId = b, num = c, timeLeft = d }
            : null;
        GetEnvelope(type, request, rsp =>
        {
            if (!Accepted(rsp, fail, tip: true))
            {
                return;
            }

            int[]? prize = null;
            RspAssets? assets = null;
            if (!ConfirmsProp(rsp, "propsLog", "propsId", request!.propsId, ref prize)
                || !ConfirmsProp(rsp, "propVO", "propId", request.propsId, ref prize)
                || !Need(!rsp.data.Has("assetsVO") || TryReadAssets(rsp, "assetsVO", out assets), type, "assetsVO", null))
            {
                fail?.Invoke();
                return;
            }

            // New totals alone are the whole answer for a diamond prize; with other entries they confirm no prize.
            if (prize == null && assets != null && rsp.data.Count <= 1)
            {
                prize = [2, 0];
            }

            if (assets != null)
            {
                ApplyAssets(assets);
            }

            ApplyAdvNumAndIsReward(rsp);
            if (prize == null)
            {
                Log.Error(type + ": the reply confirms no prize");
                fail?.Invoke();
                return;
            }

            ok?.Invoke(prize);
        }, NetTipThen(fail));
    }

    /// <summary>
    /// A prop entry of the sunshine reply, when there is one, must name the prop claimed and a time left of 0 or more;
    /// the first entry that does gives the prize. False (with a log line) for an entry that does not.
    /// </summary>
    private static bool ConfirmsProp(RspGameData rsp, string key, string idKey, int propsId, ref int[]? prize)
    {
        if (!rsp.data.Has(key))
        {
            return true;
        }

        if (!rsp.data.TryGetObject(key, out var entry) || !entry.TryGetInt(idKey, out int id) || !entry.TryGetCount("propsTimeLeft", out int timeLeft))
        {
            Lacks(NetMsgType.ExchangeSunPrize, key, null);
            return false;
        }

        if (id != propsId)
        {
            Log.Error(NetMsgType.ExchangeSunPrize + ": the reply is for prop " + id + ", not for the prop " + propsId + " claimed");
            return false;
        }

        prize ??= [id, timeLeft];
        return true;
    }

    /// <summary>A boost after an ad (type 1: today's ad count is required) or a countdown's report (type 0).</summary>
    private void LookAdvBuff(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.LookAdvBuff;
        var f = new MsgFields(msg);
        var request = f.Int(0, out int a) && f.Int(1, out int b) && f.Int(2, out int c) && f.Int(3, out int d)
            ? new ReqLookAdv { propsId = a, propsTime = b, propsTimeLeft = c, type = d }
            : null;
        GetEnvelope(type, request, rsp =>
        {
            if (!Accepted(rsp, fail))
            {
                return;
            }

            int advNum = 0, propsId = 0, minutes = 0;
            if (!Need(request!.type != 1 || rsp.data.TryGetCount("advNum", out advNum), type, "advNum", fail)
                || !Need(rsp.data.TryGetObject("propsLog", out var log)
                    && log.TryGetInt("propsId", out propsId)
                    && log.TryGetCount("propsTime", out minutes)
                    && log.TryGetLongCount("propsTimeLeft", out _), type, "propsLog", fail))
            {
                return;
            }

            if (propsId != request.propsId)
            {
                Log.Error(type + ": the reply is for prop " + propsId + ", not for the prop " + request.propsId + " sent");
                fail?.Invoke();
                return;
            }

            if (request.type == 1)
            {
                Hooks.SetTodayGlobalAdvTimes(advNum);
            }

            ApplyIsReward(rsp);

            // The boost's minutes in total as the server now has them (it caps them).
            ok?.Invoke(minutes);
        }, fail);
    }

    /// <summary>
    /// The hero worker or double offline earnings, by ad (type 0) or for diamonds (type 1). ok receives the whole
    /// envelope: its callers grant only when "propsLog" names the prop they asked for.
    /// </summary>
    private void GetSpecialProps(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.GetSpecialProps;
        var f = new MsgFields(msg);
        var request = f.Int(0, out int a) && f.Int(1, out int b) && f.Int(2, out int c)
            ? new ReqGetSpecialProps { type = a, propsId = b, propsTime = c }
            : null;
        GetEnvelope(type, request, rsp =>
        {
            if (!Accepted(rsp, fail))
            {
                return;
            }

            // This reply carries the totals under "assets", not "assetsVO".
            RspAssets? assets = null;
            if (!Need(!rsp.data.Has("assets") || TryReadAssets(rsp, "assets", out assets), type, "assets", fail))
            {
                return;
            }

            if (assets != null)
            {
                ApplyAssets(assets);
            }

            if (request!.type != 1)
            {
                ApplyAdvNumAndIsReward(rsp);
            }

            ok?.Invoke(rsp);
        }, fail);
    }

    /// <summary>A shop purchase: income goods grant minutes of yield; the goods for an ad update today's count of their class.</summary>
    private void BuyShopGood(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.BuyShopGood;
        var f = new MsgFields(msg);
        var request = f.Int(0, out int n) && f.Rest(1) is { } id ? new ReqShopBuy { vdoNum = n, shopsId = id } : null;
        var route = NetTipThen(fail);
        GetEnvelope(type, request, rsp =>
        {
            if (!Accepted(rsp, fail, tip: true))
            {
                return;
            }

            bool income = rsp.data.Has("buildingPropsLogs");
            int minutes = 0, views = 0;
            bool byAd = !income && rsp.data.Has("vdoNum");
            if (!Need(!income || (rsp.data.TryGetObject("buildingPropsLogs", out var props) && props.TryGetCount("propsTime", out minutes)), type, "buildingPropsLogs", route)
                || !Need(!byAd || rsp.data.TryGetCount("vdoNum", out views), type, "vdoNum", route)
                || !Need(TryReadAssets(rsp, "assetsVO", out var assets), type, "assetsVO", route))
            {
                return;
            }

            if (income)
            {
                Hooks.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.GetYieldByCounter, minutes);
            }
            else if (byAd)
            {
                if (request!.shopsId == CoinGoodsByAd)
                {
                    Hooks.SetTodayShopAdvTimesCoin(views);
                }
                else if (request.shopsId == DiamondGoodsByAd)
                {
                    Hooks.SetTodayShopAdvTimesDiamond(views);
                }

                Hooks.SendEvt(EvtID.WhenBuyGoodsByAdv);
            }

            ApplyAssets(assets);
            ok?.Invoke(null);
        }, route);
    }

    /// <summary>The buffs still running on the map the caller names (its ready JSON is sent as it is).</summary>
    private void GetPropList(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.GetPropList;
        if (!WireJson.TryParse(msg, out _))
        {
            Log.Error(type + ": the request text is not JSON; nothing sent");
            fail?.Invoke();
            return;
        }

        net.GetMsg(NetMsgPaths.Of(type), msg, reply => Read(type, reply, rsp =>
        {
            if (rsp.code != 1)
            {
                fail?.Invoke();
                Log.Error("获取未过期的道具出错：" + rsp.message);
                return;
            }

            if (!Need(rsp.data.TryGetList<RspPropsLst>("propsList", out var props), type, "propsList", fail))
            {
                return;
            }

            // A buff with no time left is over: the caller gets the running ones only.
            if (props.RemoveAll(static p => p.propsTimeLeft <= 0) > 0)
            {
                Log.Error(type + ": buffs without time left are left out");
            }

            ok?.Invoke(props);
        }, fail), fail, true);
    }
}
