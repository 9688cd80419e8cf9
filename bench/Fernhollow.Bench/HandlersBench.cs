using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.State;

namespace Fernhollow.Bench;

/// <summary>
/// State commands through the real bus into the model and the save file: a burst of house income (as 108
/// automatic houses produce it), and house level-ups that each write their column.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HandlersBench
{
    public const int IncomeEvents = 10_000;
    public const int LevelEvents = 1_000;

    private static readonly (MapType, string, int) House = (MapType.InLand, "A", 1);

    private DataManager data = null!;
    private EvtSvc bus = null!;
    private BenchGame game = null!;
    private long announced;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame();
        data = game.Data;
        bus = new EvtSvc();
        ManagerRoot.evtSvc = bus;
        data.SetGameDataEvt();
        bus.InitMgr();

        // A money display, as the HUD has.
        GameManager.AddEvtListener(EvtID.ShowTotalIncome, (_, _, _) => announced++, this);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ManagerRoot.evtSvc = null;
        game.Dispose();
    }

    /// <summary>
    /// 10,000 yields sent and drained (each announced to the money display), then the money saved as the periodic
    /// revenue save does. Reported per event.
    /// </summary>
    [Benchmark(OperationsPerInvoke = IncomeEvents)]
    public void IncomeEventsSentDrainedAndSaved()
    {
        BigInteger yield = 1_234_567;
        for (var i = 0; i < IncomeEvents; i++)
        {
            GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, yield);
        }

        bus.MsgerTick();
        var model = data.CurrentMapYield!;
        model.mapSaveData.totalRevenue = model.TotalRevenue.BigValue;
        data.UpdateSpecificMapDataToDB(MapType.InLand, nameof(MapSaveData.totalRevenue));
    }

    /// <summary>House level-ups, each writing its level column and answered with two notifications. Reported per event.</summary>
    [Benchmark(OperationsPerInvoke = LevelEvents)]
    public void LevelEventsEachSaved()
    {
        for (var i = 0; i < LevelEvents; i++)
        {
            GameManager.SendEvt(EvtID.ChangeBuildingLevel, House, 1);
        }

        bus.MsgerTick();
    }
}
