using Fernhollow.Engine;
using Fernhollow.LocalBackend;

namespace Fernhollow.Backend;

/// <summary>
/// Points the backend client at its backend at start-up, and starts the local backend inside the game's process, for play on one machine: a free loopback port, its own
/// SQLite file under "LocalBackend" in the data folder (with the install's own signing secret beside it), and the
/// cipher and "rcs" values of the settings, so client and server agree. The caller points the client at <see cref="LocalServer.BaseUrl"/> and disposes the
/// server when the game ends.
/// </summary>
public static class LocalBackendHost
{
    public const string FolderName = "LocalBackend";

    /// <summary>
    /// Start-up of the backend client, before the start scene's validation: reads nothing itself, takes the
    /// settings file's values, and either points at <paramref name="backendUrl"/> (the <c>--backend</c> option) or,
    /// when none is given, starts the local backend in-process and points at it. Also sets the data folder of the
    /// install id and the desktop sign-in. Returns the local server to dispose at exit, or null for a remote backend.
    /// </summary>
    public static LocalServer? ConfigureClient(GameSettings settings, string? backendUrl, string dataFolder)
    {
        DeviceInfo.DataFolder = dataFolder;
        ImageCache.DataFolder = dataFolder;
        NetManager.SignInProvider ??= new LocalSignInProvider();
        if (!string.IsNullOrWhiteSpace(backendUrl))
        {
            NetManager.Configure(settings, backendUrl);
            return null;
        }

        var server = StartAsync(settings, dataFolder).GetAwaiter().GetResult();
        NetManager.Configure(settings, server.BaseUrl);
        return server;
    }

    public static async Task<LocalServer> StartAsync(GameSettings settings, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var server = await LocalServer.StartAsync(new LocalServerOptions
        {
            Port = 0,
            DataFolder = Path.Combine(dataFolder, FolderName),
            AesKey = settings.AesKey,
            AesIv = settings.AesIv,
            Rcs = settings.Rcs,
            Quiet = true,
        }).ConfigureAwait(false);
        Log.Info("Local backend started on a loopback port");
        return server;
    }
}
