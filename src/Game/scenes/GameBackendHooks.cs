/*
 * Translates calls from the backend client into calls on whichever game singletons exist at that
 * moment. It keeps no state: the model, UI manager, map hub and scene controllers are looked up
 * through their static instances on each call, so a scene change needs no rewiring. Wire records
 * for the restore, lottery, shop and tasks are first copied into tuples or model items, so the
 * receivers do not depend on the wire types. When a target is absent, a method uses the base
 * class's behaviour, logs, returns a default or does nothing, depending on the call. GameBoot
 * installs an instance while creating the services, unless its options supply other hooks.
 */
using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.Framework.Records;
using Fernhollow.Panels;
using Fernhollow.Panels.Workers;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;

namespace Fernhollow.Scenes;

/// <summary>
/// What the backend client reaches outside itself, wired to the running game: the restore's handlers, today's ad
/// count, the scene change and the screens (the start scene's exit dialog, the map scene's panels).
/// </summary>
public sealed class GameBackendHooks : BackendHooks
{
    /// <summary>
    /// Read afresh on each use rather than cached; null while there is no current model, which
    /// turns the calls made through it into no-ops or defaults.
    /// </summary>
    private static ModelServices? Services => ModelServices.Current;

    public override void SetTodayGlobalAdvTimes(int count)
    {
        if (Services is { } s)
        {
            s.Startup.TodayGlobalAdvTimes = count;
        }
    }

    public override int TodayUpdateBuildingTimes => Services?.Startup.TodayUpdateBuildingTimes ?? 0;

    /// <summary>
    /// The count is passed on beside the list as received; it is not checked against the list's
    /// length.
    /// </summary>
    public override void MapSaveDataHandle(int mapNum, List<RspMapData> maps)
    {
        var list = new List<(int, string?)>(maps.Count);
        foreach (var m in maps)
        {
            list.Add((m.map, m.mapData));
        }

        Services?.Restore.MapSaveDataHandle(mapNum, list);
    }

    public override void AreaDataHandle(int areaNum, List<RspAreaData> areas)
    {
        var list = new List<(int, int, string?)>(areas.Count);
        foreach (var a in areas)
        {
            list.Add((a.map, a.area, a.areaData));
        }

        Services?.Restore.AreaDataHandle(areaNum, list);
    }

    public override void BuildingCfgHandle(int num1001, int num1002, int num1003, Dictionary<int, List<RspBuildingCfg>> houses)
    {
        // Rows stay grouped under the dictionary's map key, while each row also carries its own
        // map number; the two are not compared here.
        var byMap = new Dictionary<int, List<(int, int, int, bool, bool, string?)>>();
        foreach (var (map, list) in houses)
        {
            var rows = new List<(int, int, int, bool, bool, string?)>(list.Count);
            foreach (var h in list)
            {
                // The tuple is positional, with two ints and two bools side by side that the
                // compiler would let you swap: map, area, house, then getReward before
                // tripleReward, then the data.
                rows.Add((h.map, h.area, h.house, h.getReward, h.tripleReward, h.houseData));
            }

            byMap[map] = rows;
        }

        Services?.Restore.BuildingCfgHandle(num1001, num1002, num1003, byMap);
    }

    public override void SetLotteryInfo(List<RspLuckyDrawItems> items, int maxCount, int todayCount)
    {
        // Without a model the whole answer is dropped, including the two static counts below,
        // which could have been set without an instance.
        if (DataManager.Instance is not { } model)
        {
            return;
        }

        model.itemsLst = items.ConvertAll(static i => new LuckyDrawItem
        {
            itemID = i.itemID, title = i.title, icon = i.icon, rewardIcon = i.rewardIcon, number = i.number, type = i.type,
        });
        DataManager.MaxLotteryCount = maxCount;
        DataManager.TodayLotteryCount = todayCount;
        // Raised last, so code that sees the flag on this thread finds the items and both counts
        // already filled in.
        model.loadLotterySuccess = true;
    }

    /// <summary>
    /// Static on the model class, so the count is stored even when no model instance exists.
    /// </summary>
    public override void SetTodayLotteryCount(int count) => DataManager.TodayLotteryCount = count;

    /// <summary>
    /// Needs the prize panel; the box panel is optional. When both are found, the box panel takes
    /// its cooldown from the answer before the prize panel is shown with it.
    /// </summary>
    public override void GetBoxPrize(RspGameData rsp)
    {
        if (UIManager.instance?.GetPanel(Panel.GetPrizePanel) is GetPrizePanel prize)
        {
            (UIManager.instance.GetPanel(Panel.BoxPanel) as BoxPanel)?.GetCDTime(rsp);
            prize.InitPanel(Panel.BoxPanel, rsp, null);
        }
        else
        {
            base.GetBoxPrize(rsp);
        }
    }

    /// <summary>
    /// Falls back to 1, not 0, when there is no model.
    /// </summary>
    public override int GetLuckyDrawItemNumber(int id) => DataManager.Instance?.GetLuckyDrawItemNumber(id) ?? 1;

    /// <summary>
    /// The null-conditional call also skips its arguments, so without a model none of the four
    /// lists is converted.
    /// </summary>
    public override void InitGoodUnit(List<RspShopItem> ticket, List<RspShopItem> gold, List<RspShopItem> diamond, List<RspShopItem> yield) =>
        DataManager.Instance?.InitGoodUnit(ticket.ConvertAll(ShopItemOf), gold.ConvertAll(ShopItemOf), diamond.ConvertAll(ShopItemOf), yield.ConvertAll(ShopItemOf));

    public override void SetTodayShopAdvTimesCoin(int count) => DataManager.TodayShopAdvTimesCoin = count;

    public override void SetTodayShopAdvTimesDiamond(int count) => DataManager.TodayShopAdvTimesDiamond = count;

    public override void SetLoadShopItemSuccess()
    {
        if (DataManager.Instance is { } model)
        {
            model.loadShopItemSuccess = true;
        }
    }

    public override void SetTaskLists(List<RspTask> daily, List<RspTask> achievements) =>
        DataManager.Instance?.SetTaskLists(daily.ConvertAll(TaskItemOf), achievements.ConvertAll(TaskItemOf));

    public override void SetOrUpdateWorkerSkinLst() => DataManager.Instance?.SetOrUpdateWorkerSkinLst();

    public override void SaveCurrentModelType(WorkerModelType skin) => DataManager.Instance?.SaveCurrentModelType(skin);

    public override void OpenPanelToTipLackOfDiamonds(string text)
    {
        if (UIManager.instance is { IsDestroyed: false } ui)
        {
            ui.OpenPanelToTipLackOfDiamonds(text);
            return;
        }

        base.OpenPanelToTipLackOfDiamonds(text);
    }

    /// <summary>
    /// Does nothing when the worker panel cannot be found, without falling back to the base class.
    /// </summary>
    public override void UpdateWorkerSkinUnit(WorkerModelType skin)
    {
        if (UIManager.instance is { IsDestroyed: false } ui && ui.GetPanel(Panel.WorkerUpdatePanel) is WorkerUpdatePanel panel)
        {
            panel.UpdateWorkerSkinUnit(skin);
        }
    }

    private static ShopItem ShopItemOf(RspShopItem i) => new()
    {
        shopId = i.shopId, icon = i.icon, type = i.type, num = i.num, price = i.price, currentVodNum = i.currentVodNum, transactionType = i.transactionType,
    };

    private static TaskItem TaskItemOf(RspTask t) => new()
    {
        taskId = t.taskId, taskBigType = t.taskBigType, taskTitle = t.taskTitle, taskType = t.taskType,
        currentNum = t.currentNum, taskCondition = t.taskCondition, taskRewardGold = t.taskRewardGold,
    };

    public override void ChangeScene(int map, int sceneId)
    {
        // Both ends are inclusive: 1001 and 1003 pass, 1000 and 1004 are logged and dropped. The
        // check must precede the cast to MapType, because C# casts an undefined number to an enum
        // without an error.
        if (map is < 1001 or > 1003)
        {
            Log.Warn("Change of map to " + map + " ignored: not a map of this game.");
            return;
        }

        if (MapHub.Instance is { } hub)
        {
            hub.ChangeScene((MapType)map, sceneId);
        }
        else
        {
            Log.Warn("Change of map to " + map + " ignored: no map scene is running.");
        }
    }

    /// <summary>
    /// Tries the start scene, then the transition scene, then the map's UI, and stops at the first
    /// live one. The type selects a dialog in the start scene, is ignored by the transition and is
    /// passed on to the UI.
    /// </summary>
    public override void OpenExitPanel(string message, int type)
    {
        var start = InitGameLoding.Instance;
        if (start != null && !start.IsDestroyed && start.exitPanel is { IsDestroyed: false })
        {
            if (type == 1)
            {
                start.ShowPanelToUpdateBound(message);
            }
            else
            {
                start.ShowExitPanelMessage(message);
            }

            return;
        }

        if (TransitionManager.Instance is { IsDestroyed: false } transition)
        {
            transition.ShowExitPanelMessage(message);
            return;
        }

        if (UIManager.instance is { IsDestroyed: false } ui)
        {
            ui.OpenExitPanel(message, type);
            return;
        }

        base.OpenExitPanel(message, type);
    }

    public override void OpenRetryPanel(Action retry)
    {
        if (MapHub.Instance?.Parts.OpenRetryPanel is { } open)
        {
            open(retry);
            return;
        }

        Log.Warn("Retry panel not built yet: retrying at once.");
        // Runs inside this call, so the caller's retry has already been invoked when the method
        // returns.
        retry();
    }

    /// <summary>The retry of a failed sign-in: the account page opens again, as the top bar opens it.</summary>
    public override void OpenAccountPanel()
    {
        if (UIManager.instance is { IsDestroyed: false } ui)
        {
            // The second argument is true when the panel is missing or not yet initialised, and
            // false only once it has been initialised.
            ui.OpenPanel(Panel.AccountPanel, ui.GetPanel(Panel.AccountPanel) is not { WasInitialised: true });
        }
    }

    public override void OpenNetTipPanel(string text)
    {
        if (MapHub.Instance?.Parts.OpenNetTipPanel is { } open)
        {
            open(text);
            return;
        }

        base.OpenNetTipPanel(text);
    }

    /// <summary>
    /// Only the text id is forwarded; the kind has no effect here.
    /// </summary>
    public override void PopNoAdvTip(int textId, int kind) => MapHub.Instance?.Parts.PopNoAdvTip?.Invoke(textId);

    public override void BuildSolutionError()
    {
        if (BuildManager.Instance is { } build)
        {
            build.SolutionError();
        }
        else
        {
            base.BuildSolutionError();
        }
    }

    public override bool IsLocalDebug => GameBoot.Current?.Options.IsLocalDebug ?? false;

    public override void AskBindConfirmation(string webId, Action<bool> answer) => BindConfirmDialog.Obtain().Ask(webId, answer);

    public override void OpenAccountPanelThen(Action afterClose)
    {
        // Both a live UI and an existing account page are required; otherwise the base class
        // decides what becomes of the callback.
        if (UIManager.instance is not { IsDestroyed: false } ui || ui.GetPanel(Panel.AccountPanel) is not { } page)
        {
            base.OpenAccountPanelThen(afterClose);
            return;
        }

        ui.OpenPanel(Panel.AccountPanel, !page.WasInitialised, null, false);
        // Assigned, not added: a second call replaces a callback that is still waiting.
        ui.afterClosePanelForBoundAdf = afterClose;
    }

    public override void OpenAdvancedFunctionPage(int page)
    {
        if (UIManager.instance is not { IsDestroyed: false } ui)
        {
            base.OpenAdvancedFunctionPage(page);
            return;
        }

        // A missing panel gives null, and null != true holds, so it counts as not initialised. The
        // page number travels as the panel's argument.
        ui.OpenPanel(Panel.AdvancedFunctionPanel, ui.GetPanel(Panel.AdvancedFunctionPanel)?.WasInitialised != true, page, false);
        ui.topPanel?.SetBtnPos(Framework.Account.UserInfo.wid);
    }

    public override void OpenTaskPanel()
    {
        if (UIManager.instance is { IsDestroyed: false } ui)
        {
            // Passes true each time, unlike the account and advanced pages, which pass it only
            // until they are initialised.
            ui.OpenPanel(Panel.MissionPanel, true, null, false);
        }
        else
        {
            base.OpenTaskPanel();
        }
    }
}
