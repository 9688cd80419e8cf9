using Fernhollow.Ads;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.Platform.Ads;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Game.Tests.Framework;
using Fernhollow.Scenes;
using Fernhollow.State;
using Fernhollow.UI;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Game.Tests.Boosts;

/// <summary>
/// A new InLand game with the local backend on 127.0.0.1 in its temp folder, signed in, with the stand-in ads and
/// the shipped map scene's HUD (the boost stack on it) started as the map start does. Every boost event sent is
/// recorded; frames run on the headless host's manual clock.
/// </summary>
internal sealed class BoostGame : IDisposable
{
    private static readonly EvtID[] Recorded =
    [
        EvtID.ChangeWorkerPower, EvtID.ChangeWorkerMoveSpeed, EvtID.ChangeGlobalYieldMul,
        EvtID.ChangeWorkerDoublePowerAdvTime, EvtID.ChangeWorkerDoubleSpeedAdvTime, EvtID.ChangeDoubleGlobalYieldAdvTime,
        EvtID.WhenChangeWorkerDoublePowerShow, EvtID.WhenChangeWorkerDoubleSpeedShow, EvtID.WhenChangeBuildingUpdateDiscountTime,
    ];

    private TestGame game = null!;

    /// <param name="prepare">Runs on the started model before the scene stands (saved minutes, the server restore flag).</param>
    /// <param name="ads">Whether the stand-in ads run.</param>
    /// <param name="world">Whether the map's world is built too (its offer cycle).</param>
    public BoostGame(Action<BoostGame>? prepare = null, bool ads = true, bool world = false)
    {
        game = new TestGame(new TestGameOptions
        {
            Backend = true,
            Login = true,
            Ads = ads,
            Scene = new MapSceneOptions { Map = MapType.InLand, World = world },
            BeforeScene = g =>
            {
                // The preparations read the game through this fixture before the scene stands.
                game = g;
                foreach (var evt in Recorded)
                {
                    GameManager.AddEvtListener(evt, (p1, p2, p3) => Events.Add((evt, p1, p2, p3)), this);
                }

                prepare?.Invoke(this);
            },
        });
        Ui = game.Scene!.Ui!;
        Stack = (MsgPopUpPanel)Ui.msgPopUpPanel!;
        Driver = new UiTestDriver(Host.Runtime, dt => Host.Step(1, dt));
        Settle();
    }

    public HeadlessHost Host => game.Host;

    public LogCapture Logs => game.Logs;

    public DataManager Data => game.Data;

    public MapSaveData Row => game.Map.mapSaveData;

    public UIManager Ui { get; }

    public MsgPopUpPanel Stack { get; }

    public UiTestDriver Driver { get; }

    public MapSceneComposition Scene => game.Scene!;

    public string ServerDb => game.Boot.Server!.DatabasePath;

    /// <summary>Every boost event sent, in order: id and the three values.</summary>
    public List<(EvtID Id, object? P1, object? P2, object? P3)> Events { get; } = [];

    public void RunFor(double seconds) => Host.RunFor(seconds);

    /// <summary>Steps frames until every request has been answered.</summary>
    public void Settle() => game.Settle();

    /// <summary>The kinds in the stack, oldest first.</summary>
    public PopTipsType[] Kinds() => [.. Stack.Tips.Select(t => Stack.tipDic![t])];

    /// <summary>The map row's minutes as the save file holds them.</summary>
    public int SavedMinutes(string column)
    {
        using var c = new SqliteConnection("Data Source=" + Path.Combine(game.Folder, "SaveData.db") + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT " + column + " FROM MapSaveData WHERE mapType = $m";
        cmd.Parameters.AddWithValue("$m", (int)MapType.InLand);
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The server's props of the account on InLand: prop id and milliseconds left now.</summary>
    public Dictionary<int, long> ServerProps()
    {
        using var c = new SqliteConnection("Data Source=" + ServerDb + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT prop_id, expires_at FROM props WHERE map = $m";
        cmd.Parameters.AddWithValue("$m", (int)MapType.InLand);
        using var r = cmd.ExecuteReader();
        var found = new Dictionary<int, long>();
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        while (r.Read())
        {
            found[r.GetInt32(0)] = r.GetInt64(1) - now;
        }

        return found;
    }

    /// <summary>Runs a statement on the server's own database.</summary>
    public void ExecServer(string sql) => SqliteFile.Exec(ServerDb, sql);

    /// <summary>Gives the account a prop on InLand that runs out <paramref name="ms"/> milliseconds from now.</summary>
    public void AddServerProp(int prop, long ms)
    {
        using var c = new SqliteConnection("Data Source=" + ServerDb + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        cmd.CommandText = "INSERT INTO props (account_id, map, prop_id, created_at, expires_at) SELECT id, $m, $p, $n, $e FROM accounts";
        cmd.Parameters.AddWithValue("$m", (int)MapType.InLand);
        cmd.Parameters.AddWithValue("$p", prop);
        cmd.Parameters.AddWithValue("$n", now);
        cmd.Parameters.AddWithValue("$e", now + ms);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Taps the offer of <paramref name="offer"/>, watches the stand-in ad to its end and collects the reward (<paramref name="beforeCollect"/> runs just before).</summary>
    public void WatchOffer(PopTipsType offer, Action? beforeCollect = null)
    {
        var sdk = AdService.Of(Host.Runtime);
        RunUntil(RewardAds.Loaded, 10, "an ad loaded");
        var tip = (BoostOfferTip)Stack.Tips.Single(t => Stack.tipDic![t] == offer);
        Driver.Tap(tip.btn!.SceneObject);
        Assert.True(sdk.IsShowing, "the stand-in ad is on screen");
        RunFor(sdk.Settings.AdSeconds + 0.5);
        beforeCollect?.Invoke();
        Driver.Tap(sdk.Overlay!.BtnCollect);
        Settle();
        RunFor(0.1);
    }

    public void RunUntil(Func<bool> done, double maxSeconds, string what) => game.RunUntil(done, maxSeconds, what);

    public void Dispose() => game.Dispose();
}
