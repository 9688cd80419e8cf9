/*
 * Plays the game client against the local server for the tests. ValidateAsync comes first: it
 * registers the device and keeps the token and user info that GetAsync and Uid depend on. GetAsync
 * encrypts a record and passes it to GetRawAsync, which, like PostFormAsync, leaves the token to
 * the caller so that tests can send unusual requests. Both end in SendAsync, which turns the JSON
 * body into an Envelope. The HttpClient is shared and owned by the caller, so headers are set on
 * each request and not on the client.
 */
using System.Text.Json;

namespace Fernhollow.LocalBackend.Tests;

/// <summary>One reply as the client reads it.</summary>
public sealed record Envelope(int Status, int Code, string Message, JsonElement Data)
{
    /// <summary>
    /// TryGetProperty throws on anything but an object, so the kind is checked first. A key whose
    /// value is null still counts as present.
    /// </summary>
    public bool Has(string key) => Data.ValueKind == JsonValueKind.Object && Data.TryGetProperty(key, out _);

    public JsonElement this[string key] => Data.GetProperty(key);

    public int Int(string key) => Data.GetProperty(key).GetInt32();

    public override string ToString() => $"HTTP {Status}, code {Code}: {Message}";
}

/// <summary>
/// A game client as the wire sees it: device validation by form post, then GETs with the "token" header and the
/// encrypted "?param=" value ("+" written as "%2B").
/// </summary>
public sealed class TestClient
{
    private readonly LocalServer server;
    private readonly HttpClient http;
    /// <summary>
    /// Must match the key and IV the server runs with; the fixture leaves those options at their
    /// defaults.
    /// </summary>
    private readonly BackendCipher cipher = new(LocalServerOptions.DefaultAesKey, LocalServerOptions.DefaultAesIv);

    public TestClient(LocalServer server, HttpClient http, string? deviceId = null)
    {
        this.server = server;
        this.http = http;
        DeviceId = deviceId ?? Guid.NewGuid().ToString("N");
    }

    public string DeviceId { get; }

    public string Token { get; set; } = "";

    public JsonElement UserInfo { get; private set; }

    public BackendCipher Cipher => cipher;

    /// <summary>
    /// Throws until ValidateAsync has succeeded, because UserInfo is still an undefined element.
    /// </summary>
    public string Uid => UserInfo.GetProperty("uid").GetString()!;

    public static string DeviceJson(string deviceId) => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["androidId"] = deviceId, ["brand"] = "Desktop", ["isEmulator"] = 0, ["isRoot"] = 0, ["lang"] = "en",
        ["model"] = "PC", ["source"] = "com.tamberlock.fernhollow",
    });

    public async Task<Envelope> ValidateAsync()
    {
        // DeviceJson is already JSON, so it is joined in as a nested object; serialising it again
        // would turn it into a quoted string.
        var body = "{\"device\":" + DeviceJson(DeviceId) + "}";
        // Uses the plain Encrypt because FormUrlEncodedContent does the escaping; the query string
        // needs EncryptForQuery instead.
        var reply = await PostFormAsync("/auth/device", new() { ["param"] = cipher.Encrypt(body) }, token: null);
        // A refused validation leaves the earlier Token and UserInfo in place.
        if (reply.Code == 1)
        {
            Token = reply["token"].GetString()!;
            UserInfo = reply["userInfo"].Clone();
        }

        return reply;
    }

    /// <summary>
    /// Passing null for token or rcs leaves that header out altogether.
    /// </summary>
    public async Task<Envelope> PostFormAsync(string path, Dictionary<string, string> fields, string? token, string? rcs = LocalServerOptions.DefaultRcs)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + path)
        {
            Content = new FormUrlEncodedContent(fields),
        };
        if (rcs != null)
        {
            request.Headers.Add("rcs", rcs);
        }

        request.Headers.Add("platform", "2");
        if (token != null)
        {
            request.Headers.Add("token", token);
        }

        return await SendAsync(request);
    }

    /// <summary>GET of an operation; <paramref name="record"/> (serialised in member order) becomes the "?param=".</summary>
    public Task<Envelope> GetAsync(string path, object? record = null) =>
        GetRawAsync(path, record == null ? null : cipher.EncryptForQuery(JsonSerializer.Serialize(record)), Token);

    public async Task<Envelope> GetRawAsync(string path, string? queryParam, string? token)
    {
        // The parameter is added as it stands, so the caller must have escaped it already.
        var url = server.BaseUrl + path + (queryParam == null ? "" : "?param=" + queryParam);
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (token != null)
        {
            // Skips the header value checks, so a test can also send a malformed token.
            request.Headers.TryAddWithoutValidation("token", token);
        }

        return await SendAsync(request);
    }

    private async Task<Envelope> SendAsync(HttpRequestMessage request)
    {
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        // The status is passed on and not turned into an exception, so tests can check failures
        // too. Data is cloned because its document is disposed on return, after which the element
        // could no longer be read.
        return new Envelope((int)response.StatusCode, root.GetProperty("code").GetInt32(),
            root.GetProperty("message").GetString()!, root.GetProperty("data").Clone());
    }
}
