using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform;
using Fernhollow.Framework;
using Fernhollow.LocalBackend;
using Fernhollow.State;

namespace Fernhollow.Scenes;

/// <summary>
/// Starts a game on a runtime: every static instance reset, the data folder, the backend (the one given, or the
/// local one started in-process on a free loopback port), the scenes registered and the start scene loaded. The
/// window, the headless tests and the benchmarks all start the game here, so what they run is what ships.
/// </summary>
public static class StartupRoad
{
    /// <summary>Resets the game's statics and points the data folder at <paramref name="config"/>'s.</summary>
    public static void Prepare(StartupConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        GameStatics.ResetAll();
        ModelServices.Current = null;
        MapHub.afterAdv = false;
        StartupConfig.Current = config;
        Device.Init(config.DataFolder);
    }

    /// <summary>
    /// Points the backend client at <paramref name="backendUrl"/>, or starts the local backend under the data folder.
    /// A local backend that cannot start is logged; the login then reports the failure on the exit dialog.
    /// </summary>
    public static LocalServer? StartBackend(string? backendUrl, string? backendFolder = null)
    {
        try
        {
            return LocalBackendHost.ConfigureClient(GameSettings.Load(), backendUrl, backendFolder ?? Device.PersistentDataPath);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Starting the local backend");
            return null;
        }
    }

    /// <summary>Registers the scenes and loads the start scene, which starts everything else.</summary>
    public static void Boot(Runtime runtime)
    {
        StartupScenes.Register(runtime);
        runtime.Scenes.LoadScene(StartScene.BuildIndex);
    }
}
