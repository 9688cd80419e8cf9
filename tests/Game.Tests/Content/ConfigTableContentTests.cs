/*
 * Checks the balance and completeness of the authored tables by loading them through a real bundle
 * into a DataManager, then reading them back through the same getters the game has. The
 * constructor resets the static state, packs the bundle and loads the data, and xUnit repeats this
 * for each test case. Tests that use getters without a map argument set currentMap first. The last
 * tests feed small XML texts to TableValidator instead, to show that broken rows are reported with
 * their table and key.
 */
using System.Numerics;
using Fernhollow.Framework.Records;
using Fernhollow.Game.Tests.Framework;
using Fernhollow.Scenes;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Content;

/// <summary>The authored configuration tables, loaded from the game's real asset bundle by the real loaders.</summary>
[Collection("Game")]
public sealed class ConfigTableContentTests : IDisposable
{
    /// <summary>
    /// Table names without their map number. Six families on three maps give 18 tables, and
    /// AreaBaseDataPrice, which has no map number, makes nineteen.
    /// </summary>
    private static readonly string[] Families = ["workerCapcityCfg", "superWorkerRateCfg", "WorkerProductionRateCfg", "WorkerMoveSpeedCfg", "WorkerPowerCfg", "BuildingCfg"];

    private readonly ContentBundle bundle;
    /// <summary>
    /// Field initialisers run before the constructor body, so the capture is already in place when
    /// InitBaseData loads the tables. Created later, it would miss the warnings and errors the
    /// loader test looks for.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly DataManager dm = new();

    /// <summary>
    /// The order matters: the reset clears what an earlier test left in the statics, and the bundle
    /// must be open before InitBaseData reads the tables from it.
    /// </summary>
    public ConfigTableContentTests()
    {
        GameStatics.ResetAll();
        bundle = new ContentBundle();
        dm.InitBaseData();
    }

    public static TheoryData<string> TableNames()
    {
        var names = new TheoryData<string> { "AreaBaseDataPrice" };
        foreach (var family in Families)
        {
            foreach (var map in Constant.Maps)
            {
                // The enum's number completes the name, for example workerCapcityCfg and 1001 give
                // workerCapcityCfg1001.
                names.Add(family + (int)map);
            }
        }

        return names;
    }

    public static TheoryData<MapType> Maps() => new(Constant.Maps);

    /// <summary>
    /// The statics are reset before the bundle deletes its folder, so the next test does not start
    /// with state from this one.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        GameStatics.ResetAll();
        bundle.Dispose();
    }

    [Theory]
    [MemberData(nameof(TableNames))]
    public void Every_row_has_every_attribute_in_its_form(string table)
    {
        var text = bundle.ResSvc.abRes!.LoadTextAsset(table);
        Assert.NotNull(text);
        Assert.Empty(TableValidator.Validate(table, text));
    }

    [Fact]
    public void The_loaders_read_all_nineteen_tables_without_a_complaint()
    {
        Assert.Empty(log.Errors);
        Assert.DoesNotContain(log.Lines, l => l.Level == Fernhollow.Engine.LogLevel.Warning);
        // 36 houses on each of three maps make 108 rows. A row that was dropped or overwritten by
        // a duplicate key would lower the count.
        Assert.Equal(36 * 3, dm.buildingCfgItemDic.Count);
        // Three maps with four plots each.
        Assert.Equal(12, dm.areaBaseDataPriceCfgItemDic.Count);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Worker_levels_run_from_zero_without_gaps_and_improve_at_every_level(MapType map)
    {
        // The level getters below take a level and no map, so the map has to be chosen before they
        // are called.
        dm.currentMap = map;
        AssertLevels(Table(map, dm.workerCapcityCfgItemDic1001, dm.workerCapcityCfgItemDic1002, dm.workerCapcityCfgItemDic1003).Keys);
        AssertLevels(Table(map, dm.SuperWorkerRateItemDic1001, dm.SuperWorkerRateItemDic1002, dm.SuperWorkerRateItemDic1003).Keys);
        AssertLevels(Table(map, dm.workerProductionRateItemDic1001, dm.workerProductionRateItemDic1002, dm.workerProductionRateItemDic1003).Keys);
        AssertLevels(Table(map, dm.workerMoveSpeedItemDic1001, dm.workerMoveSpeedItemDic1002, dm.workerMoveSpeedItemDic1003).Keys);
        AssertLevels(Table(map, dm.workerPowerItemDic1001, dm.workerPowerItemDic1002, dm.workerPowerItemDic1003).Keys);

        Improves(l => dm.GetWorkerCapcity(l), l => dm.IsWorkerCapacityLevelMax(l), l => dm.GetWorkerCapcityPriceNum(l), bigger: true);
        Improves(l => dm.GetSuperWorkerRate(l), l => dm.IsSuperWorkerRateLevelMax(l), l => dm.GetSuperWorkerRatePriceNum(l), bigger: true);
        // The production rate is the one value that must fall as the level rises; the other four
        // must grow.
        Improves(l => dm.GetWorkerProductionRate(l), l => dm.IsWorkersProductionRateLevelMax(l), l => dm.GetWorkerProductionRatePriceNum(l), bigger: false);
        Improves(l => dm.GetWorkerMoveSpeed(l), l => dm.IsWorkerMoveSpeedLevelMax(l), l => dm.GetWorkerMoveSpeedPriceNum(l), bigger: true);
        Improves(l => dm.GetWorkerPower(l), l => dm.IsWorkerPowerLevelMax(l), l => dm.GetWorkerPowerPriceNum(l), bigger: true);

        Assert.True(dm.GetWorkerCapcity(0) >= 1);
        // Power must be at least 1 and not merely positive: the first-house test divides by it
        // after a cast to int, which would turn 0.5 into 0.
        Assert.True(dm.GetWorkerProductionRate(0) > 0 && dm.GetWorkerMoveSpeed(0) > 0 && dm.GetWorkerPower(0) >= 1);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Each_map_has_its_36_houses_whose_prices_and_yields_climb(MapType map)
    {
        dm.currentMap = map;
        // Declared outside both loops, so the climb continues across plots: the first house of
        // plot 1 must beat the twelfth of plot 0. Starting at zero also forces the first house's
        // values to be positive.
        BigInteger lastPrice = 0, lastPower = 0, lastSpeed = 0;
        for (var plot = 0; plot < 4; plot++)
        {
            // Plots count from 0 and places from 1. The sizes 12, 10, 8 and 6 add up to the 36
            // houses of a map, so a change in a plot's size has to be made here too.
            for (var place = 1; place <= new[] { 12, 10, 8, 6 }[plot]; place++)
            {
                var name = Constant.GetBuildingName(map, plot, place);
                Assert.True(dm.buildingCfgItemDic.ContainsKey(DataManager.GetID(name)), name + " has no row");
                var price = dm.GetBuildExpence(name);
                var power = dm.GetBuildPower(name);
                var yield = dm.GetBuildingDefaultYield(name);
                var offset = dm.GetBuildingBaseOffset(name);
                Assert.True(offset >= AppInfo.buildingYieldMinOffset, name + " interval");
                Assert.True(yield > 0 && dm.GetBuildingDefaultUpdatePrice(name) > 0, name + " yield and level price");
                Assert.True(dm.GetBuildingAutoBuyPrice(name) > 0 && dm.GetBuildingExtraMulPrice(name) > 0, name + " item prices");
                // Yield and interval both vary between houses, so neither shows alone whether a
                // house is better. The speed combines them, with ones for the remaining factors so
                // that no bonus affects the comparison.
                var speed = DataManager.CalBuildingYieldSpeed(yield, offset, 1, 1, 1);
                Assert.True(price > lastPrice, name + " costs no more than the house before it");
                Assert.True(power > lastPower, name + " needs no more power than the house before it");
                Assert.True(speed > lastSpeed, name + " earns no more per second than the house before it");
                (lastPrice, lastPower, lastSpeed) = (price, power, speed);

                // A level-up adds the default yield and costs more each time.
                var next = Constant.CalcBuidlingYield(yield, yield, false, 1, 1, 1);
                // The current and the default yield are the same here, so one level-up must double
                // it: 50 becomes 100.
                Assert.Equal(yield * 2, next);
                Assert.True(Constant.CalcUpdateBuildingPrice(dm.GetBuildingDefaultUpdatePrice(name), 1f) > dm.GetBuildingDefaultUpdatePrice(name), name + " level price does not rise");
            }
        }
    }

    [Fact]
    public void Plots_have_twelve_rows_and_the_later_plots_cost_more_to_open()
    {
        foreach (var map in Constant.Maps)
        {
            // Starts below zero so that a first plot that opens for 0 passes the strict
            // comparison. After it, each plot must cost more than the one before.
            BigInteger last = -1;
            for (var area = 101; area <= 104; area++)
            {
                Assert.True(dm.areaBaseDataPriceCfgItemDic.ContainsKey(DataManager.GetPlotKey((int)map, area)));
                var unlock = dm.GetAreaBaseDataPrice((int)map, area, AreaBaseDataPrice.Unlock);
                Assert.True(unlock > last, $"{map} plot {area} opens for no more than the plot before it");
                last = unlock;
                foreach (var kind in new[] { AreaBaseDataPrice.Speed2, AreaBaseDataPrice.Speed4, AreaBaseDataPrice.Yield3 })
                {
                    Assert.True(dm.GetAreaBaseDataPrice((int)map, area, kind) > 0, $"{map} plot {area} {kind}");
                }
            }
        }
    }

    [Fact]
    public void A_plots_speed_and_yield_items_are_affordable_before_its_last_house()
    {
        // Priced on the houses of their plot, the multiples arrive one by one while the plot fills; priced on its
        // end they would stack on the same minute and let the player skip through the next houses.
        foreach (var map in Constant.Maps)
        {
            dm.currentMap = map;
            var sizes = new[] { 12, 10, 8, 6 };
            for (var plot = 0; plot < 4; plot++)
            {
                // A plot's size is also the number of its last place: plot 0 has its last house at
                // place 12 and its price row at area 101.
                var last = dm.GetBuildExpence(Constant.GetBuildingName(map, plot, sizes[plot]));
                foreach (var kind in new[] { AreaBaseDataPrice.Speed2, AreaBaseDataPrice.Yield3 })
                {
                    Assert.True(dm.GetAreaBaseDataPrice((int)map, 101 + plot, kind) < last, $"{map} plot {101 + plot} {kind} costs more than the plot's last house");
                }
            }
        }
    }

    /// <summary>
    /// D6 is the last house of the last plot, so the maps are compared at their ends. The map is
    /// part of the house name, which is why currentMap is not set here.
    /// </summary>
    [Fact]
    public void The_later_maps_are_richer()
    {
        var inland = dm.GetBuildingDefaultYield("InLand_D6");
        var seaside = dm.GetBuildingDefaultYield("SeaSide_D6");
        var city = dm.GetBuildingDefaultYield("City_D6");
        Assert.True(inland < seaside && seaside < city);
        Assert.True(dm.GetBuildExpence("InLand_D6") < dm.GetBuildExpence("SeaSide_D6"));
        Assert.True(dm.GetBuildExpence("SeaSide_D6") < dm.GetBuildExpence("City_D6"));
    }

    [Fact]
    public void A_new_game_can_pay_for_its_first_house_and_its_workers()
    {
        foreach (var map in Constant.Maps)
        {
            // The first house is given under construction: hiring enough workers for it must fit in the 100 money.
            dm.currentMap = map;
            // The division drops the remainder, so the result can be one worker short. The strict
            // bound below makes up for it: at price 2, 49 passes with 98, and a fiftieth worker
            // would bring the total to exactly 100.
            var hits = dm.GetBuildPower(Constant.GetCurrentMapFirstBuildingName(map)) / (int)dm.GetWorkerPower(0);
            var workerPrice = map == MapType.InLand ? 1 : 2;
            Assert.True(hits * workerPrice < 100, map + ": the first house's workers cost more than the start money");
        }
    }

    [Theory]
    [InlineData("<root><item key=\"0\" price=\"10\" /></root>", "workerCapcityCfg1001 key 0: missing attribute \"cap\"")]
    [InlineData("<root><item key=\"3\" cap=\"4\" price=\"1.5Q\" /></root>", "workerCapcityCfg1001 key 3: malformed Money \"price\"=\"1.5Q\"")]
    [InlineData("<root><item key=\"2\" cap=\"four\" price=\"1K\" /></root>", "workerCapcityCfg1001 key 2: malformed Int \"cap\"=\"four\"")]
    [InlineData("<root><item cap=\"4\" price=\"1K\" /></root>", "workerCapcityCfg1001: a row without a well-formed key (key=\"\")")]
    [InlineData("<root><item key=\"1\" cap=\"4\" price=\"1K\" /><item key=\"1\" cap=\"5\" price=\"2K\" /></root>", "workerCapcityCfg1001 key 1: the key appears twice")]
    public void A_broken_row_is_reported_with_its_table_and_key(string xml, string problem)
    {
        // Looks for one message among those returned, so a row may have further problems. In the
        // case without a key, the missing attribute is printed as an empty text.
        Assert.Contains(problem, TableValidator.Validate("workerCapcityCfg1001", xml));
    }

    [Fact]
    public void A_broken_float_is_reported_with_its_table_and_key()
    {
        // The other attributes are sound, so the list must hold exactly one problem. A comma is no
        // decimal separator in an XML float, whatever the machine's culture.
        var problems = TableValidator.Validate("BuildingCfg1002", "<root><item key=\"10021011\" buildPower=\"10\" buildExpense=\"5\" autoBuyPrice=\"1\" extraMulPrice=\"1\" defaultUpdatePrice=\"1\" defaultYield=\"1\" baseOffset=\"2,5\" /></root>");
        Assert.Equal(["BuildingCfg1002 key 10021011: malformed Float \"baseOffset\"=\"2,5\""], problems);
    }

    /// <summary>
    /// Picks by position, so callers must pass the dictionaries in the order 1001, 1002, 1003. A
    /// map other than SeaSide or City gets the first.
    /// </summary>
    private static Dictionary<int, T> Table<T>(MapType map, Dictionary<int, T> a, Dictionary<int, T> b, Dictionary<int, T> c) =>
        map switch { MapType.SeaSide => b, MapType.City => c, _ => a };

    /// <summary>
    /// Compares the sorted keys with 0 to count minus 1. Keys 0, 1, 2 pass; keys 0, 2 are compared
    /// with 0, 1 and fail. At least two levels are required because with one there would be no
    /// upgrade to compare.
    /// </summary>
    private static void AssertLevels(IEnumerable<int> keys)
    {
        var sorted = keys.OrderBy(k => k).ToList();
        Assert.True(sorted.Count >= 2, "a worker table needs at least two levels");
        Assert.Equal(Enumerable.Range(0, sorted.Count), sorted);
    }

    /// <summary>
    /// Walks the upgrades from level 0 until isMax says there is no next one. The price at a level
    /// is that of leaving it, so with a maximum of 3 the prices of 0, 1 and 2 are read and that of
    /// 3 is not. Prices must rise strictly, and the first must be above zero.
    /// </summary>
    private static void Improves(Func<int, double> value, Func<int, bool> isMax, Func<int, BigInteger> price, bool bigger)
    {
        BigInteger lastPrice = 0;
        for (var level = 0; !isMax(level); level++)
        {
            Assert.True(bigger ? value(level + 1) > value(level) : value(level + 1) < value(level), "level " + (level + 1) + " does not improve on " + level);
            Assert.True(price(level) > lastPrice, "the upgrade from level " + level + " costs no more than the one before");
            lastPrice = price(level);
        }
    }
}
