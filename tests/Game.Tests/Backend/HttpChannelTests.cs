/*
 * Checks what NetManager puts on the wire and how it hands the result back, using a stub HTTP
 * server that records requests. A call to GetMsg or PostMsg only starts the exchange; Settle on
 * the fixture lets it finish and run its callbacks, so assertions come after it. The first tests
 * compare headers, query and form body, the middle ones cover failures, time-outs and callback
 * threads, and the last one covers how settings and overrides choose the backend address.
 */
using Fernhollow.Backend;

namespace Fernhollow.Game.Tests.Backend;

/// <summary>
/// NetManager keeps its token, time-out and address in statics. Classes of one xUnit collection do
/// not run in parallel with each other, so they cannot change these under a running test.
/// </summary>
[Collection("Game")]
public sealed class HttpChannelTests
{
    /// <summary>
    /// The key and IV have to be those NetManager.Encrypt uses, since the parameter test compares
    /// its own cipher text with the client's.
    /// </summary>
    private static readonly string Key = GameSettings.Defaults.AesKey;
    private static readonly string Iv = GameSettings.Defaults.AesIv;

    [Fact]
    public void GetCarriesTheTokenHeaderEvenWhenEmptyAndHandsTheBodyOver()
    {
        using var server = new StubServer(_ => StubReply.Json("{\"code\":1}"));
        using var f = new NetFixture(server.BaseUrl);
        string? body = null;
        // Sent before the test sets a token. An absent header reads as null, so the comparison
        // with an empty string below shows that the header itself was sent.
        f.Net.GetMsg("/building/box/boxCoolingTime", s => body = s, () => Assert.Fail("no failure expected"));
        f.Settle();
        NetManager.token = "tok-123";
        // The failure callback may be null, as here.
        f.Net.GetMsg("/building/box/boxCoolingTime", _ => { }, null);
        f.Settle();

        Assert.Equal("{\"code\":1}", body);
        Assert.Equal("GET", server.Requests[0].Method);
        Assert.Equal("/building/box/boxCoolingTime", server.Requests[0].Target);
        Assert.Equal(string.Empty, server.Requests[0].Header("token"));
        Assert.Equal("tok-123", server.Requests[1].Header("token"));
    }

    [Fact]
    public void TheParameterIsBase64WithOnlyThePlusEscaped()
    {
        // Find a request whose cipher text holds "+", "/" and "=" so all three rules show.
        string json = string.Empty, base64 = string.Empty;
        // Cipher text varies with the number in the JSON, so counting up soon gives a text with
        // the three characters. The loop stops at the first one and leaves json and base64 as a
        // matching pair.
        for (int i = 0; i < 500; i++)
        {
            json = "{\"map\":" + i + ",\"mapData\":\"x\"}";
            base64 = TestCipher.Encrypt(json, Key, Iv);
            if (base64.Contains('+') && base64.Contains('/') && base64.Contains('='))
            {
                break;
            }
        }

        // Guards against a search that ran out without a hit; the checks for "/" and "=" further
        // down do the same for the other two characters.
        Assert.Contains('+', base64);
        using var server = new StubServer(_ => StubReply.Json("{\"code\":1}"));
        using var f = new NetFixture(server.BaseUrl);
        f.Net.GetMsg("/building/map/updateMap", json, null, null, true);
        f.Settle();

        string target = server.Requests[0].Target;
        // The 7 is the length of "?param=", so the slice starts at the first character of the
        // value.
        string value = target[(target.IndexOf("?param=", StringComparison.Ordinal) + 7)..];
        // A bare plus in a query is commonly decoded as a space, which would spoil the Base64. The
        // slash and the equals sign are sent as they are.
        Assert.Equal(base64.Replace("+", "%2B"), value);
        Assert.DoesNotContain('+', value);
        Assert.Contains('/', value);
        Assert.EndsWith("=", value);
        Assert.Equal(json, TestCipher.Decrypt(value.Replace("%2B", "+"), Key, Iv));
        Assert.Equal(base64.Replace("+", "%2B"), NetManager.Encrypt(json));
    }

    [Fact]
    public void PostSendsTheFormFieldAndTheHeadersOfEachLoginCall()
    {
        using var server = new StubServer(_ => StubReply.Json("{\"code\":1}"));
        using var f = new NetFixture(server.BaseUrl);
        NetManager.token = "tok-9";
        string param = "ab+/cd==";
        // The two calls differ in path, in an empty against a null second argument, and in the
        // fifth argument: false leaves the token header out, true sends it.
        f.Net.PostMsg("/auth/device", string.Empty, NetManager.AES_RCS, "2", false, param, null, null);
        f.Net.PostMsg("/building/user/login", null, NetManager.AES_RCS, "2", true, param, null, null);
        f.Settle();

        // Both requests are under way before Settle, so they are looked up by path and not by
        // order of arrival.
        var device = server.Requests.Single(r => r.Path == "/auth/device");
        var login = server.Requests.Single(r => r.Path == "/building/user/login");
        foreach (var r in new[] { device, login })
        {
            Assert.Equal("POST", r.Method);
            Assert.StartsWith("application/x-www-form-urlencoded", r.Header("content-type"));
            Assert.Equal(GameSettings.Defaults.Rcs, r.Header("rcs"));
            Assert.Equal("2", r.Header("platform"));
            // Form encoding escapes more than the GET parameter does: "+" becomes %2B, "/" becomes
            // %2F and "=" becomes %3D.
            Assert.Equal("param=ab%2B%2Fcd%3D%3D", r.Body);
        }

        Assert.Null(device.Header("token"));
        Assert.Equal("tok-9", login.Header("token"));
    }

    /// <summary>
    /// The 404 row has a body with code 1, so it also shows that the HTTP status outweighs what the
    /// body says.
    /// </summary>
    public static TheoryData<string, StubReply> Failures => new()
    {
        { "404", new StubReply(404, "{\"code\":1}") },
        { "500", StubReply.Status500 },
        { "redirect to another scheme", new StubReply(302, string.Empty, Location: "file:///etc/passwd") },
        { "redirect to another host", new StubReply(301, string.Empty, Location: "https://example.invalid/x") },
        { "garbage", new StubReply(Raw: "\u0001\u0002 not http at all"u8.ToArray()) },
        { "time-out", StubReply.Hanging },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void TransportFailuresCallFailOnceAndLogThePathOnly(string name, StubReply reply)
    {
        using var server = new StubServer(_ => reply);
        using var f = new NetFixture(server.BaseUrl);
        // Shortened so that the hanging row ends in under half a second of waiting.
        NetManager.RequestTimeout = TimeSpan.FromMilliseconds(400);
        NetManager.token = "secret-token";
        int oks = 0, fails = 0;
        f.Net.GetMsg("/building/map/updateMap", "{\"map\":1}", _ => oks++, () => fails++, true);
        f.Settle();

        Assert.True(oks == 0 && fails == 1, name + ": ok=" + oks + " fail=" + fails);
        string log = f.LogText;
        // The log has to name the path, while the checks after it keep out the parameter, its
        // cipher text, the token and the server's host.
        Assert.Contains("网络请求出错：\n链接内容：/building/map/updateMap\n错误信息：", log);
        Assert.DoesNotContain("?param=", log);
        Assert.DoesNotContain(NetManager.Encrypt("{\"map\":1}"), log);
        Assert.DoesNotContain("secret-token", log);
        Assert.DoesNotContain("127.0.0.1", log);
    }

    [Fact]
    public void PostGetsTheSameTimeOutAsGet()
    {
        using var server = new StubServer(_ => StubReply.Hanging);
        using var f = new NetFixture(server.BaseUrl);
        NetManager.RequestTimeout = TimeSpan.FromMilliseconds(300);
        int fails = 0;
        f.Net.PostMsg("/auth/device", null, "r", "2", false, "p", _ => Assert.Fail("no reply expected"), () => fails++);
        f.Settle();
        Assert.Equal(1, fails);
    }

    [Fact]
    public void AnEmptyBodyWithSuccessStatusIsASuccess()
    {
        using var server = new StubServer(_ => StubReply.Json(string.Empty));
        using var f = new NetFixture(server.BaseUrl);
        string? body = null;
        // The channel passes an empty body on as a success; judging the content is left to the
        // operation that asked for it.
        f.Net.GetMsg("/x", s => body = s, () => Assert.Fail("no failure expected"));
        f.Settle();
        Assert.Equal(string.Empty, body);
    }

    [Fact]
    public void CallbacksRunOnTheMainThreadAndNotAfterTheManagerIsGone()
    {
        using var server = new StubServer(_ => StubReply.Json("{\"code\":1}"));
        using var f = new NetFixture(server.BaseUrl);
        int thread = -1;
        // The thread number starts at -1, so a callback that never ran cannot pass for one on the
        // main thread.
        f.Net.GetMsg("/x", _ => thread = Environment.CurrentManagedThreadId, null);
        f.Settle();
        Assert.Equal(f.Runtime.MainThreadId, thread);

        int calls = 0;
        f.Net.GetMsg("/x", _ => calls++, () => calls++);
        // The owner is destroyed before Settle, while the callbacks are still due. Success and
        // failure count into the same variable, so zero rules out both.
        Fernhollow.Engine.SceneObject.DestroyImmediate(f.VornTool);
        f.Settle();
        Assert.Equal(0, calls);
    }

    [Fact]
    public void TheLocalSwitchPicksUrlAndKeyTogetherAndTheOverrideWins()
    {
        NetManager.ResetStatics();
        // The official address ends in a slash and the expected one does not: Url is joined with
        // paths that begin with one.
        var s = GameSettings.Parse("{\"backend\":{\"officialUrl\":\"https://a.example/\",\"localUrl\":\"http://10.0.0.2:81\",\"aesKey\":\"0123456789abcdef\"}}");
        NetManager.Configure(s);
        Assert.Equal("https://a.example", NetManager.Url);
        NetManager.islocal = true;
        Assert.Equal("http://10.0.0.2:81", NetManager.Url);
        Assert.Equal("0123456789abcdef", NetManager.AES_Key);
        // An override with an unsupported scheme is ignored, so the address in use stays.
        NetManager.SetBackendUrl("ftp://evil.example");
        Assert.Equal("http://10.0.0.2:81", NetManager.Url);
        NetManager.SetBackendUrl("http://127.0.0.1:5000/");
        Assert.Equal("http://127.0.0.1:5000", NetManager.Url);

        // Configuring again also drops the override set above, otherwise Url would still show it.
        NetManager.Configure(GameSettings.Parse("{\"backend\":{\"useLocalTestBackend\":true,\"localUrl\":\"http://10.0.0.3:82\"}}"));
        Assert.True(NetManager.islocal);
        Assert.Equal("http://10.0.0.3:82", NetManager.Url);
        NetManager.Configure(GameSettings.Defaults);
        Assert.False(NetManager.islocal);
        // Puts the statics back for the tests that run after this one in the same process.
        NetManager.ResetStatics();
    }
}
