using System.Diagnostics;
using System.Globalization;
using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.Platform;
using Fernhollow.Scenes;
using Fernhollow.State;

namespace Fernhollow.Bench;

/// <summary>
/// Start-up time: from the process's start to the first frame of the map scene with its start-up done (the game
/// interactive), with the local backend in-process, on a fresh data folder (login, new game) and on the same folder
/// again (login, local save). Each measurement is a fresh process.
/// <c>dotnet run -c Release --project bench/Fernhollow.Bench -- startup-time [--runs N]</c>
/// </summary>
public sealed class StartupTimeRun : ICustomRun
{
    public string Name => "startup-time";

    public string Description => "process start to the first interactive map frame (fresh install and second start)";

    public int Run(string[] args)
    {
        if (args.Length >= 3 && args[0] == "--once")
        {
            return Once(args[1], args[2]);
        }

        int runs = 5;
        int at = Array.IndexOf(args, "--runs");
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int n) && n > 0)
        {
            runs = n;
        }

        string root = Path.Combine(Path.GetTempPath(), "fh-startup-bench-" + Guid.NewGuid().ToString("N"));
        string assets = OfflineGame.PackBundle(root);
        var fresh = new List<double>();
        var second = new List<double>();
        try
        {
            for (int i = 0; i < runs; i++)
            {
                string data = Path.Combine(root, "data" + i.ToString(CultureInfo.InvariantCulture));
                Directory.CreateDirectory(data);
                fresh.Add(Child(data, assets));
                second.Add(Child(data, assets));
            }
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        Report("fresh install (new game)", fresh);
        Report("second start (local save)", second);
        return 0;
    }

    private static void Report(string what, List<double> ms)
    {
        ms.Sort();
        Console.WriteLine($"{what,-28} min {ms[0],7:F0} ms   median {ms[ms.Count / 2],7:F0} ms   max {ms[^1],7:F0} ms   ({ms.Count} runs)");
    }

    private static double Child(string data, string assets)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
        {
            start.ArgumentList.Add(typeof(StartupTimeRun).Assembly.Location);
        }

        start.ArgumentList.Add("startup-time");
        start.ArgumentList.Add("--once");
        start.ArgumentList.Add(data);
        start.ArgumentList.Add(assets);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith("interactive-ms ", StringComparison.Ordinal))
            {
                return double.Parse(line.AsSpan("interactive-ms ".Length), CultureInfo.InvariantCulture);
            }
        }

        throw new InvalidOperationException("the measured start did not reach its map:\n" + output);
    }

    /// <summary>One start in this process, on real time: frames are stepped with the time that really passed.</summary>
    private static int Once(string data, string assets)
    {
        var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Log.ConsoleEnabled = false;
        double mainMs = (DateTime.UtcNow - processStart).TotalMilliseconds;
        var host = new HeadlessHost(DateTime.UtcNow);
        Device.Init(data);
        var bootWatch = Stopwatch.StartNew();
        using var boot = new GameBoot(new GameBootOptions { DataFolder = data, StreamingAssetsFolder = assets, Clock = host.Clock });
        double backendMs = bootWatch.Elapsed.TotalMilliseconds;
        boot.Boot(host.Runtime);
        var frame = Stopwatch.StartNew();
        var limit = Stopwatch.StartNew();
        while (!(MapHub.Instance is { Started: true } && DataManager.Instance is { loadGameSuccess: true }))
        {
            if (limit.Elapsed > TimeSpan.FromSeconds(30))
            {
                Console.WriteLine("stuck at " + InitGameLoding.Instance?.Stage);
                return 1;
            }

            float dt = (float)frame.Elapsed.TotalSeconds;
            frame.Restart();
            host.Step(1, dt);
        }

        double ms = (DateTime.UtcNow - processStart).TotalMilliseconds;
        Console.WriteLine("interactive-ms " + ms.ToString("F1", CultureInfo.InvariantCulture));
        Console.WriteLine("main-ms " + mainMs.ToString("F1", CultureInfo.InvariantCulture) + " backend-start-ms " + backendMs.ToString("F1", CultureInfo.InvariantCulture));
        host.Runtime.Quit();
        host.Dispose();
        return 0;
    }
}
