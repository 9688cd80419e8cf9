/*
 * Plays every map of Constant.Maps through EconomySim on one set of tables, prints a summary of
 * each, then writes a Markdown report and a chart. Run gathers all the results first, and Markdown
 * and Plot work from that list. The console, the report and the exit code share HouseWaits, Bursts
 * and SharpDrops, so they judge a play by the same measure. Times are seconds of play; a negative
 * one marks something that did not happen, which the helpers filter out and T prints as a dash.
 */
using System.Globalization;
using System.Text;
using Fernhollow.Framework.Util;
using Fernhollow.State;

namespace Fernhollow.Bench;

/// <summary>
/// The balance report: plays each map with <see cref="EconomySim"/> on the committed tables and writes
/// docs/balance.md (first-affordable times of every house, plot and worker level, the finish time) and
/// docs/balance.png (money and income over time, log scale). Rerun it whenever the tables change.
/// </summary>
public sealed class BalanceReport : ICustomRun
{
    public string Name => "balance";

    public string Description => "play the three maps on the real tables and formulas; write docs/balance.md and docs/balance.png";

    public int Run(string[] args)
    {
        var root = ContentTables.RepoRoot();
        Fernhollow.Engine.Log.MinimumLevel = Fernhollow.Engine.LogLevel.Warning;
        // FH_BUNDLE names another folder of tables to play. Such a run prints its summaries and
        // ends before the files and the check for uneven progress.
        var trial = Environment.GetEnvironmentVariable("FH_BUNDLE");
        var dm = EconomySim.LoadTables(string.IsNullOrEmpty(trial) ? Path.Combine(root, "src", "Game", "assets", "bundle") : trial);
        var results = new List<EconomySim.MapResult>();
        foreach (var map in Constant.Maps)
        {
            // Each map gets its own simulation over the shared tables.
            var result = new EconomySim(dm, map).Run();
            results.Add(result);
            Console.WriteLine(Summary(result));
            // FH_TRACE holds the name of one map exactly as its enum value prints; every sixth
            // sample of that map is then listed.
            if (Environment.GetEnvironmentVariable("FH_TRACE") == map.ToString())
            {
                foreach (var sample in result.Samples.Where((_, k) => k % 6 == 0))
                {
                    Console.WriteLine($"  {T(sample.t)} money {sample.money:E2} income {sample.income:E2}");
                }
            }
        }

        if (!string.IsNullOrEmpty(trial))
        {
            return 0; // a balance experiment on tables outside the repository: no report
        }

        Directory.CreateDirectory(Path.Combine(root, "docs"));
        // Encoded as UTF-8 without a byte order mark.
        File.WriteAllText(Path.Combine(root, "docs", "balance.md"), Markdown(dm, results), new UTF8Encoding(false));
        Plot(results, Path.Combine(root, "docs", "balance.png"));
        Console.WriteLine("wrote docs/balance.md and docs/balance.png");
        // Checked after both files are written, so the report is there to read even when the exit
        // code is 1.
        var uneven = results.Where(r => Bursts(r) > 0 || SharpDrops(r) > 0).Select(r => r.Map.ToString()).ToList();
        if (uneven.Count > 0)
        {
            Console.WriteLine("uneven progression (bursts or sharp drops) on " + string.Join(", ", uneven) + ": refit with -- balance-fit");
            return 1;
        }

        return 0;
    }

    /// <summary>
    /// The indices are the last houses of the four plots, which hold 12, 10, 8 and 6 houses: the
    /// running totals 12, 22, 30 and 36, less one, give 11, 21, 29 and 35.
    /// </summary>
    public static string Summary(EconomySim.MapResult r)
    {
        var gaps = PurchaseGaps(r);
        return $"{r.Map}: first purchase {T(FirstPurchase(r))}, A12 {T(r.HouseComplete[11])}, B10 {T(r.HouseComplete[21])}, C8 {T(r.HouseComplete[29])}, D6 {T(r.HouseComplete[35])}, finished {T(r.Finished)}; "
            + $"longest wait between purchases {T(gaps.Max())}, hires {r.Hires}, worker price {r.FinalWorkerPrice}\n"
            + $"  house waits (s): {string.Join(" ", HouseWaits(r).Select(w => w.ToString("0", CultureInfo.InvariantCulture)))}\n"
            + $"  bursts: {Bursts(r)}, sharp drops: {SharpDrops(r)}";
    }

    /// <summary>The wait before each house from A2 on: the time from buying the house before it (A1 is given at 0).</summary>
    public static List<double> HouseWaits(EconomySim.MapResult r)
    {
        var waits = new List<double>();
        // Stops at the first house not bought, so the list has no holes and entry k is the wait
        // before house k + 1. SharpDrops relies on that.
        for (var i = 1; i < 36 && r.HouseBought[i] >= 0; i++)
        {
            // The Max treats a negative time for the given first house as 0.
            waits.Add(r.HouseBought[i] - Math.Max(0, r.HouseBought[i - 1]));
        }

        return waits;
    }

    /// <summary>Three houses in a row bought within 60 s of each other after the first five minutes: a stretch the player skips through.</summary>
    public static int Bursts(EconomySim.MapResult r)
    {
        var count = 0;
        // Starts at 1 to leave out the given house, and ends where a window of three would run
        // past the last one.
        for (var i = 1; i + 2 < 36; i++)
        {
            // The windows overlap, so a longer run counts more than once: houses bought at 310,
            // 320, 330 and 340 s make two bursts. A house not bought has a negative time and fails
            // the comparisons.
            if (r.HouseBought[i] > 300 && r.HouseBought[i + 2] >= 0 && r.HouseBought[i + 2] - r.HouseBought[i] < 60)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Waits that fall below a third of the wait before them (after the first five minutes).</summary>
    public static int SharpDrops(EconomySim.MapResult r)
    {
        var waits = HouseWaits(r);
        var count = 0;
        // Starts at the second wait because each one is compared with its predecessor; fewer than
        // two waits give 0.
        for (var k = 1; k < waits.Count; k++)
        {
            // waits[k] ends with the purchase of house k + 1, hence the shifted index. After a
            // wait of 90 s, one of 29 s counts and one of 30 s does not.
            if (r.HouseBought[k + 1] > 300 && waits[k] < waits[k - 1] / 3)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// The earliest time over the houses after the given one; plots, items and worker levels are
    /// not considered. With no purchase it returns double.MaxValue, which T prints as a dash.
    /// </summary>
    private static double FirstPurchase(EconomySim.MapResult r)
    {
        var first = double.MaxValue;
        for (var i = 1; i < 36; i++)
        {
            if (r.HouseBought[i] >= 0)
            {
                first = Math.Min(first, r.HouseBought[i]);
            }
        }

        return first;
    }

    /// <summary>Waits between consecutive purchases of houses, plots and items (level-ups left out: they come every few seconds).</summary>
    private static List<double> PurchaseGaps(EconomySim.MapResult r)
    {
        // The leading 0 makes the time from the start to the first purchase count as a wait.
        var times = new List<double> { 0 };
        times.AddRange(r.HouseBought.Where(t => t >= 0));
        times.AddRange(r.PlotBought.Where(t => t >= 0));
        times.AddRange(r.Items.Select(i => i.bought));
        foreach (var list in r.WorkerLevels.Values)
        {
            // Worker levels that became affordable but were not bought are left out.
            times.AddRange(list.Values.Where(l => l.bought >= 0).Select(l => l.bought));
        }

        // The times were added kind by kind, so they must be sorted before neighbours can be
        // subtracted.
        times.Sort();
        var gaps = new List<double>();
        for (var i = 1; i < times.Count; i++)
        {
            gaps.Add(times[i] - times[i - 1]);
        }

        // Callers take Max of this list, which throws on an empty one, so a play without purchases
        // yields a single 0.
        return gaps.Count == 0 ? [0] : gaps;
    }

    /// <summary>
    /// Builds the whole report as text with bare \n line ends. Most of the prose is fixed: the
    /// walking distances and the hand-hiring interval are read from EconomySim, but the other rules
    /// and numbers are literals that must be edited by hand when the simulation changes.
    /// </summary>
    private static string Markdown(DataManager dm, List<EconomySim.MapResult> results)
    {
        var sb = new StringBuilder();
        sb.Append("# Balance report\n\n");
        sb.Append("Generated by `dotnet run -c Release --project bench/Fernhollow.Bench -- balance` from the committed tables in ");
        sb.Append("src/Game/assets/bundle (themselves generated by `-- content-tables` from bench/Fernhollow.Bench/ContentTables.cs). ");
        sb.Append("Each map is played on its own from a new game (100 money, house A1 under construction) with the game's table loaders and formulas: ");
        sb.Append("worker price, level price, yield, yield interval, plot speed and yield multiples.\n\n");
        sb.Append("The player is active and greedy, without ads: it hires while a house is under construction and collects every bubble; ");
        sb.Append("it buys the next house or plot as soon as it can pay for it, and meanwhile any level-up or upgrade item that pays ");
        sb.Append("for itself in less than half the time left until that purchase (soonest payback first). Worker upgrades are bought ");
        sb.Append("when construction waits on them (capacity and speed while the workers on the road are the limit, the hiring ");
        sb.Append("interval otherwise, power always) and they cost at most 90 s of income; automatic hiring once the table's hiring ");
        sb.Append("interval is shorter than a tap. Simplifications of the world: a worker walks ");
        // Turns the position in the array into the plot's letter: 0 is A, 1 is B.
        sb.Append(string.Join(", ", EconomySim.WalkDistance.Select((d, i) => $"{d} units to plot {(char)('A' + i)}")));
        sb.Append(" at 1.5 x the table speed, plus 0.5 s; a manual bubble waits 1 s plus 0.3 s per manual house (the player's attention); ");
        sb.Append($"hiring by hand is at most one tap per {EconomySim.HandHireInterval} s. A map counts as finished when all 36 houses stand and every ");
        sb.Append("house and plot item (automatic income, house x3, plot x3, plot speed items) is bought. The bottom bar's rule that ");
        sb.Append("shows the worker upgrade buttons only from 5000 money is not modelled (it is reached within the first minutes).\n\n");
        sb.Append("![money and income over time](balance.png)\n\n");
        sb.Append("## Summary\n\n| map | first purchase | plot A done | plot B done | plot C done | last house done | finished | longest wait between purchases | hires |\n|---|---|---|---|---|---|---|---|---|\n");
        foreach (var r in results)
        {
            sb.Append($"| {r.Map} | {T(FirstPurchase(r))} | {T(r.HouseComplete[11])} | {T(r.HouseComplete[21])} | {T(r.HouseComplete[29])} | {T(r.HouseComplete[35])} | {T(r.Finished)} | {T(PurchaseGaps(r).Max())} | {r.Hires} |\n");
        }

        sb.Append("\nThe house prices follow a smooth curve per map times a factor per house fitted on this very play (`-- balance-fit MAP`, ");
        sb.Append("bench/Fernhollow.Bench/BalanceFit.cs): level-ups, the houses' and plots' upgrade items and the plot openings lift the income in steps, ");
        sb.Append("and the fit raises the following prices just enough that the wait before each house follows a geometric curve ");
        sb.Append("from the first purchase to the map's last house. A plot's items are priced on the houses of that plot (speed x2 and yield x3 ");
        sb.Append("while it fills, the second speed item at the next plot's opening), so its multiples arrive one by one.\n\n");
        sb.Append("Waits before each house from A2 to D6, in seconds (a burst is three houses within 60 s after minute 5; a sharp drop is a wait below a third of the one before):\n\n");
        foreach (var r in results)
        {
            sb.Append($"- {r.Map}: {string.Join(" ", HouseWaits(r).Select(w => w.ToString("0", CultureInfo.InvariantCulture)))} (longest {T(HouseWaits(r).Max())}; bursts {Bursts(r)}, sharp drops {SharpDrops(r)})\n");
        }

        foreach (var r in results)
        {
            // Set before the lookups below, which take a house name but no map. The shared dm
            // keeps the last map of the list afterwards.
            dm.currentMap = r.Map;
            sb.Append($"\n## {r.Map}\n\n### Houses\n\n| house | price | build power | yield | interval | first affordable | bought | built |\n|---|---|---|---|---|---|---|---|\n");
            for (var i = 0; i < 36; i++)
            {
                var (plot, place) = ContentTables.PlotOf(i);
                var name = Constant.GetBuildingName(r.Map, plot, place);
                // The first house has no purchase to time and shows "given", but its completion
                // time is real because it starts under construction.
                sb.Append($"| {name} | {UtilManager.FormatCurrency(dm.GetBuildExpence(name))} | {UtilManager.FormatCurrency(dm.GetBuildPower(name))} | {UtilManager.FormatCurrency(dm.GetBuildingDefaultYield(name))} | ")
                    .Append(dm.GetBuildingBaseOffset(name).ToString("0.00", CultureInfo.InvariantCulture))
                    .Append($" s | {(i == 0 ? "given" : T(r.HouseAffordable[i]))} | {(i == 0 ? "given" : T(r.HouseBought[i]))} | {T(r.HouseComplete[i])} |\n");
            }

            sb.Append("\n### Plots\n\n| plot | unlock price | first affordable | unlocked |\n|---|---|---|---|\n");
            // Plots B to D, with area ids 102 to 104; plot A gets no row.
            for (var p = 1; p < 4; p++)
            {
                sb.Append($"| {(char)('A' + p)} | {UtilManager.FormatCurrency(dm.GetAreaBaseDataPrice((int)r.Map, 101 + p, AreaBaseDataPrice.Unlock))} | {T(r.PlotAffordable[p])} | {T(r.PlotBought[p])} |\n");
            }

            sb.Append("\n### Worker levels\n\nThe time at which the upgrade from each level to the next was first affordable, and when it was bought.\n\n");
            foreach (var (family, levels) in r.WorkerLevels)
            {
                sb.Append($"- {family}: ");
                // Affordable time first, then bought: "3→4 1:20/1:35" means the step from level 3
                // to 4 could be paid for at 80 s and was bought at 95 s.
                sb.Append(string.Join(", ", levels.Select(l => $"{l.Key}→{l.Key + 1} {T(l.Value.affordable)}/{T(l.Value.bought)}")));
                sb.Append('\n');
            }

            sb.Append("\n### Upgrade items (bought)\n\n");
            sb.Append(string.Join(", ", r.Items.Select(i => $"{i.item} {T(i.bought)}")));
            sb.Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>A time as h:mm:ss (m:ss under an hour); "—" for never.</summary>
    public static string T(double seconds)
    {
        // Both marks for "never" end here: the negative times of the results and the
        // double.MaxValue of FirstPurchase.
        if (seconds < 0 || seconds == double.MaxValue)
        {
            return "—";
        }

        // Rounded before formatting, because the format would cut the fraction off: 59.6 s becomes
        // 1:00, not 0:59.
        var t = TimeSpan.FromSeconds(Math.Round(seconds));
        // The hours come from TotalHours because the hour specifier of TimeSpan starts again after
        // 23: 90,000 s prints as 25:00:00.
        return t.TotalHours >= 1
            ? ((int)t.TotalHours).ToString(CultureInfo.InvariantCulture) + t.ToString("\\:mm\\:ss", CultureInfo.InvariantCulture)
            : t.ToString("m\\:ss", CultureInfo.InvariantCulture);
    }

    private static void Plot(List<EconomySim.MapResult> results, string path)
    {
        var plt = new ScottPlot.Plot();
        // One colour per map, picked by position in the list; a fourth map needs a fourth entry.
        var colors = new[] { ScottPlot.Colors.ForestGreen, ScottPlot.Colors.SteelBlue, ScottPlot.Colors.DarkOrange };
        var end = 0.0;
        for (var m = 0; m < results.Count; m++)
        {
            var r = results[m];
            var xs = r.Samples.Select(s => s.t / 3600).ToArray();
            // The time axis reaches to the last sample of the longest play. Reading xs[^1] relies
            // on each play having a sample and on the samples being in order of time.
            end = Math.Max(end, xs[^1]);
            // The chart's own axis is linear, so the logarithm is taken here. The Max keeps
            // amounts below 1 at 0 on the axis, where the logarithm would be negative or infinite.
            var money = plt.Add.ScatterLine(xs, r.Samples.Select(s => Math.Log10(Math.Max(1, s.money))).ToArray());
            money.Color = colors[m].WithAlpha(0.45);
            money.LineWidth = 1;
            money.LegendText = r.Map + " money in hand";
            var income = plt.Add.ScatterLine(xs, r.Samples.Select(s => Math.Log10(Math.Max(1, s.income))).ToArray());
            income.Color = colors[m];
            income.LineWidth = 3;
            income.LegendText = r.Map + " income per second";

            // A dot on the income line at every house bought.
            var bought = Enumerable.Range(1, 35).Where(i => r.HouseBought[i] >= 0).ToArray();
            // Purchase times fall between samples, so IncomeAt supplies the height of each dot
            // from the nearest earlier sample.
            var dots = plt.Add.ScatterPoints(
                bought.Select(i => r.HouseBought[i] / 3600).ToArray(),
                bought.Select(i => Math.Log10(Math.Max(1, IncomeAt(r, r.HouseBought[i])))).ToArray());
            dots.Color = colors[m];
            dots.MarkerSize = 6;
            dots.LegendText = r.Map + " house bought";
        }

        // Turns the exponents on the axis back into amounts: a tick at 6 is labelled with the
        // currency text of 10^6. Negative and fractional positions get an empty label.
        plt.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
        {
            LabelFormatter = y => y >= 0 && y == Math.Floor(y) ? UtilManager.FormatCurrency(System.Numerics.BigInteger.Pow(10, (int)y)) : string.Empty,
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            IntegerTicksOnly = true,
        };
        // Leaves 2% of empty space after the longest play.
        plt.Axes.SetLimitsX(0, end * 1.02);
        plt.Title("Income per second (thick) and money in hand (thin), log scale; dots: houses bought");
        plt.XLabel("hours of play");
        plt.YLabel("money");
        plt.ShowLegend(ScottPlot.Alignment.LowerRight);
        plt.SavePng(path, 1400, 800);
    }

    private static double IncomeAt(EconomySim.MapResult r, double t)
    {
        // Income at the last sample taken at or before t: with samples at 0, 10 and 20 s, t = 15
        // reads the one at 10. A time before the first sample gets the first sample's income.
        // Breaking off at the first later sample requires them in ascending time.
        var best = r.Samples[0].income;
        foreach (var s in r.Samples)
        {
            if (s.t > t)
            {
                break;
            }

            best = s.income;
        }

        return best;
    }
}
