/*
 * Covers how the server treats the encrypted query value before an operation looks at its fields.
 * Each path in ParamPaths is crossed with each broken value from BadParams, and the message must
 * name the step that failed: missing, not decryptable, not JSON, not an object or short of a
 * field. Two more tests cover plus signs in the query and requests that are too large.
 */
namespace Fernhollow.LocalBackend.Tests;

/// <summary>The "?param=" value every operation with a request record decrypts and parses.</summary>
public sealed class ParamTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture f;

    public ParamTests(ServerFixture fixture) => f = fixture;

    /// <summary>
    /// FuzzTests uses this list too. A path belongs here only if its record has a required field,
    /// since BadParams expects an empty object to be refused with "lacks".
    /// </summary>
    public static readonly string[] ParamPaths =
    [
        "/building/bigTurntable/reward", "/building/user/updateSkinList", "/building/user/updateCurrentSkin", "/building/map/createMap",
        "/building/user/updateCurrentMap", "/building/map/updateMap", "/building/area/createArea", "/building/area/updateArea",
        "/building/sunshine/reward", "/building/props/getBuff", "/building/props/specialProp", "/building/house/createHouse",
        "/building/house/updateHouse", "/building/house/buildReward", "/building/house/tripleReward", "/building/shop/buyGoods",
        "/building/props/getPropList", "/building/task/taskList", "/building/task/taskReward", "/building/user/bindWebAndGame",
    ];

    /// <summary>
    /// Built from the server's default key and IV, so these rows can be encrypted without a player.
    /// </summary>
    private static readonly BackendCipher Cipher = new(LocalServerOptions.DefaultAesKey, LocalServerOptions.DefaultAesIv);
    /// <summary>
    /// Differs from the cipher above in its key alone.
    /// </summary>
    private static readonly BackendCipher WrongKey = new("ffffffffffffffff", LocalServerOptions.DefaultAesIv);

    /// <summary>
    /// Makes 20 paths times 9 cases, so 180 rows. The cases follow the order of the server's steps.
    /// The one with 100 nested brackets is balanced JSON and is refused for its depth alone, past
    /// the 64 levels System.Text.Json allows by default.
    /// </summary>
    public static TheoryData<string, string?, string> BadParams()
    {
        var data = new TheoryData<string, string?, string>();
        var cases = new (string? Param, string Message)[]
        {
            (null, "lacks its \"param\""),
            ("", "lacks its \"param\""),
            ("@@not*base64@@", "does not decrypt"),
            ("QUJD", "does not decrypt"), // Base64, but not a whole AES block
            (WrongKey.EncryptForQuery("{\"map\":1001}"), "does not decrypt"),
            (Cipher.EncryptForQuery("map=1001"), "not JSON"),
            (Cipher.EncryptForQuery("[1001]"), "JSON object"),
            (Cipher.EncryptForQuery("{}"), "lacks"),
            (Cipher.EncryptForQuery(new string('[', 100) + new string(']', 100)), "not JSON"),
        };
        foreach (var path in ParamPaths)
        {
            foreach (var (param, message) in cases)
            {
                data.Add(path, param, message);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(BadParams))]
    public async Task A_param_that_does_not_decrypt_or_parse_gets_an_error_envelope(string path, string? param, string message)
    {
        var player = await f.NewPlayerAsync();
        await f.RefusedAsync(player, () => player.GetRawAsync(path, param, player.Token), 0, message);
    }

    [Fact]
    public async Task A_plus_in_the_query_reads_the_same_escaped_or_raw()
    {
        var player = await f.NewPlayerAsync();
        // Find a record whose cipher text has a "+".
        string json;
        var n = 0;
        do
        {
            // The counter changes the cipher text on each round until one holds a "+". The extra
            // "pad" field is not read by the operation.
            json = "{\"map\":1001,\"pad\":\"" + n++ + "\"}";
        }
        while (!Cipher.Encrypt(json).Contains('+'));

        // Sent escaped and then raw. A raw "+" in a query commonly decodes to a space, which the
        // server has to undo. Map 1001 is open from the start, so the same request can succeed
        // twice.
        Assert.Equal(1, (await player.GetRawAsync("/building/user/updateCurrentMap", Cipher.EncryptForQuery(json), player.Token)).Code);
        Assert.Equal(1, (await player.GetRawAsync("/building/user/updateCurrentMap", Cipher.Encrypt(json), player.Token)).Code);
    }

    [Fact]
    public async Task Oversized_requests_are_refused_without_a_server_error()
    {
        var player = await f.NewPlayerAsync();
        // This one decrypts and parses, so it must fail on the length of the save text. The runs
        // of "A" further down must be refused for their size, not for failing to decrypt.
        var hugeSave = "{\"mapType\":1001,\"junk\":\"" + new string('x', 33_000) + "\"}";
        var reply = await player.GetAsync("/building/map/updateMap", new { map = 1001, mapData = hugeSave });
        Assert.Equal(0, reply.Code);
        Assert.Contains("longer than", reply.Message);

        var tooLong = await player.GetRawAsync("/building/map/updateMap", new string('A', 60_000), player.Token);
        Assert.Equal(0, tooLong.Code);
        Assert.Contains("too large", tooLong.Message);

        var huge = await player.GetRawAsync("/building/map/updateMap", new string('A', 200_000), player.Token);
        Assert.Equal(0, huge.Code);
        Assert.Contains("too large", huge.Message);

        var body = new TestClient(f.Server, f.Http);
        var big = await body.PostFormAsync("/auth/device", new() { ["param"] = new string('A', 100_000) }, token: null);
        // The exact status is left open; it only must not be a server error.
        Assert.InRange(big.Status, 200, 499);
        Assert.Equal(0, big.Code);
    }
}
