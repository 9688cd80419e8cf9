using Fernhollow.Engine;
using Fernhollow.LocalBackend;

namespace Fernhollow.Backend;

/// <summary>
/// Starts the local backend inside the game's process, for play on one machine: a free loopback port, its own
/// SQLite file under "LocalBackend" in the data folder, and the cipher, "rcs" and signing values of the settings,
/// so client and server agree. The caller points the client at <see cref="LocalServer.BaseUrl"/> and disposes the
/// server when the game ends.
/// </summary>
public static class LocalBackendHost
{
    public const string FolderName = "LocalBackend";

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
            SigningSecret = settings.LocalSigningSecret,
            Quiet = true,
        }).ConfigureAwait(false);
        Log.Info("Local backend started on a loopback port");
        return server;
    }
}
