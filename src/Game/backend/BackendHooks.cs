using System.Text.Json;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.Framework.Time;
using Fernhollow.State;

namespace Fernhollow.Backend;

/// <summary>
/// What the backend client changes outside itself: the account record, the game model, the event bus and the
/// screens. Reply handlers call only these, so the client stays testable on its own and each call has one place
/// where it meets the rest of the game. <see cref="NetManager.Hooks"/> holds the one in use; the game's start-up
/// installs one that forwards to its managers, and tests install one that records.
/// The base class writes the account record, the event bus and the device services of the framework; the calls
/// into the model and the screens that are not built yet only log, and the game's start-up overrides them.
/// </summary>
public class BackendHooks
{
    // ---- account record ----

    /// <summary>Copies a reply's user record into <see cref="UserInfo"/>; this also sets the login token (empty when absent).</summary>
    public virtual void ChangeUserInfo(Dictionary<string, JsonElement> userInfo) => UserInfo.ChangeUserInfo(Plain(userInfo));

    /// <summary>The same fields as <see cref="ChangeUserInfo"/> except the token; false (nothing changed) for a record that cannot be read.</summary>
    public virtual bool ChangeUserInfoForActivation(Dictionary<string, JsonElement> userInfo) => UserInfo.ChangeUserInfoForActivation(Plain(userInfo));

    public virtual void SetIsReward(bool value) => UserInfo.isReward = value;

    public virtual void SetReviewMode(bool value) => UserInfo.DatareviewMode = value;

    /// <summary>The owned skins as the backend writes them (names joined by "1").</summary>
    public virtual void SetWorkerTypeLst(string skins) => UserInfo.workerTypeLst = skins;

    /// <summary>
    /// The login's server time (decimal milliseconds) for the timer service, which sits beside the client on the
    /// service object; the offline time and the day's counters are measured against it.
    /// </summary>
    public virtual void SetOnlineServerTime(string? time) => NetManager.Instance?.SceneObject.GetComponent<TimeSys>()?.SetOnlineServerTime(time);

    // ---- game model ----

    /// <summary>The map the player is on (a map id 1001 to 1003).</summary>
    public virtual int CurrentMap => DataManager.Instance is { } dm && dm.currentMap != MapType.None ? (int)dm.currentMap : UserInfo.curMap;

    /// <summary>Today's watched rewarded ads, as the server counts them.</summary>
    public virtual void SetTodayGlobalAdvTimes(int count)
    {
    }

    /// <summary>Today's building level-ups (the task reward request carries it).</summary>
    public virtual int TodayUpdateBuildingTimes => 0;

    public virtual void MapSaveDataHandle(int mapNum, List<RspMapData> maps)
    {
    }

    public virtual void AreaDataHandle(int areaNum, List<RspAreaData> areas)
    {
    }

    public virtual void BuildingCfgHandle(int num1001, int num1002, int num1003, Dictionary<int, List<RspBuildingCfg>> houses)
    {
    }

    /// <summary>The house building flow's answer to a refused build reward.</summary>
    public virtual void BuildSolutionError() => Log.Warn("Build reward refused by the server");

    /// <summary>Loads the scene of a map (scene index = map id - 1000).</summary>
    public virtual void ChangeScene(int map, int sceneId)
    {
    }

    /// <summary>Boxes a map id as the game's callers expect it: a boxed <see cref="MapType"/>.</summary>
    public virtual object BoxMap(int map) => (MapType)map;

    /// <summary>The wheel's prizes and counts from the backend: the prize list, spins allowed and done today; the wheel is then loaded.</summary>
    public virtual void SetLotteryInfo(List<RspLuckyDrawItems> items, int maxCount, int todayCount)
    {
    }

    /// <summary>Wheel spins done today.</summary>
    public virtual void SetTodayLotteryCount(int count)
    {
    }

    /// <summary>The amount of the wheel prize with this slot id; 1 when there is none.</summary>
    public virtual int GetLuckyDrawItemNumber(int id) => 1;

    /// <summary>The shop's four lists, by goods class.</summary>
    public virtual void InitGoodUnit(List<RspShopItem> ticket, List<RspShopItem> gold, List<RspShopItem> diamond, List<RspShopItem> yield)
    {
    }

    /// <summary>Ads watched today for the coin goods of the shop.</summary>
    public virtual void SetTodayShopAdvTimesCoin(int count)
    {
    }

    /// <summary>Ads watched today for the diamond goods of the shop.</summary>
    public virtual void SetTodayShopAdvTimesDiamond(int count)
    {
    }

    /// <summary>The shop's lists and today's shop ad counts are in.</summary>
    public virtual void SetLoadShopItemSuccess()
    {
    }

    /// <summary>Replaces today's tasks and the achievements with those of a task list.</summary>
    public virtual void SetTaskLists(List<RspTask> daily, List<RspTask> achievements)
    {
    }

    /// <summary>Rebuilds the owned skins from the account's skin text.</summary>
    public virtual void SetOrUpdateWorkerSkinLst()
    {
    }

    /// <summary>The skin the workers wear, in the model and the account record.</summary>
    public virtual void SaveCurrentModelType(WorkerModelType skin)
    {
    }

    // ---- event bus ----

    public virtual void SendEvt(EvtID evt, object? param1 = null, object? param2 = null, object? param3 = null) =>
        GameManager.SendEvt(evt, param1, param2, param3);

    // ---- screens ----

    /// <summary>The string-table text of the network-error tip.</summary>
    public const int NetErrorText = 85;

    /// <summary>A string-table text in the current language (the network-error text has a fallback).</summary>
    public virtual string GetStr(int id) => I18N.GetStr(id) is { Length: > 0 } s ? s : id == NetErrorText ? "Network error, please try again" : string.Empty;

    /// <summary>The one-button network tip with a text; closes every pop-up first.</summary>
    public virtual void OpenNetTipPanel(string text) => Log.Warn("Network tip: " + text);

    /// <summary>The small toast tip with a string-table text.</summary>
    public virtual void PopNoAdvTip(int textId, int kind)
    {
    }

    public virtual void CloseNoAdvTip()
    {
    }

    /// <summary>The blocking exit notice: type 0 shows the text and quits, type 1 is the forced update with a store link.</summary>
    public virtual void OpenExitPanel(string message, int type) => Log.Warn(type == 1 ? "Forced update required" : "Exit notice: " + message);

    /// <summary>The one-button tip that the account lacks diamonds, with the server's text, over the worker panel.</summary>
    public virtual void OpenPanelToTipLackOfDiamonds(string text) => Log.Warn("Lack of diamonds: " + text);

    /// <summary>The treasure box's reply for its panel (its cool-down) and the prize pop-up (its prize).</summary>
    public virtual void GetBoxPrize(RspGameData rsp) => Log.Info("Box prize: no panel in this scene shows it");

    /// <summary>The worker panel shows this skin as the one worn.</summary>
    public virtual void UpdateWorkerSkinUnit(WorkerModelType skin)
    {
    }

    /// <summary>The retry dialog (shown after 1.5 s) whose button runs <paramref name="retry"/>.</summary>
    public virtual void OpenRetryPanel(Action retry)
    {
    }

    /// <summary>Opens the account page (the retry action of a failed sign-in).</summary>
    public virtual void OpenAccountPanel()
    {
    }

    // ---- platform and other managers ----

    public virtual bool InternetReachable => Device.InternetReachable;

    /// <summary>The app has focus again, that is the sign-in screen is no longer in front.</summary>
    public virtual bool AppHasFocus => Runtime.Current?.HasFocus ?? true;

    public virtual void SetAfterAdv(bool value)
    {
    }

    /// <summary>
    /// Today's main-page ad prize was taken at this server time (ms): the timer service beside the client keeps it
    /// in the settings row.
    /// </summary>
    public virtual void RecordMainPagePrizeDay(long time) => NetManager.Instance?.SceneObject.GetComponent<TimeSys>()?.RecordMainPagePrizeDay(time);

    /// <summary>The web account of a link belongs to the game account with this uid: the deep-link follow-up keeps it and says so.</summary>
    public virtual void RepeatTheUid(int uid)
    {
        Log.Warn("The web account is bound to another game account.");
        ProcessDeepLinkMgr.Instance?.RepeatTheUid(uid);
    }

    /// <summary>Forgets the pending deep link, once a bind exchange or a sign-in has used it.</summary>
    public virtual void ClearDeepLinkUrl() => ProcessDeepLinkMgr.Instance?.ClearDeepLinkUrl();

    /// <summary>
    /// Asks the player whether to bind this game account to the web account <paramref name="webId"/>; the answer
    /// comes once. Without a screen to ask on, the answer is no: nothing binds unasked.
    /// </summary>
    public virtual void AskBindConfirmation(string webId, Action<bool> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        Log.Warn("No screen to ask about a bind: it is not made.");
        answer(false);
    }

    /// <summary>Opens the account page; <paramref name="afterClose"/> runs after it is closed with its OK button.</summary>
    public virtual void OpenAccountPanelThen(Action afterClose) => Log.Warn("No account page in this scene: the bind waits.");

    /// <summary>Opens a page of the advanced-function panel (2 bound elsewhere, 3 requirements, 4 another web account) and shows the top bar's button for a bound web id.</summary>
    public virtual void OpenAdvancedFunctionPage(int page) => Log.Info("No panel in this scene shows the advanced functions.");

    /// <summary>Opens the task panel.</summary>
    public virtual void OpenTaskPanel() => Log.Info("Task panel: no panel in this scene shows it");

    /// <summary>Opens a web page in the browser; the caller has checked it is http or https.</summary>
    public virtual bool OpenUrl(string url) => Device.OpenUrl(url);

    /// <summary>The system's locale tag, such as "zh-CN" or "en-US".</summary>
    public virtual string SystemLocale => Device.SystemLocale;

    public virtual void SetPrefString(string key, string value)
    {
        Device.Prefs.SetString(key, value);
        Device.Prefs.Save();
    }

    /// <summary>The start-up switch that drops every backend operation (developer play without a server).</summary>
    public virtual bool IsLocalDebug => false;

    /// <summary>The user record as the account record reads it: the values stay JSON elements.</summary>
    protected static IReadOnlyDictionary<string, object?> Plain(Dictionary<string, JsonElement> d)
    {
        var plain = new Dictionary<string, object?>(d.Count, StringComparer.Ordinal);
        foreach (var (key, value) in d)
        {
            plain[key] = value;
        }

        return plain;
    }
}
