using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.Platform;
using Fernhollow.Engine.Text;
using Fernhollow.Scenes;

namespace Fernhollow;

public static class Program
{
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

        // The fonts (a few megabytes) are read on a worker thread while the game boots and the window opens.
        TextRenderer.PrepareMetrics(GameBoot.DefaultFontsFolder);
        Device.Init(options.DataFolder);
        int code = Run(options);
        Log.Info("Fernhollow stopped.");
        Device.RemoveFallbackFolder();
        return code;
    }

    /// <summary>The game in its window, from the boot to the last frame; every file is closed when it returns.</summary>
    private static int Run(GameOptions options)
    {
        using var boot = new GameBoot(new GameBootOptions
        {
            DataFolder = Device.PersistentDataPath,
            BackendUrl = options.BackendUrl,
            Language = options.Language,
            DeepLink = options.DeepLink,
        });
        using var runtime = new Runtime();
        using var signals = QuitSignals.Install(runtime);
        boot.Boot(runtime);

        var window = new WindowOptions
        {
            FontsFolder = GameBoot.DefaultFontsFolder,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrames = options.ScreenshotFrames,
        };
        return new WindowHost().Run(runtime, window);
    }
}
