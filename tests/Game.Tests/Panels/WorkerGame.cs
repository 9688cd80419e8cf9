using System.Numerics;
using Fernhollow.Ads;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.Game.Tests.Framework;
using Fernhollow.Panels.Workers;
using Fernhollow.Scenes;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Game.Tests.Panels;

/// <summary>
/// A map scene with its HUD, panels and world, logged in to the local backend in-process on 127.0.0.1 under a temp
/// folder, for the worker panel and the hero call. Frames run on the headless host's manual clock; the backend's
/// replies are waited for by stepping frames.
/// </summary>
internal sealed class WorkerGame : IDisposable
{
    private readonly TestGame game;

    public WorkerGame(MapType map = MapType.InLand, Action<DataManager>? prepare = null, bool ads = false)
    {
        game = new TestGame(new TestGameOptions
        {
            Backend = true,
            Login = true,
            Seed = 5,
            Ads = ads,
            Scene = new MapSceneOptions { Map = map },
            BeforeScene = g =>
            {
                // The account's part of the model's start-up: its skins, the settings row, the language.
                ModelServices.Current!.Startup.InitAccountData();
                g.Data.curLanguage = Language.English;
                prepare?.Invoke(g.Data);
            },
        });
        Ui = game.Scene!.Ui!;
        World = game.Scene.World!;
        Driver = new UiTestDriver(Host.Runtime, dt =>
        {
            Settle();
            Host.Step(1, dt);
        });
        Settle();
    }

    public HeadlessHost Host => game.Host;

    public LogCapture Logs => game.Logs;

    public UIManager Ui { get; }

    public MapSceneContent World { get; }

    public UiTestDriver Driver { get; }

    public DataManager Data => game.Data;

    public MapYield Map => Data.CurrentMapYield!;

    public BigInteger Money => Map.TotalRevenue.BigValue;

    public WorkerUpdatePanel Workers => (WorkerUpdatePanel)Ui.GetPanel(Panel.WorkerUpdatePanel)!;

    public CallSuperWorkerPanel Hero => (CallSuperWorkerPanel)Ui.GetPanel(Panel.CallSuperWorkerPanel)!;

    public string SaveFile => Path.Combine(game.Folder, "SaveData.db");

    public int Heroes => World.MapMgr.Workers.Count(w => w.charType == WorkChar.Hero);

    public void Frame(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Settle();
            Host.Step();
        }

        Settle();
    }

    public void RunFor(double seconds) => Frame((int)Math.Ceiling(seconds * 60));

    public void Settle() => game.Settle();

    /// <summary>Sets the map's money and announces it, as an income would.</summary>
    public void SetMoney(BigInteger money)
    {
        MapStart.AnnounceMoney(Map, money);
        Frame();
    }

    /// <summary>Opens the worker panel as the bottom bar's button does, and lets it grow in.</summary>
    public void OpenWorkers()
    {
        Ui.OpenPanel(Panel.WorkerUpdatePanel, Workers.isFirstOpenPanel);
        RunFor(0.5);
    }

    public void OpenHero()
    {
        Ui.OpenPanel(Panel.CallSuperWorkerPanel, Hero.isFirstToOpen);
        RunFor(0.5);
    }

    public void Close(Panel id)
    {
        Ui.ClosePanel(id, 1);
        RunFor(0.6);
    }

    /// <summary>Runs a statement on the local backend's own database (the account's diamonds, its skins).</summary>
    public void Server(string sql)
    {
        using var c = new SqliteConnection("Data Source=" + game.Boot.Server!.DatabasePath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>A value from the local backend's account row.</summary>
    public object? ServerValue(string column)
    {
        using var c = new SqliteConnection("Data Source=" + game.Boot.Server!.DatabasePath + ";Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT " + column + " FROM accounts";
        return cmd.ExecuteScalar();
    }

    /// <summary>How many of <paramref name="kind"/> ("wheel", "box", "ads") the local backend has counted, over all days.</summary>
    public long ServerCount(string kind)
    {
        using var c = new SqliteConnection("Data Source=" + game.Boot.Server!.DatabasePath + ";Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COALESCE(SUM(count), 0) FROM counters WHERE kind = $kind";
        cmd.Parameters.AddWithValue("$kind", kind);
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>Sets today's count of <paramref name="kind"/> on the local backend (its day is the machine's local date).</summary>
    public void SetServerCount(string kind, int count) => Server(
        "INSERT INTO counters (account_id, day, kind, count) SELECT id, " + DateTime.Now.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture) +
        ", '" + kind + "', " + count + " FROM accounts WHERE 1 ON CONFLICT (account_id, day, kind) DO UPDATE SET count = " + count);

    /// <summary>A column of the current map's row as the save file holds it.</summary>
    public object? Saved(string column)
    {
        using var c = new SqliteConnection("Data Source=" + SaveFile + ";Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT " + column + " FROM MapSaveData WHERE mapType = " + (int)Data.currentMap;
        return cmd.ExecuteScalar();
    }

    /// <summary>The account's diamonds in the game and on the server.</summary>
    public void SetDiamonds(int diamonds)
    {
        Server("UPDATE accounts SET diamond = " + diamonds);
        UserInfo.diamondNum = diamonds;
    }

    /// <summary>Steps frames until a stand-in rewarded ad is loaded and ready to show.</summary>
    public void WaitForAd()
    {
        for (int i = 0; i < 600; i++)
        {
            if (VornAdsManager.Instance?.rewardWorkerManager is { } m)
            {
                m.WorkerLoadResult();
                if (!m.rewardWorkers.Choice.IsEmpty)
                {
                    return;
                }
            }

            Frame();
        }

        Assert.Fail("no rewarded ad loaded within 10 s of game time");
    }

    public void Dispose() => game.Dispose();
}
