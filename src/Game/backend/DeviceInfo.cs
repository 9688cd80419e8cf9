using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform;

namespace Fernhollow.Backend;

/// <summary>
/// The device description sent with device validation, as the desktop knows it. The backend knows a device by
/// its id fields; here they hold one random id made at the first run and kept in the data folder, never a real
/// hardware identifier. The other fields are plain facts of a desktop (operating system, language, screen).
/// </summary>
public static class DeviceInfo
{
    public const string InstallIdFile = "install-id";

    private static readonly object Gate = new();
    private static string? installId;

    /// <summary>The folder that keeps the install id: the device's persistent data folder unless one is set.</summary>
    public static string? DataFolder { get; set; }

    /// <summary>The screen size text sent in the description.</summary>
    public const string ScreenSize = "540x960";

    /// <summary>Throws instead of describing, to try the failure path.</summary>
    internal static bool FailForTest { get; set; }

    /// <summary>This install's random id: 16 hexadecimal digits, made once and kept in the data folder.</summary>
    public static string InstallId
    {
        get
        {
            lock (Gate)
            {
                return installId ??= LoadOrCreateId();
            }
        }
    }

    public static void Reset()
    {
        lock (Gate)
        {
            installId = null;
            DataFolder = null;
            FailForTest = false;
        }
    }

    /// <summary>The description as a JSON object text.</summary>
    public static string Describe(string packageName)
    {
        if (FailForTest)
        {
            throw new InvalidOperationException("device description unavailable");
        }

        string id = InstallId;
        string[] locale = Device.SystemLocale.Split('-');
        string lang = locale[0];
        string country = locale.Length > 1 ? locale[^1] : string.Empty;
        string os = RuntimeInformation.OSDescription;
        string arch = RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();
        var fields = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["androidId"] = id,
            ["bluetoothAdress"] = string.Empty,
            ["board"] = arch,
            ["bootloader"] = string.Empty,
            ["brand"] = "desktop",
            ["country"] = country,
            ["fingerprint"] = "desktop/" + id,
            ["imei"] = string.Empty,
            ["imsi"] = string.Empty,
            ["isEmulator"] = 0,
            ["isRoot"] = 0,
            ["lang"] = lang,
            ["macAddress"] = string.Empty,
            ["manufacturer"] = "desktop",
            ["minSdk"] = string.Empty,
            ["model"] = OperatingSystemName(),
            ["networkCountryIso"] = string.Empty,
            ["networkOperator"] = string.Empty,
            ["osBid"] = Environment.OSVersion.Version.ToString(),
            ["osRelease"] = os,
            ["phoneType"] = "0",
            ["product"] = "fernhollow-desktop",
            ["romDisplay"] = os,
            ["screenDensity"] = "1.0",
            ["screenSize"] = ScreenSize,
            ["serialno"] = id,
            ["simCountryIos"] = string.Empty,
            ["simOperator"] = string.Empty,
            ["simOperatorName"] = string.Empty,
            ["simSerialNumber"] = string.Empty,
            ["source"] = packageName,
            ["sourceSub"] = string.Empty,
        };
        return JsonSerializer.Serialize(fields);
    }

    private static string OperatingSystemName() =>
        OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "desktop";

    private static string LoadOrCreateId()
    {
        string folder = DataFolder ?? Device.PersistentDataPath;
        string path = Path.Combine(folder, InstallIdFile);
        try
        {
            if (File.Exists(path))
            {
                OwnerOnly.Narrow(path);
                string kept = File.ReadAllText(path).Trim();
                if (kept.Length == 16 && IsHex(kept))
                {
                    return kept;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Install id not readable, making a new one: " + e.GetType().Name);
        }

        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        if (!FileWrites.TryWriteAtomic(path, System.Text.Encoding.ASCII.GetBytes(id), out string error))
        {
            Log.Warn("Install id not stored, this run uses a fresh one: " + error);
        }

        return id;
    }

    private static bool IsHex(string s)
    {
        foreach (char c in s)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        return true;
    }
}
