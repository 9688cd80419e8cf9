using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fernhollow.Engine.Hosts;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.State;

namespace Fernhollow.Bench;

/// <summary>
/// The HUD's per-frame cost: a whole headless frame of the map screen's services with the HUD (both bars, every
/// button, the toasts) against the same frame without it; the HUD's share is the difference. Targets: under
/// 0.05 ms median and 0 B a frame when nothing changes (texts are rewritten only when their value changes), under
/// 0.1 ms while the money counts up every frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HudBench
{
    private HeadlessHost host = null!;
    private HudGame? game;
    private readonly object incomeReason = AddTotalIncomeID.GetYieldByOffline;
    private readonly object one = (BigInteger)1;

    /// <summary>With the HUD built and started, or the same services alone.</summary>
    [Params(true, false)]
    public bool Hud { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Log.Enabled = false;
        host = new HeadlessHost();
        game = new HudGame(host.Clock, withHud: Hud);

        // Let the bars slide in, the buttons rise and every start-up animation end.
        host.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game?.Dispose();
        host.Dispose();
        Engine.Log.Enabled = true;
    }

    /// <summary>A frame in which nothing changes.</summary>
    [Benchmark]
    public void SteadyFrame() => host.Step();

    /// <summary>A frame in which the money grows by 1 (an income every frame): the money text and the button states follow.</summary>
    [Benchmark]
    public void MoneyCountingFrame()
    {
        GameManager.SendEvt(EvtID.AddTotalIncome, incomeReason, one);
        host.Step();
    }
}
