using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Scenes;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;

namespace Fernhollow.Game.Tests.UI;

/// <summary>
/// A new InLand game on a <see cref="TestGame"/> without a backend, with the map scene's HUD composed by the shipped
/// map scene and initialised as the map start-up does. Without the world the tower is a counter:
/// <see cref="TowerAccepts"/> decides whether a worker can start; with it, the world's tower starts the workers. Frames run on the headless host's manual clock; taps go through the UI like a
/// player's.
/// </summary>
internal sealed class HudGame : IDisposable
{
    private readonly TestGame game;

    public HudGame(long money = 0, bool autoBuy = false, bool firstGame = true, Action<DataManager>? prepare = null, bool world = false)
    {
        game = new TestGame(new TestGameOptions
        {
            Coins = firstGame ? 0 : 10,
            Scene = new MapSceneOptions { Map = MapType.InLand, World = world },
            BeforeScene = g =>
            {
                g.Map.TotalRevenue.SetBigValue(money);
                g.Map.mapSaveData.isAutoBuyWorker = autoBuy;
                prepare?.Invoke(g.Data);
            },
            BeforeStart = scene =>
            {
                if (!world)
                {
                    scene.Ui!.belowPanel!.spawnWorker = SpawnAtTower;
                }
            },
        });
        Mgr = game.Scene!.Ui!;
        Driver = new UiTestDriver(Host.Runtime, dt => Host.Step(1, dt));
        Step(60);
    }

    public string Folder => game.Folder;

    public HeadlessHost Host => game.Host;

    public UIManager Mgr { get; }

    /// <summary>The map's world, when built with it.</summary>
    public MapSceneContent? World => game.Scene!.World;

    public UiTestDriver Driver { get; }

    public DataManager Data => game.Data;

    public Framework.LogCapture Logs => game.Logs;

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

    public void Dispose() => game.Dispose();

    /// <summary>The tower as a counter: it starts a worker when it accepts one and reports it as the world's does.</summary>
    private bool SpawnAtTower(bool hero)
    {
        if (!TowerAccepts)
        {
            return false;
        }

        Spawned++;
        GameManager.SendEvt(EvtID.ChangeWorkerAmount, 1);
        return true;
    }
}
