using BenchmarkDotNet.Attributes;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;

namespace Fernhollow.Bench;

/// <summary>One event through the bus: queued by SendEvt, delivered by the drain to one listener.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameworkEventBench
{
    private readonly object boxed = 42;
    private EvtSvc bus = null!;
    private int received;

    [GlobalSetup]
    public void Setup()
    {
        bus = new EvtSvc();
        ManagerRoot.evtSvc = bus;
        GameManager.AddEvtListener(EvtID.ChangeCoin, OnCoin);
    }

    [Benchmark]
    public int SendEvtAndDrain()
    {
        GameManager.SendEvt(EvtID.ChangeCoin, boxed);
        bus.MsgerTick();
        return received;
    }

    private void OnCoin(object? p1, object? p2, object? p3) => received++;
}
