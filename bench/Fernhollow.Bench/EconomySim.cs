/*
 * Runs a fixed-step simulation: Run advances one clock and in each tick pays standing houses,
 * lands walkers, hires at most one worker and, twice a second, lets the simulated player buy.
 * Offers lists what could be bought with its price and gain in income, BuyBest picks from that
 * list and takes the money, and Apply changes the state. The later steps of a tick see the money
 * and finished houses of the earlier ones. Times of events collect in a MapResult, where -1 stands
 * for something that did not happen. The nested table sources at the end feed a DataManager from a
 * folder or from memory.
 */
using System.Numerics;
using System.Xml;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Resources;
using Fernhollow.State;

namespace Fernhollow.Bench;

/// <summary>
/// Plays one map's economy headlessly on the real tables (loaded by <see cref="DataManager"/>) and the real formulas
/// of <see cref="Constant"/>: hiring, walking, building power, purchases, level-ups, production cycles and the upgrade
/// items. The player is active and greedy, without ads: it collects every bubble, hires while a house is under
/// construction, buys the next house or plot as soon as it can, and in between what pays back soonest (see
/// <see cref="BuyBest"/>). The world is reduced to travel times (see <see cref="WalkDistance"/> and <see cref="CollectDelay"/>).
/// </summary>
public sealed class EconomySim
{
    /// <summary>Walking distance from the tower to a plot's houses, in world units (the map layouts' scale).</summary>
    public static readonly float[] WalkDistance = [20f, 26f, 32f, 38f];

    /// <summary>Seconds a manual bubble waits: 1 s flight plus the player's attention, which thins as bubbles multiply.</summary>
    public static double CollectDelay(int manualHouses) => 1.0 + (0.3 * manualHouses);

    /// <summary>Shortest time between two hires by hand (the player taps the button).</summary>
    public const double HandHireInterval = 0.8;

    /// <summary>
    /// Length of one tick in seconds of play. Arrivals, hires and purchases can only fall on a
    /// tick, so their recorded times are up to 0.05 s late.
    /// </summary>
    public const double Step = 0.05;
    /// <summary>
    /// Upper limit of 30 hours of play, 108,000 s or about 2.16 million ticks, for a design whose
    /// map cannot be finished.
    /// </summary>
    public const double MaxTime = 30 * 3600;

    private readonly DataManager dm;
    private readonly MapType map;
    private readonly int mapId;
    /// <summary>
    /// The fixed seed repeats the same sequence of super-worker rolls in each simulation, so a
    /// difference between two results comes from the tables or rules and not from luck.
    /// </summary>
    private readonly Random random = new(7);
    private readonly House[] houses = new House[36];
    private readonly bool[] plotOpen = new bool[4];
    /// <summary>
    /// Yield factor per plot, applied when a house pays and when income is estimated. It is kept
    /// out of House.Yield, because level-ups build on that value.
    /// </summary>
    private readonly int[] plotMultiple = [1, 1, 1, 1];
    /// <summary>
    /// Tally of the speed items bought per plot, read by Finished. The speed-up itself is stored in
    /// each house's Offset, so multiplying by this as well would count it twice.
    /// </summary>
    private readonly int[] plotSpeed = [1, 1, 1, 1];
    private readonly HashSet<string> itemsBought = [];
    private readonly List<Walker> walkers = [];

    private BigInteger money = 100;
    private BigInteger workerPrice;
    private int capacityLevel, rateLevel, speedLevel, powerLevel, superLevel;
    private bool autoHire;
    /// <summary>
    /// Matches the number of entries in walkers: raised on hiring and lowered only when a worker's
    /// power lands, so a worker sent on to another site still fills a place in the capacity.
    /// </summary>
    private int workersOut;
    private double nextHire;
    private double time;

    /// <summary>
    /// Prepares a play on tables that are already loaded. It changes the given DataManager's
    /// current map and resets worker-price counters held outside this object, so finish one
    /// simulation before constructing the next.
    /// </summary>
    public EconomySim(DataManager dm, MapType map)
    {
        this.dm = dm;
        this.map = map;
        mapId = (int)map;
        dm.currentMap = map;
        Constant.ResetWorkerPriceCounters();
        workerPrice = map == MapType.InLand ? 1 : 2;
        plotOpen[0] = true;
        for (var i = 0; i < 36; i++)
        {
            var (plot, place) = ContentTables.PlotOf(i);
            var name = Constant.GetBuildingName(map, plot, place);
            houses[i] = new House
            {
                Name = name,
                Plot = plot,
                Place = place,
                Level = 1,
                Yield = dm.GetBuildingDefaultYield(name),
                Offset = dm.GetBuildingBaseOffset(name),
                UpdatePrice = dm.GetBuildingDefaultUpdatePrice(name),
                TotalPower = dm.GetBuildPower(name),
                Price = dm.GetBuildExpence(name),
            };
        }

        // No money is taken for this house. It gives Hire a target from the first tick, when
        // nothing else earns yet.
        houses[0].Bought = true; // a new game starts with the first house under construction
        houses[0].BoughtAt = 0;
        Result = new MapResult(map);
        Result.HouseAffordable[0] = 0;
    }

    public MapResult Result { get; }

    public sealed class House
    {
        public required string Name;
        /// <summary>
        /// Plot counts from 0 and Place from 1, as ContentTables.PlotOf returns them.
        /// </summary>
        public int Plot, Place, Level, ExtraMul = 1;
        /// <summary>
        /// Power is what workers have delivered so far, and the house stands once it reaches
        /// TotalPower. Yield is per cycle, before ExtraMul and the plot's factor.
        /// </summary>
        public BigInteger Yield, UpdatePrice, TotalPower, Price, Power;
        public float Offset;
        public bool Bought, Complete, Auto;
        /// <summary>
        /// NextPay has a meaning only after Complete is set.
        /// </summary>
        public double NextPay, BoughtAt = -1;
        /// <summary>
        /// Sum of the power of the walkers now heading here. Hire adds it to Power so that it does
        /// not pay for workers the house no longer needs.
        /// </summary>
        public double PowerOnTheWay;
    }

    /// <summary>
    /// A value type: changing a copy leaves the list as it was, so Arrive writes a changed walker
    /// back by index.
    /// </summary>
    private struct Walker
    {
        public double Arrival;
        public int House;
        public int Power;
    }

    /// <summary>
    /// What a play reports. Times are seconds of play, and an entry still at -1 was not reached
    /// before the play stopped.
    /// </summary>
    public sealed class MapResult(MapType map)
    {
        public MapType Map { get; } = map;
        public double[] HouseAffordable { get; } = Filled(36);
        public double[] HouseBought { get; } = Filled(36);
        public double[] HouseComplete { get; } = Filled(36);
        public double[] PlotAffordable { get; } = Filled(4);
        public double[] PlotBought { get; } = Filled(4);
        /// <summary>
        /// Keyed by family name, then by the level held before the purchase: entry 0 tells when the
        /// step from level 0 to 1 could be paid and when it was bought.
        /// </summary>
        public Dictionary<string, SortedDictionary<int, (double affordable, double bought)>> WorkerLevels { get; } = [];
        public List<(string item, double bought)> Items { get; } = [];
        public List<(double t, double money, double income)> Samples { get; } = [];
        /// <summary>
        /// Stays -1 when the play ends at MaxTime or through StopAfterHouse.
        /// </summary>
        public double Finished { get; set; } = -1;
        public int Hires { get; set; }
        public string FinalWorkerPrice { get; set; } = string.Empty;
        public int[] FinalLevels { get; set; } = [];

        private static double[] Filled(int n)
        {
            var a = new double[n];
            Array.Fill(a, -1);
            return a;
        }
    }

    /// <summary>When set, the play stops as soon as the house with this index (0 to 35) is bought.</summary>
    public int StopAfterHouse { get; init; } = -1;

    /// <summary>
    /// Plays from the current state to the end. Clock, money and houses are fields and are not
    /// reset here, so use a new instance for each play.
    /// </summary>
    public MapResult Run()
    {
        var nextBuy = 0.0;
        var nextSample = 0.0;
        while (time < MaxTime && (StopAfterHouse < 0 || Result.HouseBought[StopAfterHouse] < 0))
        {
            Produce();
            Arrive();
            Hire();
            if (time >= nextBuy)
            {
                // Must run before the purchases: they spend the money, and the moment at which a
                // price could first be paid would be missed.
                WatchAffordable();
                // Each purchase changes prices, gains and the money left, so the offers are built
                // afresh until nothing more is worth buying.
                while (BuyBest())
                {
                }

                nextBuy = time + 0.5;
            }

            if (time >= nextSample)
            {
                Result.Samples.Add((time, Math.Max(1, (double)money), Income()));
                nextSample = time + 10;
            }

            if (Finished())
            {
                Result.Finished = time;
                break;
            }

            time += Step;
        }

        // Closes the curve at the exact end time, which usually falls between two of the 10-second
        // samples.
        Result.Samples.Add((time, Math.Max(1, (double)money), Income()));
        Result.FinalWorkerPrice = Fernhollow.Framework.Util.UtilManager.FormatCurrency(workerPrice);
        Result.FinalLevels = [capacityLevel, rateLevel, speedLevel, powerLevel, superLevel];
        return Result;
    }

    // ---- production

    private void Produce()
    {
        var manual = ManualCount();
        foreach (var h in houses)
        {
            // The next payment is counted from the due time, not from the tick that noticed it, so
            // rounding to ticks does not pile up. An automatic house with offset 2 that was due at
            // 10.01 is paid at 10.05 and is next due at about 12.03. The loop catches up if a
            // cycle is shorter than a tick.
            while (h.Complete && time >= h.NextPay)
            {
                money += Constant.CalcBuidlingYield(h.Yield, BigInteger.Zero, false, 1, h.ExtraMul, plotMultiple[h.Plot]);
                h.NextPay += Cycle(h, manual);
            }
        }
    }

    /// <summary>
    /// An automatic house loses one frame per cycle, a manual one the collecting delay. With offset
    /// 2 and three manual houses that is 2.02 s against 2 + 1.9 = 3.9 s.
    /// </summary>
    private double Cycle(House h, int manual) => h.Auto ? h.Offset + (1.0 / 60) : h.Offset + CollectDelay(manual);

    private int ManualCount()
    {
        var n = 0;
        foreach (var h in houses)
        {
            if (h.Complete && !h.Auto)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Money per second as the player earns it (manual houses wait for their bubble).</summary>
    private double Income()
    {
        var manual = ManualCount();
        double sum = 0;
        foreach (var h in houses)
        {
            if (h.Complete)
            {
                sum += Rate(h, h.Yield, h.Offset, h.ExtraMul, plotMultiple[h.Plot], h.Auto, manual);
            }
        }

        return sum;
    }

    /// <summary>
    /// Takes yield, offset and factors as arguments so that Offers can ask what a house would earn
    /// after a purchase without changing it. Yield 8 at offset 2 with one manual house gives 8 /
    /// 3.3 = 2.4 per second, and automatic 8 / 2.017 = 4.0.
    /// </summary>
    private static double Rate(House h, BigInteger yield, float offset, int extra, int multiple, bool auto, int manual)
    {
        var cycle = auto ? offset + (1.0 / 60) : offset + CollectDelay(manual);
        return (double)yield * extra * multiple / cycle;
    }

    // ---- workers

    private float WalkSeconds(int plot) => (WalkDistance[plot] / (dm.GetWorkerMoveSpeed(speedLevel) * 1.5f)) + 0.5f;

    /// <summary>
    /// Sends at most one worker per tick, and only when the interval has passed, a place is free
    /// and the price can be paid. Money is taken only after a target is found.
    /// </summary>
    private void Hire()
    {
        if (time < nextHire || workersOut >= dm.GetWorkerCapcity(capacityLevel) || money < workerPrice)
        {
            return;
        }

        var target = -1;
        foreach (var h in houses)
        {
            // Houses are tried in index order, and one whose missing power is already walking is
            // passed over. With 120 needed, 100 delivered and 20 on the way, the worker goes to
            // the next site.
            if (h.Bought && !h.Complete && (double)h.Power + h.PowerOnTheWay < (double)h.TotalPower)
            {
                target = Array.IndexOf(houses, h);
                break;
            }
        }

        if (target < 0)
        {
            return;
        }

        money -= workerPrice;
        workerPrice = Constant.CalcWorkerPrice(workerPrice);
        Result.Hires++;
        var power = (int)dm.GetWorkerPower(powerLevel);
        var super = random.Next(0, 100) <= (int)dm.GetSuperWorkerRate(superLevel);
        // The roll is made at hiring, so the amount reserved in PowerOnTheWay is exactly what the
        // walker later delivers.
        var hit = super ? power * 2 : power;
        houses[target].PowerOnTheWay += hit;
        // The arrival is fixed with the present walking speed, so a later speed upgrade does not
        // help workers already out. At speed 3, plot A takes 20 / 4.5 + 0.5 = 4.9 s.
        walkers.Add(new Walker { Arrival = time + WalkSeconds(houses[target].Plot), House = target, Power = hit });
        workersOut++;
        var rate = dm.GetWorkerProductionRate(rateLevel);
        // Hiring by hand cannot go below 0.8 s. An interval of 0.72 s from the tables therefore
        // takes effect only with auto hire.
        nextHire = time + (autoHire ? rate : Math.Max(rate, HandHireInterval));
    }

    private void Arrive()
    {
        // Runs backwards because RemoveAt shifts the later entries down; going forwards would skip
        // the walker after each one removed.
        for (var w = walkers.Count - 1; w >= 0; w--)
        {
            var walker = walkers[w];
            if (walker.Arrival > time)
            {
                continue;
            }

            var h = houses[walker.House];
            // Released before the branches below. A walker that is sent on or kept waiting must be
            // added to a house again, or the next arrival would subtract it twice.
            h.PowerOnTheWay -= walker.Power;
            if (h.Complete)
            {
                // The house finished while the worker walked: it turns to another site, or waits for one.
                var next = -1;
                for (var i = 0; i < 36; i++)
                {
                    if (houses[i].Bought && !houses[i].Complete)
                    {
                        next = i;
                        break;
                    }
                }

                if (next >= 0)
                {
                    houses[next].PowerOnTheWay += walker.Power;
                    // A redirected worker is charged half the walk from the tower to the new plot,
                    // and its power is reserved at the new house.
                    walkers[w] = walker with { House = next, Arrival = time + (WalkSeconds(houses[next].Plot) / 2) };
                }
                else
                {
                    // With no open site the worker asks again in a second. It stays booked on the
                    // finished house, which balances the subtraction at its next arrival.
                    walkers[w] = walker with { Arrival = time + 1 };
                    h.PowerOnTheWay += walker.Power;
                }

                continue;
            }

            walkers.RemoveAt(w);
            workersOut--;
            // Power beyond what the house needs is lost and does not carry over to another site.
            h.Power = BigInteger.Min(h.TotalPower, h.Power + walker.Power);
            if (h.Power >= h.TotalPower)
            {
                Complete(walker.House);
            }
        }
    }

    private void Complete(int i)
    {
        var h = houses[i];
        h.Complete = true;
        // Complete is set first so that ManualCount includes this house, which starts out manual,
        // in the delay of its own first cycle.
        h.NextPay = time + h.Offset + CollectDelay(ManualCount());
        Result.HouseComplete[i] = time;
    }

    // ---- purchases

    private abstract record Offer(BigInteger Cost, double Gain, string Label);

    private sealed record HouseOffer(int Index, BigInteger Cost, double Gain, string Label) : Offer(Cost, Gain, Label);

    private sealed record PlotOffer(int Plot, BigInteger Cost, double Gain, string Label) : Offer(Cost, Gain, Label);

    private sealed record LevelOffer(int Index, BigInteger Cost, double Gain, string Label) : Offer(Cost, Gain, Label);

    /// <summary>
    /// Kind selects the effect in Apply: 1 makes a house automatic, 2 multiplies a house's yield, 3
    /// a plot's yield, and other values shorten the plot's offsets. Index is -1 for plot items.
    /// </summary>
    private sealed record ItemOffer(string Item, int Index, int Plot, int Kind, BigInteger Cost, double Gain, string Label) : Offer(Cost, Gain, Label);

    /// <summary>
    /// The gain is 0 because these upgrades speed up building and earn nothing directly; BuyBest
    /// judges them through WorkerUseful instead.
    /// </summary>
    private sealed record WorkerOffer(int Family, BigInteger Cost, string Label) : Offer(Cost, 0, Label);

    /// <summary>
    /// The position is the family number used by the switches below, and the text is the key in
    /// MapResult.WorkerLevels. Reordering needs a change in both.
    /// </summary>
    private static readonly string[] Families = ["capacity", "hiring interval", "walking speed", "power", "super chance", "auto hire"];

    private bool GridUp(House h)
    {
        if (!plotOpen[h.Plot])
        {
            return false;
        }

        if (h.Place == 1)
        {
            return true;
        }

        var first = ContentTables.IndexOf(h.Plot, 1);
        // Places 2 and 3 wait for the first house, and later ones for the house two places back.
        // In plot A, place 5 gives index 0 + 5 - 3 = 2, which is A3.
        var need = h.Place <= 3 ? first : first + h.Place - 3;
        return houses[need].Complete;
    }

    /// <summary>
    /// Lists what the map's progress permits, whether or not it can be paid. The list is produced
    /// lazily from live state, so finish reading it before applying an offer.
    /// </summary>
    private IEnumerable<Offer> Offers()
    {
        var manual = ManualCount();
        for (var i = 0; i < 36; i++)
        {
            var h = houses[i];
            if (!h.Bought && GridUp(h))
            {
                // The new house would be manual, hence one more in the count. The slower
                // collecting it causes at other houses is not deducted.
                var gain = Rate(h, h.Yield, h.Offset, 1, plotMultiple[h.Plot], false, manual + 1);
                yield return new HouseOffer(i, h.Price, gain, "house " + h.Name);
            }

            if (!h.Complete)
            {
                continue;
            }

            var now = Rate(h, h.Yield, h.Offset, h.ExtraMul, plotMultiple[h.Plot], h.Auto, manual);
            // Previews the next level with the same two formulas as LevelUp; change both together,
            // or the player would choose by a gain it does not get.
            var nextYield = Constant.CalcBuidlingYield(h.Yield, dm.GetBuildingDefaultYield(h.Name), false, 1, 1, 1);
            var (_, nextOffset) = Constant.CalcUpdateBuildingYieldOffset(h.Level + 1, h.Offset, AppInfo.buildingYieldMinOffset);
            yield return new LevelOffer(i, h.UpdatePrice, Rate(h, nextYield, nextOffset, h.ExtraMul, plotMultiple[h.Plot], h.Auto, manual) - now, "level " + h.Name);
            if (!h.Auto)
            {
                // Going automatic takes this house out of the manual count, hence one less.
                var auto = Rate(h, h.Yield, h.Offset, h.ExtraMul, plotMultiple[h.Plot], true, manual - 1);
                yield return new ItemOffer(h.Name + "_Auto", i, h.Plot, 1, dm.GetBuildingAutoBuyPrice(h.Name), auto - now, "auto " + h.Name);
            }

            if (h.ExtraMul < 3)
            {
                // Tripling adds twice the present income: a house earning 5 per second goes to 15,
                // a gain of 10.
                yield return new ItemOffer(h.Name + "_Yield", i, h.Plot, 2, dm.GetBuildingExtraMulPrice(h.Name), now * 2, "x3 " + h.Name);
            }
        }

        for (var p = 0; p < 4; p++)
        {
            var letter = ((char)('A' + p)).ToString();
            if (!plotOpen[p])
            {
                // The index p - 1 is valid because plot 0 is opened in the constructor and so does
                // not reach this branch.
                var lastOfPrevious = houses[ContentTables.IndexOf(p - 1, ContentTables.PlotSizes[p - 1])];
                if (lastOfPrevious.Complete)
                {
                    var first = houses[ContentTables.IndexOf(p, 1)];
                    var cost = dm.GetAreaBaseDataPrice(mapId, 101 + p, AreaBaseDataPrice.Unlock);
                    yield return new PlotOffer(p, cost, Rate(first, first.Yield, first.Offset, 1, 1, false, manual + 1), "plot " + letter);
                }

                continue;
            }

            // Plot items are held back until the plot's first house stands, as before that they
            // would raise no income.
            if (!houses[ContentTables.IndexOf(p, 1)].Complete)
            {
                continue;
            }

            var plotNow = PlotIncome(p, plotMultiple[p], 1, manual);
            if (plotMultiple[p] < 3)
            {
                yield return new ItemOffer(letter + "_ComYield", -1, p, 3, dm.GetAreaBaseDataPrice(mapId, 101 + p, AreaBaseDataPrice.Yield3), plotNow * 2, "x3 plot " + letter);
            }

            if (!itemsBought.Contains(letter + "_ComSpeed"))
            {
                yield return new ItemOffer(letter + "_ComSpeed", -1, p, 7, dm.GetAreaBaseDataPrice(mapId, 101 + p, AreaBaseDataPrice.Speed2), PlotIncome(p, plotMultiple[p], 2, manual) - plotNow, "speed x2 plot " + letter);
            }

            // Only the first two plots have a second speed item, which agrees with what Finished
            // demands.
            if (p < 2 && !itemsBought.Contains(letter + "_Com2Speed"))
            {
                yield return new ItemOffer(letter + "_Com2Speed", -1, p, 11, dm.GetAreaBaseDataPrice(mapId, 101 + p, AreaBaseDataPrice.Speed4), PlotIncome(p, plotMultiple[p], 2, manual) - plotNow, "speed x2 (second) plot " + letter);
            }
        }

        foreach (var family in WorkerFamiliesOpen())
        {
            yield return new WorkerOffer(family, WorkerPriceOf(family), Families[family]);
        }
    }

    private double PlotIncome(int plot, int multiple, int divisor, int manual)
    {
        double sum = 0;
        foreach (var h in houses)
        {
            if (h.Plot == plot && h.Complete)
            {
                // Repeats the shortening and the lower limit that Apply uses, so a plot already at
                // the minimum offset shows no gain and BuyBest leaves the item alone.
                var offset = divisor == 1 ? h.Offset : MathF.Max(AppInfo.buildingYieldMinOffset, (1f / divisor) * h.Offset);
                sum += Rate(h, h.Yield, offset, h.ExtraMul, multiple, h.Auto, manual);
            }
        }

        return sum;
    }

    /// <summary>
    /// Families at their top level are left out, so neither the offers nor the report ask for a
    /// price beyond it.
    /// </summary>
    private IEnumerable<int> WorkerFamiliesOpen()
    {
        if (!dm.IsWorkerCapacityLevelMax(capacityLevel))
        {
            yield return 0;
        }

        if (!dm.IsWorkersProductionRateLevelMax(rateLevel))
        {
            yield return 1;
        }

        if (!dm.IsWorkerMoveSpeedLevelMax(speedLevel))
        {
            yield return 2;
        }

        if (!dm.IsWorkerPowerLevelMax(powerLevel))
        {
            yield return 3;
        }

        if (!dm.IsSuperWorkerRateLevelMax(superLevel))
        {
            yield return 4;
        }

        if (!autoHire)
        {
            yield return 5;
        }
    }

    private BigInteger WorkerPriceOf(int family) => family switch
    {
        0 => dm.GetWorkerCapcityPriceNum(capacityLevel),
        1 => dm.GetWorkerProductionRatePriceNum(rateLevel),
        2 => dm.GetWorkerMoveSpeedPriceNum(speedLevel),
        3 => dm.GetWorkerPowerPriceNum(powerLevel),
        4 => dm.GetSuperWorkerRatePriceNum(superLevel),
        _ => AppInfo.GetUnlockAutoBuyWorkerPrice(map),
    };

    private int LevelOf(int family) => family switch
    {
        0 => capacityLevel,
        1 => rateLevel,
        2 => speedLevel,
        3 => powerLevel,
        4 => superLevel,
        _ => autoHire ? 1 : 0,
    };

    /// <summary>First moments at which each next purchase could be paid, for the report.</summary>
    private void WatchAffordable()
    {
        for (var i = 0; i < 36; i++)
        {
            if (Result.HouseAffordable[i] < 0 && GridUp(houses[i]) && money >= houses[i].Price)
            {
                Result.HouseAffordable[i] = time;
            }
        }

        // Starts at 1 because the first plot is open from the beginning; its entry stays -1.
        for (var p = 1; p < 4; p++)
        {
            if (Result.PlotAffordable[p] < 0 && houses[ContentTables.IndexOf(p - 1, ContentTables.PlotSizes[p - 1])].Complete
                && money > dm.GetAreaBaseDataPrice(mapId, 101 + p, AreaBaseDataPrice.Unlock))
            {
                Result.PlotAffordable[p] = time;
            }
        }

        foreach (var family in WorkerFamiliesOpen())
        {
            var list = WorkerList(family);
            var level = LevelOf(family);
            var seen = list.TryGetValue(level, out var entry) ? entry : (-1, -1);
            if (seen.affordable < 0 && money >= WorkerPriceOf(family))
            {
                seen.affordable = time;
            }

            // The tuple is a copy and has to be stored back. It is stored even when the level is
            // still too dear, so a level that was reached but never affordable shows up as -1.
            list[level] = seen;
        }
    }

    private SortedDictionary<int, (double affordable, double bought)> WorkerList(int family)
    {
        if (!Result.WorkerLevels.TryGetValue(Families[family], out var list))
        {
            list = [];
            Result.WorkerLevels[Families[family]] = list;
        }

        return list;
    }

    /// <summary>
    /// One purchase, if any is due: the next house or plot as soon as it is affordable (the player wants to see the
    /// map grow); meanwhile whatever pays back in half the time left until that purchase or costs at most a fifth of
    /// it, soonest payback first, and the worker upgrades that construction waits on. False when the player saves up.
    /// </summary>
    private bool BuyBest()
    {
        // The floor keeps the division below valid while no house earns yet.
        var income = Math.Max(Income(), 0.5);
        Offer? progress = null;
        Offer? best = null;
        var bestPayback = double.MaxValue;
        foreach (var offer in Offers())
        {
            if (offer is HouseOffer or PlotOffer)
            {
                // The cheapest house or plot becomes the goal even when it cannot be paid yet,
                // since the waiting time is measured against it.
                if (progress == null || offer.Cost < progress.Cost)
                {
                    progress = offer;
                }

                continue;
            }

            if (offer.Cost > money)
            {
                continue;
            }

            double payback;
            if (offer is WorkerOffer w)
            {
                if (!WorkerUseful(w.Family, income, (double)w.Cost))
                {
                    continue;
                }

                // A useful worker upgrade beats every item and level-up. Between several, the
                // strict comparison below keeps the first one offered, so the order of the
                // families decides.
                payback = 0;
            }
            else
            {
                // Drops purchases that bring nothing and keeps the division below from running on
                // zero.
                if (offer.Gain <= 0)
                {
                    continue;
                }

                payback = (double)offer.Cost / offer.Gain;
            }

            if (payback < bestPayback)
            {
                bestPayback = payback;
                best = offer;
            }
        }

        if (progress != null && money >= progress.Cost)
        {
            money -= progress.Cost;
            Apply(progress);
            return true;
        }

        // With a goal of 1000, 400 in hand and 10 per second, the wait is 60 s: an offer is bought
        // if it pays back within 30 s or costs at most 200. Without a goal the wait is unlimited,
        // so the best offer is taken.
        var untilProgress = progress == null ? double.MaxValue : (double)(progress.Cost - money) / income;
        var smallNext = progress != null && best != null && best.Cost * 5 <= progress.Cost;
        if (best == null || (bestPayback > untilProgress * 0.5 && !smallNext))
        {
            return false;
        }

        money -= best.Cost;
        Apply(best);
        return true;
    }

    /// <summary>Worker upgrades pay back through faster building: bought when construction waits on them and they cost little.</summary>
    private bool WorkerUseful(int family, double income, double cost)
    {
        var building = false;
        foreach (var h in houses)
        {
            if (h.Bought && !h.Complete)
            {
                building = true;
            }
        }

        // The income passed in has a floor of 0.5, so real income is checked as well; otherwise a
        // price up to 45 would count as cheap before anything earns.
        var cheap = cost <= income * 90 && Income() > 0;
        // Plot B's walk stands in for all plots, wherever the building site is.
        var trip = WalkSeconds(1);
        var cap = dm.GetWorkerCapcity(capacityLevel);
        var interval = autoHire ? dm.GetWorkerProductionRate(rateLevel) : Math.Max(dm.GetWorkerProductionRate(rateLevel), HandHireInterval);
        // True when full capacity, not the hiring interval, limits the flow of workers. Three
        // places and a 6.3 s walk allow 0.48 hires per second, below the 0.5 of a 2 s interval, so
        // more places or faster walking help and a shorter interval does not.
        var capBound = cap / trip < 1 / interval;
        return family switch
        {
            0 => building && cheap && capBound,
            1 => building && cheap && !capBound,
            2 => building && cheap && capBound,
            3 => building && cheap,
            4 => building && cost <= income * 45,
            _ => cost <= income * 60 && dm.GetWorkerProductionRate(rateLevel) < HandHireInterval,
        };
    }

    /// <summary>
    /// Changes state only; BuyBest has already taken the money. A new kind of offer needs a case
    /// here, as an unmatched one would be paid for without effect.
    /// </summary>
    private void Apply(Offer offer)
    {
        switch (offer)
        {
            case HouseOffer o:
                houses[o.Index].Bought = true;
                houses[o.Index].BoughtAt = time;
                Result.HouseBought[o.Index] = time;
                break;
            case PlotOffer o:
                plotOpen[o.Plot] = true;
                Result.PlotBought[o.Plot] = time;
                break;
            case LevelOffer o:
                LevelUp(houses[o.Index]);
                break;
            case ItemOffer o:
                itemsBought.Add(o.Item);
                Result.Items.Add((o.Item, time));
                switch (o.Kind)
                {
                    case 1:
                        houses[o.Index].Auto = true;
                        break;
                    case 2:
                        houses[o.Index].ExtraMul = Constant.CommTripleExtraMul;
                        break;
                    case 3:
                        plotMultiple[o.Plot] = Constant.CommTripleExtraMul;
                        break;
                    default:
                        plotSpeed[o.Plot] *= Constant.CommDoubleExtraMul;
                        // Covers houses not yet built too, so those bought later start with the
                        // shortened offset.
                        foreach (var h in houses)
                        {
                            if (h.Plot == o.Plot)
                            {
                                h.Offset = MathF.Max(AppInfo.buildingYieldMinOffset, (1f / Constant.CommDoubleExtraMul) * h.Offset);
                            }
                        }

                        break;
                }

                break;
            case WorkerOffer o:
                var list = WorkerList(o.Family);
                // Read before the level is raised below, so the purchase is recorded under the
                // level it was made from.
                var level = LevelOf(o.Family);
                var seen = list.TryGetValue(level, out var entry) ? entry : (-1, -1);
                // A level reached and left within one round of purchases was not seen by
                // WatchAffordable, and gets the purchase time for both moments.
                list[level] = (seen.affordable < 0 ? time : seen.affordable, time);

                switch (o.Family)
                {
                    case 0: capacityLevel++; break;
                    case 1: rateLevel++; break;
                    case 2: speedLevel++; break;
                    case 3: powerLevel++; break;
                    case 4: superLevel++; break;
                    default: autoHire = true; break;
                }

                break;
        }
    }

    private void LevelUp(House h)
    {
        // Raised first because the offset formula takes the new level. Yield, offset and price
        // each build on their previous value, so levels must be applied one at a time and in
        // order.
        h.Level++;
        h.Yield = Constant.CalcBuidlingYield(h.Yield, dm.GetBuildingDefaultYield(h.Name), false, 1, 1, 1);
        var (_, offset) = Constant.CalcUpdateBuildingYieldOffset(h.Level, h.Offset, AppInfo.buildingYieldMinOffset);
        h.Offset = offset;
        h.UpdatePrice = Constant.CalcUpdateBuildingPrice(h.UpdatePrice, 1f);
    }

    /// <summary>The map is finished once every house stands and every upgrade item of every house and plot is bought.</summary>
    private bool Finished()
    {
        foreach (var h in houses)
        {
            if (!h.Complete || !h.Auto || h.ExtraMul < 3)
            {
                return false;
            }
        }

        for (var p = 0; p < 4; p++)
        {
            // Plots A and B need both speed items, which multiply to 4, and C and D their single
            // one. Worker upgrades are not required.
            if (plotMultiple[p] < 3 || plotSpeed[p] < (p < 2 ? 4 : 2))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The tables as "{name}.xml" files of one folder (the bundle's source folder).</summary>
    public sealed class FolderTables(string folder) : IConfigTableSource
    {
        public XmlReader? Open(string tableName)
        {
            // A missing file gives null rather than an exception. The text is read whole, so no
            // file stays open behind the reader.
            var path = Path.Combine(folder, tableName + ".xml");
            return File.Exists(path) ? XmlReader.Create(new StringReader(File.ReadAllText(path))) : null;
        }
    }

    /// <summary>Tables held in memory as XML text by name (a balance experiment that writes no file).</summary>
    public sealed class MemoryTables(IEnumerable<(string name, string xml)> tables) : IConfigTableSource
    {
        /// <summary>
        /// The tables are enumerated once, here, and two with the same name throw. Lookup is
        /// case-sensitive, so names must match exactly.
        /// </summary>
        private readonly Dictionary<string, string> byName = tables.ToDictionary(t => t.name, t => t.xml);

        public XmlReader? Open(string tableName) =>
            byName.TryGetValue(tableName, out var xml) ? XmlReader.Create(new StringReader(xml)) : null;
    }

    public static DataManager LoadTables(IConfigTableSource source)
    {
        // The source has to be set before InitBaseData, which loads from it.
        var dm = new DataManager { TableSource = source };
        dm.InitBaseData();
        return dm;
    }

    public static DataManager LoadTables(string bundleFolder)
    {
        var dm = new DataManager { TableSource = new FolderTables(bundleFolder) };
        dm.InitBaseData();
        return dm;
    }
}
