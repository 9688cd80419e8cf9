using System.Text.Json;
using Fernhollow.Engine;

namespace Fernhollow.Backend;

/// <summary>
/// Deployment values of the game: backend addresses, the request cipher's key and IV, the "rcs" header value,
/// the sign-in client id, and the store and privacy pages. No signing secret: the local backend makes its own per install.
/// Read once at start from assets/settings.json next to the game; a missing or broken file, or a missing
/// value, falls back to the shipped defaults below with a log line.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>True picks the developers' local test backend and its key, false the production one.</summary>
    public bool UseLocalTestBackend { get; init; }

    /// <summary>Production backend: an https address without a trailing "/".</summary>
    public string OfficialUrl { get; init; } = "https://api.fernhollow.example";

    /// <summary>A developers' test backend: plain http with a port. Loopback by default, so turning on
    /// <see cref="UseLocalTestBackend"/> never sends traffic to another machine unless the file says so.</summary>
    public string LocalUrl { get; init; } = "http://127.0.0.1:8080";

    /// <summary>Key text of the request cipher: 16 ASCII hexadecimal characters.</summary>
    public string AesKey { get; init; } = "5f3a9c1e7b2d4086";

    /// <summary>IV text of the request cipher: 16 ASCII characters.</summary>
    public string AesIv { get; init; } = "fernhollow.iv.16";

    /// <summary>The 44-character Base64 value sent as the "rcs" header of the two POSTs; never decoded here.</summary>
    public string Rcs { get; init; } = "Zm4tcmNzLTIwMjYtbG9jYWwtYmFja2VuZC1zaGFyZWQ=";

    /// <summary>The "platform" header value of the two POSTs.</summary>
    public string Platform { get; init; } = "2";

    /// <summary>Time-out of every backend request, GET and POST.</summary>
    public double RequestTimeoutSeconds { get; init; } = 10;

    /// <summary>The web client id given to the sign-in provider; also the audience of its ID tokens.</summary>
    public string SignInClientId { get; init; } = "fernhollow-desktop";

    public string PackageName { get; init; } = "com.tamberlock.fernhollow";

    /// <summary>The store's web page; the package id is appended.</summary>
    public string StoreWebPage { get; init; } = "https://play.google.com/store/apps/details?id=";

    public string PrivacyPolicyPage { get; init; } = "https://fernhollow.example/privacy";

    /// <summary>The shipped defaults, as the settings file holds them.</summary>
    public static GameSettings Defaults { get; } = new();

    /// <summary>The settings file beside the game's binaries.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", FileName);

    /// <summary>Reads the settings file; never throws.</summary>
    public static GameSettings Load(string? path = null)
    {
        path ??= DefaultPath;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Settings file not readable, using the built-in defaults: " + e.GetType().Name);
            return new GameSettings();
        }

        return Parse(text);
    }

    /// <summary>Reads settings JSON; values that are missing or of the wrong kind keep their defaults.</summary>
    public static GameSettings Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            Log.Error("Settings file is not valid JSON, using the built-in defaults");
            return new GameSettings();
        }

        using (doc)
        {
            var root = doc.RootElement;
            var d = Defaults;
            var backend = Section(root, "backend");
            var signIn = Section(root, "signIn");
            var pages = Section(root, "pages");
            return new GameSettings
            {
                UseLocalTestBackend = Bool(backend, "useLocalTestBackend", d.UseLocalTestBackend),
                OfficialUrl = Text(backend, "officialUrl", d.OfficialUrl).TrimEnd('/'),
                LocalUrl = Text(backend, "localUrl", d.LocalUrl).TrimEnd('/'),
                AesKey = Text(backend, "aesKey", d.AesKey),
                AesIv = Text(backend, "aesIv", d.AesIv),
                Rcs = Text(backend, "rcs", d.Rcs),
                Platform = Text(backend, "platform", d.Platform),
                RequestTimeoutSeconds = Number(backend, "requestTimeoutSeconds", d.RequestTimeoutSeconds),
                SignInClientId = Text(signIn, "webClientId", d.SignInClientId),
                PackageName = Text(pages, "packageName", d.PackageName),
                StoreWebPage = Text(pages, "storeWebPage", d.StoreWebPage),
                PrivacyPolicyPage = Text(pages, "privacyPolicy", d.PrivacyPolicyPage),
            };
        }
    }

    private static JsonElement Section(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var s) && s.ValueKind == JsonValueKind.Object ? s : default;

    private static string Text(JsonElement section, string key, string fallback)
    {
        if (section.ValueKind == JsonValueKind.Object && section.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString() ?? string.Empty;
            if (s.Length > 0)
            {
                return s;
            }
        }

        Log.Warn("Setting '" + key + "' missing, using its default");
        return fallback;
    }

    private static bool Bool(JsonElement section, string key, bool fallback) =>
        section.ValueKind == JsonValueKind.Object && section.TryGetProperty(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? v.GetBoolean()
            : fallback;

    private static double Number(JsonElement section, string key, double fallback) =>
        section.ValueKind == JsonValueKind.Object && section.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number
            && v.TryGetDouble(out double n) && n > 0 && n <= 300
            ? n
            : fallback;
}
