using System.Globalization;
using System.Reflection;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Sql;
using Fernhollow.Framework.Store;
using Fernhollow.Framework.Time;
using Fernhollow.Game.Tests.Framework;
using Fernhollow.Game.Tests.State.Handlers;
using Fernhollow.LocalBackend;
using Fernhollow.Scenes;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Integration;

/// <summary>
/// One run of the game, headless, on a data folder that outlives it: a <see cref="TestGame"/> with the backend client
/// pointed at the local backend started in-process under the data folder (or at a <c>--backend</c> address), and the
/// persistent "VornTool" object with its services started. The start scene and the map scene's start-up are not
/// built; <see cref="Validate"/>, <see cref="StartGame"/> and <see cref="EnterMap"/> run the boot's steps in their order.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly TestGame game;

    public GameSession(string dataFolder, string? backendUrl = null)
    {
        game = new TestGame(new TestGameOptions
        {
            Folder = dataFolder,
            Backend = true,
            BackendUrl = backendUrl,
            Hooks = Screens,
        });
    }

    public GameBoot Boot => game.Boot;

    public string DataFolder => game.Folder;

    public HeadlessHost Host => game.Host;

    public LogCapture Logs => game.Logs;

    /// <summary>The in-process local backend, or null when the session points elsewhere.</summary>
    public LocalServer? Server => Boot.Server;

    public ScreenHooks Screens { get; } = new();

    public SceneObject VornTool => Boot.VornTool!;

    public NetManager Net => Boot.Net!;

    public TimeSys Time => Boot.Time!;

    public SqlManager Store => Boot.Store!;

    public DataManager Data => Boot.Data!;

    public EvtSvc? Bus => Boot.Bus;

    /// <summary>Every answer of the model (money, When... and the house appearance) sent since <see cref="EnterMap"/>, in order.</summary>
    public List<(EvtID Id, object? P1)> Notes { get; } = [];

    public MapYield Map => Data.CurrentMapYield!;

    /// <summary>The start scene's login: validates the device and waits for the reply to be applied.</summary>
    public void Validate()
    {
        Net.DeviceValidation();
        Settle();
    }

    /// <summary>
    /// The model's start-up: the account's map, the shipped tables, then a new game on an empty save or the local
    /// save when there is one.
    /// </summary>
    public void StartGame() => Boot.StartModel();

    /// <summary>The map scene's hub as far as the model needs it, and a listener recording every notification.</summary>
    public void EnterMap()
    {
        Boot.EnterMap();
        foreach (var id in HandlerGame.Answers)
        {
            var evt = id;
            GameManager.AddEvtListener(evt, (p1, _, _) => Notes.Add((evt, p1)), this);
        }
    }

    public void Send(EvtID evt, object? p1 = null, object? p2 = null, object? p3 = null) => GameManager.SendEvt(evt, p1, p2, p3);

    public void Frame(int frames = 1) => Host.Step(frames);

    /// <summary>The model's upload queue.</summary>
    public SnapshotUploader Uploads => Data.Services.Uploads;

    /// <summary>Runs one operation of the client's table and waits for its callback.</summary>
    public (int Oks, int Fails) Invoke(NetMsgType operation, string msg = "")
    {
        int oks = 0, fails = 0;
        Net.InvokeNetActionDic(operation.ToString(), () => fails++, msg, _ => oks++);
        Settle();
        return (oks, fails);
    }

    /// <summary>Steps frames until every request has been handed to its callback (the network answers in real time).</summary>
    public void Settle(int timeoutMs = 10000) => game.Settle(timeoutMs);

    /// <summary>Stops the local backend: its port closes, as a backend that died.</summary>
    public void StopServer() => Boot.StopServer();

    /// <summary>Every column of every row of the model, one line a row, for comparing two states.</summary>
    public string ModelState()
    {
        var lines = new List<string>();
        foreach (var map in Constant.Maps)
        {
            var model = Data.mapDic[map];
            lines.Add(Describe(model.mapSaveData) + " money=" + model.TotalRevenue.BigValue);
            lines.AddRange(model.BuildingCfg.buildingData.Select(Describe));
        }

        return string.Join("\n", lines);
    }

    public void Dispose() => game.Dispose();

    /// <summary>Every save column of a row, by name, in declaration order.</summary>
    public static string Describe(object row) => string.Join(";", row.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.GetCustomAttribute<SqlModeSetting>() != null)
        .Select(f => f.Name + "=" + Convert.ToString(f.GetValue(row), CultureInfo.InvariantCulture)));
}
