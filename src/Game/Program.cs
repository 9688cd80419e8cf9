using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.Platform;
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

        using var boot = new GameBoot(new GameBootOptions { DataFolder = Device.PersistentDataPath, BackendUrl = options.BackendUrl });
        using var runtime = new Runtime();
        RegisterScenes(runtime, boot);
        runtime.Scenes.LoadScene(StartScene);

        var window = new WindowOptions
        {
            FontsFolder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts"),
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrames = options.ScreenshotFrames,
        };
        return new WindowHost().Run(runtime, window);
    }

    /// <summary>Registers every scene of the game under its build index.</summary>
    public static void RegisterScenes(Runtime runtime, GameBoot boot)
    {
        runtime.Scenes.Register(StartScene, "Start", scene =>
        {
            PlaceholderStartScene.Build(scene);
            boot.StartServices();
        });
    }
}
