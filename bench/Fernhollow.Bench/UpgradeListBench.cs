using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fernhollow.Engine.Hosts;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Panels;
using Fernhollow.State;

namespace Fernhollow.Bench;

/// <summary>
/// The parked upgrade list following the money: the real InLand world and HUD with plot A's first six houses
/// finished (17 rows), and frames in which the money changes: a little (no row changes), or across the rows'
/// prices (rows turn affordable or not and the bottom bar's red dot follows), against the same frames with an empty
/// list. Targets: a steady frame allocates nothing, and a money change costs the rows under 0.05 ms and no text
/// (nothing is written while the list is parked).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UpgradeListBench
{
    private HeadlessHost host = null!;
    private HudGame? game;
    private readonly BigInteger[] amounts = [300, 2_000, 2_000, 2_001];
    private readonly object[] totals = [(BigInteger)300, (BigInteger)2_000, (BigInteger)2_000, (BigInteger)2_001];
    private MapYield map = null!;
    private int turn;

    /// <summary>With the list's rows, or an empty list.</summary>
    [Params(true, false)]
    public bool Rows { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Log.Enabled = false;
        host = new HeadlessHost();
        game = new HudGame(host.Clock, realWorld: true);
        host.Step(60);
        var list = (AllUpdatePanel)game.Mgr.GetPanel(Panel.AllUpdatePanel)!;
        // The same six houses finished either way; only the list's rows differ.
        for (int place = 1; place <= 6; place++)
        {
            var name = Constant.GetBuildingName(MapType.InLand, "A", place);
            var row = game.Data.GetSpecificBuildingCfg(name)!;
            row.isBuild = true;
            row.isBuildComplete = true;
            if (Rows)
            {
                list.MakeNewTip(Constant.ParseBuildingType(name));
            }
        }

        map = game.Data.CurrentMapYield!;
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

    /// <summary>The money moves by 1 around 2,000: every row is checked, none changes.</summary>
    [Benchmark]
    public void MoneyChangeFrame() => Swing(2);

    /// <summary>The money swings between 300 and 2,000, so rows and the red dot flip every frame (the worst case).</summary>
    [Benchmark]
    public void AffordabilityFlipFrame() => Swing(0);

    private void Swing(int first)
    {
        turn ^= 1;
        map.TotalRevenue.SetBigValue(amounts[first + turn]);
        GameManager.SendEvt(EvtID.ShowTotalIncome, totals[first + turn]);
        host.Step();
    }
}
