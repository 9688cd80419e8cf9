/*
 * Takes the place of the backend client's hooks in tests and turns the calls it gets into text
 * lines that a test compares. Settable properties and WheelNumbers supply the answers the client
 * asks for, while the overrides write down what it does. Some overrides also run the base method,
 * after adding their line, so anything the base triggers comes later in the record. Calls and
 * Trace are filled separately and only a few effects go to both, so order can be read within one
 * list but not across the two. Nothing here clears them, so lines add up over the life of the
 * object.
 */
using System.Text.Json;
using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Framework.Events;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Backend;

/// <summary>
/// Records every effect the backend client has outside itself, in order, as short lines: <see cref="Calls"/> the
/// screens, the scene change and the login's hand-overs; <see cref="Trace"/> everything a reply changes, the model
/// and the account included, with its values (a test adds the callbacks to it, so the order shows too).
/// </summary>
public sealed class RecordingHooks : BackendHooks
{
    public List<string> Calls { get; } = [];

    public List<string> Trace { get; } = [];

    /// <summary>The wheel's prize amounts by slot id, as the model would answer them.</summary>
    public Dictionary<int, int> WheelNumbers { get; } = [];

    /// <summary>
    /// Keeps the event parameters as objects, nulls included, for tests that need more than the
    /// text in Trace.
    /// </summary>
    public List<(int Id, object? A, object? B, object? C)> Events { get; } = [];

    /// <summary>
    /// Null until MapSaveDataHandle is called; it then refers to the list that was passed in, not
    /// to a copy.
    /// </summary>
    public List<RspMapData>? Maps { get; private set; }

    public List<RspAreaData>? Areas { get; private set; }

    public Dictionary<int, List<RspBuildingCfg>>? Houses { get; private set; }

    public (int, int, int) HouseCounts { get; private set; }

    /// <summary>
    /// Null means the count was never set, which a test can tell from a count of 0.
    /// </summary>
    public int? AdvTimes { get; private set; }

    public Dictionary<string, string> Prefs { get; } = [];

    public Action? RetryAction { get; private set; }

    /// <summary>
    /// Backs InternetReachable, which reads it on each access, so a test can change the answer
    /// midway.
    /// </summary>
    public bool Internet { get; set; } = true;

    public bool Focus { get; set; } = true;

    public bool LocalDebug { get; set; }

    public int Map { get; set; } = 1001;

    public override int CurrentMap => Map;

    public int UpgradesToday { get; set; }

    public override int TodayUpdateBuildingTimes => UpgradesToday;

    public override bool InternetReachable => Internet;

    public override bool AppHasFocus => Focus;

    public override bool IsLocalDebug => LocalDebug;

    public override void ChangeUserInfo(Dictionary<string, JsonElement> userInfo)
    {
        Calls.Add("ChangeUserInfo");
        base.ChangeUserInfo(userInfo);
    }

    public override void SetTodayGlobalAdvTimes(int count)
    {
        AdvTimes = count;
        Trace.Add("AdvNum:" + count);
    }

    public override void SetIsReward(bool value)
    {
        Trace.Add("IsReward:" + value);
        base.SetIsReward(value);
    }

    /// <summary>
    /// The result is the base method's own, so the caller goes on as it would without the
    /// recording.
    /// </summary>
    public override bool ChangeUserInfoForActivation(Dictionary<string, JsonElement> userInfo)
    {
        Trace.Add("Activation");
        return base.ChangeUserInfoForActivation(userInfo);
    }

    /// <summary>
    /// Each item becomes its id, an x and its number: items 7 with 60 and 10 with 30, a maximum of
    /// 6 and 2 draws today give "Lottery:7x60,10x30:6:2".
    /// </summary>
    public override void SetLotteryInfo(List<RspLuckyDrawItems> items, int maxCount, int todayCount) =>
        Trace.Add("Lottery:" + string.Join(",", items.Select(i => i.itemID + "x" + i.number)) + ":" + maxCount + ":" + todayCount);

    public override void SetTodayLotteryCount(int count) => Trace.Add("LotteryToday:" + count);

    /// <summary>
    /// An id that the test did not enter answers 1. With only 10 set to 30, prize 10 is worth 30
    /// and prize 99 is worth 1.
    /// </summary>
    public override int GetLuckyDrawItemNumber(int id) => WheelNumbers.GetValueOrDefault(id, 1);

    /// <summary>
    /// Only the list sizes are recorded, in parameter order, so "Goods:1:0:1:0" means one ticket
    /// and one diamond offer.
    /// </summary>
    public override void InitGoodUnit(List<RspShopItem> ticket, List<RspShopItem> gold, List<RspShopItem> diamond, List<RspShopItem> yield) =>
        Trace.Add("Goods:" + ticket.Count + ":" + gold.Count + ":" + diamond.Count + ":" + yield.Count);

    public override void SetTodayShopAdvTimesCoin(int count) => Trace.Add("ShopCoin:" + count);

    public override void SetTodayShopAdvTimesDiamond(int count) => Trace.Add("ShopDiamond:" + count);

    public override void SetLoadShopItemSuccess() => Trace.Add("ShopLoaded");

    public override void SetTaskLists(List<RspTask> daily, List<RspTask> achievements) =>
        Trace.Add("Tasks:" + string.Join(",", daily.Select(t => t.taskId)) + ":" + string.Join(",", achievements.Select(t => t.taskId)));

    public override void SetWorkerTypeLst(string skins)
    {
        Trace.Add("SkinText:" + skins);
        base.SetWorkerTypeLst(skins);
    }

    public override void SetOrUpdateWorkerSkinLst() => Trace.Add("Skins");

    public override void SaveCurrentModelType(WorkerModelType skin) => Trace.Add("Wear:" + skin);

    public override void UpdateWorkerSkinUnit(WorkerModelType skin) => Trace.Add("SkinUnit:" + skin);

    public override void OpenPanelToTipLackOfDiamonds(string text) => Trace.Add("LackOfDiamonds:" + text);

    public override void GetBoxPrize(RspGameData rsp) => Trace.Add("BoxPrize");

    public override void RecordMainPagePrizeDay(long time) => Trace.Add("PrizeDay:" + time);

    public override void RepeatTheUid(int uid) => Trace.Add("RepeatUid:" + uid);

    public override void MapSaveDataHandle(int mapNum, List<RspMapData> maps)
    {
        Calls.Add("MapSaveDataHandle:" + mapNum);
        Maps = maps;
    }

    public override void AreaDataHandle(int areaNum, List<RspAreaData> areas)
    {
        Calls.Add("AreaDataHandle:" + areaNum);
        Areas = areas;
    }

    /// <summary>
    /// The tuple keeps the parameter order: the counts for 1001, 1002 and 1003.
    /// </summary>
    public override void BuildingCfgHandle(int num1001, int num1002, int num1003, Dictionary<int, List<RspBuildingCfg>> houses)
    {
        Calls.Add("BuildingCfgHandle");
        HouseCounts = (num1001, num1002, num1003);
        Houses = houses;
    }

    public override void BuildSolutionError() => Calls.Add("SolutionError");

    public override void ChangeScene(int map, int sceneId) => Calls.Add("ChangeScene:" + map + ":" + sceneId);

    public override void SendEvt(EvtID evt, object? param1 = null, object? param2 = null, object? param3 = null)
    {
        Calls.Add("Evt:" + (int)evt);
        Events.Add(((int)evt, param1, param2, param3));
        // Turning the list round, skipping nulls and turning it back drops only the nulls at the
        // end. 60, 20, 3 give "(60,20,3)" and three nulls give "()", but a null between two values
        // stays as an empty place, as in "(1,,3)".
        Trace.Add("Evt:" + (int)evt + "(" + string.Join(",", new[] { param1, param2, param3 }.Reverse().SkipWhile(p => p == null).Reverse()) + ")");
    }

    public override void OpenNetTipPanel(string text)
    {
        Calls.Add("NetTip:" + text);
        Trace.Add("NetTip:" + text);
    }

    /// <summary>
    /// Only the text id is recorded; a wrong kind would not show in either list.
    /// </summary>
    public override void PopNoAdvTip(int textId, int kind)
    {
        Calls.Add("Toast:" + textId);
        Trace.Add("Toast:" + textId);
    }

    public override void CloseNoAdvTip() => Calls.Add("CloseToast");

    public override void OpenExitPanel(string message, int type) => Calls.Add("Exit" + type + ":" + message);

    public override void OpenRetryPanel(Action retry)
    {
        Calls.Add("Retry");
        // The action is kept and not run, so the test decides when the retry happens; a later
        // panel replaces it.
        RetryAction = retry;
    }

    public override void OpenAccountPanel() => Calls.Add("AccountPanel");

    public override void SetAfterAdv(bool value) => Calls.Add("AfterAdv:" + value);

    public override void ClearDeepLinkUrl()
    {
        Calls.Add("ClearDeepLink");
        Trace.Add("ClearDeepLink");
    }

    /// <summary>
    /// Leaves no line in Calls or Trace; a second write to the same key replaces the first.
    /// </summary>
    public override void SetPrefString(string key, string value) => Prefs[key] = value;

    public override bool OpenUrl(string url)
    {
        Calls.Add("Open:" + url);
        // Reports success without opening anything, so the caller takes its path for an opened
        // page.
        return true;
    }
}
