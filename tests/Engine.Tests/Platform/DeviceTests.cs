/*
 * Checks the Device class: choosing and creating the data folder, preferences, opening links,
 * locale names, the clipboard and reachability. Device is static, so its state outlives a test;
 * the constructor swaps in a recording link launcher and a fallback folder of the test's own, and
 * Dispose puts the old values back. Tests that touch preferences call Device.Init first, as that
 * decides which folder they are stored in.
 */
using Fernhollow.Engine.Platform;

namespace Fernhollow.Engine.Tests.Platform;

public sealed class DeviceTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<Uri> launched = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so these two fields hold the values from
    /// before the test replaces them.
    /// </summary>
    private readonly Func<Uri, bool> originalLauncher = Device.UrlLauncher;

    private readonly string originalFallbackRoot = Device.FallbackRoot;

    public DeviceTests()
    {
        Device.UrlLauncher = uri =>
        {
            launched.Add(uri);
            return true;
        };

        // A folder that cannot be used falls back under this test's own folder, never the shared temporary one.
        Device.FallbackRoot = folder.File("fallback");
    }

    public void Dispose()
    {
        Device.UrlLauncher = originalLauncher;
        Device.FallbackRoot = originalFallbackRoot;
        // Null clears a locale set by a test and brings back detection.
        Device.SystemLocale = null!;
        folder.Dispose();
    }

    [Fact]
    public void InitCreatesTheDataFolderAndPrefsLiveThere()
    {
        // Neither of the two folder levels exists yet, so Init has to create both.
        string data = folder.File("nested/data");
        Device.Init(data);
        Assert.Equal(Path.GetFullPath(data), Device.PersistentDataPath);
        Device.Prefs.SetInt("PlayTimes", 2);
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")));

        // A second Init on the same folder stands for a restart: the 2 must come back from the
        // file that SetInt has already written.
        Device.Init(data);
        Assert.Equal(2, Device.Prefs.GetInt("PlayTimes"));
    }

    [Theory]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("/proc/self/data", "inside a system folder")]
    [InlineData("/proc", "inside a system folder")]
    [InlineData("/sys/kernel/fernhollow", "inside a system folder")]
    public void AnUnusableDataFolderFallsBackToAFreshPrivateFolderOfThisRun(string where, string reason)
    {
        // The paths starting with a slash are Linux system folders and mean nothing special
        // elsewhere, so those rows are passed over on other systems.
        if (!OperatingSystem.IsLinux() && where.StartsWith('/'))
        {
            return;
        }

        // A folder cannot be made below a regular file, so a path under this one fails on every
        // system.
        File.WriteAllText(folder.File("blocker"), "x");
        string wanted = where == "file" ? Path.Combine(folder.File("blocker"), "data") : where;
        using var capture = new LogCapture();
        Device.Init(wanted);
        string first = Device.PersistentDataPath;
        Assert.StartsWith(Device.FallbackRoot, first);
        // The failure is reported as a single error line that names the real reason, and not as a
        // bare "Could not find" message.
        Assert.Equal(1, capture.Count(LogLevel.Error, "cannot be used: "));
        Assert.Equal(1, capture.Count(LogLevel.Error, reason));
        Assert.Equal(0, capture.Count(LogLevel.Error, "Could not find"));
        Assert.Empty(Directory.GetFileSystemEntries(first));
        if (!OperatingSystem.IsWindows())
        {
            // Only the owner may read, write or enter the folder, which is mode 700. Windows has
            // no such mode bits, so the check is left out there.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(first));
        }

        Device.Prefs.SetInt("works", 1);
        Assert.Equal(1, Device.Prefs.GetInt("works"));

        // The next run gets a folder of its own: nothing of this one is read back.
        Device.Init(wanted);
        Assert.NotEqual(first, Device.PersistentDataPath);
        Assert.Equal(0, Device.Prefs.GetInt("works"));

        // At quit the run's stand-in folder goes; a run on its own folder keeps it.
        string second = Device.PersistentDataPath;
        Device.Prefs.SetInt("works", 2);
        Device.RemoveFallbackFolder();
        Assert.False(Directory.Exists(second));
        Device.Init(folder.Path);
        Device.Prefs.SetInt("works", 3);
        // The same call that deleted the fallback folder must leave this one alone, because the
        // run is now on the folder it asked for.
        Device.RemoveFallbackFolder();
        Assert.True(File.Exists(Path.Combine(folder.Path, Device.PrefsFileName)));
    }

    [Theory]
    [InlineData("https://example.com/store?id=1", true)]
    [InlineData("http://127.0.0.1:8080/privacy", true)]
    [InlineData("  https://example.com  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("example.com", false)]
    [InlineData("/relative/path", false)]
    [InlineData("https://example.com; rm -rf ~", false)]
    [InlineData("https://example.com/?q=a;b&c=$(id)", true)]
    [InlineData("", false)]
    public void OpenUrlAcceptsOnlyWebLinksAndPassesThemWhole(string url, bool accepted)
    {
        // The launcher set in the constructor returns true for whatever it gets, so a false result
        // means the link was refused before reaching it. Spaces around a link are tolerated.
        // Semicolons and "$(id)" are accepted inside a query but not after the host name, and
        // "example.com" fails for lack of a scheme.
        Assert.Equal(accepted, Device.OpenUrl(url));
        Assert.Equal(accepted ? 1 : 0, launched.Count);
        if (accepted)
        {
            Assert.True(launched[0].Scheme is "http" or "https");
            Assert.Equal(launched[0].AbsoluteUri, Device.LastOpenedUrl);
        }
    }

    [Theory]
    [InlineData("zh_CN.UTF-8", "zh-CN")]
    [InlineData("zh_TW.UTF-8", "zh-TW")]
    [InlineData("zh-Hant", "zh-TW")]
    [InlineData("zh-Hans-CN", "zh-CN")]
    [InlineData("zh", "zh-CN")]
    [InlineData("en_US.UTF-8", "en-US")]
    [InlineData("de_DE@euro", "de-DE")]
    [InlineData("C.UTF-8", "")]
    [InlineData("POSIX", "")]
    [InlineData("", "")]
    public void LocalesAreNormalised(string raw, string expected)
    {
        // The encoding after the dot and the modifier after @ are dropped, and an underscore
        // becomes a hyphen. Chinese is settled by script or region: "zh-Hant" gives zh-TW, while
        // plain "zh" gives zh-CN. "C" and "POSIX" name no language and give an empty string.
        Assert.Equal(expected, Device.NormalizeLocale(raw));
    }

    [Fact]
    public void SystemLocaleCanBeSetForATestAndFallsBackToDetection()
    {
        Device.SystemLocale = "zh-TW";
        Assert.Equal("zh-TW", Device.SystemLocale);
        Device.SystemLocale = null!;
        // The detected value depends on the machine, so the test asks only that there is one, even
        // where the environment names no language.
        Assert.False(string.IsNullOrEmpty(Device.SystemLocale));
    }

    [Fact]
    public void ClipboardAndReachabilityAreSimpleStandIns()
    {
        Device.Init(folder.Path);
        Device.Clipboard = "INVITE-42";
        Assert.Equal("INVITE-42", Device.Clipboard);
        // Null is stored as an empty string, so readers of the clipboard need no null check.
        Device.Clipboard = null!;
        Assert.Equal(string.Empty, Device.Clipboard);
        Assert.True(Device.InternetReachable);
    }
}
