using System.Diagnostics;
using System.Globalization;
using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.Platform;
using Fernhollow.Scenes;

namespace Fernhollow.Bench;

/// <summary>
/// How long the tutorial takes a new player: the shipped start-up on a fresh data folder with the local backend,
/// headless on a manual clock, a scripted player tapping whatever the finger points at (and otherwise buying the
/// cheapest offer, see <see cref="TutorialPlayer"/>); it prints its time-line of purchases, then the play time to the
/// capacity and hiring-speed buttons, to the second house bought and to the first plot unlocked.
/// <c>dotnet run -c Release --project bench/Fernhollow.Bench -- tutorial-time [--minutes M]</c>. With
/// <c>--screenshot PATH --text ID</c> (under xvfb-run) it plays in the window instead and saves the window once the
/// tutorial step with middle text ID shows (100 hire, 101 speed-up, 102 building level, ...).
/// </summary>
public sealed class TutorialTimeRun : ICustomRun
{
    public string Name => "tutorial-time";

    public string Description => "a scripted new player follows the tutorial: play time to the second house and to the first plot";

    public int Run(string[] args)
    {
        string root = Path.Combine(Path.GetTempPath(), "fh-tutorial-bench-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        try
        {
            string assets = OfflineGame.PackBundle(root);
            string? shot = Arg(args, "--screenshot");
            if (shot != null)
            {
                int text = int.TryParse(Arg(args, "--text"), NumberStyles.None, CultureInfo.InvariantCulture, out int t) ? t : 100;
                return Window(data, assets, Path.GetFullPath(shot), text);
            }

            double minutes = double.TryParse(Arg(args, "--minutes"), NumberStyles.Float, CultureInfo.InvariantCulture, out double m) && m > 0 ? m : 120;
            return Headless(data, assets, minutes);
        }
        finally
        {
            GameStatics.ResetAll();
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static int Headless(string data, string assets, double minutes)
    {
        Device.Init(data);
        var host = new HeadlessHost(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        host.Runtime.Screen.Width = 540;
        host.Runtime.Screen.Height = 960;
        using var boot = new GameBoot(new GameBootOptions { DataFolder = data, StreamingAssetsFolder = assets, Language = "en", Clock = host.Clock, Ads = false });
        boot.Boot(host.Runtime);
        var player = AddPlayer();
        var watch = Stopwatch.StartNew();
        int frames = (int)(minutes * 60 * 60);
        for (int i = 0; i < frames && (player.SecondHouseAt == null || player.FirstPlotAt == null); i++)
        {
            Settle(boot, host.Runtime);
            host.Step();
        }

        Console.WriteLine("tutorial-time: a scripted player following the finger, then buying the cheapest offer, on the shipped tables (no ads)");
        foreach (var line in player.Timeline)
        {
            Console.WriteLine("  " + line);
        }

        Console.WriteLine("  capacity and hiring-speed buttons up:  " + TutorialPlayer.Clock(player.ButtonsRoseAt));
        Console.WriteLine("  second house bought:  " + TutorialPlayer.Clock(player.SecondHouseAt));
        Console.WriteLine("  first plot unlocked:  " + TutorialPlayer.Clock(player.FirstPlotAt));
        Console.WriteLine("  (simulated in " + watch.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s of wall time)");
        host.Runtime.Quit();
        Settle(boot, host.Runtime);
        host.Dispose();
        return player.SecondHouseAt != null ? 0 : 1;
    }

    private static int Window(string data, string assets, string shot, int text)
    {
        Device.Init(data);
        using var boot = new GameBoot(new GameBootOptions { DataFolder = data, StreamingAssetsFolder = assets, Language = "en" });
        var runtime = new Runtime();
        boot.Boot(runtime);
        var options = new WindowOptions
        {
            Title = "Fernhollow tutorial",
            Resizable = false,
            FontsFolder = GameBoot.DefaultFontsFolder,
            ScreenshotPath = shot,
            ScreenshotFrames = 100_000,
        };
        var player = AddPlayer();
        player.stopAtText = text;
        player.stopped = () => options.ScreenshotFrames = 0;
        int code = new WindowHost().Run(runtime, options);
        runtime.Dispose();
        return code;
    }

    private static TutorialPlayer AddPlayer()
    {
        var obj = new SceneObject("TutorialPlayer");
        SceneObject.DontDestroyOnLoad(obj);
        return obj.AddComponent<TutorialPlayer>();
    }

    /// <summary>Hands every reply in flight to its callback with zero-length frames, so the clock moves only by the run's frames.</summary>
    private static void Settle(GameBoot boot, Runtime runtime)
    {
        boot.WaitForBackend();
        var watch = Stopwatch.StartNew();
        while (boot.Net is { PendingRequests: > 0 } && watch.ElapsedMilliseconds < 15000)
        {
            Thread.SpinWait(100);
            runtime.Step(0f);
        }
    }

    private static string? Arg(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }
}
