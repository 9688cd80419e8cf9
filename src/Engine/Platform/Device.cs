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
    private static string? fallbackFolder;
    private static Prefs? prefs;
    private static string? systemLocale;
    private static string clipboard = string.Empty;

    /// <summary>
    /// Where a fresh private folder is made for one run when the data folder cannot be used (the system's temporary
    /// folder unless set; tests point it into their own folder).
    /// </summary>
    public static string FallbackRoot { get; set; } = Path.GetTempPath();

    /// <summary>
    /// Why the data folder asked for could not be used, in plain words, when this run keeps its data in a folder of its
    /// own that is thrown away afterwards; null when the data folder is the one asked for.
    /// </summary>
    public static string? DataFolderProblem { get; private set; }

    /// <summary>The data folder <see cref="Init"/> set up, or null before the first <see cref="Init"/>.</summary>
    public static string? DataFolderIfSet => persistentDataPath;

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

    /// <summary>
    /// The preferences file "prefs.json" in the data folder, read when first asked for (by then the game's log file
    /// is open, so what the reading reports is in it).
    /// </summary>
    public static Prefs Prefs
    {
        get
        {
            if (prefs == null)
            {
                prefs = new Prefs(Path.Combine(PersistentDataPath, PrefsFileName));
            }

            return prefs;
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

    /// <summary>Reads the system clipboard; the window host sets it while its window is open.</summary>
    public static Func<string?>? ClipboardReader { get; set; }

    /// <summary>The clipboard's text now: the system's where a reader is set (it is mirrored here), else the in-process one.</summary>
    public static string ReadClipboard()
    {
        if (ClipboardReader?.Invoke() is { Length: > 0 } system)
        {
            clipboard = system;
        }

        return clipboard;
    }

    /// <summary>Whether the screen is kept awake. A desktop window never dims, so this is only kept.</summary>
    public static bool ScreenNeverSleeps { get; set; }

    /// <summary>Opens a link in the user's browser; replaced in tests so nothing is launched.</summary>
    public static Func<Uri, bool> UrlLauncher { get; set; } = LaunchBrowser;

    /// <summary>The last link handed to the browser (or to <see cref="UrlLauncher"/>).</summary>
    public static string? LastOpenedUrl { get; private set; }

    /// <summary>
    /// Sets up the data folder: <paramref name="dataFolder"/>, or the user's data folder when null
    /// (~/.local/share/Fernhollow on Linux). It is created when missing; when it cannot be written, a new empty
    /// folder of this run alone (readable by this user only) is made under <see cref="FallbackRoot"/> and used
    /// instead, with a log line that says why in plain words. Then the preferences are opened, and the clipboard,
    /// reachability and screen-sleep flags start afresh.
    /// </summary>
    public static void Init(string? dataFolder)
    {
        string wanted;
        string? problem;
        try
        {
            wanted = string.IsNullOrWhiteSpace(dataFolder) ? DefaultDataFolder() : Path.GetFullPath(dataFolder);
            problem = ProbeWritable(wanted);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            wanted = dataFolder ?? string.Empty;
            problem = "that is not a usable folder name";
        }

        fallbackFolder = null;
        DataFolderProblem = problem;
        if (problem != null)
        {
            string? fallback = FreshFallbackFolder(out string? fallbackProblem);
            if (fallback == null)
            {
                Log.Error($"The data folder {wanted} cannot be used: {problem}. No other folder could be made either ({fallbackProblem}), so nothing will be saved this time.");
                fallback = Path.Combine(FallbackRoot, AppFolderName + "-unsaved");
            }
            else
            {
                Log.Error($"The data folder {wanted} cannot be used: {problem}. This run keeps its data in {fallback} instead, which is removed when the game quits; start the game with --data and a folder you can write to, to keep your progress.");
                fallbackFolder = fallback;
            }

            wanted = fallback;
        }

        persistentDataPath = wanted;
        OwnerOnly.Narrow(wanted);
        prefs = null;
        clipboard = string.Empty;
        LastOpenedUrl = null;
        InternetReachable = true;
        ScreenNeverSleeps = false;
    }

    /// <summary>
    /// Removes the temporary folder that stood in for an unusable data folder this run (call it once the game has
    /// closed its files). Nothing happens when the run had its own data folder.
    /// </summary>
    public static void RemoveFallbackFolder()
    {
        if (fallbackFolder is not { } folder)
        {
            return;
        }

        fallbackFolder = null;
        try
        {
            Directory.Delete(folder, recursive: true);
            Log.Info($"The temporary data folder {folder} of this run is removed.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The temporary data folder {folder} could not be removed: {e.Message}");
        }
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

    /// <summary>A new, empty folder only this user can read, for this run alone; null (with the reason) when none can be made.</summary>
    private static string? FreshFallbackFolder(out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(FallbackRoot);
            string folder = Path.Combine(FallbackRoot, $"{AppFolderName}-{Environment.ProcessId}-{Guid.NewGuid():N}"[..(AppFolderName.Length + 20)]);
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }

            problem = ProbeWritable(folder);
            return problem == null ? folder : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = Explain(FallbackRoot, e);
            return null;
        }
    }

    /// <summary>Creates the folder and writes a probe file; null when it works, else the reason in plain words.</summary>
    private static string? ProbeWritable(string folder)
    {
        if (IsSystemFolder(folder))
        {
            return "it is inside a system folder that holds no files of its own";
        }

        string? probe = null;
        try
        {
            Directory.CreateDirectory(folder);
            probe = Path.Combine(folder, ".write-probe");
            File.WriteAllText(probe, "ok");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Explain(folder, e);
        }
        finally
        {
            // Made but not filled (a full disk), or filled: the probe never stays behind.
            if (probe != null)
            {
                try
                {
                    File.Delete(probe);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warn("The test file " + probe + " could not be removed: " + e.Message);
                }
            }
        }
    }

    /// <summary>Why a folder cannot be used, in words a player understands.</summary>
    private static string Explain(string folder, Exception e)
    {
        if (e is UnauthorizedAccessException)
        {
            return "you are not allowed to write there";
        }

        for (string? p = folder; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (File.Exists(p))
            {
                return $"{p} is a file, not a folder";
            }
        }

        if (e.Message.Contains("read-only", StringComparison.OrdinalIgnoreCase))
        {
            return "the disk there is read-only";
        }

        if (e.Message.Contains("No space", StringComparison.OrdinalIgnoreCase) || e.HResult == unchecked((int)0x80070070))
        {
            return "the disk is full";
        }

        return e is DirectoryNotFoundException or FileNotFoundException
            ? "that place does not exist and cannot be made"
            : $"it cannot be written ({e.Message})";
    }

    /// <summary>Linux's views of the running system (/proc, /sys, /dev): they look like folders but hold no saves.</summary>
    private static bool IsSystemFolder(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        string full = Path.GetFullPath(folder);
        foreach (var root in new[] { "/proc", "/sys", "/dev" })
        {
            if (full == root || full.StartsWith(root + "/", StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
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
