/*
 * Sends save texts full of separators, quotes, escapes and non-ASCII characters through NetFixture
 * operations and checks that they arrive unsplit. One test starts a local backend on a temporary
 * folder, validates the device, then writes maps, areas and houses and reads them back. The other
 * captures a single request on a stub server and decrypts its param to compare the exact JSON.
 */
using Fernhollow.Backend;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Game.Tests.Backend;

/// <summary>
/// A message's fields are split on the first separators only: the last field (a save text) and a one-field
/// operation's only field take the rest of the message whole, whatever it holds.
/// </summary>
[Collection("Game")]
public sealed class MessageFieldTests
{
    /// <summary>A save text holding every character that breaks a naive split or a naive encoding.</summary>
    private const string Awkward = "{\"n\":\"a#b##c\",\"p\":\"%2B+&=?/\",\"q\":\"\\\"\\\\\",\"t\":\"房屋 😀\",\"c\":\"\\u0001\\n\"}";

    [Fact]
    public async Task SaveTextsWithSeparatorsReachTheBackendAndComeBackWhole()
    {
        string serverFolder = Path.Combine(Path.GetTempPath(), "fh-fields-" + Guid.NewGuid().ToString("N"));
        var server = await LocalBackendHost.StartAsync(GameSettings.Defaults, serverFolder);
        try
        {
            // Disposed on leaving the try block, so the client is gone before the finally block
            // stops its server.
            using var f = new NetFixture(server.BaseUrl);
            f.Net.DeviceValidation();
            f.Settle();
            Assert.True(f.Net.isDVSucee);
            RoundTrips(f);
        }
        finally
        {
            await server.DisposeAsync();
            // Pooled SQLite connections can keep the database file open after the server has
            // stopped, and on Windows the folder delete below would then fail.
            SqliteConnection.ClearAllPools();
            Directory.Delete(serverFolder, recursive: true);
        }
    }

    private static void RoundTrips(NetFixture f)
    {
        Assert.Equal(1001, f.Invoke("UpdateMapInfo", "1001#" + Awkward).Value);
        Assert.Equal(1, f.Invoke("GetMapSaveData", "").Oks);
        Assert.Equal(Awkward, f.Hooks.Maps!.Single(m => m.map == 1001).mapData);

        Assert.Equal((102, true), f.Invoke("UnlockArea", "1001#102#" + Awkward).Value);
        // Turns a#b##c into #x###c, so the update carries a text that starts with a separator and
        // differs from the one UnlockArea stored. The read-back below can then only match if the
        // update itself was saved.
        string plot = Awkward.Replace("a#b", "#x#", StringComparison.Ordinal);
        Assert.Equal(plot, f.Invoke("UpdteAreaInfo", "1001#102#" + plot).Value);
        Assert.Equal(1, f.Invoke("GetAreaData", "").Oks);
        Assert.Equal(plot, f.Hooks.Areas!.Single(a => a.area == 102).areaData);

        Assert.Equal(1, f.Invoke("UnlockBuilding", "1001#102#2#" + Awkward).Oks);
        Assert.Equal(1, f.Invoke("UpDateBuilding", "1001#102#2#" + Awkward).Oks);
        Assert.Equal(1, f.Invoke("GetHouseData", "").Oks);
        Assert.Equal(Awkward, f.Hooks.Houses![1001].Single(h => h.area == 102 && h.house == 2).houseData);
    }

    /// <summary>
    /// The message 1001## is cut at its first # only, which leaves # as mapData. BindWeb has one
    /// field and cuts nowhere, so ab#c=d stays whole.
    /// </summary>
    [Theory]
    [InlineData("UnlockWorkerSkin", "C#D", "{\"workerSkin\":\"C#D\"}")]
    [InlineData("ChangeWorkerSkin", "#", "{\"workerSkin\":\"#\"}")]
    [InlineData("BindWeb", "ab#c=d", "{\"wid\":\"ab#c=d\"}")]
    [InlineData("UnlockMap", "1002#{\"a\":\"#\"}", "{\"map\":1002,\"mapData\":\"{\\\"a\\\":\\\"#\\\"}\"}")]
    [InlineData("UpdateMapInfo", "1001##", "{\"map\":1001,\"mapData\":\"#\"}")]
    [InlineData("UpdteAreaInfo", "1001#101#a#b#c", "{\"map\":1001,\"area\":101,\"areaData\":\"a#b#c\"}")]
    [InlineData("UnlockBuilding", "1001#101#2##", "{\"map\":1001,\"area\":101,\"house\":2,\"houseData\":\"#\"}")]
    [InlineData("UpDateBuilding", "1002#103#4#{}#{}", "{\"map\":1002,\"area\":103,\"house\":4,\"houseData\":\"{}#{}\"}")]
    public void TheLastFieldTakesTheRestOfTheMessage(string op, string msg, string json)
    {
        using var stub = new StubServer(_ => StubReply.Json("{\"code\":1,\"data\":{}}"));
        using var g = new NetFixture(stub.BaseUrl);
        g.Invoke(op, msg);
        var request = Assert.Single(stub.Requests);
        string param = request.Target[(request.Target.IndexOf("?param=", StringComparison.Ordinal) + "?param=".Length)..];
        // UnescapeDataString undoes percent escapes but leaves a literal + as it is, so the cipher
        // text isn't damaged before decryption.
        Assert.Equal(json, TestCipher.Decrypt(Uri.UnescapeDataString(param), NetManager.AES_Key, NetManager.Iv));
    }
}
