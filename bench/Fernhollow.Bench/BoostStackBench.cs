using BenchmarkDotNet.Attributes;
using Fernhollow.Ads;
using Fernhollow.Engine.Hosts;
using Fernhollow.UI;

namespace Fernhollow.Bench;

/// <summary>
/// The HUD with two boost countdowns running (worker power and yield, about two years each, so neither ends however many seconds the runs take): a single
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
        var stack = (MsgPopUpPanel)game.Mgr.msgPopUpPanel!;
        stack.PopTips(PopTipsType.PowerTip, 1_000_000f);
        stack.PopTips(PopTipsType.YieldTip, 1_000_000f);

        // Let the tips slide in and every start-up animation end.
        host.Step(600);
        if (stack.Countdown(PopTipsType.PowerTip) is not { Remaining: < 60_000_000 } || stack.Countdown(PopTipsType.YieldTip) is null)
        {
            throw new InvalidOperationException("The two countdowns do not run.");
        }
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
