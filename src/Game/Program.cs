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

    /// <summary>How long a second start waits for the running game to take its link.</summary>
    private static readonly TimeSpan HandOffTimeout = TimeSpan.FromSeconds(5);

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

    /// <summary>
    /// A second start on a folder that another game holds: its link, if it has one, goes to that game over the folder's
    /// local channel. True (and a line on the output) once the running game has taken it.
    /// </summary>
    public static bool HandOverLink(string folder, string? link)
    {
        if (string.IsNullOrEmpty(link) || !HandOffChannel.TrySend(folder, link, HandOffTimeout))
        {
            return false;
        }

        Console.Out.WriteLine("The link was handed to the game already running on " + folder + ".");
        return true;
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
            // Another game plays on this folder: a link goes over to it; otherwise this start leaves its save, its
            // log and its login alone and says so.
            if (HandOverLink(Device.PersistentDataPath, options.DeepLink))
            {
                return 0;
            }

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
