/*
 * Sends hostile input to a running backend in two ways and demands a well-formed refusal or reply
 * each time. The random way runs sixteen workers off one shared counter: Build makes each request,
 * Param its encrypted value, RandomJson and RandomValue call each other for the record inside, and
 * Check judges the answer. The fixed way crosses HostileRecords with HostileTexts, sends each pair
 * as a request of its own and compares the account count before and after. Both share the
 * fixture's server, so each test makes its own player.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Fernhollow.LocalBackend.Tests;

/// <summary>10,000 random and mutated requests, some holding texts no reader can take (escaped lone surrogates, bad
/// escapes, at any depth and inside the save texts): only envelopes (or the web server's own bare 4xx for an over-long
/// request line), never a 5xx, and the server still serves a player afterwards with a sound database.</summary>
public sealed class FuzzTests : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Build picks from these evenly. ParamTests.ParamPaths is spread in, so an operation added
    /// there is fuzzed here too. The last three lead to no listed operation, and their replies must
    /// be envelopes as well.
    /// </summary>
    private static readonly string[] Paths =
    [
        "/auth/device", "/building/user/login", "/building/bigTurntable/items", "/building/box/getReward", "/building/box/boxCoolingTime",
        "/building/shop/shopList", "/building/sunshine/items", "/building/video/reward", "/building/video/addLog",
        "/building/map/getMapData", "/building/area/getAreaData", "/building/house/getHouseData", "/building/user/activation",
        "/building/user/activationInfo", .. ParamTests.ParamPaths, "/local/google/signin", "/building/", "/nope", "/building/map/createMap/extra",
    ];

    /// <summary>
    /// RandomJson takes three in four of its ordinary keys from here, so that random values reach
    /// the code that reads these fields instead of being passed over as unknown. A record can hold
    /// the same key twice, since nothing removes repeats.
    /// </summary>
    private static readonly string[] Keys =
    [
        "map", "area", "house", "mapData", "houseData", "areaData", "workerSkin", "frequency", "propsId", "type", "num", "timeLeft",
        "propsTime", "propsTimeLeft", "vdoNum", "shopsId", "currentNum", "aTaskId", "wid", "aSign", "device", "account", "accountType",
        "icon", "name", "mail", "androidId", "mapType", "totalRevenue", "holdLst",
    ];

    /// <summary>
    /// One fixture serves the whole class, while xUnit makes a new FuzzTests for each test case.
    /// What one case writes to the server's database is still there for the next.
    /// </summary>
    private readonly ServerFixture f;

    public FuzzTests(ServerFixture fixture) => f = fixture;

    /// <summary>
    /// Problems are gathered, not asserted on the spot, so one bad reply does not hide the others.
    /// The asserts come once all workers are done.
    /// </summary>
    [Fact]
    public async Task Ten_thousand_hostile_requests_get_envelopes_and_the_server_keeps_serving()
    {
        // All workers share this player's token and cipher, so about half of the requests carry a
        // real login and many of them reach the same account at once.
        var player = await f.NewPlayerAsync();
        var cipher = player.Cipher;
        // For Param's third case: cipher text that is well formed but made with another key and
        // IV.
        var wrong = new BackendCipher("0123456789abcdef", "0123456789abcdef");
        var failures = new List<string>();
        var watch = Stopwatch.StartNew();
        const int total = 10_000;
        const int workers = 16;
        // Starts at -1 because Interlocked.Increment returns the new value: the first request is
        // number 0 and the last 9,999. Each worker then draws one number past the end, which stops
        // its loop.
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, workers).Select(async w =>
        {
            // Random is not thread-safe, so each worker owns one. The fixed seeds, 1234 to 1249,
            // give each worker the same row of choices in every run, though how far it gets along
            // that row depends on timing.
            var rng = new Random(1234 + w);
            int i;
            while ((i = Interlocked.Increment(ref next)) < total)
            {
                using var request = Build(rng, cipher, wrong, player.Token);
                using var response = await f.Http.SendAsync(request);
                var status = (int)response.StatusCode;
                var body = await response.Content.ReadAsByteArrayAsync();
                var problem = Check(status, body);
                if (problem != null)
                {
                    // Several workers can find a problem at the same moment, and List takes no
                    // concurrent Add.
                    lock (failures)
                    {
                        failures.Add($"{request.Method} {request.RequestUri!.AbsolutePath}: {problem}");
                    }
                }
            }
        }));

        // At most 20 problems are shown, since one fault can spoil thousands of replies.
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
        // Catches a server that answers correctly but has become very slow under the load. Making
        // the player is not counted.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), $"fuzzing took {watch.Elapsed}");

        // Still serving, and still sound.
        Assert.Equal(1, (await player.GetAsync("/building/map/updateMap", new { map = 1001, mapData = SaveSamples.Map(1001) })).Code);
        Assert.Equal(1, (await player.GetAsync("/building/map/getMapData")).Code);
        // A newly built client shares no session with the fuzzed player, so this shows that
        // logging in still works too.
        Assert.Equal(1, (await new TestClient(f.Server, f.Http).ValidateAsync()).Code);
        Assert.Equal("ok", f.Server.CheckDatabaseIntegrity());
    }

    /// <summary>Raw JSON texts the parser takes but no reader can: escaped lone surrogates, in either order. Bad
    /// escapes and cut-off escapes make the whole text unparsable.</summary>
    public static readonly string[] HostileTexts =
    [
        "\"\\ud800\"", "\"\\udfff\"", "\"ab\\ud83dcd\"", "\"\\ude00\\ud83d\"", "\"\\ud800\\ud800\"",
        "\"\\x41\"", "\"\\u12\"", "\"\\u00zz\"", "\"\\\"", "\"\\'\"",
    ];

    /// <summary>One request record per operation, with "$H" where a hostile text goes: a text field, a number field
    /// read leniently from a text, a name, a field nobody reads, and texts inside the save texts.</summary>
    public static readonly (string Path, string Record)[] HostileRecords =
    [
        ("/building/user/updateSkinList", "{\"workerSkin\":$H}"),
        ("/building/user/updateCurrentSkin", "{\"workerSkin\":$H}"),
        ("/building/user/updateCurrentMap", "{\"map\":$H}"),
        ("/building/bigTurntable/reward", "{\"frequency\":$H}"),
        ("/building/map/createMap", "{\"map\":1002,\"mapData\":$H}"),
        ("/building/map/updateMap", "{\"map\":1001,\"mapData\":$H}"),
        ("/building/map/updateMap", "{\"map\":1001,\"mapData\":$S}"),
        ("/building/map/updateMap", "{\"map\":1001,\"mapData\":\"{\\\"mapType\\\":1001}\",\"note\":$H}"),
        ("/building/map/updateMap", "{\"map\":1001,$H:1,\"mapData\":\"{}\"}"),
        ("/building/area/createArea", "{\"map\":1001,\"area\":102,\"areaData\":$H}"),
        ("/building/area/updateArea", "{\"map\":1001,\"area\":101,\"areaData\":$H}"),
        ("/building/area/updateArea", "{\"map\":1001,\"area\":101,\"areaData\":$L}"),
        ("/building/house/createHouse", "{\"map\":1001,\"area\":101,\"house\":3,\"houseData\":$H}"),
        ("/building/house/updateHouse", "{\"map\":1001,\"area\":101,\"house\":3,\"houseData\":$T}"),
        ("/building/house/updateHouse", "{\"map\":1001,\"area\":101,\"house\":3,\"houseData\":$S}"),
        ("/building/house/buildReward", "{\"map\":1001,\"area\":101,\"house\":$H}"),
        ("/building/shop/buyGoods", "{\"vdoNum\":0,\"shopsId\":$H}"),
        ("/building/props/getPropList", "{\"map\":1001,\"extra\":[1,{\"deep\":$H}]}"),
        ("/building/task/taskList", "{\"currentNum\":$H}"),
        ("/building/user/bindWebAndGame", "{\"wid\":$H}"),
        ("/auth/device", "{\"device\":{\"androidId\":$H}}"),
        ("/auth/device", "{\"device\":{\"androidId\":\"hostile-device\",\"brand\":$H}}"),
        ("/building/user/login", "{\"device\":{},\"account\":$H,\"accountType\":2,\"icon\":\"\",\"name\":\"\",\"mail\":\"\"}"),
    ];

    /// <summary>
    /// Crosses 23 records with 10 texts, which makes 230 rows. The text travels along beside the
    /// finished record so that a failing row shows which one it was.
    /// </summary>
    public static TheoryData<string, string, string> HostileRequests()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var (path, record) in HostileRecords)
        {
            foreach (var text in HostileTexts)
            {
                // $S: a save text whose own JSON holds the hostile text; $T: the house's "type"; $L: a plot list item.
                var inner = JsonSerializer.Serialize("{\"mapType\":1001,\"type\":\"InLand_A3\",\"note\":" + text + "}");
                // Serialize turns the inner JSON into a text value and doubles its backslashes.
                // The outer record therefore parses, and the bad escape is met only when the save
                // text itself is parsed.
                var type = JsonSerializer.Serialize("{\"type\":" + text + "}");
                var list = JsonSerializer.Serialize("{\"holdLst\":[" + text + "]}");
                // A record holds just one of the placeholders, so the other replacements do
                // nothing. No hostile text holds a "$", so text already filled in is not replaced
                // again.
                data.Add(path, text, record.Replace("$H", text).Replace("$S", inner).Replace("$T", type).Replace("$L", list));
            }
        }

        return data;
    }

    /// <summary>
    /// The expected message is matched below and not through RefusedAsync, because either of two
    /// wordings is right.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileRequests))]
    public async Task A_request_holding_an_unreadable_text_gets_code_0_and_changes_nothing(string path, string text, string record)
    {
        // The text is already inside the record. The parameter only labels the row, and the
        // discard counts as its use.
        _ = text;
        var player = await f.NewPlayerAsync();
        // Counted once the player exists, so a difference later can only come from the refused
        // request. Cases of one class run one after another, so no other case adds accounts
        // meanwhile. The count matters most for the two login paths, which could leave a new
        // account behind.
        var accounts = AccountCount();
        // Building operations other than the login take the record in the query of a GET. The
        // login and "/auth/device" take it as a form field, so there it is encrypted without the
        // escaping a query needs.
        var reply = await f.RefusedAsync(player, () => path.StartsWith("/building/", StringComparison.Ordinal) && path != "/building/user/login"
            ? player.GetRawAsync(path, player.Cipher.EncryptForQuery(record), player.Token)
            : player.PostFormAsync(path, new() { ["param"] = player.Cipher.Encrypt(record), ["idToken"] = "x.y" }, player.Token), 0, "");
        // A bad or cut-off escape fails in the parser ("not JSON"). A lone surrogate passes the
        // parser and fails when the text is read ("not valid Unicode").
        Assert.Matches("not JSON|not valid Unicode", reply.Message);
        Assert.Equal(accounts, AccountCount());
        // The same session must still be served after the refusal.
        Assert.Equal(1, (await player.GetAsync("/building/box/boxCoolingTime")).Code);
    }

    private long AccountCount() => f.Server.Service.Db.Read(c => Sql.Long(c, null, "SELECT COUNT(*) FROM accounts"));

    /// <summary>
    /// Returns null for an acceptable reply, otherwise a short text for the failure list. The value
    /// of "code" is not judged, because a random request may well succeed.
    /// </summary>
    private static string? Check(int status, byte[] body)
    {
        if (status >= 500)
        {
            return $"HTTP {status}";
        }

        // The "or"s belong to the pattern, so the empty body is required for all three statuses: a
        // 400 with a body must still be an envelope. An empty body under another status, say 200,
        // falls through to the parser and is reported as not JSON.
        if (body.Length == 0 && status is 414 or 431 or 400)
        {
            return null; // the web server's own limits, before any handler
        }

        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            // All three fields must be there with the right kind, so "data" has to be an object
            // even in a refusal; null or a list fails.
            return root.TryGetProperty("code", out var code) && code.ValueKind == JsonValueKind.Number
                && root.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String
                && root.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.Object
                ? null
                : $"HTTP {status}, not an envelope";
        }
        catch (JsonException)
        {
            return $"HTTP {status}, body is not JSON ({body.Length} bytes)";
        }
    }

    /// <summary>
    /// The caller disposes the request. Path, method, parameter, body, token and "rcs" header are
    /// drawn apart from each other, so a good parameter can meet a bad token and the other way
    /// round.
    /// </summary>
    private HttpRequestMessage Build(Random rng, BackendCipher cipher, BackendCipher wrong, string token)
    {
        var path = Paths[rng.Next(Paths.Length)];
        // The three login paths are always posted. Any other path is posted one time in four,
        // which also tries operations with a method they may not take.
        var post = rng.Next(4) == 0 || path is "/auth/device" or "/building/user/login" or "/local/google/signin";
        var param = Param(rng, cipher, wrong);
        // A GET without a parameter gets no query at all. One draw decides for the whole value
        // whether each "+" goes escaped or raw, since Base64 holds plus signs and clients may send
        // either.
        var request = new HttpRequestMessage(post ? HttpMethod.Post : HttpMethod.Get,
            f.Server.BaseUrl + path + (!post && param != null ? "?param=" + param.Replace("+", rng.Next(2) == 0 ? "%2B" : "+") : ""));
        if (post)
        {
            // One body in five is raw bytes without a content type, and one is a form whose value
            // is not escaped, so its plus signs read as spaces. The other three are proper forms,
            // with the extra fields the sign-in page posts.
            request.Content = rng.Next(5) switch
            {
                0 => new ByteArrayContent(RandomBytes(rng, rng.Next(0, 5000))),
                1 => new StringContent("param=" + param, Encoding.UTF8, "application/x-www-form-urlencoded"),
                _ => new FormUrlEncodedContent(new Dictionary<string, string>
                {
                    ["param"] = param ?? "", ["idToken"] = RandomText(rng, rng.Next(0, 300)), ["email"] = RandomText(rng, 20), ["name"] = RandomText(rng, 10),
                    ["password"] = RandomText(rng, rng.Next(0, 20)),
                }),
            };
        }

        // A quarter go without a token, a quarter with a random one and half with the player's
        // own. Adding without validation keeps the client from refusing odd characters before they
        // reach the server.
        switch (rng.Next(4))
        {
            case 0:
                break;
            case 1:
                request.Headers.TryAddWithoutValidation("token", RandomAscii(rng, rng.Next(0, 100)));
                break;
            default:
                request.Headers.TryAddWithoutValidation("token", token);
                break;
        }

        if (rng.Next(2) == 0)
        {
            request.Headers.TryAddWithoutValidation("rcs", rng.Next(2) == 0 ? LocalServerOptions.DefaultRcs : RandomAscii(rng, 44));
        }

        return request;
    }

    /// <summary>
    /// Null means that the request has no parameter. Draws 5 to 7 share the default case, so three
    /// in eight values decrypt properly and test the code behind the decryption.
    /// </summary>
    private static string? Param(Random rng, BackendCipher cipher, BackendCipher wrong)
    {
        switch (rng.Next(8))
        {
            case 0:
                return null;
            case 1:
                // Escaped here because Build puts the value into the address as it stands, and
                // control characters would not survive there.
                return Uri.EscapeDataString(RandomText(rng, rng.Next(0, 200))); // not Base64
            case 2:
                return wrong.Encrypt(RandomJson(rng, 0)); // wrong key
            case 3:
            {
                var chars = cipher.Encrypt(RandomJson(rng, 0)).ToCharArray(); // mutated cipher text
                for (var k = rng.Next(1, 4); k > 0; k--)
                {
                    // One to three characters change. An "=" in the middle breaks the Base64,
                    // while a letter or digit leaves it readable and spoils the decrypted block. A
                    // draw can also hit the character already there and change nothing.
                    chars[rng.Next(chars.Length)] = "ABCxyz019+/="[rng.Next(12)];
                }

                return new string(chars);
            }
            case 4:
                // Between 1 and 19 whole blocks of 16 bytes, so the length alone cannot give the
                // value away.
                return Convert.ToBase64String(RandomBytes(rng, 16 * rng.Next(1, 20))); // random blocks
            default:
                return cipher.Encrypt(RandomJson(rng, 0)); // well encrypted, random content
        }
    }

    /// <summary>
    /// Does not use the depth itself but hands it to RandomValue, which ends the recursion. The
    /// result need not be valid JSON.
    /// </summary>
    private static string RandomJson(Random rng, int depth)
    {
        if (rng.Next(10) == 0)
        {
            return RandomText(rng, rng.Next(0, 50)); // not JSON at all
        }

        var sb = new StringBuilder("{");
        var n = rng.Next(0, 7);
        for (var i = 0; i < n; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }

            // Hostile texts already carry their quotes and go in raw; serializing them would
            // escape the backslash and make them harmless. Other keys are serialized so that
            // control characters and quotes do not break the record.
            var key = rng.Next(30) == 0 ? HostileTexts[rng.Next(HostileTexts.Length)]
                : JsonSerializer.Serialize(rng.Next(4) == 0 ? RandomText(rng, 8) : Keys[rng.Next(Keys.Length)]);
            sb.Append(key).Append(':').Append(RandomValue(rng, depth));
        }

        return sb.Append('}').ToString();
    }

    /// <summary>
    /// Returns raw JSON for one value. The first two cases stay near real ids: maps 1001 to 1003,
    /// and plots 100 to 105, one too far at each end. Nesting stops at depth 3, where both nested
    /// cases give an empty object. The directly nested case swaps a result that does not start with
    /// "{" for "{}", since loose text there would spoil the whole record.
    /// </summary>
    private static string RandomValue(Random rng, int depth) => rng.Next(13) switch
    {
        0 => rng.Next(1001, 1004).ToString(),
        1 => rng.Next(100, 106).ToString(),
        2 => rng.Next(-20, 20).ToString(),
        3 => new[] { "2147483647", "-2147483648", "9999999999999", "1e308", "-0.5", "3.14" }[rng.Next(6)],
        4 => JsonSerializer.Serialize(RandomText(rng, rng.Next(0, 40))),
        5 => JsonSerializer.Serialize(new string('x', rng.Next(1000, 60_000))), // huge field
        6 => depth < 3 ? JsonSerializer.Serialize(RandomJson(rng, depth + 1)) : "\"{}\"", // JSON inside text, like the saves
        7 => depth < 3 ? RandomJson(rng, depth + 1).TrimStart() is var j && j.StartsWith('{') ? j : "{}" : "{}",
        8 => "[" + string.Join(',', Enumerable.Range(0, rng.Next(0, 5)).Select(_ => JsonSerializer.Serialize(RandomText(rng, 6)))) + "]",
        9 => rng.Next(2) == 0 ? "true" : "false",
        10 => "null",
        11 => HostileTexts[rng.Next(HostileTexts.Length)], // escaped lone surrogates and bad escapes, raw
        _ => JsonSerializer.Serialize(new[] { "A", "B", "Random", "Z", "11001", "11002", "12001", "13001", "null", "" }[rng.Next(10)]),
    };

    /// <summary>
    /// About one character in ten is Chinese, one a control character and the rest printable ASCII.
    /// None is a surrogate, so serializing and escaping keep the text as it is; lone surrogates
    /// come only from HostileTexts.
    /// </summary>
    private static string RandomText(Random rng, int length)
    {
        var chars = new char[length];
        for (var i = 0; i < length; i++)
        {
            chars[i] = rng.Next(10) switch
            {
                0 => (char)rng.Next(0x4E00, 0x9FFF),
                1 => (char)rng.Next(1, 32),
                _ => (char)rng.Next(33, 127),
            };
        }

        return new string(chars);
    }

    /// <summary>
    /// Codes 33 to 126 only: no space and no line break, which could not travel inside a header
    /// value.
    /// </summary>
    private static string RandomAscii(Random rng, int length)
    {
        var chars = new char[length];
        for (var i = 0; i < length; i++)
        {
            chars[i] = (char)rng.Next(33, 127);
        }

        return new string(chars);
    }

    private static byte[] RandomBytes(Random rng, int length)
    {
        var bytes = new byte[length];
        rng.NextBytes(bytes);
        return bytes;
    }
}
