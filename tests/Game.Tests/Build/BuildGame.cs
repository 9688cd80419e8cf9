using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Game.Tests.Framework;
using Fernhollow.Panels;
using Fernhollow.Scenes;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;
using Fernhollow.World.Overlays;

namespace Fernhollow.Game.Tests.Build;

/// <summary>
/// A map scene with everything the build pipeline touches, started the way the game starts: a <see cref="TestGame"/>
/// with the local backend in-process on 127.0.0.1 under a temp folder, the login, the model's start-up, the bus and
/// timers stepped each frame, and the shipped map scene (HUD, panels, world) with its managers started in the map
/// scene's order. Frames run on the headless host's manual clock (540 x 960 pixels).
/// </summary>
internal sealed class BuildGame : IDisposable
{
    private TestGame game = null!;

    public BuildGame(string folder, Action<BuildGame>? beforeWorld = null, BuildHooks? hooks = null, bool ads = false)
    {
        Hooks = hooks ?? new BuildHooks();
        game = new TestGame(new TestGameOptions
        {
            Folder = folder,
            Backend = true,
            Hooks = Hooks,
            Seed = 11,
            Login = true,
            Ads = ads,
            Scene = new MapSceneOptions(),
            BeforeScene = g =>
            {
                // The callers' preparations read the game through this fixture before the scene stands.
                game = g;
                GameManager.AddEvtListener(EvtID.ChangeAssets, (p1, p2, p3) => AssetChanges.Add(((int)p1!, (int)p2!, (int)p3!)), this);
                GameManager.AddEvtListener(EvtID.BuildComplete, (_, p2, _) => Completed.Add((string)p2!), this);
                beforeWorld?.Invoke(this);
            },
        });
        Ui = game.Scene!.Ui!;
        World = game.Scene.World!;
        Panel = (UnlockBuildingPanel)Ui.GetPanel(Fernhollow.State.Panel.UnlockBuildingPanel)!;
        Driver = new UiTestDriver(Host.Runtime, dt => Host.Step(1, dt));
        Settle();
    }

    public string Folder => game.Folder;

    public HeadlessHost Host => game.Host;

    public LogCapture Logs => game.Logs;

    public BuildHooks Hooks { get; }

    public EvtSvc Bus => game.Boot.Bus!;

    public UIManager Ui { get; }

    public MapSceneContent World { get; }

    public UnlockBuildingPanel Panel { get; }

    public UiTestDriver Driver { get; }

    public NetManager Net => game.Net;

    public DataManager Data => game.Data;

    public MapYield Map => Data.CurrentMapYield!;

    public BuildManager Build => World.BuildMgr;

    public Fernhollow.LocalBackend.LocalServer Server => game.Boot.Server!;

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
    public void Settle(int timeoutMs = 10000) => game.Settle(timeoutMs);

    /// <summary>Steps frames (answering requests as they come) until <paramref name="done"/> holds.</summary>
    public void RunUntil(Func<bool> done, double maxSeconds = 60, string what = "the condition") => game.RunUntil(done, maxSeconds, what);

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

    public void Dispose() => game.Dispose();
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
