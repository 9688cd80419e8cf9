/*
 * Tests how a client gets and uses its login token: the first validation of a device, the refusal
 * of calls without a known token, and the refusal of malformed validations. Clients are mostly
 * created directly and not through NewPlayerAsync, so that they start without a token and the test
 * sees the very first validation. Refusals arrive as an envelope with code 0, so the tests look at
 * the message to tell one reason from another.
 */
using System.Net;

namespace Fernhollow.LocalBackend.Tests;

/// <summary>
/// This class has a fixture of its own, so its server clock is not moved by the tests of other
/// classes.
/// </summary>
public sealed class AuthTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture f;

    public AuthTests(ServerFixture fixture) => f = fixture;

    [Fact]
    public void Server_listens_on_loopback_with_a_chosen_port()
    {
        Assert.StartsWith("http://127.0.0.1:", f.Server.BaseUrl);
        // Port 0 only asks the system to choose one, so seeing it here would mean the real port
        // was never read back.
        Assert.NotEqual(0, f.Server.Port);
        Assert.True(File.Exists(f.Server.DatabasePath));
    }

    /// <summary>
    /// Pins down the starting values of a guest account, then validates the same device again to
    /// show that the account stays while the token changes.
    /// </summary>
    [Fact]
    public async Task First_validation_creates_a_guest_account_with_a_fresh_token()
    {
        var client = new TestClient(f.Server, f.Http);
        var reply = await client.ValidateAsync();

        Assert.Equal(1, reply.Code);
        Assert.False(reply["hasUpdate"].GetBoolean());
        Assert.False(reply["reviewMode"].GetBoolean());
        // Holds only while the fixture's clock stands at its start time; a test in this class that
        // advanced it could break this.
        Assert.Equal(ServerFixture.Start.ToUnixTimeMilliseconds(), reply["appInfo"].GetProperty("time").GetInt64());
        Assert.False(reply["appInfo"].GetProperty("isReward").GetBoolean());
        var info = reply["userInfo"];
        // The uid is sent as text, so it is parsed before the range check; the parsed number is
        // compared again after the second validation.
        Assert.True(long.TryParse(info.GetProperty("uid").GetString(), out var uid) && uid >= 100001);
        Assert.Equal(0, info.GetProperty("status").GetInt32());
        Assert.Equal(0, info.GetProperty("goldNum").GetInt32()); // a first game
        Assert.Equal(20, info.GetProperty("diamondNum").GetInt32());
        Assert.Equal(1001, info.GetProperty("curMap").GetInt32());
        Assert.Equal("A", info.GetProperty("curWorkerSkin").GetString());
        Assert.Equal("A", info.GetProperty("workerSkin").GetString());
        Assert.False(info.GetProperty("isActivation").GetBoolean());
        Assert.Equal("", info.GetProperty("wid").GetString());
        Assert.Equal(64, client.Token.Length);
        Assert.Equal(client.Token, info.GetProperty("token").GetString());

        // The same device again: the same account, a new token, and the old token no longer works.
        var oldToken = client.Token;
        var again = await client.ValidateAsync();
        Assert.Equal(uid.ToString(), again["userInfo"].GetProperty("uid").GetString());
        Assert.NotEqual(oldToken, client.Token);
        // Each validation replaces the token, so a client that keeps an earlier one is refused.
        Assert.Equal(0, (await client.GetRawAsync("/building/box/boxCoolingTime", null, oldToken)).Code);
    }

    /// <summary>
    /// Operations tested without parameters of their own. Together with ParamTests.ParamPaths they
    /// feed the token cases, so a new operation belongs in one of the two lists to be covered.
    /// </summary>
    public static readonly string[] PlainPaths =
    [
        "/building/bigTurntable/items", "/building/box/getReward", "/building/box/boxCoolingTime", "/building/shop/shopList",
        "/building/sunshine/items", "/building/video/reward", "/building/video/addLog", "/building/map/getMapData",
        "/building/area/getAreaData", "/building/house/getHouseData", "/building/user/activation", "/building/user/activationInfo",
    ];

    /// <summary>
    /// Gives each path two cases, no token and an unknown one, then adds two for the map path.
    /// </summary>
    public static TheoryData<string, string?, string> NoTokenCases()
    {
        var data = new TheoryData<string, string?, string>();
        foreach (var path in PlainPaths.Concat(ParamTests.ParamPaths))
        {
            data.Add(path, null, "Missing login token");
            data.Add(path, "0000000000000000000000000000000000000000000000000000000000000000", "Unknown login token");
        }

        // An empty token counts as missing, while any other text that matches no account counts as
        // unknown.
        data.Add("/building/map/getMapData", "", "Missing login token");
        data.Add("/building/map/getMapData", "not-a-token", "Unknown login token");
        return data;
    }

    [Theory]
    [MemberData(nameof(NoTokenCases))]
    public async Task Every_operation_refuses_a_missing_or_unknown_token(string path, string? token, string message)
    {
        // Never validated, so the only token in play is the one from the case.
        var client = new TestClient(f.Server, f.Http);
        // A param that decrypts and parses goes with every path, so the refusal is not caused by a
        // bad param.
        var param = client.Cipher.EncryptForQuery("{\"map\":1001}");
        var reply = await client.GetRawAsync(path, param, token);
        // The refusal is told by the envelope's code; the HTTP status stays 200.
        Assert.Equal(200, reply.Status);
        Assert.Equal(0, reply.Code);
        Assert.StartsWith(message, reply.Message);
    }

    /// <summary>
    /// The cases go from the outside in: param absent, undecodable, encrypted with another key, not
    /// JSON, and last JSON without a usable device. Each fragment shows which stage refused it.
    /// </summary>
    public static TheoryData<string, string?, string> BadValidations => new()
    {
        { "no param", null, "lacks" },
        { "not base64", "%%%", "does not decrypt" },
        { "wrong key", new BackendCipher("0000000000000000", LocalServerOptions.DefaultAesIv).Encrypt("{\"device\":{\"androidId\":\"x\"}}"), "does not decrypt" },
        { "not json", Cipher.Encrypt("device=1"), "not JSON" },
        { "empty device part", Cipher.Encrypt("{\"device\":}"), "not JSON" },
        { "no device", Cipher.Encrypt("{\"x\":1}"), "device description" },
        { "device without id", Cipher.Encrypt("{\"device\":{\"brand\":\"x\"}}"), "no device id" },
    };

    /// <summary>
    /// Uses the default key and IV, which the server must share; otherwise the later cases would
    /// fail at decryption and never reach the JSON checks.
    /// </summary>
    private static readonly BackendCipher Cipher = new(LocalServerOptions.DefaultAesKey, LocalServerOptions.DefaultAesIv);

    [Theory]
    [MemberData(nameof(BadValidations))]
    public async Task Bad_validations_get_an_error_envelope(string name, string? param, string message)
    {
        // The name only labels the case in the test results; the discard marks it as deliberately
        // unused.
        _ = name;
        var client = new TestClient(f.Server, f.Http);
        // For null the field is left out altogether, which is not the same as sending it empty.
        var fields = param == null ? new Dictionary<string, string>() : new() { ["param"] = param };
        var reply = await client.PostFormAsync("/auth/device", fields, token: null);
        Assert.Equal(0, reply.Code);
        Assert.Contains(message, reply.Message);
    }

    [Fact]
    public async Task Validation_needs_the_client_rcs_header()
    {
        var client = new TestClient(f.Server, f.Http);
        // One param serves all three calls, so only the rcs header can explain the different
        // answers.
        var param = Cipher.Encrypt("{\"device\":" + TestClient.DeviceJson("dev-rcs") + "}");
        Assert.Equal(0, (await client.PostFormAsync("/auth/device", new() { ["param"] = param }, null, rcs: null)).Code);
        Assert.Equal(0, (await client.PostFormAsync("/auth/device", new() { ["param"] = param }, null, rcs: "wrong")).Code);
        // With the argument left out, TestClient sends its default header, which the server
        // accepts.
        Assert.Equal(1, (await client.PostFormAsync("/auth/device", new() { ["param"] = param }, null)).Code);
    }

    [Fact]
    public async Task Unknown_paths_answer_404_with_an_envelope()
    {
        // A valid token rules out a token refusal, so the answer is about the path alone.
        var client = await f.NewPlayerAsync();
        var reply = await client.GetRawAsync("/building/nothing/here", null, client.Token);
        Assert.Equal((int)HttpStatusCode.NotFound, reply.Status);
        Assert.Equal(0, reply.Code);
    }
}
