using Fernhollow.Backend;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.Platform;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.Game.Tests.Content;
using Fernhollow.Game.Tests.Framework;
using Fernhollow.Scenes;
using Fernhollow.State;
using Fernhollow.World;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Game.Tests;

/// <summary>
/// The game as the tests run it, headless: the statics reset, the headless host on a manual clock from a fixed day
/// (540 x 960 pixels), the real asset bundle, the game's own <see cref="GameBoot"/> on a data folder (every file the
/// game writes lands there), then as far as <see cref="TestGameOptions"/> asks: the services started, the login, the
/// model started in English, and a map scene composed by the shipped <see cref="MapScene"/>. Frames run on the
/// manual clock; waiting for the backend steps frames until the replies are handed over.
/// </summary>
internal sealed class TestGame : IDisposable
{
    /// <summary>The game time every test game starts at unless told: a fixed day, so tests do not depend on the date.</summary>
    public static readonly DateTime DefaultStart = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly TestGameOptions options;
    private readonly ContentBundle bundle;
    private readonly bool ownFolder;

    public TestGame(TestGameOptions? options = null)
    {
        this.options = options ??= new TestGameOptions();
        GameStatics.ResetAll();
        ownFolder = options.Folder == null;
        Folder = options.Folder ?? Path.Combine(Path.GetTempPath(), "fernhollow-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Logs = new LogCapture();
        Host = new HeadlessHost(options.Start ?? DefaultStart);
        Host.Runtime.Screen.Width = 540;
        Host.Runtime.Screen.Height = 960;
        bundle = new ContentBundle(options.Tables);
        Boot = new GameBoot(new GameBootOptions
        {
            DataFolder = Folder,
            BackendUrl = options.BackendUrl,
            StartLocalBackend = options.Backend,
            Settings = options.Settings ?? GameSettings.Defaults,
            Clock = Host.Clock,
            Hooks = options.Hooks ?? (options.Backend || options.BackendUrl != null ? null : new OfflineHooks()),
            StreamingAssetsFolder = options.StreamingAssets ?? bundle.Folder,
            Ads = options.Ads,
            DeepLink = options.DeepLink,
        });
        Device.InternetReachable = options.Internet;

        // The boot's reset starts the world's draws afresh: a seed follows it.
        if (options.Seed is { } seed)
        {
            WorldRandom.Seed(seed);
        }

        if (options.StartScene)
        {
            Boot.Boot(Host.Runtime);
            return;
        }

        if (!options.Services)
        {
            return;
        }

        Boot.StartServices();
        if (!options.BackendClient)
        {
            NetManager.ResetStatics();
            Data.Services.SetBackend(null);
        }

        I18N.Instance.Init();
        if (options.Login)
        {
            Net.DeviceValidation();
            Settle();
        }

        if (options.Scene is not { } scene)
        {
            return;
        }

        UserInfo.curMap = (int)(scene.Map ?? MapType.InLand);
        if (options.Coins is { } coins)
        {
            UserInfo.coinNum = coins;
        }

        Boot.StartModel();
        Data.curLanguage = Language.English;
        LanguageMgr.Instance.language = Language.English;
        Boot.EnterMap();
        options.BeforeScene?.Invoke(this);
        Scene = MapScene.Build(Host.Runtime.Scenes.ActiveScene, new MapSceneOptions
        {
            Map = Data.currentMap,
            Hud = scene.Hud,
            World = scene.World,
            CameraRig = scene.CameraRig,
            Hub = false,
        });
        options.BeforeStart?.Invoke(Scene);
        Scene.StartManagers();
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public LogCapture Logs { get; }

    public GameBoot Boot { get; }

    /// <summary>The map scene, when the options asked for one.</summary>
    public MapSceneComposition? Scene { get; }

    public NetManager Net => Boot.Net ?? throw new InvalidOperationException("the services have not started");

    public DataManager Data => Boot.Data ?? throw new InvalidOperationException("the services have not started");

    public MapYield Map => Data.CurrentMapYield!;

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunFor(double seconds) => Host.RunFor(seconds);

    /// <summary>Steps frames until every request has been handed to its callback (the backend answers in real time).</summary>
    public void Settle(int timeoutMs = 10000)
    {
        FramePump.Until(() => (Boot.Net is not { } net || net.PendingRequests == 0) && ModelServices.Current?.Uploads.SnapshotRunning != true, () => Host.Step(), timeoutMs);
        Host.Step();
    }

    public void Dispose()
    {
        Device.InternetReachable = true;
        MapSceneContent.ResetStatics();
        Fernhollow.Panels.TipExplosion.ResetStatics();
        WorldRandom.Reset();
        Host.Dispose();
        Boot.Dispose();
        bundle.Dispose();
        Logs.Dispose();
        GameStatics.ResetAll();
        SqliteConnection.ClearAllPools();
        if (ownFolder)
        {
            try
            {
                Directory.Delete(Folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>No backend: every operation is dropped before it is sent (no request, no callback).</summary>
    private sealed class OfflineHooks : BackendHooks
    {
        public override bool IsLocalDebug => true;
    }
}
