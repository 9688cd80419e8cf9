using System.Collections;
using System.Globalization;
using Fernhollow.Ads;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Audio;
using Fernhollow.Framework.Bridge;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Resources;
using Fernhollow.Framework.Texts;
using Fernhollow.Framework.Time;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Scenes;

/// <summary>
/// The hub of a map scene, on its object "GameManager": at creation it starts the services in their fixed order,
/// arms the revenue persistence and the snapshot and marks the game as loaded; then it advances the timers each
/// frame and handles the pause, the window going to the background and back, quitting and the change of scene.
/// On this desktop a minimised window is "in the background"; a window that is visible but not focused plays on.
/// </summary>
public sealed partial class MapHub : GameManager
{
    public const string ObjectName = "GameManager";

    /// <summary>Absence (seconds) from which the resume overlay shows on return.</summary>
    public const int ResumeOverlaySeconds = 181;

    /// <summary>Absence (seconds) from which the offline-earnings panel opens after the overlay.</summary>
    public const int OfflinePanelSeconds = 600;

    /// <summary>The delay of the first revenue persistence step after start-up.</summary>
    public const float RevenueArmSeconds = 0f;

    /// <summary>How long the quit waits for a snapshot that is still being saved and sent.</summary>
    private static readonly TimeSpan QuitSnapshotWait = TimeSpan.FromSeconds(5);

    public TimeSys? timeSys;
    public bool isDelayInitOldData;
    private bool inBackground;
    private ProcessDeepLinkMgr? deepLinks;

    /// <summary>The running map scene's hub.</summary>
    public static new MapHub? Instance => GameManager.Instance as MapHub;

    /// <summary>The scene's managers, as the builder found them.</summary>
    public MapSceneParts Parts { get; set; } = new();

    /// <summary>The map this scene shows.</summary>
    public MapType Map { get; set; } = MapType.InLand;

    public EvtSvc? Bus { get; private set; }

    /// <summary>True once every start-up step ran.</summary>
    public bool Started { get; private set; }

    /// <summary>The pause beyond the engine's flag: the timers, the workers' path finding and the world widgets' animations.</summary>
    protected override void ApplyPause(bool paused)
    {
        ApplyTimerPause(paused);
        Parts.StopOrResumePathFinding?.Invoke(paused);
        Parts.PauseUnitAni?.Invoke(paused);
    }

    private void ApplyTimerPause(bool paused)
    {
        if (timeSys is { } time)
        {
            if (paused && !time.IsStopped())
            {
                time.Stop();
            }
            else if (!paused && time.IsStopped())
            {
                time.Resume();
            }
        }
    }

    protected override bool InBackground => inBackground;

    private static DataManager? Model => DataManager.Instance;

    protected override SettingAndTimeData? SettingRow => DataManager.setting;

    private static ModelServices? Services => ModelServices.Current;

    protected override void OnCreate() => InitMgr();

    /// <summary>The map scene's start-up, in its fixed order. A failing step ends it there (logged); the game is then not marked loaded.</summary>
    public override void InitMgr()
    {
        try
        {
            StartUp();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Map scene start-up stopped");
        }
    }

    private void StartUp()
    {
        base.InitMgr();
        MakeCurrentHub();
        isDelayInitOldData = false;
        Device.ScreenNeverSleeps = true;
        Log.Info("获取组件管理器");
        var vornTool = SceneObject.Find(StartScene.VornToolName) ?? throw new InvalidOperationException("the service object \"VornTool\" is missing");
        var model = vornTool.GetComponent<DataManager>() ?? throw new InvalidOperationException("the game model is missing");
        timeSys = vornTool.GetComponent<TimeSys>();

        // Unpaused from the start, even when the scene before was left while paused (its timers stopped with it).
        ClearPause();
        ApplyTimerPause(false);
        ManagerRoot.resSvc = vornTool.GetComponent<ResSvc>();
        Bus = SceneObject.GetComponent<EvtSvc>() ?? SceneObject.AddComponent<EvtSvc>();
        ManagerRoot.evtSvc = Bus;
        var language = SceneObject.GetComponent<LanguageMgr>() ?? SceneObject.AddComponent<LanguageMgr>();
        ManagerRoot.languageMgr = language;

        Log.Info("获取相机");
        Step("CamController", Parts.InitCamera);
        AppInfo.unlockAutoBuyWorkerPrize = AppInfo.GetUnlockAutoBuyWorkerPrice(model.currentMap);

        // The model hears commands from here on, with the timer service it announces money through.
        model.timeSys = timeSys;
        if (timeSys == null)
        {
            Log.Warn("No timer service on \"VornTool\": the delayed money announcement becomes immediate.");
        }

        model.SetGameDataEvt();
        Bus.InitMgr();
        I18N.Instance.Init();
        language.InitMgr();
        Step("SoundManager", Parts.InitSound);
        Step("UIManager", Parts.InitUI);
        Step("UnitGroupManager", Parts.InitUnitGroup);
        Step("MapManager", Parts.InitMap);
        Step("ParticleEffectManager", Parts.InitEffects);
        Step("BuildManager", Parts.InitBuild);
        Step("NavigationManager", Parts.InitNav);
        Step("plot-unlock bubbles", Parts.SetUnlockCommunityUIUnit);

        foreach (var (map, yield) in model.mapDic)
        {
            if (!yield.mapSaveData.islock && !model.unlockMapID.Contains((int)map))
            {
                model.unlockMapID.Add((int)map);
            }
        }

        // Worker speed and power as shown come from each map's own tables, whatever the previous scene left.
        model.RefreshWorkerViews();

        if (Services is { } services)
        {
            if (timeSys != null)
            {
                timeSys.DayRolledOver -= services.Startup.OnDayRolledOver;
                timeSys.DayRolledOver += services.Startup.OnDayRolledOver;
                timeSys.InitToday();
            }

            services.Uploads.ItemLists = Parts.GetUpdateUnitItemLst;
            services.Uploads.PopTip = Parts.PopNoAdvTip;
            services.Startup.OpenOfflinePanel = Parts.OpenOfflinePanel;
            if (Parts.OpenRetryPanel != null)
            {
                services.Restore.OpenRetryPanel = Parts.OpenRetryPanel;
            }
            After(RevenueArmSeconds, services.Uploads.UpdateTotalIncomeCounter);
            model.InitBuildingYieldSpeedDic();
            services.Uploads.CounterSnapShotToNet();
        }
        else
        {
            Log.Warn("The model's mirror to the backend is not wired: no revenue persistence, no snapshot.");
            model.InitBuildingYieldSpeedDic();
        }

        foreach (var yield in model.mapDic.Values)
        {
            yield.mapSaveData.totalRevenue = 0;
        }

        // A link that reaches the running game is followed up at once while the game is in front, else on return.
        if (ProcessDeepLinkMgr.Instance is { } links)
        {
            deepLinks = links;
            links.LinkArrived += OnLinkArrived;
        }

        Log.Info("所有初始化完成");
        Log.Info("GameManager Init Success.");
        Started = true;
        model.loadGameSuccess = true;
        if (deepLinks?.TakeUnheardLink() == true)
        {
            FollowUpDeepLink();
        }
    }

    protected override void Tick(float dt) => timeSys?.UpdateTimer();

    protected override void OnPaused(bool paused)
    {
        if (paused)
        {
            EnterBackground();
        }
        else
        {
            ReturnFromBackground();
        }
    }

    protected override void OnQuit()
    {
        Log.Info("Quitting: saving the game.");

        // A snapshot still on its worker finishes first, so its save and its uploads are not cut off by the exit.
        Services?.Uploads.FinishSnapshot(QuitSnapshotWait);
        Parts.CheckWorkerNum?.Invoke();
        SaveServerTime();
        Model?.SaveData();
    }

    protected override void OnDestroyed()
    {
        if (deepLinks != null)
        {
            deepLinks.LinkArrived -= OnLinkArrived;
            deepLinks = null;
        }

        base.OnDestroyed();
        Log.Info("Gm已经销毁");
    }

    /// <summary>The window went to the background: pause, store the server and real time, save.</summary>
    public void EnterBackground()
    {
        if (inBackground)
        {
            return;
        }

        inBackground = true;
        Pause = true;
        Parts.PopUpPanelUnInit?.Invoke();
        if (ProcessDeepLinkMgr.Instance is { } links)
        {
            links.backGroundStart = false;
        }

        SaveServerTime();
        timeSys?.SetOutlineTime();
        Parts.CheckWorkerNum?.Invoke();
        Model?.SaveData();
        Log.Info("是否停止暂停：" + (Pause ? "True" : "False"));
    }

    /// <summary>The window is back: resume (unless an ad still shows); after 181 s the overlay, after 600 s and no panel open the offline earnings.</summary>
    public void ReturnFromBackground()
    {
        if (!inBackground)
        {
            return;
        }

        inBackground = false;

        // An ad that is still on screen keeps the game paused until it ends.
        Pause = VornAdsManager.IsShowAds;
        timeSys?.SetOnlineTime();
        Parts.PopUpPanelDelayInit?.Invoke();
        int away = timeSys?.CompareOnlineTime() ?? 0;
        bool linkPending = ProcessDeepLinkMgr.Instance is { backGroundStart: true };
        if (away >= ResumeOverlaySeconds && !linkPending)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "后台切换打开loading_Panel:?? {0}", !afterAdv));
            if (!afterAdv)
            {
                Parts.OpenLoadingPanel?.Invoke();
                Run(CloseLoadingPanel(2f));
            }
        }
        else if (linkPending)
        {
            FollowUpDeepLink();
        }

        afterAdv = false;
        Log.Info("是否停止暂停：" + (Pause ? "True" : "False"));
    }

    /// <summary>The pending deep link's follow-up on a return to the game (or at once, for one that arrives while it is in front).</summary>
    public void FollowUpDeepLink()
    {
        if (ProcessDeepLinkMgr.Instance is { } links)
        {
            links.FollowUp(links.PendingFollowUp(DataManager.GetFirstGameState()));
        }
    }

    private void OnLinkArrived()
    {
        if (Started && !inBackground)
        {
            FollowUpDeepLink();
        }
    }

    /// <summary>Closes the overlay after <paramref name="sec"/>; then the offline earnings after a long absence when no panel is open.</summary>
    public IEnumerator CloseLoadingPanel(float sec)
    {
        yield return Wait.RealSeconds(sec);
        Parts.CloseLoadingPanel?.Invoke();
        int away = timeSys?.CompareOnlineTime() ?? 0;
        if (away >= OfflinePanelSeconds && (Parts.CheckAllPanelActiveState?.Invoke() ?? true))
        {
            Parts.OpenOfflinePanel?.Invoke(away);
        }
    }

    /// <summary>A button's sound by its type: the upgrade buttons play the upgrade sound, every other one the click.</summary>
    public void BtnClickSound(BtnType type)
    {
        if (SoundManager.instance is not { } sound)
        {
            return;
        }

        if (type == BtnType.UpdateBuilding)
        {
            sound.UpdateBuildingSound();
        }
        else
        {
            sound.BtnClickSound();
        }
    }

    /// <summary>A short buzz of the phone (130 ms at amplitude 100) when the vibration switch is on: a house changed its look.</summary>
    public static void SetVibration()
    {
        if (IsVib)
        {
            VornOnlineGameHelper.Instance.StartVibrate(130, 100);
        }
    }

    /// <summary>Moves to another map: its scene is loaded and activated; the timers of this scene are cleared.</summary>
    public void ChangeScene(MapType map, int sceneId) => Run(LoadingScene(sceneId, map));

    /// <summary>After the account page closed: another account than the one on this device moves its data in.</summary>
    public override void CheckSameAccount()
    {
        if (int.TryParse(UserInfo.uid, NumberStyles.None, CultureInfo.InvariantCulture, out int uid) && uid != DataManager.uid)
        {
            Log.Info("不是同个账号,立即开始迁移数据");
            CheckIsDeepLinkConnect();
        }
    }

    /// <summary>The move runs at once, unless a web bind is under way: then it waits until the bind has ended.</summary>
    public void CheckIsDeepLinkConnect()
    {
        if (ProcessDeepLinkMgr.Instance is { BindUnderway: true })
        {
            Log.Info("A web bind is under way: the move to the signed-in account waits for it.");
            isDelayInitOldData = true;
            return;
        }

        InitOldData();
    }

    /// <summary>Switches to the transition scene, which moves the signed-in account's data onto the device.</summary>
    public void InitOldData()
    {
        Log.Info("加载过渡场景");

        // A snapshot still sending from its worker carries the account signed in until now: it goes out before the
        // model's account changes, while the uploads of the other account are still held back.
        Services?.Uploads.FinishSnapshot(QuitSnapshotWait);
        DataManager.uid = int.TryParse(UserInfo.uid, NumberStyles.None, CultureInfo.InvariantCulture, out int uid) ? uid : 0;
        Run(LoadingScene(TransitionScene.BuildIndex));
    }

    public override void DelayInitOldData()
    {
        if (isDelayInitOldData)
        {
            isDelayInitOldData = false;
            InitOldData();
        }
    }

    private IEnumerator LoadingScene(int sceneId, MapType? next = null)
    {
        // The map being left is saved first, so nothing of it is lost in the switch; then the next map is current.
        // The sound stops before the switch.
        Model?.SaveData();
        SoundManager.instance?.CloseAllVoice();

        // A first game is the scene it started in: the next map scene is a returning player's.
        if (Model is { } leaving)
        {
            leaving.isFirstGame = false;
        }

        if (next is { } map && Model is { } model)
        {
            model.currentMap = map;
        }

        timeSys?.ClearData();
        yield return Wait.RealSeconds(0.1f);
        var op = Runtime.Scenes.LoadSceneAsync(sceneId);
        op.AllowSceneActivation = false;
        yield return null;
        while (op.Progress < 0.9f)
        {
            yield return null;
        }

        op.AllowSceneActivation = true;
        AppInfo.unlockAutoBuyWorkerPrize = 0;
    }

    private static void SaveServerTime()
    {
        if (DataManager.setting is { } row && SceneObject.Find(StartScene.VornToolName)?.GetComponent<TimeSys>() is { } time && time.serverTime >= 0)
        {
            time.SaveLastServerTime(row);
        }
    }

    private static void Step(string manager, Action? init)
    {
        if (init == null)
        {
            Log.Info(manager + " is not part of this map scene yet: skipped.");
            return;
        }

        init();
    }
}
