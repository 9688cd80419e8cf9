using BenchmarkDotNet.Attributes;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.State;

namespace Fernhollow.Bench;

/// <summary>
/// One event through the bus: queued by SendEvt, delivered by the drain to one listener. The payload is made at
/// each send, as a sender makes it: an enum through its one box, or a number boxed afresh.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameworkEventBench
{
    private EvtSvc bus = null!;
    private int received;
    private int sent;

    [GlobalSetup]
    public void Setup()
    {
        bus = new EvtSvc();
        ManagerRoot.evtSvc = bus;
        GameManager.AddEvtListener(EvtID.ChangeCoin, OnCoin);
        GameManager.AddEvtListener(EvtID.AddTotalIncome, OnCoin);
    }

    [Benchmark]
    public int SendAnEnumAndDrain()
    {
        var reason = (AddTotalIncomeID)(1 + (sent++ % 24));
        GameManager.SendEvt(EvtID.AddTotalIncome, EnumBox<AddTotalIncomeID>.Of(reason));
        bus.MsgerTick();
        return received;
    }

    [Benchmark]
    public int SendANewlyBoxedNumberAndDrain()
    {
        GameManager.SendEvt(EvtID.ChangeCoin, sent++ & 1023);
        bus.MsgerTick();
        return received;
    }

    private void OnCoin(object? p1, object? p2, object? p3) => received++;
}
