/*
 * Runs the game in a child process, ends it by kill or signal, then opens the same data folder
 * with a StartupDriver in the test process to see what survived. StartRunner builds the child's
 * command line; RunAndKill starts it, collects the money and play time it prints, and lets a
 * callback act on the live process. Those printed lines are the yardstick: the restored save is
 * compared with what the child reported before it ended. The child must be gone before the driver
 * starts, because a folder in use refuses a second game. The tests rely on a Unix kill command and
 * /bin/sh.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fernhollow.Engine.Platform;
using Fernhollow.Framework.Records;
using Fernhollow.Scenes;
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
    /// <summary>
    /// The rounds share one data folder, so each starts from the save the previous one left behind.
    /// </summary>
    private const int Rounds = 20;
    private readonly StartupFolders folders = new();

    public void Dispose() => folders.Dispose();

    [Fact]
    public void Killed_at_random_moments_the_game_restarts_on_a_sound_save_missing_at_most_30_seconds_of_money()
    {
        var server = folders.StartServer();
        string data = folders.Install("a");
        // A fixed seed repeats the same series of delays in each run, though the exact point of
        // the kill still depends on process timing.
        var random = new Random(1701);
        int checkedRounds = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var printed = RunAndKill(data, server.BaseUrl, TimeSpan.FromMilliseconds(random.Next(50, 1500)));
            using var game = new StartupDriver(data, folders.Bundle.Folder, server.BaseUrl);
            Assert.True(game.StepUntil(() => game.InMap), "round " + round + ": " + game.Start.Stage + " " + string.Join(" | ", game.Logs.Errors));
            Assert.Empty(game.Logs.Errors);
            foreach (var map in Constant.Maps)
            {
                // A house table written only in part would show up here as a count below
                // HousesPerMap.
                Assert.Equal(Constant.HousesPerMap, game.Store.SelectAllByField<BuildingConfig>(SqlSaveTables.HouseTable((int)map)).Count);
            }

            var restored = game.Model.CurrentMapYield!.TotalRevenue.BigValue;
            if (printed.Count > 0)
            {
                Assert.Equal(GameStart.LocalSave, game.Services.Startup.Start);
                double last = printed[^1].Time;
                // Picks the latest report at least 30 s older than the last one, in the runner's
                // play time and not wall time. With a last report at 95 s, it is the newest one at
                // or before 65 s, and the restored money must reach that amount. If play was
                // shorter, LastOrDefault gives a zero tuple and the check on Time skips the round.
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

        // Keeps the test from passing on rounds too short to prove anything: at least 10 of the 20
        // must have had a report to compare with.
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
        // The callback sends the signal through the kill command, as Process.Kill can only end the
        // child outright. It also waits for the exit and reads the code while the Process object
        // is still open; RunAndKill then finds the child gone and does not kill it.
        var printed = RunAndKill(data, "local", TimeSpan.FromMilliseconds(300), p =>
        {
            using var kill = Process.Start("kill", ["-" + signal, p.Id.ToString(CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
            Assert.True(p.WaitForExit(15000), "the game did not quit on SIG" + signal);
            code = p.ExitCode;
        }, interruptIgnored: interruptIgnored);
        Assert.Equal(0, code);
        Assert.NotEmpty(printed);

        // Saved at the moment it quit, not 30 s before; every database closed cleanly.
        Assert.Empty(Directory.GetFiles(data, "*-wal", SearchOption.AllDirectories));
        using var game = new StartupDriver(data, folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap));
        Assert.Equal(GameStart.LocalSave, game.Services.Startup.Start);
        // No 30 s allowance here: the save must hold at least the last amount printed. It may hold
        // more, earned between that line and the quit.
        Assert.True(game.Model.CurrentMapYield!.TotalRevenue.BigValue >= printed[^1].Money);
    }

    [Theory]
    [InlineData(1)] // unanswered for the grace time
    [InlineData(2)] // a second signal
    public void A_stuck_frame_loop_is_ended_by_a_second_SIGTERM_or_an_unanswered_first_one_keeping_the_last_save(int signals)
    {
        string data = folders.Install("a");
        int code = 0;
        var clock = Stopwatch.StartNew();
        // With a zero delay the signals go out as soon as the first money line has been read, so
        // the map was reached before the loop is expected to hang.
        RunAndKill(data, "local", TimeSpan.Zero, p =>
        {
            for (int i = 0; i < signals; i++)
            {
                using var kill = Process.Start("kill", ["-TERM", p.Id.ToString(CultureInfo.InvariantCulture)]);
                kill.WaitForExit();
            }

            // If this fails, the exception passes through the finally block in RunAndKill, which
            // kills the child, so no stuck game outlives the test.
            Assert.True(p.WaitForExit(30_000), "the stuck game did not end after " + signals + " SIGTERM");
            code = p.ExitCode;
        }, signals == 1 ? "hang:2" : "hang:600");
        // The forced exit has a code of its own, which tells it apart from the 0 of a clean quit.
        Assert.Equal(QuitSignals.ForcedExitCode, code);
        output.WriteLine($"{signals} signal(s): ended with {code} after {clock.Elapsed.TotalSeconds:F1} s");

        // The next start finds the save as last committed, sound.
        using var game = new StartupDriver(data, folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap));
        Assert.Equal(GameStart.LocalSave, game.Services.Startup.Start);
        Assert.Empty(game.Logs.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(400)]
    [InlineData(3000)]
    public void Killed_after_buying_capacity_and_hiring_rate_the_game_keeps_both_purchases_and_their_price(int msAfterBuying)
    {
        string data = folders.Install("a");
        // Filled by the output handler in RunAndKill on another thread, so both sides lock this
        // same list.
        var lines = new List<string>();
        string? bought = null;
        RunAndKill(data, "local", TimeSpan.Zero, p =>
        {
            var wait = Stopwatch.StartNew();
            // Polls until the runner reports its purchase. The search covers the whole list, so a
            // line that came before the first money report is found too. After 30 s it gives up
            // with null, which is asserted only once the child is dead.
            while (wait.Elapsed < TimeSpan.FromSeconds(30) && bought == null)
            {
                lock (lines)
                {
                    bought = lines.FirstOrDefault(l => l.StartsWith("bought ", StringComparison.Ordinal));
                }

                Thread.Sleep(5);
            }

            Thread.Sleep(msAfterBuying);
            p.Kill(); // SIGKILL
        }, "buy", lines);
        Assert.NotNull(bought);
        // A line such as "bought 12 3 5000" means capacity 12, rate 3 and 5000 money left after
        // paying.
        var parts = bought!.Split(' ');
        int capacity = int.Parse(parts[1], CultureInfo.InvariantCulture);
        int rate = int.Parse(parts[2], CultureInfo.InvariantCulture);
        var paid = BigInteger.Parse(parts[3], CultureInfo.InvariantCulture);

        using var game = new StartupDriver(data, folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap));
        var row = game.Store.SelectByIdByField<MapSaveData>(1001, "mapType")!;
        Assert.Equal((capacity, rate), (row.workersCapacity, row.workersProductionRate));
        // Capacity and rate alone would not show a lost payment. With 5000 left after paying, a
        // saved 5200 would mean the purchases were kept but their price was not.
        Assert.True(row.totalRevenue <= paid, $"saved {row.totalRevenue} after paying down to {paid}: a purchase came for free");
        output.WriteLine($"killed {msAfterBuying} ms after buying: capacity {row.workersCapacity}, rate {row.workersProductionRate}, money {row.totalRevenue} (paid down to {paid})");
    }

    [Fact]
    public void A_second_start_on_a_folder_in_use_says_so_and_leaves_the_first_games_files_alone()
    {
        string data = folders.Install("a");
        string? secondError = null;
        int secondCode = 0;
        string logBefore = string.Empty;
        var printed = RunAndKill(data, "local", TimeSpan.FromMilliseconds(300), first =>
        {
            // Taken before the second start, so that a log truncated or replaced by it no longer
            // begins with this text.
            logBefore = File.ReadAllText(Path.Combine(data, OutputLogFile.FileName));
            using var second = StartRunner(data, "local");
            var errors = second.StandardError.ReadToEndAsync();
            // The output is read and dropped, since a full pipe would block the second process and
            // keep it from exiting.
            second.BeginOutputReadLine();
            if (!second.WaitForExit(60_000))
            {
                second.Kill();
                second.WaitForExit();
                Assert.Fail("the second start did not exit");
            }

            secondError = errors.GetAwaiter().GetResult();
            secondCode = second.ExitCode;
            Assert.False(first.HasExited, "the first game ended when the second started");

            // The first game's log goes on where it was; nothing of the second start is in it.
            Assert.StartsWith(logBefore, File.ReadAllText(Path.Combine(data, OutputLogFile.FileName)), StringComparison.Ordinal);
            using var kill = Process.Start("kill", ["-TERM", first.Id.ToString(CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
            Assert.True(first.WaitForExit(15000));
        });
        Assert.Equal(Fernhollow.Program.FolderInUseExitCode, secondCode);
        Assert.Contains("already running with the save folder", secondError, StringComparison.Ordinal);
        Assert.NotEmpty(printed);

        // Once the first game is gone, the folder is free again.
        using var game = new StartupDriver(data, folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap));
        Assert.Equal(GameStart.LocalSave, game.Services.Startup.Start);
    }

    [Fact]
    public void A_second_start_with_a_link_hands_it_to_the_running_game_and_exits()
    {
        string data = folders.Install("a");
        int secondCode = -1;
        string secondOutput = string.Empty;
        bool taken = false;
        RunAndKill(data, "local", TimeSpan.FromMilliseconds(300), first =>
        {
            using var second = StartRunner(data, "local", "link:fernhollow://link/award");
            var output = second.StandardOutput.ReadToEndAsync();
            second.BeginErrorReadLine();
            if (!second.WaitForExit(60_000))
            {
                second.Kill();
                second.WaitForExit();
                Assert.Fail("the second start did not exit");
            }

            secondCode = second.ExitCode;
            secondOutput = output.GetAwaiter().GetResult();

            // The running game takes the link on its next frame and logs it; it plays on.
            string log = Path.Combine(data, OutputLogFile.FileName);
            // The result is only stored here and asserted after RunAndKill returns, so the first
            // game still gets its SIGTERM and a clean exit when the link was not taken.
            taken = SpinWait.SpinUntil(() => ReadShared(log).Contains("Deep link taken in: task", StringComparison.Ordinal), TimeSpan.FromSeconds(20));
            Assert.False(first.HasExited, "the first game ended when the second started");
            using var kill = Process.Start("kill", ["-TERM", first.Id.ToString(CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
            Assert.True(first.WaitForExit(15000));
        });
        Assert.Equal(0, secondCode);
        Assert.Contains("The link was handed to the game already running", secondOutput, StringComparison.Ordinal);
        Assert.True(taken, "the running game did not take the link");
        // Checked after the running game has quit on SIGTERM, when its hand-off file must be gone.
        Assert.False(File.Exists(Path.Combine(data, HandOffChannel.FileName)), "the channel's socket was left behind");
    }

    private static string ReadShared(string path)
    {
        // Reads a log the game may still be writing: the sharing flags let the writer keep its
        // handle and even delete the file. An IOException, which includes a missing file, gives an
        // empty text, so the polling caller simply tries again.
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }

    private Process StartRunner(string data, string backend, string? mode = null, bool interruptIgnored = false)
    {
        // Prefers the dotnet host that runs the tests, when it is named in the environment, over
        // the one found on the PATH.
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
            // The first argument after the script becomes $0, here the dotnet path, and the rest
            // become $@. The quotes keep paths with spaces in one piece.
            start.ArgumentList.Add("trap '' INT; exec \"$0\" \"$@\"");
            start.ArgumentList.Add(dotnet);
        }

        // The arguments go by position: runner assembly, data folder, bundle folder, backend, then
        // the mode if there is one.
        start.ArgumentList.Add(typeof(Fernhollow.GameCrashRunner.Program).Assembly.Location);
        start.ArgumentList.Add(data);
        start.ArgumentList.Add(folders.Bundle.Folder);
        start.ArgumentList.Add(backend);
        if (mode != null)
        {
            start.ArgumentList.Add(mode);
        }

        return Process.Start(start)!;
    }

    /// <summary>Starts the runner, lets it play for <paramref name="afterMap"/> of wall time after its first report, kills it.</summary>
    private List<(BigInteger Money, double Time)> RunAndKill(string data, string backend, TimeSpan afterMap, Action<Process>? stop = null, string? mode = null, List<string>? otherLines = null, bool interruptIgnored = false)
    {
        var printed = new List<(BigInteger, double)>();
        using var first = new ManualResetEventSlim();
        using var process = StartRunner(data, backend, mode, interruptIgnored);
        // Runs on a background thread for each output line. "money 1500 42.5" becomes the pair
        // (1500, 42.5); a line that does not fit that form goes to otherLines, if the caller gave
        // a list.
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

                // Set after the report is stored, so whoever waits on it finds at least one entry
                // in the list.
                first.Set();
            }
            else if (e.Data != null && otherLines != null)
            {
                lock (otherLines)
                {
                    otherLines.Add(e.Data);
                }
            }
        };
        process.BeginOutputReadLine();
        // Read from the start so that a full error pipe cannot block the child; the text also
        // explains a runner that never reached its map.
        var stderr = process.StandardError.ReadToEndAsync();
        // After 20 s without a report the pause is skipped, but the stop or kill below still
        // happens; the assertion at the end then fails the test.
        if (first.Wait(TimeSpan.FromSeconds(20)))
        {
            Thread.Sleep(afterMap);
        }

        try
        {
            if (stop != null && !process.HasExited)
            {
                stop(process);
            }
        }
        finally
        {
            // Reached after a failed assertion in the callback as well, and skipped when the
            // callback already ended the child.
            if (!process.HasExited)
            {
                process.Kill(); // SIGKILL on Linux: no handler, no save, no clean-up runs in the child
            }
        }

        // Without a timeout this also waits for the redirected output to be read to its end, so
        // reports printed just before the exit are in the list.
        process.WaitForExit();
        Assert.True(first.IsSet, "the runner never reached its map: " + stderr.GetAwaiter().GetResult());
        lock (printed)
        {
            return [.. printed];
        }
    }
}
