using System.Diagnostics;
using System.Globalization;

namespace Fernhollow.Engine.Platform;

/// <summary>
/// Services of the device the game runs on: the persistent data folder, preferences, reachability, locale,
/// opening links, the clipboard and screen sleep. <see cref="Init"/> runs once at start (and again in tests,
/// which gives a fresh device).
/// </summary>
public static class Device
{
    public const string AppFolderName = "Fernhollow";
    public const string PrefsFileName = "prefs.json";

    private static string? persistentDataPath;
    private static Prefs? prefs;
    private static string? systemLocale;
    private static string clipboard = string.Empty;

    /// <summary>The folder for saves, logs and preferences. Calls <see cref="Init"/> with the default when not yet set.</summary>
    public static string PersistentDataPath
    {
        get
        {
            if (persistentDataPath == null)
            {
                Init(null);
            }

            return persistentDataPath!;
        }
    }

    /// <summary>The preferences file "prefs.json" in the data folder.</summary>
    public static Prefs Prefs
    {
        get
        {
            if (prefs == null)
            {
                Init(persistentDataPath);
            }

            return prefs!;
        }
    }

    /// <summary>Whether the internet can be reached. The desktop assumes it can; tests set false to play offline.</summary>
    public static bool InternetReachable { get; set; } = true;

    /// <summary>The system's language and region, as "zh-CN", "zh-TW" or "en-US". Tests may set it.</summary>
    public static string SystemLocale
    {
        get => systemLocale ??= DetectLocale();
        set => systemLocale = string.IsNullOrWhiteSpace(value) ? null : value;
    }

    /// <summary>In-process clipboard (the window host may mirror the system one).</summary>
    public static string Clipboard
    {
        get => clipboard;
        set => clipboard = value ?? string.Empty;
    }

    /// <summary>Whether the screen is kept awake. A desktop window never dims, so this is only kept.</summary>
    public static bool ScreenNeverSleeps { get; set; }

    /// <summary>Opens a link in the user's browser; replaced in tests so nothing is launched.</summary>
    public static Func<Uri, bool> UrlLauncher { get; set; } = LaunchBrowser;

    /// <summary>The last link handed to the browser (or to <see cref="UrlLauncher"/>).</summary>
    public static string? LastOpenedUrl { get; private set; }

    /// <summary>
    /// Sets up the data folder: <paramref name="dataFolder"/>, or the user's data folder when null
    /// (~/.local/share/Fernhollow on Linux). It is created when missing; when it cannot be written, a folder under
    /// the system's temporary folder is used instead, with a log line. Then the preferences are opened, and the
    /// clipboard, reachability and screen-sleep flags start afresh.
    /// </summary>
    public static void Init(string? dataFolder)
    {
        string wanted = string.IsNullOrWhiteSpace(dataFolder) ? DefaultDataFolder() : Path.GetFullPath(dataFolder);
        string? problem = ProbeWritable(wanted);
        if (problem != null)
        {
            string fallback = Path.Combine(Path.GetTempPath(), AppFolderName + "-" + Environment.UserName);
            Log.Error($"Data folder {wanted} cannot be used ({problem}); using {fallback} for this run.");
            string? fallbackProblem = ProbeWritable(fallback);
            if (fallbackProblem != null)
            {
                Log.Error($"Fallback data folder {fallback} cannot be used either ({fallbackProblem}); nothing will be saved.");
            }

            wanted = fallback;
        }

        persistentDataPath = wanted;
        prefs = new Prefs(Path.Combine(wanted, PrefsFileName));
        clipboard = string.Empty;
        LastOpenedUrl = null;
        InternetReachable = true;
        ScreenNeverSleeps = false;
    }

    /// <summary>
    /// Opens <paramref name="url"/> in the browser. Only absolute http and https links are accepted; anything else
    /// is refused with a log line. The link is passed to the launcher as one argument, never through a shell.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!TryParseWebUrl(url, out var uri))
        {
            Log.Warn($"Refused to open a link that is not http or https: \"{url}\".");
            return false;
        }

        LastOpenedUrl = uri.AbsoluteUri;
        try
        {
            return UrlLauncher(uri);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Opening a link");
            return false;
        }
    }

    /// <summary>True for an absolute http or https link with a host.</summary>
    public static bool TryParseWebUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if ((parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    /// <summary>Ends the game through the runtime's quit path (every component hears OnQuit, then the host stops).</summary>
    public static void Quit() => Runtime.Current?.Quit();

    /// <summary>Maps a POSIX locale ("zh_TW.UTF-8") or a culture name ("zh-Hant-TW") to "zh-TW" style.</summary>
    public static string NormalizeLocale(string? raw)
    {
        if (string.IsNullOrWhiteSpace(raw))
        {
            return string.Empty;
        }

        string s = raw.Trim();
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            s = s[..cut];
        }

        if (s is "C" or "POSIX")
        {
            return string.Empty;
        }

        s = s.Replace('_', '-');
        var parts = s.Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return string.Empty;
        }

        string language = parts[0].ToLowerInvariant();
        string? region = null;
        string? script = null;
        for (int i = 1; i < parts.Length; i++)
        {
            if (parts[i].Length == 4)
            {
                script = parts[i];
            }
            else if (parts[i].Length is 2 or 3 && region == null)
            {
                region = parts[i].ToUpperInvariant();
            }
        }

        if (language == "zh" && region == null)
        {
            region = string.Equals(script, "Hant", StringComparison.OrdinalIgnoreCase) ? "TW" : "CN";
        }

        return region == null ? language : language + "-" + region;
    }

    private static string DetectLocale()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string normalized = NormalizeLocale(Environment.GetEnvironmentVariable(name));
            if (normalized.Length > 0)
            {
                return normalized;
            }
        }

        string culture = NormalizeLocale(CultureInfo.CurrentUICulture.Name);
        return culture.Length > 0 ? culture : "en-US";
    }

    private static string DefaultDataFolder()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, AppFolderName);
    }

    /// <summary>Creates the folder and writes a probe file; null when it works, else the reason.</summary>
    private static string? ProbeWritable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, ".write-probe");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    private static bool LaunchBrowser(Uri uri)
    {
        if (OperatingSystem.IsWindows())
        {
            // The link is already checked to be http or https, so the shell can only hand it to the browser.
            Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true })?.Dispose();
            return true;
        }

        string? opener = FindOnPath(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        if (opener == null)
        {
            Log.Warn($"No browser launcher on this machine; open {uri.AbsoluteUri} yourself.");
            return false;
        }

        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        using var process = Process.Start(start);
        return process != null;
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
