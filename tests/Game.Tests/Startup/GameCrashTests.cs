using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fernhollow.Framework.Records;
using Fernhollow.State;
using Xunit.Abstractions;

namespace Fernhollow.Game.Tests.Startup;

/// <summary>
/// The game killed without warning (SIGKILL) at random moments while it plays: every restart loads a sound save and
/// has lost at most the money of the last 30 s of play.
/// </summary>
[Collection("Game")]
public sealed class GameCrashTests(ITestOutputHelper output) : IDisposable
{
    private const int Rounds = 20;
    private readonly StartupFolders folders = new();

    public void Dispose() => folders.Dispose();

    [Fact]
    public void Killed_at_random_moments_the_game_restarts_on_a_sound_save_missing_at_most_30_seconds_of_money()
    {
        var server = folders.StartServer();
        string data = folders.Install("a");
        var random = new Random(1701);
        int checkedRounds = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var printed = RunAndKill(data, server.BaseUrl, TimeSpan.FromMilliseconds(random.Next(50, 1500)), false);
            using var game = new StartupDriver(data, folders.Bundle.Folder, server.BaseUrl);
            Assert.True(game.StepUntil(() => game.InMap), "round " + round + ": " + game.Start.Stage + " " + string.Join(" | ", game.Logs.Errors));
            Assert.Empty(game.Logs.Errors);
            foreach (var map in Constant.Maps)
            {
                Assert.Equal(Constant.HousesPerMap, game.Store.SelectAllByField<BuildingConfig>(SqlSaveTables.HouseTable((int)map)).Count);
            }

            var restored = game.Model.CurrentMapYield!.TotalRevenue.BigValue;
            if (printed.Count > 0)
            {
                Assert.Equal(GameStart.LocalSave, game.Services.Startup.Start);
                double last = printed[^1].Time;
                var due = printed.LastOrDefault(p => p.Time <= last - 30);
                if (due.Time > 0)
                {
                    Assert.True(restored >= due.Money, $"round {round}: {restored} restored, {due.Money} earned by {due.Time:F1} s (killed after {last:F1} s)");
                    checkedRounds++;
                }

                output.WriteLine($"round {round}: killed after {last:F1} s of play with {printed[^1].Money}, restarted with {restored}");
            }

            game.Quit();
        }

        Assert.True(checkedRounds >= Rounds / 2, "only " + checkedRounds + " rounds played 30 s before the kill");
    }

    [Theory]
    [InlineData("TERM", false)]
    [InlineData("INT", false)]
    [InlineData("INT", true)] // started by a script in the background, which ignores Ctrl+C for its children
    public void SIGTERM_and_Ctrl_C_save_stop_the_local_backend_and_exit_with_0(string signal, bool interruptIgnored)
    {
        string data = folders.Install("a");
        int code = 0;
        var printed = RunAndKill(data, "local", TimeSpan.FromMilliseconds(300), interruptIgnored, p =>
        {
            using var kill = Process.Start("kill", ["-" + signal, p.Id.ToString(CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
            Assert.True(p.WaitForExit(15000), "the game did not quit on SIG" + signal);
            code = p.ExitCode;
        });
        Assert.Equal(0, code);
        Assert.NotEmpty(printed);

        // Saved at the moment it quit, not 30 s before; every database closed cleanly.
        Assert.Empty(Directory.GetFiles(data, "*-wal", SearchOption.AllDirectories));
        using var game = new StartupDriver(data, folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap));
        Assert.Equal(GameStart.LocalSave, game.Services.Startup.Start);
        Assert.True(game.Model.CurrentMapYield!.TotalRevenue.BigValue >= printed[^1].Money);
    }

    /// <summary>Starts the runner, lets it play for <paramref name="afterMap"/> of wall time after its first report, kills it.</summary>
    private List<(BigInteger Money, double Time)> RunAndKill(string data, string backend, TimeSpan afterMap, bool interruptIgnored, Action<Process>? stop = null)
    {
        var runner = typeof(Fernhollow.GameCrashRunner.Program).Assembly.Location;
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(interruptIgnored ? "/bin/sh" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (interruptIgnored)
        {
            // The shell ignores SIGINT, then becomes the runner (same process id), which inherits the ignore.
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add("trap '' INT; exec \"$0\" \"$@\"");
            start.ArgumentList.Add(dotnet);
        }

        start.ArgumentList.Add(runner);
        start.ArgumentList.Add(data);
        start.ArgumentList.Add(folders.Bundle.Folder);
        start.ArgumentList.Add(backend);

        var printed = new List<(BigInteger, double)>();
        using var first = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            // A line cut by the kill does not parse and is not counted.
            var parts = e.Data?.Split(' ');
            if (parts is { Length: 3 } && parts[0] == "money"
                && BigInteger.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var money)
                && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var time))
            {
                lock (printed)
                {
                    printed.Add((money, time));
                }

                first.Set();
            }
        };
        process.Start();
        try
        {
            process.BeginOutputReadLine();
            var stderr = process.StandardError.ReadToEndAsync();
            if (first.Wait(TimeSpan.FromSeconds(20)))
            {
                Thread.Sleep(afterMap);
            }

            if (stop != null && !process.HasExited)
            {
                stop(process);
            }
            else if (!process.HasExited)
            {
                process.Kill(); // SIGKILL on Linux: no handler, no save, no clean-up runs in the child
            }

            process.WaitForExit();
            Assert.True(first.IsSet, "the runner never reached its map: " + stderr.GetAwaiter().GetResult());
        }
        finally
        {
            // A failed check above must not leave the game playing on at full speed.
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit();
            }
        }

        lock (printed)
        {
            return [.. printed];
        }
    }
}
