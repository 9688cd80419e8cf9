using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Store;

namespace Fernhollow.Game.Tests.Store;

/// <summary>The save survives the game being killed at any moment: nothing committed is lost, nothing is torn.</summary>
public sealed class SqlCrashTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private const int Rounds = 20;
    private readonly StoreFolder folder = new(open: false);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Killing_the_writer_at_random_moments_loses_no_committed_row()
    {
        var random = new Random(20261226);
        var total = 0;
        for (var round = 0; round < Rounds; round++)
        {
            var run = "R" + round;
            var committed = RunAndKill(run, TimeSpan.FromMilliseconds(random.Next(0, 120)));

            var store = new SqlManager();
            Assert.True(store.Open(folder.Path), "round " + round + ": " + store.OpenProblem);
            Assert.Equal("ok", folder.Scalar("PRAGMA integrity_check"));

            var names = store.SelectAllByField<BuildingConfig>(SqlSaveTables.HousesInLand).Select(h => h.type).ToHashSet();
            for (var n = 1; n <= committed; n++)
            {
                Assert.Contains(run + "-" + n, names);
            }

            // The map row moved with the houses in the same transactions: never behind what was reported.
            var map = store.SelectByIdByField<MapSaveData>((int)MapType.InLand, "mapType")!;
            Assert.True(map.currentWorkerAmount >= committed);
            Assert.Equal(BigInteger.Pow(10, 30) + map.currentWorkerAmount, map.totalRevenue);
            store.Close();
            output.WriteLine(run + ": killed after commit " + committed + ", " + names.Count + " houses in the file");
            total += committed;
        }

        Assert.True(total > Rounds, "the writer committed only " + total + " rows in all");
    }

    /// <summary>Starts the writer, lets it commit for a while after its first commit, kills it; the last commit it reported.</summary>
    private int RunAndKill(string run, TimeSpan afterFirstCommit)
    {
        var writer = typeof(Fernhollow.StoreCrashWriter.Program).Assembly.Location;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(folder.Path);
        start.ArgumentList.Add(run);

        var last = 0;
        using var firstCommit = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            // A line cut by the kill does not parse and is not counted.
            if (e.Data is { } line && line.StartsWith("committed ", StringComparison.Ordinal)
                && int.TryParse(line.AsSpan("committed ".Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            {
                Volatile.Write(ref last, n);
                firstCommit.Set();
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        var stderr = process.StandardError.ReadToEndAsync();

        var started = firstCommit.Wait(TimeSpan.FromSeconds(15));
        if (started)
        {
            Thread.Sleep(afterFirstCommit);
        }

        if (!process.HasExited)
        {
            process.Kill(); // SIGKILL on Linux: no handler, no flush, no clean-up runs in the child
        }

        process.WaitForExit(); // also drains what the child printed before it died
        Assert.True(started, "the writer never committed: " + stderr.Result);
        return Volatile.Read(ref last);
    }
}
