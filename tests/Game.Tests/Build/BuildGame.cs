using System.Diagnostics;
using System.Numerics;
using Fernhollow.Ads;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.Game.Tests.Content;
using Fernhollow.Game.Tests.Framework;
using Fernhollow.Panels;
using Fernhollow.Scenes;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;
using Fernhollow.World.Overlays;

namespace Fernhollow.Game.Tests.Build;

/// <summary>
/// A map scene with everything the build pipeline touches, started the way the game starts: the game's boot with
/// the local backend in-process on 127.0.0.1 under a temp folder, the login, the model's start-up, the bus and
/// timers stepped each frame, the real HUD, the world and the pipeline's wiring, the managers started in the map
/// scene's order. Frames run on the headless host's manual clock (540 x 960 pixels).
/// </summary>
internal sealed class BuildGame : IDisposable
{
    private readonly ContentBundle bundle;
    private readonly GameBoot boot;

    public BuildGame(string folder, Action<BuildGame>? beforeWorld = null, BuildHooks? hooks = null)
    {
        GameStatics.ResetAll();
        MapSceneContent.ResetStatics();
        TipExplosion.ResetStatics();
        WorldRandom.Seed(11);
        Folder = folder;
        Logs = new LogCapture();
        Host = new HeadlessHost(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        Host.Runtime.Screen.Width = 540;
        Host.Runtime.Screen.Height = 960;
        bundle = new ContentBundle();
        Hooks = hooks ?? new BuildHooks();
        boot = new GameBoot(new GameBootOptions
        {
            DataFolder = folder,
            Settings = GameSettings.Defaults,
            Clock = Host.Clock,
            Hooks = Hooks,
            StreamingAssetsFolder = bundle.Folder,
        });
        boot.StartServices();
        boot.VornTool!.AddComponent<VornAdsManager>();
        I18N.Instance.Init();
        Net.DeviceValidation();
        Settle();
        Bus = MapStart.EnterInEnglish(boot);
        GameManager.AddEvtListener(EvtID.ChangeAssets, (p1, p2, p3) => AssetChanges.Add(((int)p1!, (int)p2!, (int)p3!)), this);
        GameManager.AddEvtListener(EvtID.BuildComplete, (_, p2, _) => Completed.Add((string)p2!), this);
        beforeWorld?.Invoke(this);

        var canvas = Fernhollow.Engine.UI.Ui.CreateCanvas("StaticCanvas", 10);
        Ui = UIManager.Build(canvas.SceneObject);

        // The widgets over the world sit on the HUD's canvas just above its tap catcher, so they take their own taps.
        Fernhollow.Engine.UI.Ui.CreateStretched(MapSceneContent.UnitGroupName, canvas.SceneObject);
        World = MapSceneContent.Build(Host.Runtime, Data.currentMap);
        Panel = BuildWiring.Install(Ui, World);
        Ui.InitMgr();
        World.InitAll();
        Driver = new UiTestDriver(Host.Runtime, dt => Host.Step(1, dt));
        Settle();
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public LogCapture Logs { get; }

    public BuildHooks Hooks { get; }

    public EvtSvc Bus { get; }

    public UIManager Ui { get; }

    public MapSceneContent World { get; }

    public UnlockBuildingPanel Panel { get; }

    public UiTestDriver Driver { get; }

    public NetManager Net => boot.Net!;

    public DataManager Data => boot.Data!;

    public MapYield Map => Data.CurrentMapYield!;

    public BuildManager Build => World.BuildMgr;

    public Fernhollow.LocalBackend.LocalServer Server => boot.Server!;

    /// <summary>Every ChangeAssets sent (coins, diamonds, tickets), in order.</summary>
    public List<(int Coins, int Diamonds, int Tickets)> AssetChanges { get; } = [];

    /// <summary>The names sent with BuildComplete, in order.</summary>
    public List<string> Completed { get; } = [];

    public Building House(string place) => Build.GetBuilding(Name(place))!;

    public string Name(string place) => Constant.GetBuildingName(Data.currentMap, place[..1], int.Parse(place[1..], System.Globalization.CultureInfo.InvariantCulture));

    public PriceGrid? Grid(string place) => Build.priceGridDic.GetValueOrDefault(Name(place));

    public bool PanelShown => Panel.ShownObject.ActiveSelf;

    /// <summary>Sets the map's money and announces it, as an income would.</summary>
    public void SetMoney(BigInteger money)
    {
        MapStart.AnnounceMoney(Map, money);
        Frame();
    }

    public void Frame(int frames = 1) => Host.Step(frames);

    public void RunFor(double seconds) => Host.RunFor(seconds);

    /// <summary>Steps frames until every request has been answered (the backend answers in real time).</summary>
    public void Settle(int timeoutMs = 10000)
    {
        var watch = Stopwatch.StartNew();
        while (Net.PendingRequests > 0)
        {
            if (watch.ElapsedMilliseconds > timeoutMs)
            {
                throw new TimeoutException("the backend did not answer in " + timeoutMs + " ms");
            }

            Thread.Sleep(1);
            Host.Step();
        }

        Host.Step();
    }

    /// <summary>Steps frames (answering requests as they come) until <paramref name="done"/> holds.</summary>
    public void RunUntil(Func<bool> done, double maxSeconds = 60, string what = "the condition")
    {
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames && !done(); i++)
        {
            if (Net.PendingRequests > 0)
            {
                Settle();
            }
            else
            {
                Host.Step();
            }
        }

        Assert.True(done(), what + " did not happen within " + maxSeconds + " s of game time");
    }

    /// <summary>
    /// A player's taps on the screen point of a world position (through the world's tap handling), all within one
    /// frame: a reply to the first cannot come in between, since replies are handed over at the start of a frame.
    /// </summary>
    public void TapWorld(Vector3 world, int taps = 1)
    {
        var p = World.Camera.WorldToScreenPoint(world);
        for (int i = 0; i < taps; i++)
        {
            World.Drag.ClickToHitBuilding(new Vector2(p.X, p.Y));
        }

        Frame();
    }

    /// <summary>Taps a house's price grid where the player sees it.</summary>
    public void TapGrid(string place, int taps = 1) => TapWorld(Grid(place)!.Transform.Position + new Vector3(0f, 0.5f, 0f), taps);

    /// <summary>A worker of the given power handing its power over at the house's hit point.</summary>
    public void Hit(Building house, string kind = Constant.TagWorker)
    {
        var worker = new SceneObject("Visitor") { Tag = kind };
        worker.Transform.Position = house.colliderPoint!.Position;
        var body = worker.AddComponent<Fernhollow.Engine.World.SphereCollider>();
        house.colliderPoint.Owner.GetComponent<ColliderPoint>()!.OnTriggerEntered(body);
        SceneObject.DestroyImmediate(worker);
    }

    /// <summary>Builds a house under construction to completion with one big hit (after its tip is up).</summary>
    public void FinishPower(Building house)
    {
        RunUntil(() => house.TipReady, 5, "the tip of " + house.type);
        Map.workerViewPower = (float)house.totalPower + 1f;
        Hit(house);
    }

    /// <summary>Taps the panel's Collect once it is shown (after its entrance) and lets the bursts land.</summary>
    public void Collect()
    {
        RunUntil(() => Panel.btnOK.Transform.LocalScale.X > 1f, 6, "the Collect button");
        Driver.Tap(Panel.btnOK.SceneObject);
        RunFor(1.5);
    }

    /// <summary>The save file's row of a house, read back from the model's store.</summary>
    public BuildingConfig SavedRow(string place) => Data.GetSpecificBuildingCfg(Name(place))!;

    public void Dispose()
    {
        MapSceneContent.ResetStatics();
        TipExplosion.ResetStatics();
        WorldRandom.Reset();
        Host.Dispose();
        boot.Dispose();
        bundle.Dispose();
        Logs.Dispose();
        GameStatics.ResetAll();
    }
}

/// <summary>The backend client's calls out of itself as the map scene answers them, recorded.</summary>
internal class BuildHooks : BackendHooks
{
    public int Refusals { get; private set; }

    public List<string> Opened { get; } = [];

    public override void BuildSolutionError()
    {
        Refusals++;
        BuildManager.Instance?.SolutionError();
    }

    public override void OpenNetTipPanel(string text)
    {
        Opened.Add("NetTip");
        UIManager.instance?.OpenNetTipPanel(text);
    }

    public override void OpenRetryPanel(Action retry) => Opened.Add("Retry");
}
