using System.Numerics;
using Fernhollow.Engine.Hosts;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Time;
using Fernhollow.Game.Tests.Framework;
using Fernhollow.Scenes;
using Fernhollow.State;
using Fernhollow.World;

namespace Fernhollow.Game.Tests.World;

/// <summary>
/// A running map scene for the world: a <see cref="TestGame"/> without a backend or its client (the headless host on a
/// manual clock, a new game in its save file on the shipped tables, the map entered: the timer service and event bus
/// stepped each frame, the model's handlers) and the world of the shipped <see cref="MapScene"/> (no HUD) with its managers
/// started in order.
/// </summary>
internal sealed class WorldGame : IDisposable
{
    private TestGame game = null!;

    /// <param name="map">The map played.</param>
    /// <param name="prepare">Changes the new game's rows before the world starts (written back to the file first).</param>
    /// <param name="seed">The seed of the world's random draws.</param>
    /// <param name="beforeStart">Runs once the world is built, before its managers start.</param>
    public WorldGame(MapType map = MapType.InLand, Action<WorldGame>? prepare = null, int seed = 7, Action<MapSceneContent>? beforeStart = null)
    {
        game = new TestGame(new TestGameOptions
        {
            BackendClient = false,
            Seed = seed,
            Coins = 100,
            Scene = new MapSceneOptions { Map = map, Hud = false, CameraRig = false },
            BeforeScene = g =>
            {
                // The callers' preparations read the game through this fixture before the world stands.
                game = g;
                GameManager.AddEvtListener(EvtID.ChangeWorkerAmount, (p1, _, _) => WorkerAmountEvents.Add((int)p1!), this);
                GameManager.AddEvtListener(EvtID.AddTotalIncome, (p1, p2, _) =>
                {
                    if (p1 is AddTotalIncomeID.BuildingYield && p2 is System.Numerics.BigInteger amount)
                    {
                        YieldPaid.Add(amount);
                    }
                }, this);
                GameManager.AddEvtListener(EvtID.BuildComplete, (_, p2, _) => Completed.Add((string)p2!), this);

                prepare?.Invoke(this);
                foreach (var row in Map.BuildingCfg.buildingData)
                {
                    Data.UpdateAllBuildingCfgToDB(row.type, "type", map, row);
                }

                Data.UpdateAllMapDataToDB(map);
            },
            BeforeStart = scene => beforeStart?.Invoke(scene.World!),
        });
        Content = game.Scene!.World!;
    }

    public HeadlessHost Host => game.Host;

    public DataManager Data => game.Data;

    public EvtSvc Bus => game.Boot.Bus!;

    public TimeSys Time => game.Boot.Time!;

    public LogCapture Logs => game.Logs;

    public MapSceneContent Content { get; }

    public MapYield Map => Data.CurrentMapYield!;

    public MapManager MapMgr => Content.MapMgr;

    public BuildManager BuildMgr => Content.BuildMgr;

    /// <summary>Every ChangeWorkerAmount sent, in order (+1 or -1).</summary>
    public List<int> WorkerAmountEvents { get; } = [];

    /// <summary>Every house yield paid (AddTotalIncome with reason BuildingYield), in order.</summary>
    public List<System.Numerics.BigInteger> YieldPaid { get; } = [];

    /// <summary>The names sent with BuildComplete, in order.</summary>
    public List<string> Completed { get; } = [];

    public Building House(string place) => BuildMgr.GetBuilding(Building_Name(place))!;

    public string Building_Name(string place) => Constant.GetBuildingName(Data.currentMap, place[..1], int.Parse(place[1..], System.Globalization.CultureInfo.InvariantCulture));

    public BuildingConfig Row(string place) => Data.GetSpecificBuildingCfg(Building_Name(place))!;

    /// <summary>The house row as the save file holds it now.</summary>
    public BuildingConfig SavedRow(string place)
    {
        var name = Building_Name(place);
        return game.Boot.Store!.SelectAllByField<BuildingConfig>("B" + (int)Data.currentMap).Single(h => h.type == name);
    }

    public void Frame(int frames = 1) => Host.Step(frames);

    /// <summary>Runs <paramref name="seconds"/> of game time in frames of <paramref name="dt"/> (a 60 Hz frame unless told).</summary>
    public void RunFor(double seconds, float dt = HeadlessHost.DefaultFrameTime) => Host.RunFor(seconds, dt);

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> done, double maxSeconds = 60, string what = "the condition")
    {
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (done())
            {
                return;
            }

            Host.Step();
        }

        Assert.True(done(), what + " did not happen within " + maxSeconds + " s of game time");
    }

    /// <summary>What the hire button does: the tower starts a worker, the price is paid and the next price set.</summary>
    public WorkChar? Hire()
    {
        var worker = MapMgr.InitWorkerTrack(false);
        GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.BuyWorker);
        GameManager.SendEvt(EvtID.ChangeWorkerBuyPrice);
        return worker;
    }

    /// <summary>Moves the camera rig so that the centre of the view is the ground point under <paramref name="ground"/>.</summary>
    public void LookAt(Vector3 ground) => Content.Cam.CentreOn(ground);

    /// <summary>The check point of a house: its child "CheckPoint", or "CheckPoints/CheckPoint_" + its name on the map.</summary>
    public Fernhollow.Engine.SceneObject CheckPointOf(Building house) =>
        house.SceneObject.FindChild("CheckPoint") ?? Content.Root.FindChild("CheckPoints/CheckPoint_" + house.Name)!;

    /// <summary>The screen point of a world position (pixels, y up).</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Content.Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Dispose() => game.Dispose();
}
