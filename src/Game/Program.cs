using Fernhollow.DevTest;
using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.Platform;
using Fernhollow.Engine.Text;
using Fernhollow.Scenes;

namespace Fernhollow;

public static class Program
{
    /// <summary>The exit code of a start on a data folder another running game holds.</summary>
    public const int FolderInUseExitCode = 3;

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


        // The fonts (a few megabytes) are read on a worker thread while the game boots and the window opens.
        TextRenderer.PrepareMetrics(GameBoot.DefaultFontsFolder);
        Device.Init(options.DataFolder);
        int code = Run(options);
        Device.RemoveFallbackFolder();
        return code;
    }

    /// <summary>The game in its window, from the boot to the last frame; every file is closed when it returns.</summary>
    private static int Run(GameOptions options)
    {
        var window = new WindowOptions
        {
            FontsFolder = GameBoot.DefaultFontsFolder,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrames = options.ScreenshotFrames,
            Pacing = options.Pacing,
        };
        using var folderLock = DataFolderLock.TryAcquire(Device.PersistentDataPath);
        if (folderLock == null)
        {
            // Another game plays on this folder: this start leaves its save, its log and its login alone.
            var notice = NoticeWindow.FolderInUse(Device.PersistentDataPath);
            Console.Error.WriteLine(notice[^1]);
            NoticeWindow.Show(notice, window);
            return FolderInUseExitCode;
        }

        using var boot = new GameBoot(new GameBootOptions
        {
            DataFolder = Device.PersistentDataPath,
            BackendUrl = options.BackendUrl,
            Language = options.Language,
            DeepLink = options.DeepLink,
            Ads = options.Ads,
        });
        using var runtime = new Runtime();
        using var signals = QuitSignals.Install(runtime);
        DevTestScenes.Boot(boot, runtime, options.DevTest);

        int code = new WindowHost().Run(runtime, window);
        Log.Info("Fernhollow stopped.");
        return code;
    }
}
