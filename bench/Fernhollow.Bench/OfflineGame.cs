using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Hosts;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Resources;
using Fernhollow.Scenes;
using Fernhollow.State;

namespace Fernhollow.Bench;

/// <summary>
/// A temp folder with the game's tables packed into it as the game's build packs them, and the boot's options on it
/// without a backend: what the benchmarks and samples start their offline games from. Disposing it clears the
/// game's statics and removes the folder.
/// </summary>
internal sealed class OfflineGame : IDisposable
{
    public OfflineGame(string name)
    {
        Folder = Path.Combine(Path.GetTempPath(), "fernhollow-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Assets = PackBundle(Folder);
    }

    public string Folder { get; }

    /// <summary>The streaming-assets folder holding the packed tables.</summary>
    public string Assets { get; }

    /// <summary>A boot on this folder with no local backend, timed by <paramref name="clock"/> (the runtime's when null).</summary>
    public GameBootOptions Options(IClock? clock = null, BackendHooks? hooks = null) => new()
    {
        DataFolder = Folder,
        Settings = GameSettings.Defaults,
        StartLocalBackend = false,
        Hooks = hooks,
        Clock = clock,
        StreamingAssetsFolder = Assets,
    };

    /// <summary>
    /// The boot's model started on <paramref name="map"/>: with no save in the folder that is a new game from the
    /// shipped tables.
    /// </summary>
    public static DataManager StartNewGame(GameBoot boot, MapType map)
    {
        UserInfo.curMap = (int)map;
        boot.StartModel();
        return boot.Data!;
    }

    /// <summary>
    /// Plays <paramref name="runtime"/> in a fixed-size window titled <paramref name="title"/> (saving a screenshot
    /// after <paramref name="frames"/> frames when <paramref name="screenshot"/> is given), then disposes it and
    /// clears the game's statics; returns the window's exit code.
    /// </summary>
    public static int RunInWindow(Runtime runtime, string title, string? screenshot, int frames, Rgba? clearColor = null)
    {
        var options = new WindowOptions
        {
            Title = title,
            Resizable = false,
            FontsFolder = GameBoot.DefaultFontsFolder,
            ScreenshotPath = screenshot,
            ScreenshotFrames = frames,
        };
        if (clearColor is { } clear)
        {
            options.ClearColor = clear;
        }

        int code = new WindowHost().Run(runtime, options);
        runtime.Dispose();
        GameStatics.ResetAll();
        return code;
    }

    /// <summary>
    /// Packs the game's tables (src/Game/assets/bundle, found upwards from the program) into an asset bundle under
    /// <paramref name="folder"/> and returns the streaming-assets folder holding it.
    /// </summary>
    public static string PackBundle(string folder)
    {
        string streaming = Path.Combine(folder, "StreamingAssets");
        Directory.CreateDirectory(Path.Combine(streaming, "android"));
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string source = Path.Combine(dir.FullName, "src", "Game", "assets", "bundle");
            if (Directory.Exists(source))
            {
                System.IO.Compression.ZipFile.CreateFromDirectory(source, Path.Combine(streaming, ResSvc.resourcesName));
                return streaming;
            }
        }

        throw new DirectoryNotFoundException("no src/Game/assets/bundle above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
