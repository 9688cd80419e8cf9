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
/// <c>dotnet run -c Release --project bench/Fernhollow.Bench -- startup-time [--runs N] [--window]</c>; with
/// <c>--window</c> (under xvfb-run) the real game in its window, built in Release.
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

        if (args.Contains("--window"))
        {
            return Window(runs);
        }

        string root = Path.Combine(Path.GetTempPath(), "fh-startup-bench-" + Guid.NewGuid().ToString("N"));
        string assets = OfflineGame.PackBundle(root);
        return TwoStarts(root, runs, data => Child(data, assets), "fresh install (new game)", "second start (local save)");
    }

    /// <summary>
    /// Times <paramref name="start"/> twice on each of <paramref name="runs"/> fresh data folders under
    /// <paramref name="root"/> (a new game, then the local save), reports both and removes the folder.
    /// </summary>
    private static int TwoStarts(string root, int runs, Func<string, double> start, string freshLabel, string secondLabel)
    {
        var fresh = new List<double>();
        var second = new List<double>();
        try
        {
            for (int i = 0; i < runs; i++)
            {
                string data = Path.Combine(root, "data" + i.ToString(CultureInfo.InvariantCulture));
                Directory.CreateDirectory(data);
                fresh.Add(start(data));
                second.Add(start(data));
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

        Report(freshLabel, fresh);
        Report(secondLabel, second);
        return 0;
    }

    /// <summary>
    /// The real game in its window (run under xvfb-run), built in Release: from the process's start to the map's
    /// start-up done (its "GameManager Init Success." line) on a fresh data folder and again on the same folder.
    /// </summary>
    private static int Window(int runs)
    {
        string game = Path.Combine(ContentTables.RepoRoot(), "src", "Game", "bin", "Release", "net10.0", "Fernhollow.dll");
        if (!File.Exists(game))
        {
            Console.WriteLine("Build the game first: dotnet build -c Release src/Game");
            return 1;
        }

        string root = Path.Combine(Path.GetTempPath(), "fh-startup-window-" + Guid.NewGuid().ToString("N"));
        return TwoStarts(root, runs, data => WindowChild(game, data), "window, fresh install", "window, second start");
    }

    private static double WindowChild(string game, string data)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(game);
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(data);
        start.ArgumentList.Add("--screenshot");
        start.ArgumentList.Add(Path.Combine(data, "shot.png"));
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("200");
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        double at = -1;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (at < 0 && line.Contains("GameManager Init Success.", StringComparison.Ordinal))
            {
                at = watch.Elapsed.TotalMilliseconds;
            }
        }

        p.WaitForExit();
        if (at < 0)
        {
            throw new InvalidOperationException("the game did not reach its map (exit " + p.ExitCode + ")");
        }

        return at;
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
