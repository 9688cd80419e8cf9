/*
 * Plays whole sessions of the game against a save folder and checks what reaches the model, the
 * save file and the backend. Each test drives a GameSession in the boot's order: Validate logs in,
 * StartGame builds or loads the model, EnterMap starts recording the answers in Notes. Events are
 * then sent and frames stepped, and Settle waits for network replies. The game keeps much of its
 * state in statics, so they are reset around each test, and only the folder carries anything from
 * one session to the next.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Util;
using Fernhollow.Scenes;
using Fernhollow.State;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Game.Tests.Integration;

/// <summary>
/// The pieces together, through their real seams: the local backend over loopback HTTP, the shipped tables from the
/// packed bundle, a real save file, the bus and the timers stepped frame by frame.
/// </summary>
[Collection("Game")]
public sealed class GameSessionTests : IDisposable
{
    // What the model's uploader logs for a map row sent in the background and for a house.
    private const string MapUploaded = "后台数据更新成功";
    /// <summary>
    /// The uploader's outcome is observed through its log, so these texts must match its messages
    /// exactly; otherwise the Has checks fail, or the negative ones pass without proving anything.
    /// </summary>
    private const string MapUploadFailed = "后台保存地图进度失败";
    private const string HouseUploaded = "建筑配置更新成功";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts on an empty
    /// folder of its own.
    /// </summary>
    private readonly GameFolder folder = new("fh-game");

    /// <summary>
    /// Another test class may have left statics behind, and a leftover account or DataManager would
    /// be taken for this session's.
    /// </summary>
    public GameSessionTests() => GameStatics.ResetAll();

    /// <summary>
    /// Runs after the sessions' own using blocks have ended, so the pools are cleared and the
    /// folder deleted once no session is using them.
    /// </summary>
    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_fresh_install_logs_in_starts_a_new_game_hires_a_worker_and_uploads_it()
    {
        using var s = new GameSession(folder.Path);

        s.Validate();
        // On failure the message lists the screens the client opened, which tells a network notice
        // from a retry prompt.
        Assert.True(s.Net.isDVSucee, string.Join(" | ", s.Screens.Opened));
        Assert.Matches("^[0-9]+$", UserInfo.uid);
        Assert.NotEmpty(NetManager.token);
        Assert.Equal(1001, UserInfo.curMap);
        // Both bounds are in Unix milliseconds: the server's time may lie up to 60000 ms behind
        // this machine's clock but not ahead of it.
        Assert.InRange(s.Time.serverTime, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 60000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());

        // With no save yet, StartGame takes its new-game path; the restart test sees the opposite
        // answer here.
        Assert.False(DataManager.CheckDBExist());
        Assert.Same(s.Store, Fernhollow.Framework.ManagerRoot.sqlMgr);
        s.StartGame();
        Assert.Empty(s.Logs.Errors);
        Assert.True(DataManager.GetFirstGameState());
        Assert.Equal(MapType.InLand, s.Data.currentMap);
        foreach (var map in Constant.Maps)
        {
            var rows = s.Store.SelectAllByField<BuildingConfig>(SqlSaveTables.HouseTable((int)map));
            Assert.Equal(Constant.HousesPerMap, rows.Count);
            // Every map begins with exactly one built house, its own A1: for InLand that is
            // "InLand_A1".
            Assert.Equal([map + "_A1"], rows.Where(r => r.isBuild).Select(r => r.type));
        }

        s.EnterMap();
        var model = s.Map;
        var money = model.TotalRevenue.BigValue;
        var price = model.mapSaveData.workersPrice;
        Assert.True(price > 0 && money >= price, "a new game can afford its first worker: " + money + " / " + price);
        var nextPrice = Constant.CalcWorkerPrice(price);
        // The expected price comes from the same function the game uses. Resetting its counters
        // afterwards lets the game's own step start from the same point and arrive at nextPrice.
        Constant.ResetWorkerPriceCounters();

        // The road of one action: the bottom HUD charges and steps the price, the tower reports the worker.
        s.Send(EvtID.AddTotalIncome, AddTotalIncomeID.BuyWorker);
        // Sent after the charge on purpose: the worker must cost the old price, as the money check
        // below shows. Stepping the price first would charge nextPrice.
        s.Send(EvtID.ChangeWorkerBuyPrice);
        s.Send(EvtID.ChangeWorkerAmount, 1);
        // Sending only queues the events; nothing is answered until a frame is stepped.
        Assert.Empty(s.Notes);
        s.Frame();

        Assert.Equal(money - price, model.TotalRevenue.BigValue);
        // One answer for each event, in sending order, carrying the new value: the money left, the
        // next price, the worker count.
        Assert.Equal(
            [(EvtID.ShowTotalIncome, (object?)(money - price)), (EvtID.WhenChangeWorkerBuyPrice, nextPrice), (EvtID.WhenChangeWorkerAmount, 1)],
            s.Notes);
        // No save was asked for: the row read back from the store already holds the hire after
        // that single frame.
        var saved = s.Store.SelectByIdByField<MapSaveData>(1001, "mapType")!;
        Assert.Equal(nextPrice, saved.workersPrice);
        Assert.Equal(1, saved.currentWorkerAmount);
        Assert.Equal([1001], s.Data.waitForNetUpdateMDList);

        // A collected yield bubble: the money is announced by the timer service once the icon has flown, frames later.
        s.Notes.Clear();
        s.Send(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(1234), AfterAddTotalIncomeAction.DelayShowTotalIncomeTxtForYieldUnit);
        s.Frame();
        // The income is booked but its announcement waits, so Notes stays empty although the frame
        // has run.
        Assert.True(s.Data.IsTotalIncomeAnnouncePending);
        Assert.Empty(s.Notes);
        money += 1234;
        // Turns the flight time into frames at 60 a second, rounded up, with two spare for the
        // timer to fire and the event to be delivered. A flight of 0.5 s would give 32 frames.
        s.Frame((int)Math.Ceiling(Constant.yieldUnitBtnFlyTime * 60) + 2);
        // The local money now includes the 1234 and price is still the first worker's, so the sum
        // is the starting money + 1234 - price.
        Assert.Equal([(EvtID.ShowTotalIncome, (object?)(money - price))], s.Notes);

        // The snapshot's upload through the model's own uploader: the queued map row, then the first house.
        s.Uploads.SaveMapYieldDataNet(1);
        s.Settle();
        Assert.True(s.Logs.Has(MapUploaded));
        Assert.False(s.Logs.Has(MapUploadFailed));
        Assert.Equal([1001], s.Data.waitForNetUpdateMDList); // the uploader keeps the queue; the next snapshot sends it again
        var a1 = s.Data.GetSpecificBuildingCfg("InLand_A1")!;
        // Map, house number, area id, then the row as JSON. The query further down looks for area
        // 101, house 1, so GetAreaID("A") has to agree with that number.
        s.Uploads.NetUpdateBuildingCfg((int)MapType.InLand, 1, Constant.GetAreaID("A"), JsonUtil.ObjToJson(a1.ToUploadType()));
        s.Settle();
        Assert.True(s.Logs.Has(HouseUploaded));

        // The server's own file holds both, under the account that logged in.
        string db = s.Server!.DatabasePath;
        // The uid is text in the client and is parsed to a long, so that it is bound as an integer
        // for the account_id comparison.
        var mapText = Scalar(db, "SELECT data FROM maps WHERE map = 1001 AND account_id = $p0", long.Parse(UserInfo.uid, CultureInfo.InvariantCulture));
        var uploaded = JsonUtil.JsonToObj<MapSaveDataUploadType>(mapText!)!;
        // Price and revenue travel as text in the upload form, hence the invariant formatting; the
        // worker count stays a number.
        Assert.Equal(nextPrice.ToString(CultureInfo.InvariantCulture), uploaded.workersPrice);
        Assert.Equal(1, uploaded.currentWorkerAmount);
        Assert.Equal((money - price).ToString(CultureInfo.InvariantCulture), uploaded.totalRevenue);
        // Compares the whole text, so the server must store the row just as the client serialised
        // it, and the model must not have changed since the upload.
        Assert.Equal(JsonUtil.ObjToJson(model.mapSaveData.ToUploadType()), mapText);
        var houseText = Scalar(db, "SELECT data FROM houses WHERE map = 1001 AND area = 101 AND house = 1");
        var house = JsonUtil.JsonToObj<BuildingConfigUploadType>(houseText!)!;
        Assert.Equal(("InLand_A1", true), (house.type, house.isBuild));
        Assert.Equal(JsonUtil.ObjToJson(s.Data.GetSpecificBuildingCfg("InLand_A1")!.ToUploadType()), houseText);
    }

    [Fact]
    public void A_restart_on_the_same_folder_loads_the_played_game_and_the_same_account()
    {
        string uid, played, uploaded;
        using (var first = new GameSession(folder.Path))
        {
            first.Validate();
            uid = UserInfo.uid;
            first.StartGame();
            first.EnterMap();
            // Two hires rather than one, so the saved price has been stepped more than once and
            // the worker count differs from both a new game and a single hire.
            for (int i = 0; i < 2; i++)
            {
                first.Send(EvtID.AddTotalIncome, AddTotalIncomeID.BuyWorker);
                first.Send(EvtID.ChangeWorkerBuyPrice);
                first.Send(EvtID.ChangeWorkerAmount, 1);
                first.Frame();
            }

            first.Send(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(1234));
            first.Frame(2);
            first.Uploads.SaveMapYieldDataNet(1);
            first.Settle();
            Assert.True(first.Logs.Has(MapUploaded));
            first.Data.SaveData(); // quitting saves
            // Captured after SaveData and before the session is disposed, since the statics and
            // the model are gone once the block ends.
            played = first.ModelState();
            uploaded = JsonUtil.ObjToJson(first.Map.mapSaveData.ToUploadType());
            Assert.Contains("currentWorkerAmount=2", played, StringComparison.Ordinal);
        }

        // Shows that disposing the session emptied the statics, so what the second session knows
        // can only have come from the folder.
        Assert.Equal(string.Empty, UserInfo.uid);
        Assert.Null(DataManager.Instance);

        using var second = new GameSession(folder.Path);
        second.Validate();
        Assert.True(second.Net.isDVSucee);
        Assert.Equal(uid, UserInfo.uid);
        Assert.True(DataManager.CheckDBExist());
        second.StartGame();
        Assert.Empty(second.Logs.Errors);
        // Compares every save column of all maps and their houses, plus the money, so a column
        // that is not saved or loaded shows up as a differing line.
        Assert.Equal(played, second.ModelState());

        // The restarted local backend kept the upload, and the client reads it back.
        Assert.Equal((1, 0), second.Invoke(NetMsgType.GetMapSaveData));
        // Single also fails if the server returns two rows for map 1001, as it would if uploads
        // were added instead of replaced.
        Assert.Equal(uploaded, second.Screens.DownloadedMaps.Single(m => m.map == 1001).mapData);

        // The loaded game plays on: the next hire charges the saved price.
        second.EnterMap();
        var money = second.Map.TotalRevenue.BigValue;
        // Read before the event is sent, since the check needs the price as loaded from the save.
        var price = second.Map.mapSaveData.workersPrice;
        second.Send(EvtID.AddTotalIncome, AddTotalIncomeID.BuyWorker);
        second.Frame();
        Assert.Equal(money - price, second.Map.TotalRevenue.BigValue);
    }

    [Fact]
    public void A_dead_backend_takes_the_fail_path_once_and_leaves_the_model_and_the_save_alone()
    {
        string deadUrl = "http://127.0.0.1:" + ClosedPort();
        string uid;
        using (var s = new GameSession(folder.Path))
        {
            s.Validate();
            uid = UserInfo.uid;
            s.StartGame();
            s.EnterMap();
            s.Send(EvtID.ChangeWorkerAmount, 1);
            s.Frame();
            // The worker change alone has queued the map's row, which gives the upload below
            // something to send.
            Assert.Equal([1001], s.Data.waitForNetUpdateMDList);
            s.Data.UpdateAllMapDataToDB(MapType.InLand);

            // The backend goes away mid-game.
            s.StopServer();
            // The client is moved to a port where nothing listens, so its requests are refused
            // quickly and do not run into a timeout.
            NetManager.SetBackendUrl(deadUrl);
            // Both states are taken after the backend has gone and just before the upload, so a
            // later difference can only come from the failed attempt.
            string model = s.ModelState();
            string file = SaveFileState(s);
            s.Notes.Clear();

            s.Uploads.SaveMapYieldDataNet(1);
            s.Settle();
            Assert.True(s.Logs.Has(MapUploadFailed));
            Assert.False(s.Logs.Has(MapUploaded));
            Assert.Equal([1001], s.Data.waitForNetUpdateMDList); // kept for the next snapshot
            Assert.Equal(model, s.ModelState());
            Assert.Equal(file, SaveFileState(s));
            Assert.Empty(s.Notes);
            Assert.Equal(uid, UserInfo.uid);
        }

        // A start against a dead backend (--backend URL): the login fails once, to the exit notice; nothing is read or written.
        var before = File.ReadAllBytes(Path.Combine(folder.Path, SqlSaveTables.DatabaseName + ".db"));
        using (var s = new GameSession(folder.Path, deadUrl))
        {
            Assert.Null(s.Server);
            s.Validate();
            // Validate has already waited for the reply; another 120 frames, two seconds of game
            // time, would bring out a second attempt or a repeated notice, and Opened must still
            // hold a single entry.
            s.Frame(120);
            Assert.False(s.Net.isDVSucee);
            Assert.Equal(["Exit:0"], s.Screens.Opened); // the network-error notice, which quits
            Assert.Equal(string.Empty, UserInfo.uid);
            Assert.Equal(string.Empty, NetManager.token);
            // The server time stays at -1, the value it has while no reply has been applied.
            Assert.Equal(-1, s.Time.serverTime);
            Assert.Empty(s.Data.mapDic);
        }

        // Closes the pooled connections first, so that none still holds the save file when its
        // bytes are compared with those read before the failed start.
        SqliteConnection.ClearAllPools();
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(folder.Path, SqlSaveTables.DatabaseName + ".db")));
    }

    /// <summary>
    /// Reads the rows from the store, not from the model: the map rows first, then each map's house
    /// table. Its text lacks the money that ModelState adds, so compare it only with another result
    /// of this method.
    /// </summary>
    private static string SaveFileState(GameSession s)
    {
        var lines = s.Store.SelectAllByField<MapSaveData>().Select(GameSession.Describe).ToList();
        foreach (var map in Constant.Maps)
        {
            lines.AddRange(s.Store.SelectAllByField<BuildingConfig>(SqlSaveTables.HouseTable((int)map)).Select(GameSession.Describe));
        }

        return string.Join("\n", lines);
    }

    /// <summary>
    /// Binding to port 0 lets the system pick a free port, which is released again at once.
    /// Connecting to it is refused as long as no other program takes it in the meantime.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// Arguments are bound by position: the first is $p0 in the SQL, the second $p1. A query that
    /// finds no row gives an empty string, because Convert.ToString turns null into one.
    /// </summary>
    private static string? Scalar(string db, string sql, params object[] args)
    {
        // Read-only, so the check cannot alter the server's file, and unpooled, so the file is
        // released as soon as the connection is disposed.
        using var c = new SqliteConnection("Data Source=" + db + ";Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        for (int i = 0; i < args.Length; i++)
        {
            cmd.Parameters.AddWithValue("$p" + i, args[i]);
        }

        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
