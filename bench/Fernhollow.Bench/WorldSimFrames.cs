/*
 * Steps a full headless map and prints how long each frame took and how many managed bytes it
 * allocated. Run builds the world, steps it unmeasured to warm it up, then records one time and
 * one byte count per frame into arrays made beforehand. Sorting and printing wait until the loop
 * has ended, so their own allocations stay out of the figures.
 */
using System.Diagnostics;
using System.Globalization;

namespace Fernhollow.Bench;

/// <summary>
/// <c>world-sim-frames [N] [--no-hud]</c>: steps N frames (default 3000) of the full map (with the HUD unless told) and reports the frame time (median,
/// 95th percentile, worst) and the managed bytes allocated per frame (median, total, frames that allocated).
/// </summary>
public sealed class WorldSimFrames : ICustomRun
{
    public string Name => "world-sim-frames";

    public string Description => "Full-map world simulation frames: time and allocation per frame";

    public int Run(string[] args)
    {
        // The count is read from the first argument only, so "--no-hud 500" still steps 3000
        // frames.
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int n) ? n : 3000;
        using var setup = new WorldSimSetup(withHud: !args.Contains("--no-hud"));
        var times = new double[frames];
        var bytes = new long[frames];
        for (int i = 0; i < 600; i++)
        {
            setup.Host.Step();
        }

        var watch = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            // The counter is read outside the stopwatch, so its cost is not timed; it covers this
            // thread's allocations only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            setup.Host.Step();
            watch.Stop();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = watch.Elapsed.TotalMilliseconds;
        }

        var sortedTimes = times.OrderBy(t => t).ToArray();
        var sortedBytes = bytes.OrderBy(b => b).ToArray();
        var mgr = setup.Content.MapMgr;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "houses 36, workers {0}, passers-by {1}, bubbles {2}, widgets following the camera {3}",
            mgr.Workers.Count, mgr.passerNum, setup.Content.UnitGroupMgr.yieldUnitDic.Count, setup.Content.Input.OnDragUICount));
        // With 3000 frames, the median is sorted index 1500 and p95 is index 2850.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "frames {0}: median {1:0.000} ms, p95 {2:0.000} ms, worst {3:0.000} ms",
            frames, sortedTimes[frames / 2], sortedTimes[(int)(frames * 0.95)], sortedTimes[^1]));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "allocated per frame: median {0} B, total {1} B, frames that allocated {2}",
            sortedBytes[frames / 2], bytes.Sum(), bytes.Count(b => b > 0)));
        return 0;
    }
}
