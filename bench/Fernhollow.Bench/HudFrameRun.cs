using System.Diagnostics;
using Fernhollow.Engine.Hosts;

namespace Fernhollow.Bench;

/// <summary>
/// A minute of steady HUD frames (60 per second on the manual clock) after the start-up animations, counting the
/// managed bytes allocated and the time taken: the long-run check behind <see cref="HudBench"/>, which sees only
/// short stretches. <c>dotnet run -c Release --project bench/Fernhollow.Bench -- hud-frames [MONEY]</c>
/// </summary>
public sealed class HudFrameRun : ICustomRun
{
    public string Name => "hud-frames";

    public string Description => "a minute of steady HUD frames: bytes allocated and time per frame (MONEY: the map's money)";

    public int Run(string[] args)
    {
        long money = args.Length > 0 && long.TryParse(args[0], out long m) ? m : 1234567;
        Engine.Log.Enabled = false;
        foreach (bool hud in new[] { false, true })
        {
            using var host = new HeadlessHost();
            using var game = new HudGame(host.Clock, money: money, withHud: hud);
            host.Step(600);
            const int frames = 3600;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            host.Step(frames);
            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{(hud ? "with the HUD   " : "without the HUD")}: {watch.Elapsed.TotalMilliseconds * 1000 / frames:0.00} us a frame, {bytes} B in {frames} frames ({bytes / (double)frames:0.00} B a frame)");
        }

        Engine.Log.Enabled = true;
        return 0;
    }
}
