using System.Globalization;
using System.Numerics;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Scenes;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Startup;

/// <summary>
/// The start-up road end to end, headless: the shipped boot, the real local backend on loopback, a real save file in
/// the test's own folder, frames stepped on a manual clock.
/// </summary>
[Collection("Game")]
public sealed class StartupRoadTests : IDisposable
{
    private readonly StartupFolders folders = new();

    public void Dispose() => folders.Dispose();

    [Fact]
    public void The_shipped_boot_measures_text_with_the_fonts_real_widths_headless_as_in_the_window()
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(Fernhollow.Engine.Text.TextRenderer.MetricsLoaded);

        // Without the fonts every Latin letter is the same guessed width; with them a W is wider than an i, so a
        // line wraps where the window wraps it.
        float narrow = Fernhollow.Engine.Text.TextRenderer.Measure("iiiiiiii", 44f).X;
        float wide = Fernhollow.Engine.Text.TextRenderer.Measure("WWWWWWWW", 44f).X;
        Assert.True(wide > 2f * narrow, wide + " vs " + narrow);
    }

    [Fact]
    public void A_fresh_install_starts_a_new_game_in_InLand_and_the_next_start_takes_the_local_save()
    {
        string data = folders.Install("a");
        BigInteger money;
        string uid;
        using (var game = new StartupDriver(data, folders.Bundle.Folder))
        {
            Assert.True(game.StepUntil(() => game.InMap), "stuck at " + game.Start.Stage + ": " + string.Join(" | ", game.Logs.Errors));
            Assert.Equal(1, game.ActiveScene);
            Assert.Equal(GameStart.NewGame, game.Services.Startup.Start);
            Assert.Equal(MapType.InLand, game.Model.currentMap);
            Assert.True(game.Logs.Has("DataManager Init Success."));
            Assert.True(game.Logs.Has("GameManager Init Success."));

            // The sound, the HUD, the world and the effects started in the hub's order, and the hire button reaches the tower.
            foreach (var manager in new[] { "SoundManager", "UIManager", "UnitGroupManager", "MapManager", "ParticleEffectManager", "BuildManager", "NavigationManager" })
            {
                Assert.False(game.Logs.Has(manager + " is not part of this map scene"), manager);
            }

            Assert.NotNull(Fernhollow.UI.UIManager.instance);
            Assert.NotNull(Fernhollow.World.MapManager.Instance);
            Assert.True(Fernhollow.UI.UIManager.instance!.belowPanel!.spawnWorker!(false));
            Assert.Equal(1f, game.Start.Progress);
            uid = UserInfo.uid;

            // The new-game rows are in the save: three map rows, 36 houses a map with only A1 bought, the settings row.
            Assert.Equal(3, game.Store.SelectAllByField<MapSaveData>().Count);
            foreach (var map in Constant.Maps)
            {
                var houses = game.Store.SelectAllByField<BuildingConfig>(SqlSaveTables.HouseTable((int)map));
                Assert.Equal(Constant.HousesPerMap, houses.Count);
                Assert.Equal([map + "_A1"], houses.Where(h => h.isBuild).Select(h => h.type));
            }

            Assert.Single(game.Store.SelectAllByField<SettingAndTimeData>());

            // Play: money comes in; closing the window saves it.
            GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(4321));
            game.Frame(2);
            money = game.Model.CurrentMapYield!.TotalRevenue.BigValue;
            Assert.True(money > 4321);
        }

        // Every log line went to output.log with its time and level.
        string log = File.ReadAllText(Path.Combine(data, OutputLogFile.FileName));
        Assert.StartsWith("null\n", log, StringComparison.Ordinal);
        Assert.Matches(@"\n\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[INFO\] DataManager Init Success\.", log);
        Assert.Contains("[INFO] Quitting: saving the game.", log, StringComparison.Ordinal);

        // The new game's long insert statements are kept in the file, at debug level (the console leaves them out).
        Assert.Contains("[DEBUG] 表类型：", log, StringComparison.Ordinal);
        Assert.DoesNotContain("[INFO] 表类型：", log, StringComparison.Ordinal);

        using (var again = new StartupDriver(data, folders.Bundle.Folder))
        {
            Assert.True(again.StepUntil(() => again.InMap), string.Join(" | ", again.Logs.Errors));
            Assert.Equal(uid, UserInfo.uid);
            Assert.Equal(GameStart.LocalSave, again.Services.Startup.Start);
            Assert.Equal(money, again.Model.CurrentMapYield!.TotalRevenue.BigValue);
            Assert.Empty(again.Logs.Errors);
        }
    }

    [Theory]
    [InlineData("7")] // a save whose settings row came from another account
    [InlineData("7,1")]
    [InlineData("9,3")]
    [InlineData("1")]
    public void The_settings_row_is_taken_whatever_uid_it_was_saved_under_and_kept_as_the_only_row(string uids)
    {
        string data = folders.Install("a");
        using (var first = new StartupDriver(data, folders.Bundle.Folder))
        {
            Assert.True(first.StepUntil(() => first.InMap));
            first.Quit();
        }

        var ids = uids.Split(',');
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(data, "SaveData.db") + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE SettingAndTimeData SET uid = $u, MainPagePrize = 2; CREATE TEMP TABLE t AS SELECT * FROM SettingAndTimeData;";
            cmd.Parameters.AddWithValue("$u", int.Parse(ids[0], CultureInfo.InvariantCulture));
            cmd.ExecuteNonQuery();
            for (int i = 1; i < ids.Length; i++)
            {
                using var more = c.CreateCommand();
                more.CommandText = "UPDATE t SET uid = $u, MainPagePrize = $n; INSERT INTO SettingAndTimeData SELECT * FROM t;";
                more.Parameters.AddWithValue("$u", int.Parse(ids[i], CultureInfo.InvariantCulture));
                more.Parameters.AddWithValue("$n", 2 + i);
                more.ExecuteNonQuery();
            }
        }

        using var again = new StartupDriver(data, folders.Bundle.Folder);
        Assert.True(again.StepUntil(() => again.InMap), string.Join(" | ", again.Logs.Errors));
        Assert.Equal(GameStart.LocalSave, again.Services.Startup.Start);
        var row = Assert.Single(again.Store.SelectAllByField<SettingAndTimeData>());
        Assert.Equal((1, 2L), (row.uid, row.MainPagePrize));
        Assert.Equal(2L, DataManager.setting!.MainPagePrize);

        // Later writes of the settings reach that row.
        DataManager.setting.MainPagePrize = 5;
        ModelStartup.UpdateDataForSetting(DataManager.setting);
        Assert.Equal(5L, Assert.Single(again.Store.SelectAllByField<SettingAndTimeData>()).MainPagePrize);
    }

    [Theory]
    [InlineData("{ not json", "is damaged")]
    [InlineData(null, "No preferences file yet")]
    public void What_reading_the_preferences_reports_is_in_the_log_file(string? prefs, string reported)
    {
        string data = folders.Install("a");
        if (prefs != null)
        {
            File.WriteAllText(Path.Combine(data, Fernhollow.Engine.Platform.Device.PrefsFileName), prefs);
        }

        using (var game = new StartupDriver(data, folders.Bundle.Folder))
        {
            Assert.True(game.StepUntil(() => game.InMap));
        }

        string log = File.ReadAllText(Path.Combine(data, OutputLogFile.FileName));
        Assert.Contains(reported, log, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("dead backend", true, "Network error, try again")]
    [InlineData("no internet", false, "Network error, please quit the game,check the network")]
    public void A_start_without_a_reachable_backend_ends_at_the_exit_dialog_and_writes_no_save(string why, bool internet, string text)
    {
        string data = folders.Install("a");
        using var game = new StartupDriver(data, folders.Bundle.Folder, backendUrl: "http://127.0.0.1:" + ClosedPort(), internet: internet);
        Assert.True(game.StepUntil(() => game.Start.exitPanel is { SceneObject.Active: true }, 120), why);
        Assert.Equal(text, game.Start.exitPanel!.Text);
        game.Frame(300);
        Assert.Equal(0, game.ActiveScene);
        Assert.False(game.Start.initialized);
        Assert.Empty(game.Model.mapDic);
        Assert.False(DataManager.CheckDBExist());

        // Its only button says what it does, and quits.
        Assert.Equal("Quit", game.Start.exitPanel.ButtonText);
        game.Start.exitPanel.btnExit.Press();
        Assert.True(game.Host.Runtime.QuitRequested);
    }

    [Theory]
    [InlineData("garbage", "Network error, try again")]
    [InlineData("{\"code\":1,\"message\":\"\",\"data\":{}}", "Network error, try again")] // success without the account
    [InlineData("{\"code\":11,\"message\":\"Device refused\",\"data\":{}}", "Device refused")] // a refusal shows its message
    [InlineData("", "Network error, try again")]
    public void A_login_reply_that_cannot_be_used_ends_at_the_exit_dialog(string body, string text)
    {
        using var stub = new Fernhollow.Game.Tests.Backend.StubServer(_ => Fernhollow.Game.Tests.Backend.StubReply.Json(body));
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder, backendUrl: stub.BaseUrl);
        Assert.True(game.StepUntil(() => game.Start.exitPanel is { SceneObject.Active: true }, 120));
        Assert.Equal(text, game.Start.exitPanel!.Text);
        game.Frame(120);
        Assert.Equal(0, game.ActiveScene);
        Assert.Empty(game.Model.mapDic);
        Assert.False(DataManager.CheckDBExist());

        // A refusal is logged once, and the tip line under the bar says so and swells to be noticed.
        if (body.Contains("refused", StringComparison.Ordinal))
        {
            Assert.Equal(1, game.Logs.Lines.Count(l => l.Text == "设备验证失败:" + text));
            Assert.Equal("Verification failed. Exit and retry", game.Start.txtTip!.Value);
            Assert.True(game.Start.txtTip.Transform.LocalScale.X > 1.09f, "the tip line's scale " + game.Start.txtTip.Transform.LocalScale.X);
        }
    }

    private static int ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
