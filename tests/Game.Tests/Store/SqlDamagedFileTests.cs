/*
 * Opens the store on broken, blocked and sound save files, then checks its state, its log messages
 * and what is left on disk. The shared folder is made without opening its store, so a test can
 * first put a file at DbPath, often through WriteDamagedSave, and call Open afterwards. Log
 * messages are gathered in a list from construction until Dispose. Log, Device and
 * SqlManager.Instance are static, which is why the class belongs to the "Game" collection.
 */
using Fernhollow.Engine;
using Fernhollow.Engine.Platform;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Store;

namespace Fernhollow.Game.Tests.Store;

/// <summary>A broken save file is kept beside, never deleted, and the store starts on an empty file.</summary>
[Collection("Game")]
public sealed class SqlDamagedFileTests : IDisposable
{
    private readonly StoreFolder folder = new(open: false);
    private readonly List<LogMessage> log = [];

    public SqlDamagedFileTests() => Log.MessageReceived += log.Add;

    public void Dispose()
    {
        // Removing works although log.Add is written anew here: two delegates with the same target
        // and method are equal. Left subscribed, the static event would keep this test object
        // alive and go on filling its list.
        Log.MessageReceived -= log.Add;
        folder.Dispose();
    }

    /// <summary>
    /// Three depths of damage: no SQLite file at all, a SQLite file cut short, and a well-formed
    /// SQLite file whose table lacks columns of its record.
    /// </summary>
    public enum Damage
    {
        NotADatabase,
        Truncated,
        MissingColumn,
    }

    [Theory]
    [InlineData(Damage.NotADatabase)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.MissingColumn)]
    public void A_damaged_save_is_kept_beside_and_reported(Damage damage)
    {
        WriteDamagedSave(damage);
        // Read before Open, because opening sets the damaged file aside and DbPath no longer holds
        // these bytes afterwards.
        var original = File.ReadAllBytes(folder.DbPath);

        // False does not mean unusable here. The state tells the cases apart: Recovered is a
        // working store on an empty file, Unavailable is no store at all.
        Assert.False(folder.Store.Open(folder.Path));

        Assert.Equal(SqlStoreState.Recovered, folder.Store.State);
        Assert.NotNull(folder.Store.OpenProblem);
        var copy = folder.Store.DamagedCopyPath!;
        Assert.Equal(folder.Path, Path.GetDirectoryName(copy));
        // The copy must match byte for byte, so whatever could still be rescued from the save is
        // kept unchanged.
        Assert.Equal(original, File.ReadAllBytes(copy));
        Assert.Contains(log, m => m.Level == LogLevel.Error && m.Text.Contains(copy, StringComparison.Ordinal));

        // The start-up now finds no save and can write a new game or a restore.
        Assert.False(folder.Store.IsCreateTable<MapSaveData>());
        // Create, insert and select in turn prove that the store works on the fresh file, not
        // merely that it reports Recovered.
        Assert.True(folder.Store.CreateTableByClassFields<MapSaveData>());
        Assert.True(folder.Store.InserByField(MapSaveData.NewGame(1001)));
        Assert.Single(folder.Store.SelectAllByField<MapSaveData>());
        Assert.Empty(folder.Tips);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_reported_once_and_every_call_is_neutral()
    {
        Directory.CreateDirectory(folder.DbPath); // a folder where the file should be

        Assert.False(folder.Store.Open(folder.Path));
        Assert.Equal(SqlStoreState.Unavailable, folder.Store.State);
        // The number of errors after the failed Open is the baseline. The calls that follow must
        // not add to it, as the last line of the test checks.
        var errors = log.Count(m => m.Level == LogLevel.Error);
        Assert.True(errors >= 1);

        Assert.False(folder.Store.CreateTableByClassFields<MapSaveData>());
        Assert.False(folder.Store.InserByField(MapSaveData.NewGame(1001)));
        Assert.False(folder.Store.UpdateSpecificDataByField(MapSaveData.NewGame(1001), 1001, "mapType", "islock"));
        Assert.Empty(folder.Store.SelectAllByField<MapSaveData>());
        Assert.Null(folder.Store.SelectByIdByField<MapSaveData>(1001, "mapType"));
        Assert.False(folder.Store.IsCreateTable<MapSaveData>());
        // Even an empty change reports false, so a caller cannot take a missing store for a
        // successful commit.
        Assert.False(folder.Store.RunInTransaction(() => { }));

        Assert.Empty(folder.Tips);
        Assert.Equal(errors, log.Count(m => m.Level == LogLevel.Error));
    }

    [Fact]
    public void The_store_starts_on_SaveData_in_the_devices_data_folder()
    {
        // Points the device's data folder at the test folder, so InitMgr, which takes no path,
        // creates its file there.
        Device.Init(folder.Path);
        try
        {
            var store = new SqlManager();
            store.InitMgr();
            Assert.Same(store, SqlManager.Instance);
            Assert.Equal(SqlStoreState.Open, store.State);
            Assert.Equal(Device.PersistentDataPath + "/SaveData.db", store.sqlConnection!.dBPath);
            Assert.Contains(log, m => m.Text == "数据库启动成功！");
            Assert.Contains(log, m => m.Text == "数据库Open成功");
        }
        finally
        {
            // Runs even when a check fails; otherwise the static instance would stay set for later
            // tests in the same process.
            SqlManager.ResetInstance();
        }

        Assert.Null(SqlManager.Instance);
        Assert.True(File.Exists(folder.DbPath));
    }

    [Fact]
    public void A_sound_save_opens_as_it_is()
    {
        // This folder opens its store at once, unlike the field above, so rows can be written
        // straight away.
        using (var first = new StoreFolder())
        {
            // (a separate folder: write a save, close it, open it again)
            first.Store.ReplaceTableRows(HouseFixture.NewGameRows(1001), "B1001");
            first.Store.Close();
            Assert.True(first.Store.Open(first.Path));
            Assert.Equal(SqlStoreState.Open, first.Store.State);
            Assert.Null(first.Store.DamagedCopyPath);
            Assert.Equal(36, first.Store.SelectAllByField<BuildingConfig>("B1001").Count);
            // A damaged copy kept under a SaveData name ending in .db would make this two files.
            // SQLite's -wal and -shm side files do not match the pattern.
            Assert.Single(Directory.GetFiles(first.Path, "SaveData*.db"));
        }
    }

    private void WriteDamagedSave(Damage damage)
    {
        switch (damage)
        {
            case Damage.NotADatabase:
                File.WriteAllText(folder.DbPath, "This is not a save file, just some text that happens to sit at the path.\n");
                break;
            case Damage.Truncated:
            {
                // A separate manager writes the good save, so folder.Store is still unopened when
                // the test calls Open.
                var store = new SqlManager();
                store.Open(folder.Path);
                for (var map = 1001; map <= 1003; map++)
                {
                    var rows = HouseFixture.NewGameRows(map);
                    rows.ForEach(r => r.type += new string('x', 300)); // long keys: a file of many pages
                    store.ReplaceTableRows(rows, SqlSaveTables.HouseTable(map));
                }

                store.Close(); // the last connection closing folds the log into the file
                var bytes = File.ReadAllBytes(folder.DbPath);
                // Guards the set-up: the file must exceed 8 * 4096 = 32,768 bytes, so that cutting
                // it in half removes whole pages of data and not just a tail.
                Assert.True(bytes.Length > 8 * 4096);
                File.WriteAllBytes(folder.DbPath, bytes[..(bytes.Length / 2)]);
                break;
            }

            default:
                // SQLite itself finds nothing wrong with this file. It has two columns where the
                // record has 34, so the damage shows only when the table is compared with the
                // record.
                folder.Exec("create table MapSaveData(currentMap int  not null,mapType int primary key   not null)");
                folder.Exec("INSERT INTO MapSaveData VALUES (1001, 1001)");
                break;
        }
    }
}
