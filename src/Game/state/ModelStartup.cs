using System.Collections;
using System.Globalization;
using Fernhollow.Engine;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Store;
using Fernhollow.Framework.Texts;

namespace Fernhollow.State;

/// <summary>
/// How the game model comes into being once the login has filled the account record: the configuration tables,
/// the choice between a new game, the local save and a server restore, the account-side data (skins, the settings
/// row, today's counters, the language), the wheel and shop lists, and the follow-up panels that wait for the map.
/// A device with a save always loads it: a returning player is never treated as a first game, and no restore ever
/// writes default rows over a save.
/// </summary>
public sealed class ModelStartup
{
    /// <summary>Absence (seconds since the last focus loss) from which the offline-earnings panel opens.</summary>
    public const long OfflineOffsetTimeSec = 600;

    private readonly DataManager model;

    public ModelStartup(DataManager model, SnapshotUploader uploads, ServerRestore restore)
    {
        this.model = model;
        Uploads = uploads;
        Restore = restore;
    }

    public SnapshotUploader Uploads { get; }

    public ServerRestore Restore { get; }

    /// <summary>Sends one backend operation (the wheel and shop lists).</summary>
    public BackendCall? Backend { get; set; }

    /// <summary>The device's language (0 simplified, 1 traditional, 2 English) for a first game.</summary>
    public Func<int>? SystemLanguage { get; set; }

    /// <summary>Opens the offline-earnings panel with the absence in seconds, once the map is up.</summary>
    public Action<long>? OpenOfflinePanel { get; set; }

    /// <summary>Whether a deep link started the game and has not been followed up yet.</summary>
    public Func<bool>? DeepLinkPending { get; set; }

    /// <summary>What the pending deep link asks for.</summary>
    public Func<ShortLinkState>? DeepLinkState { get; set; }

    /// <summary>Binds the web account (the deep link's bind follow-up).</summary>
    public Action? BindWeb { get; set; }

    /// <summary>A first game's bind follow-up: it waits for the tutorial's hand-over itself.</summary>
    public Action? BindWebAfterTutorial { get; set; }

    /// <summary>Hears today's count of watched ads whenever the server reports it while today's prize is unclaimed (the ad-count panel).</summary>
    public Action<int>? AdvTimesChanged { get; set; }

    /// <summary>Opens the task panel (the deep link's task follow-up).</summary>
    public Action? OpenTaskPanel { get; set; }

    /// <summary>Which start this run took.</summary>
    public GameStart Start { get; private set; }

    public int retryGetLotteryTimes;
    public int retryGetShopItemTimes;

    /// <summary>Today's count of watched ads; setting it saves the settings row and, while today's prize is unclaimed, tells <see cref="AdvTimesChanged"/>.</summary>
    public int TodayGlobalAdvTimes
    {
        get => DataManager.setting?.TodayGlobalAdvTimes ?? 0;
        set
        {
            if (DataManager.setting is { } row)
            {
                row.TodayGlobalAdvTimes = value;
                UpdateDataForSetting(row);
            }

            if (!UserInfo.isReward)
            {
                AdvTimesChanged?.Invoke(value);
            }
        }
    }

    /// <summary>Today's count of building upgrades; setting it saves the settings row.</summary>
    public int TodayUpdateBuildingTimes
    {
        get => DataManager.setting?.todayUpdateBuildingTimes ?? 0;
        set
        {
            if (DataManager.setting is { } row)
            {
                row.todayUpdateBuildingTimes = value;
                UpdateDataForSetting(row);
            }
        }
    }

    /// <summary>
    /// The model's start-up: flags cleared, the account's map, the tables, the start chosen and run, the account data,
    /// the follow-ups, then <see cref="DataManager.loadDataSuccess"/>. A restore sets
    /// <see cref="DataManager.loadDataSuccessNet"/> later, when the server's data is in.
    /// </summary>
    public void InitMgr()
    {
        model.MakeCurrent();
        model.loadDataSuccess = model.loadDataSuccessNet = model.loadGameSuccess = model.isGetDataFromNet = false;
        DataManager.uid = int.TryParse(UserInfo.uid, NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : 0;
        Uploads.ClearQueues();
        Restore.Clear();
        model.unlockMapID.Clear();
        model.netDownloadMapDataDic.Clear();
        model.netDownloadBuildingCfgDic.Clear();
        model.netDownloadUpdateItemLstDic.Clear();
        if (UserInfo.curMap is < 1001 or > 1003)
        {
            Log.Warn("The account's current map " + UserInfo.curMap.ToString(CultureInfo.InvariantCulture) + " is not a map of this game; InLand is opened.");
            UserInfo.curMap = 1001;
        }

        model.GetCurrentMap();
        PreloadTables();

        // Without a save of this account on the device, an account without coins starts a new game and any other is
        // restored from the server. That is the only place the coins decide: from here on a first game is the new
        // game written. A save of another account is no save for this one: its progress comes from the server (or a
        // new game).
        model.isFirstGame = false;
        bool hasSave = DataManager.CheckDBExist() && SaveOwnership.IsTheAccountsSave(UserInfo.uid);
        bool noCoins = UserInfo.coinNum <= 0;

        // Rows of another account that could not be removed are never read: the server's copy stands in for them.
        bool otherAccountsRowsLeft = !hasSave && DataManager.CheckDBExist();
        if (hasSave)
        {
            Log.Info("本地有数据，而且不是第一次游戏，直接加载本地数据");
            Start = GameStart.LocalSave;
            model.LoadLocalSaveFromDB();
            GetLotteryInfo();
            GetShopItem();
            model.loadDataSuccessNet = true;
            Log.Info("本地加载完成? True");
        }
        else if (noCoins && !otherAccountsRowsLeft)
        {
            Log.Info("本地没数据，且第一次游戏，那就去自己生成新数据");
            Start = GameStart.NewGame;
            model.StartNewGameFromDB();
            model.isFirstGame = true;
            if (LocalSave.Store is { } saveFile)
            {
                SaveOwnership.SetOwner(saveFile, UserInfo.uid);
            }

            GetLotteryInfo();
            GetShopItem();
            model.loadDataSuccessNet = true;
            Log.Info("自己创建数据加载完成? True");
        }
        else
        {
            Log.Info("本地没数据，又不是第一次游戏。本地数据缺失，需要从服务器取数据");
            Start = GameStart.ServerRestore;
            model.mapDic.Clear();
            model.isGetDataFromNet = true;
            model.Run(Restore.GetAllData(RequestLists));
        }

        bool first = model.isFirstGame;
        InitAccountData();
        bool deepLink = DeepLinkPending?.Invoke() ?? false;
        if (!(first && deepLink) && model.timeSys is { } time)
        {
            long offset = time.CompareServerTime();
            if (offset >= OfflineOffsetTimeSec && time.lastServerTime > 0)
            {
                model.Run(WaitForMapThen("协程：打开离线面板", () =>
                {
                    Log.Info("协程：完成打开离线面板");
                    OpenOfflinePanel?.Invoke(offset);
                }));
            }
        }

        if (deepLink)
        {
            var state = DeepLinkState?.Invoke() ?? ShortLinkState.None;
            Log.Info("短链启动了");
            Log.Info("短链状态DataManager： " + state);
            switch (DeepLinkFollowUps.Decide(state, first))
            {
                case DeepLinkFollowUp.Bind:
                    model.Run(WaitForMapThen("协程：打开高级功能，非新手", () =>
                    {
                        Log.Info("冷启动成功：检查并去绑定网址，新手");
                        BindWeb?.Invoke();
                    }));
                    break;
                case DeepLinkFollowUp.BindAfterTutorial:
                    BindWebAfterTutorial?.Invoke();
                    break;
                case DeepLinkFollowUp.TaskPanel:
                    model.Run(WaitForMapThen("冷启动成功：非新手,打开任务列表", () => OpenTaskPanel?.Invoke()));
                    break;
            }
        }

        model.loadDataSuccess = true;
        if (SqlManager.Instance is { } store)
        {
            store.showTipCB = null;
        }

        Log.Info("DataManager Init Success.  +  True");
    }

    /// <summary>True once the configuration tables are read (they do not depend on the account).</summary>
    public bool TablesLoaded { get; private set; }

    /// <summary>Reads the configuration tables once; the start scene does it while the login is on its way.</summary>
    public void PreloadTables()
    {
        if (TablesLoaded)
        {
            return;
        }

        model.InitBaseData();
        TablesLoaded = true;
    }

    /// <summary>Skins, the settings row (created when missing), today's counters, the last server time and the language.</summary>
    public void InitAccountData()
    {
        model.GetCurModelType();
        var time = model.timeSys;
        var row = InitSettingDataToData(time?.serverTime ?? 0);
        DataManager.setting = row;
        time?.ChangeLastServerTime(row);
        GetCurLanguage();
    }

    /// <summary>The settings row: the saved one (kept as the only row, under uid 1), or a new one with the login's time.</summary>
    public static SettingAndTimeData InitSettingDataToData(long serverTimes)
    {
        var store = SqlManager.Instance;
        if (store is { IsUsable: true } && store.IsCreateTable<SettingAndTimeData>() && store.SelectAllByField<SettingAndTimeData>() is { Count: > 0 } rows)
        {
            var row = rows[0];
            if (row.uid != 1 || rows.Count > 1)
            {
                row.uid = 1;
                store.ReplaceTableRows(new[] { row });
            }

            return row;
        }

        var fresh = SettingAndTimeData.NewRow(serverTimes);
        if (store is { IsUsable: true })
        {
            store.ReplaceTableRows(new[] { fresh });
        }

        return fresh;
    }

    /// <summary>Writes the whole settings row.</summary>
    public static void UpdateDataForSetting(SettingAndTimeData row) => SqlManager.Instance?.UpdateDataByFields(row, 1, "uid");

    /// <summary>The saved language for a returning player; a first game takes the device's language and saves it.</summary>
    public Language GetCurLanguage()
    {
        var row = DataManager.setting;
        if (row != null && (!DataManager.GetFirstGameState() || Start == GameStart.LocalSave))
        {
            model.curLanguage = row.Language is >= 0 and <= 2 ? (Language)row.Language : Language.English;
            return model.curLanguage;
        }

        int system = SystemLanguage?.Invoke() ?? 2;
        var language = system switch { 0 => Language.Simplified, 1 => Language.Traditional, _ => Language.English };
        model.curLanguage = language;
        if (row != null)
        {
            row.Language = (int)language;
            UpdateDataForSetting(row);
        }

        Log.Info("获取语言成功");
        return language;
    }

    /// <summary>The day rolled over: today's counts of watched ads and building upgrades start again from 0, saved.</summary>
    public void OnDayRolledOver()
    {
        if (DataManager.setting is not { } row)
        {
            Log.Warn("Day rolled over before the settings row was loaded; today's counts are reset when it is.");
            return;
        }

        row.TodayGlobalAdvTimes = 0;
        row.todayUpdateBuildingTimes = 0;
        UpdateDataForSetting(row);
        Log.Info("New day: today's ad and building-upgrade counts reset.");
    }

    /// <summary>The lucky-wheel items; up to three more tries 1 s apart.</summary>
    public void GetLotteryInfo() => Backend?.Invoke("GetLuckyDrawItems", () =>
    {
        retryGetLotteryTimes++;
        if (retryGetLotteryTimes < 4)
        {
            model.After(1f, GetLotteryInfo);
        }
        else
        {
            retryGetLotteryTimes = 0;
        }
    }, string.Empty, null);

    /// <summary>The shop lists; up to three more tries 2 s apart.</summary>
    public void GetShopItem() => Backend?.Invoke("GetShopItem", () =>
    {
        Log.Error("从服务器获取大转盘的信息出错.2秒后重试");
        retryGetShopItemTimes++;
        if (retryGetShopItemTimes < 4)
        {
            model.After(2f, GetShopItem);
        }
        else
        {
            retryGetShopItemTimes = 0;
        }
    }, string.Empty, null);

    private void RequestLists()
    {
        GetLotteryInfo();
        GetShopItem();
    }

    private IEnumerator WaitForMapThen(string firstLog, Action then)
    {
        Log.Info(firstLog);
        while (!model.loadGameSuccess)
        {
            yield return null;
        }

        then();
    }
}
