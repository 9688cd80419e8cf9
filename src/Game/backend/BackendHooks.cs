using System.Text.Json;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform;

namespace Fernhollow.Backend;

/// <summary>
/// What the backend client changes outside itself: the account record, the game model, the event bus and the
/// screens. Reply handlers call only these, so the client stays testable on its own and each call has one place
/// where it meets the rest of the game. <see cref="NetManager.Hooks"/> holds the one in use; the game's start-up
/// installs one that forwards to its managers, and tests install one that records.
/// The base class keeps the account in <see cref="Account"/> and only logs the screen and model calls.
/// </summary>
public class BackendHooks
{
    /// <summary>The account record as the last device validation or account reply left it.</summary>
    public BackendAccount Account { get; } = new();

    // ---- account record ----

    /// <summary>Copies a reply's user record into the account; also sets the login token (empty when absent).</summary>
    public virtual void ChangeUserInfo(Dictionary<string, JsonElement> userInfo)
    {
        Account.Apply(userInfo, takeToken: true);
        NetManager.token = userInfo.GetText("token") ?? string.Empty;
    }

    /// <summary>The same fields as <see cref="ChangeUserInfo"/> except the token; the web id has no default.</summary>
    public virtual void ChangeUserInfoForActivation(Dictionary<string, JsonElement> userInfo) => Account.Apply(userInfo, takeToken: false);

    public virtual void SetIsReward(bool value) => Account.isReward = value;

    public virtual void SetReviewMode(bool value) => Account.DatareviewMode = value;

    // ---- game model ----

    /// <summary>The map the player is on (a map id 1001 to 1003).</summary>
    public virtual int CurrentMap => Account.curMap;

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

    /// <summary>Boxes a map id the way the game's callers expect it (the map enum once the model provides it).</summary>
    public virtual object BoxMap(int map) => map;

    // ---- event bus ----

    public virtual void SendEvt(int evtId, object? param1 = null, object? param2 = null, object? param3 = null)
    {
    }

    // ---- screens ----

    /// <summary>A string-table text in the current language.</summary>
    public virtual string GetStr(int id) => id == 85 ? "Network error, please try again" : string.Empty;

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

    /// <summary>Forgets the deep link that launched the game, once a sign-in has used it.</summary>
    public virtual void ClearDeepLinkUrl()
    {
    }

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
}

/// <summary>The account record as the backend sends it (the game's own account record mirrors these fields).</summary>
public sealed class BackendAccount
{
    public string uid = string.Empty;
    public string userName = string.Empty;
    public int status;
    public int coinNum;
    public int diamondNum;
    public int ticketNum;
    public string inviteCode = string.Empty;
    public string icon = string.Empty;
    public int curMap;
    public string curWorkerSkin = string.Empty;
    public string workerTypeLst = string.Empty;
    public string wid = string.Empty;
    public bool isActivation;
    public bool isReward;
    public bool DatareviewMode;

    /// <summary>Fills the fields from a reply's user record; integers that do not read become 0.</summary>
    public void Apply(Dictionary<string, JsonElement> d, bool takeToken)
    {
        uid = d.GetText("uid") ?? string.Empty;
        userName = d.GetText("userName") ?? string.Empty;
        d.TryGetInt("status", out status);
        d.TryGetInt("goldNum", out coinNum);
        d.TryGetInt("ticketNum", out ticketNum);
        d.TryGetInt("diamondNum", out diamondNum);
        inviteCode = d.GetText("inviteCode") ?? string.Empty;
        icon = d.GetText("icon") ?? string.Empty;
        d.TryGetInt("curMap", out curMap);
        curWorkerSkin = d.GetText("curWorkerSkin") ?? string.Empty;
        workerTypeLst = d.GetText("workerSkin") ?? string.Empty;
        d.TryGetBool("isActivation", out isActivation);
        if (takeToken)
        {
            wid = d.GetText("wid") ?? string.Empty;
        }
        else if (d.GetText("wid") is { } w)
        {
            wid = w;
        }
    }
}
