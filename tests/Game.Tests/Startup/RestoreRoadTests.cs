/*
 * Plays the game headless against one local backend per test, then breaks or replaces one side and
 * checks what comes back. Progress made in one StartupDriver reaches the server through the timed
 * snapshot. A later driver, on another folder or a spoiled save, has to fetch it again. The
 * drivers run one after another because they read the game through static instances, while the
 * server from StartupFolders stays up between them. Outages are made by pointing NetManager at a
 * port nobody listens on, and ended by pointing it back.
 */
using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Scenes;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Startup;

/// <summary>
/// Progress mirrored to the backend while playing, and brought back: a fresh install of the same account restores
/// it, and an account move waits for its downloads (asking to retry when the server stays away) before it opens a map.
/// </summary>
[Collection("Game")]
public sealed class RestoreRoadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own temp root
    /// and servers.
    /// </summary>
    private readonly StartupFolders folders = new();

    public void Dispose() => folders.Dispose();

    /// <summary>
    /// Money, workers, a house level and an opened plot are each changed in the first install, so
    /// that each kind of data is checked on its way back.
    /// </summary>
    [Fact]
    public void Money_earned_then_a_snapshot_comes_back_on_a_fresh_install_of_the_same_account()
    {
        var server = folders.StartServer();
        string first = folders.Install("first");
        BigInteger money;
        int workers;
        using (var game = new StartupDriver(first, folders.Bundle.Folder, server.BaseUrl))
        {
            // The message is built after the stepping has ended, so it holds the errors logged on
            // the way.
            Assert.True(game.StepUntil(() => game.InMap), string.Join(" | ", game.Logs.Errors));
            GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(987654));
            GameManager.SendEvt(EvtID.ChangeWorkerAmount, 1);
            game.Frame(2);
            var a1 = game.Model.GetSpecificBuildingCfg("InLand_A1")!;
            // Set straight on the model without paying. A new game already owns A1, so isBuild
            // needs no change here although it is checked after the restore.
            a1.level = 7;
            a1.isBuildComplete = true;

            // Plot B bought: the server opens it, the model unlocks it.
            int opened = 0;
            game.Boot.Net!.InvokeNetActionDic("UnlockArea", null, "1001#102#null", _ => opened++);
            game.Settle();
            Assert.Equal(1, opened);
            game.Model.CurrentMapYield!.mapSaveData.lockPlotB = false;

            // The two-minute snapshot sends the map row and every built house.
            game.RunFor(125);
            // 125 seconds are 7500 frames of 1/60 s, just past the two-minute mark, and each frame
            // first settles the requests in flight, so the uploads have been answered by now.
            Assert.True(game.Logs.Has("快照系统：向网络更新数据成功。"));
            Assert.True(game.Logs.Has("后台数据更新成功,地图："), string.Join(" | ", game.Logs.Errors));
            money = game.Model.CurrentMapYield!.TotalRevenue.BigValue;
            workers = game.Model.CurrentMapYield.mapSaveData.currentWorkerAmount;
        }

        // Another data folder of the same device (the install id goes with the account).
        string second = folders.Install("second");
        // Only the install id is copied. SaveData.db stays behind, so the values checked below
        // cannot come from a local save.
        File.Copy(Path.Combine(first, DeviceInfo.InstallIdFile), Path.Combine(second, DeviceInfo.InstallIdFile));
        using (var game = new StartupDriver(second, folders.Bundle.Folder, server.BaseUrl))
        {
            Assert.True(game.StepUntil(() => game.InMap), game.Start.Stage + ": " + string.Join(" | ", game.Logs.Errors));
            Assert.Equal(GameStart.ServerRestore, game.Services.Startup.Start);
            var model = game.Model.CurrentMapYield!;
            Assert.Equal(money, model.TotalRevenue.BigValue);
            Assert.Equal(workers, model.mapSaveData.currentWorkerAmount);
            Assert.False(model.mapSaveData.lockPlotB);
            // The id comes back as the first two parts of the request joined: 1001 and 102 give
            // 1001102.
            Assert.Contains("1001102", game.Services.Restore.unlockAreaID);
            var a1 = game.Model.GetSpecificBuildingCfg("InLand_A1")!;
            Assert.Equal((7, true, true), (a1.level, a1.isBuild, a1.isBuildComplete));

            // The restore is in the save file too, so the next start is a local one.
            Assert.True(game.Services.Restore.Written);
            // Single also fails if the restore wrote the house twice or not at all.
            var saved = game.Store.SelectAllByField<BuildingConfig>(SqlSaveTables.HouseTable(1001)).Single(h => h.type == "InLand_A1");
            Assert.Equal(7, saved.level);
            Assert.False(game.Store.SelectByIdByField<MapSaveData>(1001, "mapType")!.lockPlotB);
        }
    }

    [Fact]
    public void A_restore_at_start_that_cannot_reach_the_server_holds_the_loading_asks_to_retry_and_writes_nothing()
    {
        var server = folders.StartServer();
        string first = folders.Install("first");
        using (var game = new StartupDriver(first, folders.Bundle.Folder, server.BaseUrl))
        {
            Assert.True(game.StepUntil(() => game.InMap));
            GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(31337));
            game.Frame();
            // Gives the server a snapshot to restore; without it the second install would have no
            // uploaded progress to ask for.
            game.RunFor(125);
        }

        string second = folders.Install("second");
        File.Copy(Path.Combine(first, DeviceInfo.InstallIdFile), Path.Combine(second, DeviceInfo.InstallIdFile));
        using (var game = new StartupDriver(second, folders.Bundle.Folder, server.BaseUrl))
        {
            // The login left as the start scene was built; the downloads that follow it find no server.
            NetManager.SetBackendUrl("http://127.0.0.1:" + ClosedPort());
            // Up to 3000 frames, 50 seconds of game time, leave room for the download tries to run
            // out before the dialog shows. A backend dead from the beginning would fail the login
            // instead, and that dialog only offers to quit.
            Assert.True(game.StepUntil(() => game.Start.exitPanel is { SceneObject.Active: true }, 3000), game.Start.Stage);
            Assert.Equal("Network error, try again", game.Start.exitPanel!.Text);
            Assert.Equal(0, game.ActiveScene);
            Assert.False(game.Model.loadDataSuccessNet);
            Assert.False(DataManager.CheckDBExist());
            Assert.True(game.Start.Progress < 1f);

            // The address must be back before the press, since the press starts the retry.
            NetManager.SetBackendUrl(server.BaseUrl);
            Assert.Equal("Try again", game.Start.exitPanel.ButtonText);
            game.Start.exitPanel.btnExit.Press();
            Assert.True(game.StepUntil(() => game.InMap), game.Start.Stage);
            Assert.Equal(GameStart.ServerRestore, game.Services.Startup.Start);
            // The exact total was not kept from the first install, so the added income serves as a
            // floor.
            Assert.True(game.Model.CurrentMapYield!.TotalRevenue.BigValue > 31337);
        }
    }

    [Fact]
    public void A_damaged_save_file_is_set_aside_and_the_progress_comes_back_from_the_server()
    {
        var server = folders.StartServer();
        string data = folders.Install("a");
        BigInteger uploaded;
        using (var game = new StartupDriver(data, folders.Bundle.Folder, server.BaseUrl))
        {
            Assert.True(game.StepUntil(() => game.InMap));
            GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(424242));
            game.Frame();
            game.RunFor(125);
            uploaded = game.Model.CurrentMapYield!.TotalRevenue.BigValue;
        }

        // Pooled connections can keep the file open after the game has closed, which would block
        // the overwrite on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // The install id in the same folder is left alone, so the next start still logs in to the
        // account that uploaded the progress.
        File.WriteAllText(Path.Combine(data, "SaveData.db"), "this is not a database");
        using (var game = new StartupDriver(data, folders.Bundle.Folder, server.BaseUrl))
        {
            Assert.True(game.StepUntil(() => game.InMap), string.Join(" | ", game.Logs.Errors));
            Assert.Equal(GameStart.ServerRestore, game.Services.Startup.Start);
            Assert.Equal(uploaded, game.Model.CurrentMapYield!.TotalRevenue.BigValue);
            Assert.NotNull(game.Store.DamagedCopyPath);
            Assert.True(File.Exists(game.Store.DamagedCopyPath));
        }
    }

    [Fact]
    public void An_account_move_waits_for_a_slow_restore_asks_to_retry_and_never_writes_defaults_over_the_save()
    {
        var server = folders.StartServer();
        string data = folders.Install("a");
        using var game = new StartupDriver(data, folders.Bundle.Folder, server.BaseUrl);
        Assert.True(game.StepUntil(() => game.InMap), string.Join(" | ", game.Logs.Errors));
        GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(5555));
        game.Frame(2);
        // Writes the income to the local save now, so the row read next is a known baseline for
        // the check during the outage.
        game.Model.SaveData();
        var before = game.Store.SelectByIdByField<MapSaveData>(1001, "mapType")!.totalRevenue;

        // The server goes quiet, then the account's data is moved in.
        NetManager.SetBackendUrl("http://127.0.0.1:" + ClosedPort());
        MapHub.Instance!.InitOldData();
        Assert.True(game.StepUntil(() => game.ActiveScene == TransitionScene.BuildIndex, 300));
        // Thirty more seconds, 1800 frames, give the restore time to use up its tries and a
        // wrongly opened map time to appear.
        game.RunFor(30);
        Assert.Equal(TransitionScene.BuildIndex, game.ActiveScene);
        Assert.Empty(game.Model.mapDic);
        Assert.False(game.Model.loadDataSuccessNet);
        var transition = TransitionManager.Instance!;
        Assert.False(transition.DataMoved);
        Assert.True(transition.exitPanel!.SceneObject.Active, "after its tries the restore asks the player");
        Assert.Equal("Network error, try again", transition.exitPanel.Text);
        // The model is empty at this point, so an unchanged row shows that the waiting did not
        // save over the player's progress.
        Assert.Equal(before, game.Store.SelectByIdByField<MapSaveData>(1001, "mapType")!.totalRevenue);

        // The server is back: the retry brings the account's data, then its map opens.
        NetManager.SetBackendUrl(server.BaseUrl);
        Assert.Equal("Try again", transition.exitPanel.ButtonText);
        transition.exitPanel.btnExit.Press();
        Assert.True(game.StepUntil(() => game.InMap, 600), game.ActiveScene + ": " + string.Join(" | ", game.Logs.Errors));
        Assert.True(game.Services.Restore.Written);
        Assert.Equal(3, game.Model.mapDic.Count);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, which is read before Stop and then has no listener,
    /// so connections are refused at once instead of hanging until a timeout.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
