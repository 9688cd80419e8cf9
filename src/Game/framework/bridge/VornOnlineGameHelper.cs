using System.Globalization;
using Fernhollow.Engine;

namespace Fernhollow.Framework.Bridge;

/// <summary>
/// The bridge to the maker's phone library, as a desktop stand-in: initialisation and vibration are logged (a
/// vibration is also announced through <see cref="Vibrated"/>, for example for a short camera shake); every other
/// call answers that it is not available here, with a neutral result, and calls its failure or cancel callback.
/// </summary>
public sealed class VornOnlineGameHelper : Component
{
    private static VornOnlineGameHelper? _instance;

    /// <summary>The bridge; reading it while empty makes a bare one and keeps it.</summary>
    public static VornOnlineGameHelper Instance => _instance ??= new VornOnlineGameHelper();

    /// <summary>Raised on each vibration with its duration in milliseconds and its amplitude.</summary>
    public static event Action<long, int>? Vibrated;

    public bool IsDebug { get; private set; }

    public void Init(bool isDebug)
    {
        IsDebug = isDebug;
        _instance = this;
        Log.Info("VornOnlineGameHelper: desktop stand-in started (debug " + (isDebug ? "on" : "off") + ").");
    }

    public void StartVibrate(long duration, int amplitude)
    {
        Log.Info("Vibrate " + duration.ToString(CultureInfo.InvariantCulture) + " ms, amplitude " + amplitude.ToString(CultureInfo.InvariantCulture) + ".");
        Vibrated?.Invoke(duration, amplitude);
    }

    public void InitInstallReferrer(Action<string>? callback) => NotAvailable(nameof(InitInstallReferrer));

    public void OpenPictureSelector(Action<string>? resultAction, Action? cancelAction)
    {
        NotAvailable(nameof(OpenPictureSelector));
        cancelAction?.Invoke();
    }

    /// <summary>Not available: loginFail receives login type 0 (Google).</summary>
    public void GoogleLogin(string token, Action<int, string, string, string>? loginSuccess, Action<int>? loginFail)
    {
        NotAvailable(nameof(GoogleLogin));
        loginFail?.Invoke(0);
    }

    /// <summary>Not available: loginFail receives login type 1 (Facebook).</summary>
    public void FackbookLogin(string appId, string clientToken, Action<int, string, string, string>? loginSuccess, Action<int>? loginFail)
    {
        NotAvailable(nameof(FackbookLogin));
        loginFail?.Invoke(1);
    }

    public void InitStatistics(string key) => NotAvailable(nameof(InitStatistics));

    public void UpdateLevel(int level) => NotAvailable(nameof(UpdateLevel));

    public void UpdateLuckWheel() => NotAvailable(nameof(UpdateLuckWheel));

    public void WatchAdVideo() => NotAvailable(nameof(WatchAdVideo));

    public string GetToken()
    {
        NotAvailable(nameof(GetToken));
        return string.Empty;
    }

    public bool GetHasToken()
    {
        NotAvailable(nameof(GetHasToken));
        return false;
    }

    internal static void Reset()
    {
        _instance = null;
        Vibrated = null;
    }

    private static void NotAvailable(string call) => Log.Warn("VornOnlineGameHelper." + call + " is not available on this platform.");
}
