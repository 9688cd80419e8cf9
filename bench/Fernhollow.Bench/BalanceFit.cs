using System.Globalization;
using System.Text;
using Fernhollow.Engine;

namespace Fernhollow.Bench;

/// <summary>
/// Fits the house prices to a target pace: the wait before each house grows by a constant ratio from the first
/// purchase to the last house. It plays the maps again and again (<see cref="EconomySim"/>), nudges each house's
/// price factor by how far its wait missed the target, and writes PriceFit.csv; then run "content-tables" and
/// "balance". The target pace per map is in <see cref="Targets"/>.
/// </summary>
public sealed class BalanceFit : ICustomRun
{
    public string Name => "balance-fit";

    public string Description => "fit the house prices to the target pace; writes bench/Fernhollow.Bench/PriceFit.csv";

    /// <summary>Per map: the first purchase (house 2) and the purchase of the last house, in seconds.</summary>
    public static readonly (double first, double last)[] Targets = [(45, 3.5 * 3600), (50, 5.5 * 3600), (55, 7.5 * 3600)];

    public int Run(string[] args)
    {
        var iterations = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 12;
        Log.MinimumLevel = LogLevel.Warning;
        var folder = Path.Combine(Path.GetTempPath(), "fernhollow-fit-" + Environment.ProcessId);
        for (var it = 0; it < iterations; it++)
        {
            ContentTables.WriteTables(folder);
            var dm = EconomySim.LoadTables(folder);
            var report = new StringBuilder();
            for (var m = 0; m < ContentTables.Maps.Length; m++)
            {
                var map = (Fernhollow.State.MapType)ContentTables.Maps[m].MapId;
                var result = new EconomySim(dm, map).Run();
                var target = TargetTimes(Targets[m].first, Targets[m].last);
                var fit = (double[])ContentTables.Maps[m].Fit.Clone();
                var worst = 0.0;
                for (var i = 1; i < 36; i++)
                {
                    var actual = result.HouseBought[i] < 0 ? EconomySim.MaxTime : result.HouseBought[i];
                    var previous = i == 1 ? 0 : Math.Max(0, result.HouseBought[i - 1]);
                    var wait = Math.Max(2, actual - previous);
                    var want = Math.Max(2, target[i] - previous);
                    var ratio = want / wait;
                    worst = Math.Max(worst, Math.Abs(Math.Log(ratio)));
                    fit[i] *= Math.Clamp(Math.Pow(ratio, 0.5), 0.8, 1.25);
                }

                // Prices never fall from one house to the next.
                var design = ContentTables.Maps[m];
                for (var i = 1; i < 36; i++)
                {
                    var floor = design.Curve(i - 1) * fit[i - 1] * 1.05;
                    if (design.Curve(i) * fit[i] < floor)
                    {
                        fit[i] = floor / design.Curve(i);
                    }
                }

                ContentTables.Maps[m] = ContentTables.Maps[m] with { Fit = fit };
                report.Append(BalanceReport.Summary(result)).Append($" | worst wait miss x{Math.Exp(worst):0.00}\n");
            }

            Console.Write($"iteration {it + 1}:\n{report}");
        }

        var sb = new StringBuilder("# Fitted house price factors (balance-fit), one line per map: InLand, SeaSide, City\n");
        foreach (var m in ContentTables.Maps)
        {
            sb.Append(string.Join(",", m.Fit.Select(f => f.ToString("0.####", CultureInfo.InvariantCulture)))).Append('\n');
        }

        File.WriteAllText(ContentTables.FitFile, sb.ToString());
        Directory.Delete(folder, true);
        Console.WriteLine("wrote " + ContentTables.FitFile);
        return 0;
    }

    /// <summary>Target purchase times of the 36 houses: waits growing by a constant ratio q, solved so house 36 lands on time.</summary>
    public static double[] TargetTimes(double first, double last)
    {
        double lo = 1.0001, hi = 2;
        for (var k = 0; k < 60; k++)
        {
            var q = (lo + hi) / 2;
            var total = first * (Math.Pow(q, 35) - 1) / (q - 1);
            if (total > last)
            {
                hi = q;
            }
            else
            {
                lo = q;
            }
        }

        var t = new double[36];
        var wait = first;
        for (var i = 1; i < 36; i++)
        {
            t[i] = t[i - 1] + wait;
            wait *= lo;
        }

        return t;
    }
}
