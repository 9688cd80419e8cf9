using Fernhollow.Ads;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform;
using Fernhollow.Engine.Text;
using Fernhollow.Framework;
using Fernhollow.Framework.Bridge;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Resources;
using Fernhollow.Framework.Store;
using Fernhollow.Framework.Time;
using Fernhollow.LocalBackend;
using Fernhollow.State;
using Fernhollow.UI;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Scenes;

/// <summary>
/// The one start-up of the game's services, shared by the program, the headless tests and the benchmarks.
/// <list type="number">
/// <item>The constructor, before any scene: a clean set of statics, the device's data folder set to the boot's,
/// then the backend client pointed at <c>--backend</c> or at the local backend started in-process under it.</item>
/// <item><see cref="StartServices"/> (in the game, the start scene's controller made by
/// <see cref="CreateServiceObject"/>): the persistent service object "VornTool" with the backend client, the timer
/// service, the resource service, the store, the phone bridge, the ad facade and the model, started in that order,
/// and the model wired to the backend client.</item>
/// <item><see cref="StartModel"/>: the model's start-up once the login is in (the account's map, the tables, then
/// the local save or a new game).</item>
/// <item><see cref="EnterMap"/>: the map scene's hub as far as the model needs it (the timer step and the event
/// bus in the registry).</item>
/// </list>
/// </summary>
public sealed class GameBoot : IDisposable
{
    /// <summary>The name of the persistent service object every map scene finds again.</summary>
    public const string ServiceObjectName = "VornTool";

    /// <summary>The name of the map scene's hub object.</summary>
    public const string HubObjectName = "GameManager";

    /// <summary>The fonts shipped beside the program.</summary>
    public static string DefaultFontsFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    private readonly GameBootOptions options;
    private Task<LocalServer>? serverStart;
    private LocalServer? server;
    private readonly GameSettings? settings;
    private bool clientStarted;
    private bool servicesStarted;
    private HandOffChannel? linkChannel;

    /// <summary>Resets the game's statics and points the backend client at its backend; a local backend that cannot start is logged and the game runs without one.</summary>
    public GameBoot(GameBootOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;
        GameStatics.ResetAll();
        Current = this;

        // Every file the game writes (preferences, the log, the save, the install id) lands in the boot's folder.
        if (Device.DataFolderIfSet is not { } current || !SameFolder(current, options.DataFolder))
        {
            Device.Init(options.DataFolder);
        }

        // The player's folder is theirs alone, however an older run left it.
        OwnerOnly.Narrow(options.DataFolder);

        // Texts wrap by the fonts' real widths, headless as in the window (read once per process; the window
        // host later makes its glyph atlas from the same files). Read on a worker thread while the local backend
        // starts; picked up at the end of the constructor.
        TextRenderer.PrepareMetrics(options.FontsFolder);
        var settings = options.Settings ?? GameSettings.Load();
        try
        {
            if (options.BackendUrl == null && !options.StartLocalBackend)
            {
                NetManager.Configure(settings);
                DeviceInfo.DataFolder = options.DataFolder;
                ImageCache.DataFolder = options.DataFolder;
            }
            else if (options.BackendUrl != null)
            {
                LocalBackendHost.ConfigureClient(settings, options.BackendUrl, options.DataFolder);
            }
            else
            {
                // The local backend starts beside the start scene; the login waits for it (BackendReady).
                DeviceInfo.DataFolder = options.DataFolder;
                ImageCache.DataFolder = options.DataFolder;
                NetManager.SignInProvider ??= new LocalSignInProvider();
                this.settings = settings;
                serverStart = Task.Run(async () =>
                {
                    var started = await LocalBackendHost.StartAsync(settings, options.DataFolder).ConfigureAwait(false);

                    // One request nobody waits for (an unknown path: it changes nothing) readies the HTTP road on
                    // both ends, and a pooled connection, while the main thread opens the window: the login then
                    // does not pay for it.
                    _ = HttpChannel.SendAsync(new HttpRequestMessage(HttpMethod.Get, started.BaseUrl.TrimEnd('/') + "/"), TimeSpan.FromSeconds(5));
                    return started;
                });
            }
        }
        catch (Exception e)
        {
            LocalBackendFailed = true;
            Log.Exception(e, "Starting the local backend");
        }

        TextRenderer.LoadMetrics(options.FontsFolder);

        if (options.Hooks != null)
        {
            NetManager.Hooks = options.Hooks;
        }
    }

    /// <summary>True when the local backend was to start inside the game and could not (once <see cref="BackendReady"/> said so).</summary>
    public bool LocalBackendFailed { get; private set; }

    /// <summary>The boot of the running game (the last one made).</summary>
    public static GameBoot? Current { get; private set; }

    /// <summary>Forgets the last boot (a fresh game makes its own).</summary>
    internal static void ResetStatics() => Current = null;

    public GameBootOptions Options => options;

    /// <summary>The in-process local backend, or null for a remote one (or when it could not start).</summary>
    public LocalServer? Server
    {
        get
        {
            WaitForBackend();
            return server;
        }

        private set => server = value;
    }

    /// <summary>
    /// True once the backend client can send: at once for a given address, and for the local backend when it has
    /// started (or failed to, which is logged; the login then reports it). Never blocks.
    /// </summary>
    public bool BackendReady()
    {
        if (serverStart == null)
        {
            return true;
        }

        if (!serverStart.IsCompleted)
        {
            return false;
        }

        var task = serverStart;
        serverStart = null;
        if (task.IsCompletedSuccessfully)
        {
            server = task.Result;
            NetManager.Configure(settings!, server.BaseUrl);
        }
        else
        {
            LocalBackendFailed = true;
            Log.Exception(task.Exception?.GetBaseException() ?? new InvalidOperationException("the local backend did not start"), "Starting the local backend");
        }

        return true;
    }

    /// <summary>Waits until the local backend has started (or failed to).</summary>
    public void WaitForBackend()
    {
        if (serverStart is { } task)
        {
            ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
            BackendReady();
        }
    }

    /// <summary>The persistent service object, once <see cref="StartBackendClient"/> or <see cref="StartServices"/> ran.</summary>
    public SceneObject? VornTool { get; private set; }

    public VornOnlineGameHelper? Bridge { get; private set; }

    public NetManager? Net { get; private set; }

    public DataManager? Data { get; private set; }

    public TimeSys? Time { get; private set; }

    public ResSvc? Res { get; private set; }

    public SqlManager? Store { get; private set; }

    /// <summary>The deep-link manager, once the services were made; it starts with the login.</summary>
    public ProcessDeepLinkMgr? DeepLinks { get; private set; }

    /// <summary>The rewarded-ad facade, once the services started.</summary>
    public VornAdsManager? Ads { get; private set; }

    /// <summary>The map scene's event bus, once <see cref="EnterMap"/> ran.</summary>
    public EvtSvc? Bus { get; private set; }

    /// <summary>
    /// Builds "VornTool" in the current runtime and starts its services in their order, as the start scene's
    /// controller does before its login: the backend client, the timer service, the resource service, the store, the
    /// phone bridge, the ad facade, then the model, wired to the backend client. Waits for the local backend first.
    /// </summary>
    public void StartServices()
    {
        WaitForBackend();
        CreateServices();
        StartServicesInOrder();
    }

    /// <summary>
    /// The game proper: the scenes registered (0 start, 1 to 3 the maps, 4 the account transition) and the start
    /// scene loaded, whose controller starts the services, logs in and opens the account's map.
    /// </summary>
    public void Boot(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Current = this;
        ListenForLinks(runtime);
        StartupScenes.Register(runtime);
        runtime.Scenes.LoadScene(StartScene.BuildIndex);
    }

    /// <summary>
    /// A second start on this data folder hands its link over the folder's local channel; it reaches the deep-link
    /// manager on the frame loop (before the login it is kept as the launch link).
    /// </summary>
    private void ListenForLinks(Runtime runtime)
    {
        if (linkChannel != null)
        {
            return;
        }

        linkChannel = HandOffChannel.Listen(options.DataFolder, text => MainThreadPosts.Post(runtime, () =>
        {
            Log.Info("A second start handed over its link.");
            if (ProcessDeepLinkMgr.Instance is { } links)
            {
                links.onDeepLinkActivated(text);
            }
            else if (DeepLinks is { } waiting)
            {
                waiting.LaunchUrl = text;
            }
        }));
    }

    /// <summary>
    /// "VornTool" for the start scene: the services created and wired as <see cref="StartServices"/> makes them, and
    /// the start controller, which starts them in their order and then logs in.
    /// </summary>
    public InitGameLoding CreateServiceObject()
    {
        var tool = CreateServices();
        var start = tool.AddComponent(new InitGameLoding
        {
            isDebug = options.IsDebug,
            isLocalDebug = options.IsLocalDebug,
            isLog = options.IsLog,
        });
        start.startServices = StartServicesInOrder;
        start.netMgr = Net;
        start.sqlMgr = Store;
        start.dataMgr = Data;
        start.deepLinkMgr = DeepLinks;
        return start;
    }

    /// <summary>
    /// The first step of <see cref="StartServices"/> on its own: "VornTool" with the started backend client, kept
    /// across scene loads. Tests of the client alone stop here.
    /// </summary>
    public NetManager StartBackendClient()
    {
        WaitForBackend();
        var net = StartBackendClientUnstarted();
        StartBackendClientOnce(net);
        return net;
    }

    /// <summary>
    /// "VornTool" and its services, created once and not yet started: the backend client and its hooks, the phone
    /// bridge, the timer service, the resource service, the store and the model; the model's skin requests, its
    /// upload queue and its restore wired to the backend client, its developer switch and its system language set.
    /// </summary>
    private SceneObject CreateServices()
    {
        var net = StartBackendClientUnstarted();
        var tool = VornTool!;
        if (Data != null)
        {
            return tool;
        }

        NetManager.Hooks = options.Hooks ?? new GameBackendHooks();
        Bridge = tool.AddComponent<VornOnlineGameHelper>();
        Time = tool.AddComponent(options.Clock is { } clock ? new TimeSys { Clock = clock } : new TimeSys());
        Res = tool.AddComponent(options.StreamingAssetsFolder is { } assets ? new ResSvc { initialPath = assets } : new ResSvc());
        Store = tool.AddComponent(new SqlManager { DataFolder = options.DataFolder });
        Data = tool.AddComponent<DataManager>();
        Data.timeSys = Time;
        Data.sendSkinRequest = (operation, skin) => net.InvokeNetActionDic(operation, null, skin, null);
        var services = Data.Services;
        services.SetBackend(static (op, fail, msg, ok) =>
        {
            if (NetManager.Instance is { } client)
            {
                client.InvokeNetActionDic(op, fail, msg, ok);
            }
            else
            {
                fail?.Invoke();
            }
        });
        services.Uploads.IsDebug = options.IsDebug;
        var model = Data;
        services.Restore.After = (seconds, action) => model.After(seconds, action);
        services.Startup.SystemLanguage = NetManager.GetSysLanguage;

        // Deep links: the launch link waits for the login; the model's start-up follows it up once the map is in.
        var links = DeepLinks = tool.AddComponent(new ProcessDeepLinkMgr { LaunchUrl = options.DeepLink });
        services.Startup.DeepLinkPending = () => links.backGroundStart;
        services.Startup.DeepLinkState = () => links.shortLinkState;
        services.Startup.BindWeb = () => links.CheckAndBindWeb(true);
        services.Startup.BindWebAfterTutorial = links.BindAfterTutorial;
        services.Startup.OpenTaskPanel = links.OpenTaskPanel;
        return tool;
    }

    /// <summary>Starts what <see cref="CreateServices"/> made, once, in their order, each with its log line.</summary>
    private void StartServicesInOrder()
    {
        if (servicesStarted)
        {
            return;
        }

        servicesStarted = true;
        StartBackendClientOnce(Net!);
        Time!.InitSys();
        Started(nameof(TimeSys));
        Res!.Init();
        Started(nameof(ResSvc));
        Store!.InitMgr();
        Started(nameof(SqlManager));
        Bridge!.Init(options.IsDebug);
        Started(nameof(VornOnlineGameHelper));
        Ads = VornTool!.GetComponent<VornAdsManager>() ?? VornTool.AddComponent(new VornAdsManager { adsOn = options.Ads });
        Started(nameof(VornAdsManager));
        Data!.InitMgr();
        Started(nameof(DataManager));
    }

    private void StartBackendClientOnce(NetManager net)
    {
        if (clientStarted)
        {
            return;
        }

        clientStarted = true;
        net.InitMgr();
        Started(nameof(NetManager));
    }

    private NetManager StartBackendClientUnstarted()
    {
        if (Net != null)
        {
            return Net;
        }

        VornTool = new SceneObject(ServiceObjectName);
        SceneObject.DontDestroyOnLoad(VornTool);
        Net = VornTool.AddComponent<NetManager>();
        if (NetManager.SignInProvider is LocalSignInProvider { Prompt: null } local)
        {
            local.Prompt = LocalAccountDialog.Create();
        }

        return Net;
    }

    /// <summary>
    /// The model's start-up once the login is in: the account's map becomes the current one, the shipped tables are
    /// read, then the local save is loaded when there is one and a new game is started otherwise.
    /// </summary>
    public void StartModel()
    {
        var data = Data ?? throw new InvalidOperationException("StartServices has not run.");
        data.GetCurrentMap();
        data.InitBaseData();
        data.isFirstGame = false;
        if (DataManager.CheckDBExist())
        {
            data.LoadLocalSaveFromDB();
        }
        else
        {
            // A new game for an account without coins is a first game, as the shipped start has it.
            data.StartNewGameFromDB();
            data.isFirstGame = Framework.Account.UserInfo.coinNum <= 0;
        }

        data.loadDataSuccess = true;
    }

    /// <summary>
    /// The map scene's hub, as far as the model needs it: an object that advances the timer service each frame and
    /// then drains its new event bus, the bus in the registry, the current map's auto-buy price and the model's
    /// handlers registered.
    /// </summary>
    public EvtSvc EnterMap()
    {
        var data = Data ?? throw new InvalidOperationException("StartServices has not run.");
        var time = Time!;
        var hub = new SceneObject(HubObjectName);
        hub.AddComponent(new TimerStep(time));
        var bus = hub.AddComponent(new EvtSvc());
        ManagerRoot.evtSvc = bus;
        data.timeSys = time;
        AppInfo.unlockAutoBuyWorkerPrize = AppInfo.GetUnlockAutoBuyWorkerPrice(data.currentMap);
        data.SetGameDataEvt();
        bus.InitMgr();
        Bus = bus;
        return bus;
    }

    /// <summary>Stops the in-process local backend: its port closes, as a backend that died.</summary>
    public void StopServer()
    {
        WaitForBackend();
        server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        server = null;
    }

    /// <summary>Stops the local backend and closes the save file, so the data folder can be removed.</summary>
    public void Dispose()
    {
        linkChannel?.Dispose();
        linkChannel = null;
        StopServer();
        if (Store != null && SqlManager.Instance == Store)
        {
            SqlManager.ResetInstance();
        }

        Store?.Close();
        SqliteConnection.ClearAllPools();
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(b).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);

    private static void Started(string service) => Log.Info("Service started: " + service);

    /// <summary>Advances the timer service each frame, before the bus drains, as the game manager's update does.</summary>
    private sealed class TimerStep(TimeSys time) : Component
    {
        protected override void Tick(float dt) => time.UpdateTimer();
    }
}
