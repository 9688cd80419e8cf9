using BenchmarkDotNet.Attributes;
using Fernhollow.Engine.Hosts;
using Fernhollow.UI;

namespace Fernhollow.Bench;

/// <summary>
/// The HUD with two boost countdowns running (worker power and yield, ten hours each, so neither ends): a single
/// frame, in which no countdown text changes on 59 frames of 60, and a whole second of 60 frames, in which each
/// countdown's text changes once. Targets: 0 B in a frame between two seconds; in a second, only the two new texts.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BoostStackBench
{
    private HeadlessHost host = null!;
    private HudGame? game;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Log.Enabled = false;
        host = new HeadlessHost();
        game = new HudGame(host.Clock);
        game.Mgr.msgPopUpPanel!.PopTips(PopTipsType.PowerTip, 600f);
        game.Mgr.msgPopUpPanel.PopTips(PopTipsType.YieldTip, 600f);

        // Let the tips slide in and every start-up animation end.
        host.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game?.Dispose();
        host.Dispose();
        Engine.Log.Enabled = true;
    }

    /// <summary>One frame of 1/60 s.</summary>
    [Benchmark]
    public void Frame() => host.Step();

    /// <summary>One second of frames: each countdown ticks once and rewrites its text.</summary>
    [Benchmark]
    public void Second() => host.Step(60);
}
