using System.Globalization;
using System.Text;
using Fernhollow.Framework.Records;

namespace Fernhollow.Bench;

/// <summary>
/// Fits the per-house price factors of one map (<see cref="ContentTables.MapDesign.PriceFit"/>) so that, in the
/// simulated play, the wait before each house follows a smooth geometric curve from the first purchase to the
/// map's last house. House by house in order: play until the house is bought, compare its wait with the target and
/// scale its price and every later one by the ratio, until the wait is within a few percent. Level-ups, upgrade
/// items and plot openings all lift the income in steps; the fit raises the next prices just enough that none of
/// them lets the player skip through several houses at once. Prints the factors to paste into ContentTables.Maps.
/// Run once per map (the worker-price counters are process-wide): <c>-- balance-fit 1001</c>.
/// </summary>
public sealed class BalanceFit : ICustomRun
{
    public string Name => "balance-fit";

    public string Description => "fit one map's house price factors to a smooth curve of waits (argument: map id)";

    /// <summary>Target wait before the second house and before the last, per map, in seconds.</summary>
    public static (double first, double last) TargetWaits(int mapId) => mapId switch
    {
        1002 => (100, 1500),
        1003 => (110, 2100),
        _ => (85, 820),
    };

    /// <summary>The target wait before house i (1 to 35): geometric between the map's first and last waits.</summary>
    public static double Target(int mapId, int i)
    {
        var (first, last) = TargetWaits(mapId);
        return first * Math.Pow(last / first, (i - 1) / 34.0);
    }

    public int Run(string[] args)
    {
        Fernhollow.Engine.Log.MinimumLevel = Fernhollow.Engine.LogLevel.Warning;
        var mapId = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1001;
        var index = Array.FindIndex(ContentTables.Maps, m => m.MapId == mapId);
        var design = ContentTables.Maps[index];
        var fit = design.PriceFit?.ToArray() ?? Enumerable.Repeat(1.0, 36).ToArray();

        for (var i = 2; i < 36; i++)
        {
            for (var attempt = 0; attempt < 10; attempt++)
            {
                var result = Play(index, design with { PriceFit = fit }, i);
                var wait = result.HouseBought[i] - result.HouseBought[i - 1];
                var ratio = Target(mapId, i) / Math.Max(wait, 1);
                Console.Error.WriteLine($"house {i} attempt {attempt}: wait {wait:0} target {Target(mapId, i):0} factor {fit[i]:0.###}");
                if (Math.Abs(Math.Log(ratio)) < 0.06)
                {
                    break;
                }

                var step = Math.Clamp(Math.Pow(ratio, 0.7), 0.6, 1.8);
                for (var k = i; k < 36; k++)
                {
                    fit[k] *= step;
                }

                // prices keep climbing from one house to the next
                for (var k = Math.Max(1, i); k < 36; k++)
                {
                    var floor = design.CurvePrice(k - 1) * fit[k - 1] * 1.15 / design.CurvePrice(k);
                    fit[k] = Math.Max(fit[k], floor);
                }
            }
        }

        var sb = new StringBuilder("[");
        sb.Append(string.Join(", ", fit.Select(f => f.ToString("0.###", CultureInfo.InvariantCulture))));
        sb.Append(']');
        Console.WriteLine(sb.ToString());
        return 0;
    }

    private static EconomySim.MapResult Play(int index, ContentTables.MapDesign design, int stopAfter)
    {
        var maps = ContentTables.Maps.ToArray();
        maps[index] = design;
        var dm = EconomySim.LoadTables(new EconomySim.MemoryTables(ContentTables.BuildAll(maps)));
        return new EconomySim(dm, (MapType)design.MapId) { StopAfterHouse = stopAfter }.Run();
    }
}
