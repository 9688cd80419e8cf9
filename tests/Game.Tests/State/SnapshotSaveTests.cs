/*
 * Runs a started game on a real save file, in two tests with a local server as well, and compares
 * what was stored with values noted in memory. A test steps the driver until the map is open,
 * changes the live rows of the current map, takes a snapshot, and calls Settle before checking
 * what the worker wrote or sent. Develop supplies recognisable levels and money. Money, Level and
 * ServerRows read the stored data back, so the assertions don't depend on the live model.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Util;
using Fernhollow.Game.Tests.Startup;
using Fernhollow.State;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Game.Tests.State;

/// <summary>
/// The two-minute snapshot, on the shipped game's own file and the local backend: the map row and every house row
/// commit together, and the save and the uploads carry the rows as they were on the snapshot's frame, whatever the
/// game does while a worker writes and sends them.
/// </summary>
[Collection("Game")]
public sealed class SnapshotSaveTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so no test shares folders with another. The
    /// games are declared with using inside the tests and are gone before Dispose runs.
    /// </summary>
    private readonly StartupFolders folders = new();

    public void Dispose() => folders.Dispose();

    [Fact]
    public void A_house_row_the_file_refuses_leaves_the_whole_snapshot_unwritten_and_the_next_one_writes_it_all()
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap), game.Start.Stage);
        var uploads = game.Services.Uploads;
        var yield = game.Model.CurrentMapYield!;
        var a1 = game.Model.GetSpecificBuildingCfg("InLand_A1")!;
        // The stored level and money are noted first, as the baseline that a refused snapshot has
        // to leave in place.
        int savedLevel = Level(game, "InLand_A1");
        var savedMoney = Money(game);

        // The disk refuses one house in the middle of the map: a trigger on the file, outside the game.
        Sql(game, $"CREATE TRIGGER refuse BEFORE UPDATE ON {SqlSaveTables.HousesInLand} WHEN NEW.type = 'InLand_B3' BEGIN SELECT RAISE(ABORT, 'refused'); END;");
        yield.TotalRevenue.SetBigValue(savedMoney + 98_765);
        // A1 comes before B3 in save order, so if rows were committed one by one its new level
        // would stay in the file after B3 is refused.
        a1.level = savedLevel + 5;
        uploads.SnapShot();

        // Money is in the map row and the level in a house row; both must be old, which shows that
        // the two tables share one transaction.
        Assert.Equal(savedMoney, Money(game));
        Assert.Equal(savedLevel, Level(game, "InLand_A1"));
        game.Settle();
        Assert.True(game.Logs.Has("Snapshot: the local save failed"));
        Assert.False(game.Logs.Has("快照系统：向数据库更新数据成功。"));

        // The money the failed snapshot carried is written by the next revenue firing, not taken as saved.
        game.Frame();
        // The trigger is still in place. This write gets through because the trigger guards the
        // house table only, and the money is in the map row.
        uploads.PersistRevenue();
        game.Settle();
        Assert.Equal(savedMoney + 98_765, Money(game));

        Sql(game, "DROP TRIGGER refuse;");
        // 125 seconds takes the clock just past the two minutes between snapshots.
        game.Host.Clock.AdvanceSeconds(125);
        uploads.SnapShot();

        Assert.Equal(savedMoney + 98_765, Money(game));
        // The level was not set again after the failure; the live row still held it, and the
        // second snapshot picked it up.
        Assert.Equal(savedLevel + 5, Level(game, "InLand_A1"));
    }

    [Fact]
    public void The_save_and_the_uploads_hold_the_rows_of_the_snapshots_frame_not_what_the_game_did_next()
    {
        var server = folders.StartServer();
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder, server.BaseUrl);
        Assert.True(game.StepUntil(() => game.InMap), game.Start.Stage);
        var yield = Develop(game, levelBase: 3);
        game.Model.UpdateSpecificMapDataToDB(game.Model.currentMap, "totalRevenueRate"); // queues the map for upload
        // Turned into JSON strings now, so later changes to the live rows can't alter the
        // expectation. The same form is compared with both the save file and the server.
        var expectedHouses = yield.BuildingCfg.buildingData.ToDictionary(r => r.type, r => JsonUtil.ObjToJson(r.ToUploadType()));
        // The running total is kept in TotalRevenue, so it is copied into the row before the
        // expected JSON is made.
        yield.mapSaveData.totalRevenue = yield.TotalRevenue.BigValue;
        var expectedMap = JsonUtil.ObjToJson(yield.mapSaveData.ToUploadType());

        game.Services.Uploads.TakeSnapshot();

        // The game plays on while the worker writes and sends: none of this is the snapshot's.
        foreach (var row in yield.BuildingCfg.buildingData)
        {
            // Develop's levels are at most 3 + 89 = 92 here, so a raised level can't be mistaken
            // for one from the snapshot's frame.
            row.level += 1000;
        }

        yield.TotalRevenue.SetBigValue(5);
        game.Settle();

        var saved = game.Store.SelectAllByField<BuildingConfig>(SqlSaveTables.HousesInLand).ToDictionary(r => r.type, r => JsonUtil.ObjToJson(r.ToUploadType()));
        Assert.Equal(expectedHouses, saved);
        Assert.Equal(expectedMap, JsonUtil.ObjToJson(game.Store.SelectByIdByField<MapSaveData>(1001, "mapType")!.ToUploadType()));

        var uploaded = ServerRows(server.DatabasePath, "SELECT area, house, data FROM houses WHERE map = 1001 AND data != ''");
        // Only built houses are sent, which after Develop means the 12 of plot A. The file,
        // checked above, holds all 36.
        Assert.Equal(yield.BuildingCfg.buildingData.Count(r => r.isBuild), uploaded.Count);
        foreach (var (area, house, data) in uploaded)
        {
            // The server stores area ids, while this overload takes a plot index: 101 becomes 0,
            // plot A.
            var name = Constant.GetBuildingName(MapType.InLand, area - 101, house);
            Assert.Equal(expectedHouses[name], data);
        }

        Assert.Equal(expectedMap, SqliteFile.Scalar(server.DatabasePath, "SELECT data FROM maps WHERE map = 1001"));
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void A_quit_right_after_a_snapshot_keeps_its_save_and_its_uploads()
    {
        var server = folders.StartServer();
        string install = folders.Install("a");
        Dictionary<string, int> levels;
        int built;
        // The block disposes the first game before the second one opens the same install folder.
        using (var game = new StartupDriver(install, folders.Bundle.Folder, server.BaseUrl))
        {
            Assert.True(game.StepUntil(() => game.InMap), game.Start.Stage);
            var yield = Develop(game, levelBase: 11);
            levels = yield.BuildingCfg.buildingData.ToDictionary(r => r.type, r => r.level);
            built = yield.BuildingCfg.buildingData.Count(r => r.isBuild);
            var uploads = game.Services.Uploads;
            uploads.TakeSnapshot();

            // Closing the window: by the time the quit path is through, the snapshot is saved and sent.
            game.Host.Runtime.Quit();
            // Checked before Settle, so the quit path itself must have finished the snapshot;
            // settling first would hide one that was left running.
            Assert.False(uploads.SnapshotRunning);
            game.Settle();
        }

        using (var again = new StartupDriver(install, folders.Bundle.Folder, server.BaseUrl))
        {
            Assert.True(again.StepUntil(() => again.InMap), again.Start.Stage);
            // A second run on the same install has to load the levels noted before the quit.
            Assert.Equal(levels, again.Model.CurrentMapYield!.BuildingCfg.buildingData.ToDictionary(r => r.type, r => r.level));
        }

        var uploaded = ServerRows(server.DatabasePath, "SELECT area, house, data FROM houses WHERE map = 1001 AND data != ''");
        Assert.Equal(built, uploaded.Count);
        foreach (var (area, house, data) in uploaded)
        {
            var name = Constant.GetBuildingName(MapType.InLand, area - 101, house);
            Assert.Equal(levels[name], JsonUtil.JsonToObj<BuildingConfigUploadType>(data)!.level);
        }
    }

    [Fact]
    public void Two_snapshots_in_a_row_run_one_after_the_other_and_the_later_one_is_what_stays()
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap), game.Start.Stage);
        var uploads = game.Services.Uploads;
        var send = uploads.Backend!;
        int inside = 0, overlaps = 0;
        var sentLevels = new ConcurrentQueue<int>();
        // Wraps the real backend to watch the sends. More than one call inside at once counts as
        // an overlap, and the counters use Interlocked because sends may come from different
        // threads.
        uploads.Backend = (operation, fail, msg, ok) =>
        {
            if (Interlocked.Increment(ref inside) > 1)
            {
                Interlocked.Increment(ref overlaps);
            }

            if (operation == "UpDateBuilding")
            {
                // The message has four parts divided by '#', the last being the house's JSON. The
                // limit of 4 keeps any '#' inside the JSON from splitting it further.
                sentLevels.Enqueue(JsonUtil.JsonToObj<BuildingConfigUploadType>(msg.Split('#', 4)[3])!.level);
            }

            send(operation, fail, msg, ok);
            Interlocked.Decrement(ref inside);
        };

        // Levels run from 100 to at most 189, below the 500 set later, so a sent level tells which
        // snapshot it came from.
        var yield = Develop(game, levelBase: 100);
        uploads.TakeSnapshot();
        foreach (var row in yield.BuildingCfg.buildingData)
        {
            row.level = 500;
        }

        // Taken without settling first, so the earlier snapshot may still be in progress.
        uploads.TakeSnapshot();
        game.Settle();

        // Every house of the first snapshot went out before any of the second.
        var levels = sentLevels.ToArray();
        // 12 built houses in each of two snapshots make 24 sends; the first 12 must be below 500
        // and the last 12 exactly 500.
        Assert.Equal(2 * yield.BuildingCfg.buildingData.Count(r => r.isBuild), levels.Length);
        Assert.All(levels[..(levels.Length / 2)], l => Assert.True(l < 500, "a house of the second snapshot went out among the first one's"));
        Assert.All(levels[(levels.Length / 2)..], l => Assert.Equal(500, l));
        Assert.Equal(0, overlaps);
        Assert.All(game.Store.SelectAllByField<BuildingConfig>(SqlSaveTables.HousesInLand), r => Assert.Equal(500, r.level));
    }

    [Fact]
    public void With_the_developer_switch_the_snapshot_saves_sends_nothing_and_keeps_the_item_lists_due()
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap), game.Start.Stage);
        var uploads = game.Services.Uploads;
        var sent = new ConcurrentQueue<string>();
        // This backend only records the operation name, so a single send of any kind makes the
        // test fail.
        uploads.Backend = (operation, _, _, _) => sent.Enqueue(operation);
        uploads.IsDebug = true;
        uploads.isChangeUpdateItemLst = true;
        var yield = Develop(game, levelBase: 40);
        var levels = yield.BuildingCfg.buildingData.ToDictionary(r => r.type, r => r.level);

        uploads.TakeSnapshot();
        game.Settle();

        Assert.Empty(sent);
        // The flag must survive: the item lists were not sent, and clearing it would lose the fact
        // that they are still due.
        Assert.True(uploads.isChangeUpdateItemLst);
        Assert.Equal(levels, game.Store.SelectAllByField<BuildingConfig>(SqlSaveTables.HousesInLand).ToDictionary(r => r.type, r => r.level));
        Assert.True(game.Logs.Has("快照系统：向数据库更新数据成功。"));
    }

    /// <summary>
    /// Every house of plot A built (the plot the backend has open), every house of the map at a level from
    /// <paramref name="levelBase"/> on, money to spare; nothing written.
    /// </summary>
    private static MapYield Develop(StartupDriver game, int levelBase)
    {
        // These are the live rows of the model, not copies, so a later snapshot sees the changes.
        var yield = game.Model.CurrentMapYield!;
        int n = 0;
        foreach (var row in yield.BuildingCfg.buildingData)
        {
            row.isBuild = row.type.StartsWith("InLand_A", StringComparison.Ordinal);
            row.isBuildComplete = n % 2 == 0;
            // 7 and 90 share no factor, so the 36 rows get 36 different levels and a mix-up
            // between houses shows. Row 13 gives 91 % 90 = 1, that is levelBase + 1.
            row.level = levelBase + (n * 7 % 90);
            row.isAuto = n % 3 == 0;
            n++;
        }

        // Too large for a 64-bit integer, and the trailing 17 would be lost in a double, so the
        // amount has to be stored exactly.
        yield.TotalRevenue.SetBigValue(BigInteger.Pow(10, 25) + 17);
        return yield;
    }

    /// <summary>
    /// Opens the server's file read-only and without pooling, since a pooled connection would keep
    /// the file open after the method returns.
    /// </summary>
    private static List<(int Area, int House, string Data)> ServerRows(string db, string sql)
    {
        using var c = new SqliteConnection("Data Source=" + db + ";Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var reader = cmd.ExecuteReader();
        var rows = new List<(int, int, string)>();
        while (reader.Read())
        {
            // Convert accepts the area whether the column yields a number or text; the house must
            // be an integer.
            rows.Add((Convert.ToInt32(reader.GetValue(0), CultureInfo.InvariantCulture), reader.GetInt32(1), reader.GetString(2)));
        }

        return rows;
    }

    private static BigInteger Money(StartupDriver game) => game.Store.SelectByIdByField<MapSaveData>(1001, "mapType")!.totalRevenue;

    /// <summary>
    /// Single also checks the table: a missing or repeated house throws.
    /// </summary>
    private static int Level(StartupDriver game, string house) =>
        game.Store.SelectAllByField<BuildingConfig>(SqlSaveTables.HousesInLand).Single(h => h.type == house).level;

    private static void Sql(StartupDriver game, string statement) => SqliteFile.Exec(Path.Combine(game.DataFolder, "SaveData.db"), statement);
}
