/*
 * Starts and stops whole servers instead of sharing a fixture, because what is tested is the start
 * and stop itself: data that outlives a restart, option checks of the command line and two servers
 * side by side. Each server gets a new folder under the temp path, which is deleted only after the
 * server has been disposed.
 */
namespace Fernhollow.LocalBackend.Tests;

public sealed class LifecycleTests
{
    [Fact]
    public async Task Data_and_login_survive_a_restart_on_the_same_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fh-backend-tests", Guid.NewGuid().ToString("N"));
        using var http = new HttpClient();
        string token, uid;
        // The block ends the first server before the second opens the same folder, so what is read
        // later must come from disk.
        await using (var first = await LocalServer.StartAsync(new LocalServerOptions { DataFolder = folder }))
        {
            var player = new TestClient(first, http, "restart-device");
            await player.ValidateAsync();
            Assert.Equal(1, (await player.GetAsync("/building/map/updateMap", new { map = 1001, mapData = SaveSamples.Map(1001, "4242") })).Code);
            (token, uid) = (player.Token, player.Uid);
        }

        await using var second = await LocalServer.StartAsync(new LocalServerOptions { DataFolder = folder });
        // The old token is set by hand and used before any new login, which proves that tokens
        // outlive the restart.
        var again = new TestClient(second, http, "restart-device") { Token = token };
        var maps = await again.GetAsync("/building/map/getMapData");
        Assert.Equal(1, maps.Code);
        Assert.Equal(SaveSamples.Map(1001, "4242"), maps["mapList"][0].GetProperty("mapData").GetString());
        // Logging in anew from the same device must find the old account, not make another.
        await again.ValidateAsync();
        Assert.Equal(uid, again.Uid);
        Assert.Equal("ok", second.CheckDatabaseIntegrity());
        // Disposed by hand so that the folder can be deleted. The "await using" disposes it once
        // more at the end, so DisposeAsync has to bear a second call.
        await second.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(new[] { "--help" }, 0)]
    [InlineData(new[] { "--port" }, 2)]
    [InlineData(new[] { "--port", "70000" }, 2)]
    [InlineData(new[] { "--data" }, 2)]
    [InlineData(new[] { "--signing-key" }, 2)]
    [InlineData(new[] { "--bogus" }, 2)]
    public async Task The_standalone_server_checks_its_options(string[] args, int exitCode)
    {
        // Main runs inside the test process. An option without its value, an unknown option and a
        // port above 65535 all end with 2.
        Assert.Equal(exitCode, await Program.Main(args));
    }

    [Fact]
    public async Task Two_servers_get_two_free_ports()
    {
        var a = Path.Combine(Path.GetTempPath(), "fh-backend-tests", Guid.NewGuid().ToString("N"));
        var b = Path.Combine(Path.GetTempPath(), "fh-backend-tests", Guid.NewGuid().ToString("N"));
        // Both servers run at once inside the block; one after the other they could get the same
        // port.
        await using (var one = await LocalServer.StartAsync(new LocalServerOptions { DataFolder = a }))
        await using (var two = await LocalServer.StartAsync(new LocalServerOptions { DataFolder = b }))
        {
            Assert.NotEqual(one.Port, two.Port);
            Assert.NotEqual(one.DatabasePath, two.DatabasePath);
        }

        Directory.Delete(a, recursive: true);
        Directory.Delete(b, recursive: true);
    }
}
