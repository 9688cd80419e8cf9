using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.Scenes;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.UI;

/// <summary>
/// A new InLand game on a store in its own temp folder, started by the game's boot without a backend, with the
/// map scene's event bus and the real HUD built on a "StaticCanvas" and initialised as the map start-up does.
/// The tower is a counter: <see cref="TowerAccepts"/> decides whether a worker can start. Frames run on the
/// headless host's manual clock; taps go through the UI like a player's.
/// </summary>
internal sealed class HudGame : IDisposable
{
    private readonly GameBoot boot;

    public HudGame(long money = 0, bool autoBuy = false, bool firstGame = true, Action<DataManager>? prepare = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "fernhollow-hud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        // The real tables and texts, packed as the build packs them, inside this game's own folder.
        var assets = Path.Combine(Folder, "StreamingAssets");
        Directory.CreateDirectory(Path.Combine(assets, "android"));
        System.IO.Compression.ZipFile.CreateFromDirectory(Content.ContentBundle.SourceFolder, Path.Combine(assets, Fernhollow.Framework.Resources.ResSvc.resourcesName));
        Host = new HeadlessHost(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        // Preferences and every other device file live in this game's own folder.
        Engine.Platform.Device.Init(Folder);
        boot = new GameBoot(new GameBootOptions
        {
            DataFolder = Folder,
            Settings = GameSettings.Defaults,
            StartLocalBackend = false,
            Hooks = new OfflineHooks(),
            Clock = Host.Clock,
            StreamingAssetsFolder = assets,
        });
        boot.StartServices();
        I18N.Instance.Init();
        UserInfo.curMap = (int)MapType.InLand;
        UserInfo.coinNum = firstGame ? 0 : 10;
        Bus = MapStart.EnterInEnglish(boot);
        Map.TotalRevenue.SetBigValue(money);
        Map.mapSaveData.isAutoBuyWorker = autoBuy;
        prepare?.Invoke(Data);

        var canvas = Ui.CreateCanvas("StaticCanvas", 10);
        Mgr = UIManager.Build(canvas.SceneObject);
        Mgr.belowPanel!.spawnWorker = hero =>
        {
            if (!TowerAccepts)
            {
                return false;
            }

            // The tower reports its new worker as the world's does.
            Spawned++;
            GameManager.SendEvt(EvtID.ChangeWorkerAmount, 1);
            return true;
        };
        Mgr.InitMgr();
        Driver = new UiTestDriver(Host.Runtime, dt => Host.Step(1, dt));
        Step(60);
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public EvtSvc Bus { get; }

    public UIManager Mgr { get; }

    public UiTestDriver Driver { get; }

    public DataManager Data => boot.Data!;

    public MapYield Map => Data.CurrentMapYield!;

    public BelowPanel Below => Mgr.belowPanel!;

    public TopPanel Top => Mgr.topPanel!;

    /// <summary>Whether the tower starts a worker when asked.</summary>
    public bool TowerAccepts { get; set; } = true;

    /// <summary>Workers the tower started.</summary>
    public int Spawned { get; private set; }

    public System.Numerics.BigInteger Money => Map.TotalRevenue.BigValue;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void Run(double seconds) => Host.RunFor(seconds);

    /// <summary>Sets the map's money and announces it, as an income would.</summary>
    public void SetMoney(long money)
    {
        MapStart.AnnounceMoney(Map, money);
        Step();
    }

    /// <summary>Taps an object by name (it must be shown) and lets the frame after it run.</summary>
    public void Tap(string name) => Driver.Tap(name);

    public void Tap(SceneObject obj) => Driver.Tap(obj);

    public bool Shown(string name) => Driver.Find(name) != null;

    public void PressKey(Key key)
    {
        Host.PressKey(key);
        Step();
    }

    public void Dispose()
    {
        boot.Dispose();
        Host.Dispose();
        GameStatics.ResetAll();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>No backend: every operation is dropped before it is sent (no request, no callback).</summary>
    private sealed class OfflineHooks : BackendHooks
    {
        public override bool IsLocalDebug => true;
    }
}
