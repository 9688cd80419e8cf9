using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Time;
using Fernhollow.Game.Tests.Framework;
using Fernhollow.Scenes;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.State.Handlers;

/// <summary>
/// A running map scene for the state handlers: the headless host on a manual clock, a new game in a real save file,
/// the game's own map hub (<see cref="GameBoot.StartMapHub"/>: the timer step, the bus, the handlers registered), and
/// a listener that records every notification the model sends, in order.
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

    private readonly SaveFile save;

    public HandlerGame(MapType current = MapType.InLand)
    {
        GameStatics.ResetAll();
        Logs = new LogCapture();
        Host = new HeadlessHost(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        save = new SaveFile(current);
        Data = save.Data;
        Data.StartNewGameFromDB();

        Time = new SceneObject(GameBoot.ServiceObjectName).AddComponent(new TimeSys { Clock = Host.Clock });
        Time.InitSys();
        Bus = GameBoot.StartMapHub(Data, Time);

        foreach (var id in Answers)
        {
            var evt = id;
            GameManager.AddEvtListener(evt, (p1, p2, p3) => Notes.Add(new Note(evt, p1, p2, p3)), this);
        }
    }

    public HeadlessHost Host { get; }

    public DataManager Data { get; }

    public EvtSvc Bus { get; }

    public TimeSys Time { get; }

    public LogCapture Logs { get; }

    public List<Note> Notes { get; } = [];

    public MapYield Map => Data.CurrentMapYield!;

    public MapType MapId => Data.currentMap;

    public IEnumerable<EvtID> NoteIds => Notes.Select(n => n.Id);

    public void Send(EvtID evt, object? p1 = null, object? p2 = null, object? p3 = null) => GameManager.SendEvt(evt, p1, p2, p3);

    /// <summary>One frame: timers, then the bus drain.</summary>
    public void Frame(int frames = 1) => Host.Step(frames);

    public BuildingConfig House(string name) => Data.GetSpecificBuildingCfg(name)!;

    public MapSaveData SavedMap() => save.MapRows().Single(r => r.mapType == (int)MapId);

    public BuildingConfig SavedHouse(string name) => save.Houses(Constant.ParseBuildingType(name).map).Single(h => h.type == name);

    /// <summary>Every column of every row in the file, for "nothing was written" checks.</summary>
    public string FileState()
    {
        var parts = new List<string>();
        foreach (var row in save.MapRows())
        {
            parts.Add(Describe(row));
        }

        foreach (var map in Constant.Maps)
        {
            foreach (var row in save.Houses(map))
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

    public void Dispose()
    {
        Host.Dispose();
        save.Dispose();
        Logs.Dispose();
        GameStatics.ResetAll();
    }

    private static string Describe(object row) =>
        string.Join(";", SaveFile.Columns(row).Select(c => c.Key + "=" + Convert.ToString(c.Value, System.Globalization.CultureInfo.InvariantCulture)));
}
