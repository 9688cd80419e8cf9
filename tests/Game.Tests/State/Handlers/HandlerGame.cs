using Fernhollow.Engine.Hosts;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Store;
using Fernhollow.Framework.Time;
using Fernhollow.Game.Tests.Framework;
using Fernhollow.Scenes;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.State.Handlers;

/// <summary>
/// The model's handlers at work: a <see cref="TestGame"/> on the fixture tables with no backend, a new game in its
/// save file, the map entered (the timer step, the bus, the handlers registered) in a scene of neither HUD nor
/// world, and a listener that records every notification the model sends, in order.
/// </summary>
internal sealed class HandlerGame : IDisposable
{
    /// <summary>What the model answers with: the money notification, every When... and the house appearance.</summary>
    public static readonly EvtID[] Answers =
    [
        EvtID.ShowTotalIncome, EvtID.ChangeBuildingAppearanceImmediately,
        EvtID.WhenChangeWorkerBuyPrice, EvtID.WhenChangeWorkerAmount, EvtID.WhenChangeWorkerCapacity,
        EvtID.WhenChangeEmployWorkerSpeed, EvtID.WhenChangeWorkerMoveSpeed, EvtID.WhenChangeWorkerPower,
        EvtID.WhenChangeSuperWorkerRate, EvtID.WhenChangeBuildingLevel, EvtID.WhenChangeBuildingYield,
        EvtID.WhenChangeBuildingYieldOffsetByUpdate, EvtID.WhenChangeBuildingUpdatePrice,
        EvtID.WhenChangeBuildingYieldOffsetByExtraMul, EvtID.WhenChangeCoin, EvtID.WhenChangeDiamond,
        EvtID.WhenChangeTicket, EvtID.WhenRegister, EvtID.WhenChangeWorkerDoublePowerShow,
        EvtID.WhenChangeWorkerDoubleSpeedShow,
    ];

    private readonly TestGame game;

    public HandlerGame(MapType current = MapType.InLand)
    {
        game = new TestGame(new TestGameOptions
        {
            Tables = StateTestData.TablesFolder,
            Scene = new MapSceneOptions { Map = current, Hud = false, World = false },
        });

        foreach (var id in Answers)
        {
            var evt = id;
            GameManager.AddEvtListener(evt, (p1, p2, p3) => Notes.Add(new Note(evt, p1, p2, p3)), this);
        }
    }

    public HeadlessHost Host => game.Host;

    public DataManager Data => game.Data;

    public EvtSvc Bus => game.Boot.Bus!;

    public TimeSys Time => game.Boot.Time!;

    public LogCapture Logs => game.Logs;

    public List<Note> Notes { get; } = [];

    public MapYield Map => Data.CurrentMapYield!;

    public MapType MapId => Data.currentMap;

    public IEnumerable<EvtID> NoteIds => Notes.Select(n => n.Id);

    private SqlManager Store => game.Boot.Store!;

    public void Send(EvtID evt, object? p1 = null, object? p2 = null, object? p3 = null) => GameManager.SendEvt(evt, p1, p2, p3);

    /// <summary>One frame: timers, then the bus drain.</summary>
    public void Frame(int frames = 1) => Host.Step(frames);

    public BuildingConfig House(string name) => Data.GetSpecificBuildingCfg(name)!;

    public MapSaveData SavedMap() => Store.SelectAllByField<MapSaveData>().Single(r => r.mapType == (int)MapId);

    public BuildingConfig SavedHouse(string name) => SavedHouses(Constant.ParseBuildingType(name).map).Single(h => h.type == name);

    /// <summary>Every column of every row in the file, for "nothing was written" checks.</summary>
    public string FileState()
    {
        var parts = new List<string>();
        foreach (var row in Store.SelectAllByField<MapSaveData>())
        {
            parts.Add(Describe(row));
        }

        foreach (var map in Constant.Maps)
        {
            foreach (var row in SavedHouses(map))
            {
                parts.Add(Describe(row));
            }
        }

        return string.Join("\n", parts);
    }

    /// <summary>Every column of the model's rows, for "nothing changed" checks.</summary>
    public string ModelState()
    {
        var parts = new List<string>();
        foreach (var model in Data.mapDic.Values)
        {
            parts.Add(Describe(model.mapSaveData) + " money=" + model.TotalRevenue + " speed=" + model.workerViewSpeed + " power=" + model.workerViewPower);
            foreach (var row in model.BuildingCfg.buildingData)
            {
                parts.Add(Describe(row));
            }
        }

        return string.Join("\n", parts) + " queue=" + string.Join(",", Data.waitForNetUpdateMDList) + "/" + string.Join(",", Data.waitForNetUpdateBCDic.Keys);
    }

    public void Dispose() => game.Dispose();

    private List<BuildingConfig> SavedHouses(MapType map) => Store.SelectAllByField<BuildingConfig>("B" + (int)map);

    private static string Describe(object row) =>
        string.Join(";", SaveFile.Columns(row).Select(c => c.Key + "=" + Convert.ToString(c.Value, System.Globalization.CultureInfo.InvariantCulture)));
}
