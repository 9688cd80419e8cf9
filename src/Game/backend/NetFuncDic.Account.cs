using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.State;

namespace Fernhollow.Backend;

/// <summary>The skin, task and account operations: worker skins, daily and achievement tasks, the advanced functions and the web binding.</summary>
public sealed partial class NetFuncDic
{
    /// <summary>
    /// Buys a skin. Its callers pass no callbacks: the handler shows what went wrong itself. Code 91 (owned already)
    /// is silent, 90 is the lack of diamonds; every other code, 0 included, carries the server's skin list.
    /// </summary>
    private void UnlockWorkerSkin(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.UnlockWorkerSkin;
        GetEnvelope(type, new ReqUnolockWorkerSkin { workerSkin = msg }, rsp =>
        {
            switch (rsp.code)
            {
                case 91:
                    return;
                case 90:
                    Log.Info("返回错误信息：" + rsp.message);
                    Hooks.OpenPanelToTipLackOfDiamonds(rsp.message);
                    return;
            }

            // A reply without the list keeps the skins owned: an empty list would take them all away.
            if (rsp.data.GetText("skinList") is not { } skins)
            {
                Lacks(type, "skinList", null);
                return;
            }

            if (!Need(TryReadAssets(rsp, "assetsVO", out var assets), type, "assetsVO", null))
            {
                return;
            }

            ApplyAssets(assets);
            Hooks.SetWorkerTypeLst(skins);
            Hooks.SetOrUpdateWorkerSkinLst();
            if (skins.Contains(msg, StringComparison.Ordinal) && DataManager.TryParseSkin(msg, out var skin))
            {
                Hooks.SaveCurrentModelType(skin);
                Hooks.UpdateWorkerSkinUnit(skin);
            }
            else
            {
                Log.Error("返回的数据，并没有包含需要解锁的皮肤");
            }
        }, NetTipThen(fail));
    }

    /// <summary>Wears an owned skin (or Random). Every reply with a skin list replaces the owned skins first, a refusal's too.</summary>
    private void ChangeWorkerSkin(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.ChangeWorkerSkin;
        GetEnvelope(type, new ReqChangeWorkerSkin { workerSkin = msg }, rsp =>
        {
            if (rsp.data.GetText("skinList") is not { } skins)
            {
                Lacks(type, "skinList", null);
                return;
            }

            Hooks.SetWorkerTypeLst(skins);
            if (rsp.code == 0)
            {
                LogRefused(rsp);
                Hooks.OpenNetTipPanel(rsp.message);
                return;
            }

            if (!Need(DataManager.TryParseSkin(rsp.data.GetText("curSkin"), out var skin), type, "curSkin", null))
            {
                return;
            }

            Hooks.UpdateWorkerSkinUnit(skin);
            Hooks.SaveCurrentModelType(skin);
        }, NetTipThen(fail));
    }

    /// <summary>Today's tasks and the achievements; ok receives the code 1.</summary>
    private void GetTaskList(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.GetTaskList;
        var f = new MsgFields(msg);
        object? request = f.Int(0, out int n) ? new ReqGetTaskLst { currentNum = n } : null;
        GetEnvelope(type, request, rsp =>
        {
            if (rsp.code != 1)
            {
                fail?.Invoke();
                return;
            }

            if (!Need(rsp.data.TryGetList<RspTask>("dayTasks", out var daily), type, "dayTasks", fail)
                || !Need(rsp.data.TryGetList<RspTask>("achievementTasks", out var achievements), type, "achievementTasks", fail))
            {
                return;
            }

            Log.Info("每日任务：" + TaskIds(daily));
            Log.Info("成就任务：" + TaskIds(achievements));
            Hooks.SetTaskLists(daily, achievements);
            ok?.Invoke(rsp.code);
        }, fail);
    }

    private static string TaskIds(List<RspTask> tasks)
    {
        var ids = new string[tasks.Count];
        for (int i = 0; i < tasks.Count; i++)
        {
            ids[i] = tasks[i].taskId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return "[" + string.Join(",", ids) + "]";
    }

    /// <summary>The coins of a finished task, as the account's new totals.</summary>
    private void GetTaskPrize(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.GetTaskPrize;
        var f = new MsgFields(msg);
        object? request = f.Int(0, out int id) ? new ReqGetTaskPrize { currentNum = Hooks.TodayUpdateBuildingTimes, aTaskId = id } : null;
        var route = NetTipThen(fail);
        GetEnvelope(type, request, rsp =>
        {
            if (rsp.code != 1)
            {
                Hooks.OpenNetTipPanel(rsp.message);
                fail?.Invoke();
                return;
            }

            if (!Need(TryReadAssets(rsp, "assetsVO", out var assets), type, "assetsVO", route))
            {
                return;
            }

            ApplyAssets(assets);
            ok?.Invoke(null);
        }, route);
    }

    /// <summary>Switches the advanced functions on; the reply's user record becomes the account's.</summary>
    private void ActivateAdvancedFeatures(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.ActivateAdvancedFeatures;
        GetEnvelope(type, rsp =>
        {
            if (rsp.code != 1)
            {
                Hooks.OpenNetTipPanel(rsp.message);
                fail?.Invoke();
                return;
            }

            if (!Need(rsp.data.TryGetObject("userInfo", out var user) && Hooks.ChangeUserInfoForActivation(user), type, "userInfo", fail))
            {
                return;
            }

            ok?.Invoke(null);
        }, fail);
    }

    /// <summary>What the advanced functions require and what the account has done; ok receives the boxed <see cref="AdfMission"/>.</summary>
    private void AdvancedFeaturesTask(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.AdvancedFeaturesTask;
        GetEnvelope(type, rsp =>
        {
            if (rsp.code != 1)
            {
                fail?.Invoke();
                return;
            }

            var d = rsp.data;
            if (!Need(d.TryGetBool("requireLogin", out bool requireLogin), type, "requireLogin", fail)
                || !Need(d.TryGetBool("currentIsLogin", out bool isLogin), type, "currentIsLogin", fail)
                || !Need(d.TryGetCount("requireBigTurntable", out int requireWheel), type, "requireBigTurntable", fail)
                || !Need(d.TryGetCount("currentBigTurntable", out int wheel), type, "currentBigTurntable", fail)
                || !Need(d.TryGetCount("requireHouseNum", out int requireHouses), type, "requireHouseNum", fail)
                || !Need(d.TryGetCount("currentHouseNum", out int houses), type, "currentHouseNum", fail))
            {
                return;
            }

            ok?.Invoke(new AdfMission(requireLogin, isLogin, requireWheel, wheel, requireHouses, houses));
        }, fail);
    }

    /// <summary>
    /// Binds the game account to the web account of a link. The caller's fail callback is not used; the link is
    /// forgotten after every exchange, so it is acted on once.
    /// </summary>
    private void BindWeb(string msg, Action<object?>? ok, Action? fail)
    {
        const NetMsgType type = NetMsgType.BindWeb;
        GetEnvelope(type, new ReqBindWeb { wid = msg }, rsp =>
        {
            Log.Info("绑定网页账号，返回码：" + rsp.code);
            switch (rsp.code)
            {
                case 2:
                    if (Need(rsp.data.TryGetInt("uid", out int uid), type, "uid", null))
                    {
                        Hooks.RepeatTheUid(uid);
                    }

                    break;
                case 1:
                    if (Need(rsp.data.TryGetObject("userInfo", out var user) && Hooks.ChangeUserInfoForActivation(user), type, "userInfo", null))
                    {
                        ok?.Invoke(rsp.data);
                    }

                    break;
            }

            Hooks.ClearDeepLinkUrl();
        }, BindWebFailed, () =>
        {
            Hooks.ClearDeepLinkUrl();
            Hooks.OpenNetTipPanel(Hooks.GetStr(BackendHooks.NetErrorText));
        });
    }

    private static void BindWebFailed()
    {
        Hooks.ClearDeepLinkUrl();
        Hooks.PopNoAdvTip(BackendHooks.NetErrorText, 0);
    }
}
