using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.Platform;
using Fernhollow.Framework;
using Fernhollow.LocalBackend;
using Fernhollow.Scenes;

namespace Fernhollow;

public static class Program
{
    /// <summary>Build index of the start scene.</summary>
    public const int StartScene = 0;

    public static int Main(string[] args)
    {
        var options = GameOptions.Parse(args);
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(GameOptions.Usage);
            return 0;
        }

        if (options.Problems.Count > 0)
        {
            foreach (var problem in options.Problems)
            {
                Console.Error.WriteLine(problem);
            }

            Console.Error.WriteLine(GameOptions.Usage);
            Console.Error.WriteLine("Starting with the options that could be read.");
        }

        GameOptions.Current = options;
        Device.Init(options.DataFolder);
        Log.Info($"Fernhollow starting. Data folder: {Device.PersistentDataPath}");
        GameStatics.ResetAll();

        var localServer = StartBackend(options);
        try
        {
            using var runtime = new Runtime();
            RegisterScenes(runtime);
            runtime.Scenes.LoadScene(StartScene);

            var window = new WindowOptions
            {
                FontsFolder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts"),
                ScreenshotPath = options.ScreenshotPath,
                ScreenshotFrames = options.ScreenshotFrames,
            };
            return new WindowHost().Run(runtime, window);
        }
        finally
        {
            localServer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// Points the backend client at <c>--backend</c>, or starts the built-in local backend on a free loopback port.
    /// A local backend that cannot start is logged; the game then runs without one and its login reports the failure.
    /// </summary>
    private static LocalServer? StartBackend(GameOptions options)
    {
        try
        {
            return LocalBackendHost.ConfigureClient(GameSettings.Load(), options.BackendUrl, Device.PersistentDataPath);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Starting the local backend");
            return null;
        }
    }

    /// <summary>Registers every scene of the game under its build index.</summary>
    public static void RegisterScenes(Runtime runtime)
    {
        runtime.Scenes.Register(StartScene, "Start", PlaceholderStartScene.Build);
    }
}
