using System.Globalization;
using System.Numerics;
using System.Text;
using Fernhollow.Framework.Util;

namespace Fernhollow.Bench;

/// <summary>
/// Writes the game's configuration tables (src/Game/assets/bundle/*.xml) from the balance design below, and the
/// string table with its inventory (i18nAppStrings.xml, docs/text-ids.md) from <see cref="StringTableContent"/>.
/// The committed XML is what the game reads; rerun this after changing a number here, then rerun "balance".
/// </summary>
public sealed class ContentTables : ICustomRun
{
    public string Name => "content-tables";

    public string Description => "regenerate the XML tables and the string table in src/Game/assets/bundle";

    /// <summary>Houses per plot, in plot order A to D.</summary>
    public static readonly int[] PlotSizes = [12, 10, 8, 6];

    /// <summary>The balance of one map. Index i runs over the 36 houses in the order A1..A12, B1..B10, C1..C8, D1..D6.</summary>
    public sealed record MapDesign(
        int MapId,
        double FirstPrice,      // price of house 2 (house 1 of plot A is given with a new game)
        double PriceGrowth,     // price ratio from one house to the next, at the start of the map
        double PriceGrowthEnd,  // ... and at its end (the ratio moves in a straight line between the two)
        double FirstYield,      // yield per cycle of house 1 at level 1
        double YieldExponent,   // yields follow the price curve: yield ~ price ^ this, at the start of the map
        double YieldExponentEnd, // ... and at its end, so that late houses still lift the income
        double FirstPower,      // build power of house 1
        double PowerGrowth,
        float[] PlotOffset,     // first yield interval per plot, seconds
        double UpdatePriceFactor, // first level-up price = this x the house price (at least 10 x its yield)
        double PriceScale,      // worker upgrades: price = this x the price of the house they are tuned for
        double[]? PriceFit = null) // per-house price factors fitted on the simulated play (BalanceFit), 1 where absent
    {
        /// <summary>
        /// House prices: the smooth curve of <see cref="CurvePrice"/> times the fitted factor of the house, which
        /// evens out the waits between purchases that level-ups and upgrade items would otherwise bunch together.
        /// </summary>
        public double Price(int i) => CurvePrice(i) * (PriceFit is { } fit && i < fit.Length ? fit[i] : 1);

        /// <summary>The price curve: the ratio from one house to the next eases from PriceGrowth down to PriceGrowthEnd.</summary>
        public double CurvePrice(int i)
        {
            var price = i == 0 ? FirstPrice * 0.5 : FirstPrice;
            for (var k = 1; k < i; k++)
            {
                price *= PriceGrowth + ((PriceGrowthEnd - PriceGrowth) * (k - 1) / 33.0);
            }

            return price;
        }

        /// <summary>Yields follow the price curve (not the fitted factors, which only even out the waits).</summary>
        public double Yield(int i) => FirstYield * Math.Pow(CurvePrice(i) / CurvePrice(0), YieldExponent + ((YieldExponentEnd - YieldExponent) * i / 35.0));

        public double Power(int i) => FirstPower * Math.Pow(PowerGrowth, i);

        public float Offset(int i)
        {
            var (plot, place) = PlotOf(i);
            return PlotOffset[plot] + (0.25f * ((place - 1) % 3));
        }
    }

    public static readonly MapDesign[] Maps = Tuned(
    [
        new(1001, 120, 4.0, 1.3, 8, 0.62, 0.70, 10, 1.30, [2.0f, 3.0f, 4.0f, 5.0f], 0.05, 0.25,
            [1, 1, 0.835, 0.439, 0.297, 0.701, 7.158, 14.009, 7.713, 4.187, 7.413, 5.613, 3.641, 2.09, 1.094, 0.461, 0.292, 0.168, 0.187, 0.16, 0.146, 0.217, 0.208, 0.178, 0.125, 0.12, 0.101, 0.081, 0.071, 0.081, 0.086, 0.088, 0.091, 0.095, 0.113, 0.138]),
        new(1002, 130, 4.2, 1.45, 10, 0.655, 0.72, 12, 1.32, [2.5f, 3.5f, 4.5f, 5.5f], 0.05, 0.25,
            [1, 1, 1, 0.52, 0.52, 0.929, 8.337, 15.453, 9.086, 5.145, 10.325, 7.843, 5.345, 2.821, 1.352, 0.645, 0.428, 0.25, 0.323, 0.306, 0.248, 0.391, 0.365, 0.294, 0.201, 0.182, 0.159, 0.137, 0.108, 0.127, 0.141, 0.142, 0.146, 0.141, 0.162, 0.19]),
        new(1003, 120, 4.3, 1.5, 12, 0.655, 0.72, 15, 1.34, [3.0f, 4.0f, 5.0f, 6.0f], 0.05, 0.25,
            [1, 1, 1, 0.568, 0.445, 0.797, 6.871, 14.077, 10.872, 6.453, 10.99, 9.497, 5.951, 3.217, 1.603, 0.783, 0.465, 0.287, 0.353, 0.335, 0.293, 0.444, 0.429, 0.324, 0.22, 0.209, 0.172, 0.142, 0.114, 0.142, 0.161, 0.163, 0.171, 0.161, 0.189, 0.233]),
    ]);

    /// <summary>For balance experiments: FH_TUNE="g0,g1,e0,e1,f;..." overrides each map's price growths, yield exponents and level-price factor.</summary>
    private static MapDesign[] Tuned(MapDesign[] maps)
    {
        var tune = Environment.GetEnvironmentVariable("FH_TUNE");
        if (string.IsNullOrEmpty(tune))
        {
            return maps;
        }

        var parts = tune.Split(';');
        for (var m = 0; m < maps.Length && m < parts.Length; m++)
        {
            var v = parts[m].Split(',').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            maps[m] = maps[m] with { PriceGrowth = v[0], PriceGrowthEnd = v[1], YieldExponent = v[2], YieldExponentEnd = v[3], UpdatePriceFactor = v[4] };
        }

        return maps;
    }

    /// <summary>
    /// A house's automatic income and triple yield are priced in its own yields per cycle, so each pays back in
    /// minutes when the house stands.
    /// </summary>
    public const double AutoPriceYields = 40;
    public const double TriplePriceYields = 300;

    /// <summary>
    /// Where in its plot (share of its houses, plot A then B to D) each plot item is priced. Plot A earns all the
    /// income while it fills, so its speed item comes first and its triple yield late; the later plots take the
    /// triple yield early, while they earn a small share, and the speed item late. The second speed item is priced
    /// at the next plot's opening.
    /// </summary>
    public static readonly double[] PlotSpeed2At = [0.35, 0.7, 0.7, 0.7];
    public static readonly double[] PlotYield3At = [0.7, 0.35, 0.35, 0.35];
    public static readonly double[] PlotSpeed4At = [1.05, 1.05, 1.05, 1.05];

    /// <summary>A plot item costs this share of the house it is priced on ...</summary>
    public const double PlotItemPriceFactor = 0.6;

    /// <summary>... times this per plot: the later plots earn a smaller share of the map's income when their items appear.</summary>
    public static readonly double[] PlotItemScale = [1.0, 1.0, 0.5, 0.2];

    // Worker tables: level counts and values shared by the maps (prices follow each map's house prices).
    public const int CapacityLevels = 20;
    public const int RateLevels = 16;
    public const int SpeedLevels = 16;
    public const int PowerLevels = 30;
    public const int SuperLevels = 11;

    public static (int plot, int place) PlotOf(int i)
    {
        var plot = 0;
        while (i >= PlotSizes[plot])
        {
            i -= PlotSizes[plot];
            plot++;
        }

        return (plot, i + 1);
    }

    public static int IndexOf(int plot, int place)
    {
        var i = place - 1;
        for (var p = 0; p < plot; p++)
        {
            i += PlotSizes[p];
        }

        return i;
    }

    public int Run(string[] args)
    {
        var root = RepoRoot();
        var bundle = Path.Combine(root, "src", "Game", "assets", "bundle");
        var trial = Environment.GetEnvironmentVariable("FH_BUNDLE");
        if (!string.IsNullOrEmpty(trial))
        {
            WriteTables(trial); // a balance experiment: the tables only, outside the repository
            return 0;
        }

        WriteTables(bundle);

        File.WriteAllText(Path.Combine(bundle, "i18nAppStrings.xml"), StringTableContent.ToXml(), new UTF8Encoding(false));
        File.WriteAllText(Path.Combine(root, "docs", "text-ids.md"), StringTableContent.ToMarkdown(), new UTF8Encoding(false));
        Console.WriteLine("wrote the configuration tables and the string table to " + bundle);
        return 0;
    }

    public static void WriteTables(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, xml) in BuildAll())
        {
            File.WriteAllText(Path.Combine(folder, name + ".xml"), xml, new UTF8Encoding(false));
        }
    }

    /// <summary>Every configuration table: name and XML text.</summary>
    public static IEnumerable<(string name, string xml)> BuildAll() => BuildAll(Maps);

    /// <summary>Every configuration table of the given designs.</summary>
    public static IEnumerable<(string name, string xml)> BuildAll(MapDesign[] maps)
    {
        foreach (var m in maps)
        {
            yield return ("workerCapcityCfg" + m.MapId, Levels(CapacityLevels, l => new()
            {
                ["cap"] = (3 + l).ToString(CultureInfo.InvariantCulture),
                ["price"] = WorkerPrice(m, l, CapacityLevels, 0.0),
            }));
            yield return ("superWorkerRateCfg" + m.MapId, Levels(SuperLevels, l => new()
            {
                ["rate"] = F(3f * l),
                ["price"] = WorkerPrice(m, l, SuperLevels, 0.12),
            }));
            yield return ("WorkerProductionRateCfg" + m.MapId, Levels(RateLevels, l => new()
            {
                ["rate"] = F(MathF.Round(2.0f * MathF.Pow(0.88f, l), 2)),
                ["price"] = WorkerPrice(m, l, RateLevels, 0.02),
            }));
            yield return ("WorkerMoveSpeedCfg" + m.MapId, Levels(SpeedLevels, l => new()
            {
                ["speed"] = F(MathF.Round(3.0f + (0.35f * l), 2)),
                ["price"] = WorkerPrice(m, l, SpeedLevels, 0.04),
            }));
            yield return ("WorkerPowerCfg" + m.MapId, Levels(PowerLevels, l => new()
            {
                ["power"] = F(PowerAt(m, l)),
                ["price"] = WorkerPrice(m, l, PowerLevels, 0.0),
            }));
            yield return ("BuildingCfg" + m.MapId, Houses(m));
        }

        yield return ("AreaBaseDataPrice", Plots(maps));
    }

    /// <summary>
    /// The house a worker level is tuned for: levels are spread over the map's houses, the first level (start)
    /// belonging to the start and the last to the last plot.
    /// </summary>
    private static int HouseForLevel(int level, int levels, double shift) =>
        Math.Clamp((int)Math.Round((level + shift * levels) * 35.0 / (levels - 1)), 0, 35);

    private static string WorkerPrice(MapDesign m, int level, int levels, double shift)
    {
        if (level == levels - 1)
        {
            return "0"; // the last level has nothing further to buy
        }

        var house = HouseForLevel(level + 1, levels, shift);
        return Money(Math.Max(150 * (level + 1), m.Price(house) * m.PriceScale * (0.6 + (0.4 * level / levels))));
    }

    /// <summary>Worker power: enough that a house takes about 120 hits at the level tuned for it.</summary>
    public static float PowerAt(MapDesign m, int level)
    {
        if (level == 0)
        {
            return 1f;
        }

        var house = HouseForLevel(level, PowerLevels, 0);
        return MathF.Max(level + 1, RoundSig((float)(m.Power(house) / 120.0)));
    }

    private static string Houses(MapDesign m)
    {
        var sb = Header();
        for (var i = 0; i < 36; i++)
        {
            var (plot, place) = PlotOf(i);
            var key = m.MapId.ToString(CultureInfo.InvariantCulture) + (101 + plot).ToString(CultureInfo.InvariantCulture) + place.ToString(CultureInfo.InvariantCulture);
            var y = m.Yield(i);
            Item(sb, key, new()
            {
                ["buildPower"] = Money(m.Power(i)),
                ["buildExpense"] = Money(m.Price(i)),
                ["autoBuyPrice"] = Money(y * AutoPriceYields),
                ["extraMulPrice"] = Money(y * TriplePriceYields),
                ["defaultUpdatePrice"] = Money(Math.Max(y * 10, m.Price(i) * m.UpdatePriceFactor)),
                ["defaultYield"] = Money(y),
                ["baseOffset"] = F(m.Offset(i)),
            });
        }

        return Footer(sb);
    }

    private static string Plots(MapDesign[] maps)
    {
        var sb = Header();
        foreach (var m in maps)
        {
            for (var plot = 0; plot < 4; plot++)
            {
                Item(sb, m.MapId.ToString(CultureInfo.InvariantCulture) + (101 + plot).ToString(CultureInfo.InvariantCulture), new()
                {
                    ["Unlock"] = plot == 0 ? "0" : Money(m.Price(IndexOf(plot, 1)) * 0.8),
                    ["Speed2"] = Money(PlotItemPrice(m, plot, PlotSpeed2At[plot])),
                    ["Speed4"] = Money(PlotItemPrice(m, plot, PlotSpeed4At[plot])),
                    ["Yield3"] = Money(PlotItemPrice(m, plot, PlotYield3At[plot])),
                });
            }
        }

        return Footer(sb);
    }

    /// <summary>
    /// A plot item costs what the house at the given share of the plot costs (1 is past its last house, reaching into
    /// the next plot), times <see cref="PlotItemPriceFactor"/>: the plot's multiples arrive one by one while it fills
    /// instead of all at once at its end, so no single purchase makes the next few houses free.
    /// </summary>
    public static double PlotItemPrice(MapDesign m, int plot, double share)
    {
        var at = IndexOf(plot, 1) + (share * PlotSizes[plot]);
        var lower = Math.Clamp((int)Math.Floor(at), 0, 35);
        var upper = Math.Min(lower + 1, 35);
        var f = Math.Clamp(at - lower, 0, 1);
        return PlotItemPriceFactor * PlotItemScale[plot] * Math.Exp((Math.Log(m.Price(lower)) * (1 - f)) + (Math.Log(m.Price(upper)) * f));
    }

    private static string Levels(int count, Func<int, Dictionary<string, string>> row)
    {
        var sb = Header();
        for (var l = 0; l < count; l++)
        {
            Item(sb, l.ToString(CultureInfo.InvariantCulture), row(l));
        }

        return Footer(sb);
    }

    private static StringBuilder Header() => new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<root>\n");

    private static string Footer(StringBuilder sb) => sb.Append("</root>\n").ToString();

    private static void Item(StringBuilder sb, string key, Dictionary<string, string> attributes)
    {
        sb.Append("  <item key=\"").Append(key).Append('"');
        foreach (var (name, value) in attributes)
        {
            sb.Append(' ').Append(name).Append("=\"").Append(value).Append('"');
        }

        sb.Append(" />\n");
    }

    private static string F(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    private static float RoundSig(float value)
    {
        if (value < 10)
        {
            return MathF.Round(value);
        }

        var scale = MathF.Pow(10, MathF.Floor(MathF.Log10(value)) - 1);
        return MathF.Round(value / scale) * scale;
    }

    /// <summary>Money text with three significant digits and the game's unit suffixes: 950, 1.25K, 38.4M, 2.1aa.</summary>
    public static string Money(double value)
    {
        if (value < 1000)
        {
            return Math.Round(value).ToString(CultureInfo.InvariantCulture);
        }

        var unit = 0;
        while (value >= 1000 && unit < UtilManager.unitList.Count - 1)
        {
            value /= 1000;
            unit++;
        }

        var digits = value >= 100 ? 0 : value >= 10 ? 1 : 2;
        var rounded = Math.Round(value, digits);
        if (rounded >= 1000)
        {
            rounded /= 1000;
            unit++;
        }

        return rounded.ToString("0.##", CultureInfo.InvariantCulture) + UtilManager.unitList[unit];
    }

    /// <summary>The folder that holds Fernhollow.slnx, from the working folder upwards.</summary>
    public static string RepoRoot()
    {
        var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Fernhollow.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("run from inside the repository");
    }

    /// <summary>The big-integer value of a money text, through the game's own reader.</summary>
    public static BigInteger Parse(string text) => UtilManager.GetNumFromFormat(text);
}
