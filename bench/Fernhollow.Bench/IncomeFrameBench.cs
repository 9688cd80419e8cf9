using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.State;

namespace Fernhollow.Bench;

/// <summary>
/// One frame of a full map with income flowing: each of InLand's 36 houses, all built, pays its yield through the
/// real bus into the model, which announces the money to a money display, and the queue is drained. The payloads
/// are boxed per send as a house sends them: the reason and the yield through their boxes
/// (<see cref="IncomeThroughTheBoxes"/>), or boxed afresh on every send (<see cref="IncomeBoxedOnEverySend"/>).
/// Each frame starts from the same money, so every frame is the steady state.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class IncomeFrameBench
{
    private BenchGame game = null!;
    private EvtSvc bus = null!;
    private MapYield model = null!;
    private List<BuildingConfig> houses = null!;
    private BoxedValue<BigInteger>[] yields = null!;
    private BigInteger start;
    private long announced;

    /// <summary>Decimal digits of the money at the start of each frame: 6 fits 31 bits, 30 does not fit 64.</summary>
    [Params(6, 30)]
    public int MoneyDigits { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame();
        bus = new EvtSvc();
        ManagerRoot.evtSvc = bus;
        game.Data.SetGameDataEvt();
        bus.InitMgr();
        GameManager.AddEvtListener(EvtID.ShowTotalIncome, (p1, _, _) => announced += p1 is BigInteger ? 1 : 0, this);

        model = game.Data.CurrentMapYield!;
        houses = model.BuildingCfg.buildingData;
        yields = new BoxedValue<BigInteger>[houses.Count];
        for (int i = 0; i < houses.Count; i++)
        {
            houses[i].isBuild = true;
            houses[i].isBuildComplete = true;
            yields[i] = new BoxedValue<BigInteger>();
        }

        start = BigInteger.Pow(10, MoneyDigits - 1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ManagerRoot.evtSvc = null;
        game.Dispose();
    }

    [Benchmark(Baseline = true)]
    public long IncomeThroughTheBoxes()
    {
        model.TotalRevenue.SetBigValue(start);
        object reason = EnumBox<AddTotalIncomeID>.Of(AddTotalIncomeID.BuildingYield);
        for (int i = 0; i < houses.Count; i++)
        {
            GameManager.SendEvt(EvtID.AddTotalIncome, reason, yields[i].Of(houses[i].buildingYield));
        }

        bus.MsgerTick();
        return announced;
    }

    [Benchmark]
    public long IncomeBoxedOnEverySend()
    {
        model.TotalRevenue.SetBigValue(start);
        for (int i = 0; i < houses.Count; i++)
        {
            GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, houses[i].buildingYield);
        }

        bus.MsgerTick();
        return announced;
    }
}
