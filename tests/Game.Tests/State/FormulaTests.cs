/*
 * Checks the game's formulas and its money type against fixed numbers: hire price, level-up price,
 * house yield and interval, and screen position. The formula cases call static methods of Constant
 * and compare the result, while the boost test sends events through a HandlerGame and the screen
 * test builds a small camera scene in a Runtime. The hire price depends on static counters in
 * Constant as well as on its argument, so those tests need the counters reset first and their
 * calls made in order.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.World;
using Fernhollow.Framework.Events;
using Fernhollow.Game.Tests.State.Handlers;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.State;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other. The counters in Constant
/// are static, so a hire in another class of this collection cannot slip in between two calls here.
/// </summary>
[Collection("Game")]
public sealed class FormulaTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the counters start afresh every time.
    /// Left-over counts from an earlier test would move the hire on which the price rises.
    /// </summary>
    public FormulaTests() => Constant.ResetWorkerPriceCounters();

    [Fact]
    public void WorkerPriceBelow1000RisesOnEveryTenthHire()
    {
        BigInteger price = 1;
        var seen = new List<BigInteger>();
        for (var i = 0; i < 21; i++)
        {
            // The result goes back in as the next price, so the price and the static counter
            // advance together. Calls 1 to 9 return 1, call 10 returns 2, call 20 returns 3 and
            // call 21 stays at 3.
            price = Constant.CalcWorkerPrice(price);
            seen.Add(price);
        }

        Assert.All(seen.Take(9), p => Assert.Equal(1, p));
        Assert.Equal(2, seen[9]);
        Assert.All(seen.Skip(10).Take(9), p => Assert.Equal(2, p));
        Assert.Equal(3, seen[19]);
        Assert.Equal(3, seen[20]);
    }

    /// <summary>
    /// The tenth hire at 999 still follows the cheap rule and adds 1, giving 1000. The eleventh
    /// sees 1000 and follows the other rule: it adds the factor, still 1, and counts in
    /// buyTimesMore, while buyTimesLess is back at 0.
    /// </summary>
    [Fact]
    public void WorkerPriceCrosses1000AndStartsCountingTheFactor()
    {
        BigInteger price = 999;
        for (var i = 0; i < 9; i++)
        {
            Assert.Equal(999, Constant.CalcWorkerPrice(price));
        }

        price = Constant.CalcWorkerPrice(price);
        Assert.Equal(1000, price);
        price = Constant.CalcWorkerPrice(price);
        Assert.Equal(1001, price);
        Assert.Equal(1, Constant.buyTimesMore);
        Assert.Equal(0, Constant.buyTimesLess);
    }

    [Fact]
    public void WorkerPriceFrom1000AddsAFactorThatGrowsEvery35Hires()
    {
        BigInteger price = 1000;
        var steps = new List<BigInteger>();
        for (var i = 1; i <= 70; i++)
        {
            var next = Constant.CalcWorkerPrice(price);
            // Records the rise rather than the price, because the rise is the factor itself. The
            // factor grows before it is added: hires 1 to 34 add 1, hire 35 already adds 2, and
            // hire 70 adds 3.
            steps.Add(next - price);
            price = next;
        }

        Assert.All(steps.Take(34), s => Assert.Equal(1, s));
        Assert.Equal(2, steps[34]);
        Assert.All(steps.Skip(35).Take(34), s => Assert.Equal(2, s));
        Assert.Equal(3, steps[69]);
        Assert.Equal(3, Constant.factor);
    }

    /// <summary>
    /// The discount is applied first, then a tenth is added and the fraction dropped: 100 at 0.5
    /// becomes 50 and then 55, while 9 would be 9.9 and stays 9.
    /// </summary>
    [Theory]
    [InlineData(100, 1f, 110)]
    [InlineData(9, 1f, 9)]
    [InlineData(10, 1f, 11)]
    [InlineData(100, 0.5f, 55)]
    [InlineData(1000, 1f, 1100)]
    // 0.7f × 100 is 69.99999881 in double precision but rounds to 70 in single precision: the price uses 70.
    [InlineData(1000, 0.7f, 770)]
    public void LevelUpPrice(int cost, float discount, int expected) =>
        Assert.Equal(expected, Constant.CalcUpdateBuildingPrice(cost, discount));

    /// <summary>
    /// 10^40 plus a tenth is 11 × 10^39. A double holds only about 17 significant digits, so a
    /// detour through floating point would miss the exact value.
    /// </summary>
    [Fact]
    public void LevelUpPriceOfAHugeValueStaysExact()
    {
        var cost = BigInteger.Pow(10, 40);
        Assert.Equal(BigInteger.Pow(10, 39) * 11, Constant.CalcUpdateBuildingPrice(cost, 1f));
    }

    /// <summary>
    /// Without division the initial yield is added and the sum multiplied by the three multiples:
    /// (7 + 5) × 2 × 3 × 1 = 72. With division the current yield is divided by their product and
    /// the initial yield plays no part: 120 / (2 × 3 × 2) = 10.
    /// </summary>
    [Theory]
    [InlineData(7, 5, true, 1, 1, 1, 7)]
    [InlineData(7, 5, false, 2, 3, 1, 72)]
    [InlineData(100, 40, false, 1, 1, 1, 140)]
    [InlineData(120, 0, true, 2, 3, 2, 10)]
    [InlineData(100, 0, false, 2, 3, 3, 1800)]
    public void HouseYield(int cur, int initial, bool division, int global, int extra, int plot, int expected) =>
        Assert.Equal(expected, Constant.CalcBuidlingYield(cur, initial, division, global, extra, plot));

    /// <summary>
    /// A halved interval is cut off at the minimum: 0.15 at level 50 would be 0.075 and becomes
    /// 0.1. Rounding to two decimals also happens without a halving, so 1.505 at level 26 comes
    /// back as 1.5 with the changed flag false.
    /// </summary>
    [Theory]
    [InlineData(25, 1.0f, true, 0.5f)]
    [InlineData(50, 0.15f, true, 0.1f)]
    [InlineData(100, 3.0f, true, 1.5f)]
    [InlineData(200, 0.3f, true, 0.15f)]
    [InlineData(0, 2.0f, false, 2.0f)]
    [InlineData(30, 2.0f, false, 2.0f)]
    [InlineData(75, 1.0f, false, 1.0f)]
    [InlineData(25, 3.0f, true, 1.5f)]
    [InlineData(26, 1.505f, false, 1.5f)]
    // Half of 0.25 is 0.125 exactly: halves go to the even neighbour, 0.12, not 0.13.
    [InlineData(25, 0.25f, true, 0.12f)]
    // Half of 0.61f is 0.305f, stored as 0.30500000715: it rounds to 0.31. In double precision 0.305 is
    // 0.30499999999 and would round to 0.30.
    [InlineData(25, 0.61f, true, 0.31f)]
    [InlineData(300, 0.2f, true, 0.1f)]
    public void IntervalAfterLevelUp(int level, float offset, bool changed, float expected)
    {
        var (c, interval) = Constant.CalcUpdateBuildingYieldOffset(level, offset, AppInfo.buildingYieldMinOffset);
        Assert.Equal(changed, c);
        Assert.Equal(expected, interval);
    }

    /// <summary>
    /// Level 0 is a multiple of 100 yet must not halve, and 75, 125, 150 and 250 show that
    /// multiples of 25 or 50 alone are not enough.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(24, false)]
    [InlineData(25, true)]
    [InlineData(26, false)]
    [InlineData(49, false)]
    [InlineData(50, true)]
    [InlineData(75, false)]
    [InlineData(99, false)]
    [InlineData(100, true)]
    [InlineData(125, false)]
    [InlineData(150, false)]
    [InlineData(200, true)]
    [InlineData(250, false)]
    [InlineData(1000, true)]
    public void TheIntervalHalvesAtLevels25And50AndEveryHundredOnly(int level, bool halves)
    {
        var (changed, interval) = Constant.CalcUpdateBuildingYieldOffset(level, 2.0f, AppInfo.buildingYieldMinOffset);
        Assert.Equal((halves, halves ? 1.0f : 2.0f), (changed, interval));
    }

    [Fact]
    public void OnlyAHalvingLogsTheNewInterval()
    {
        var lines = ConfigTableTests.CaptureLog(out var unhook);
        try
        {
            // Level 30 is no halving level and must stay silent. The next two halve 0.3 to 0.15
            // and 0.15 to 0.075, and the second is logged as the 0.1 it is raised to.
            Constant.CalcUpdateBuildingYieldOffset(30, 2.0f, 0.1f);
            Constant.CalcUpdateBuildingYieldOffset(200, 0.3f, 0.1f);
            Constant.CalcUpdateBuildingYieldOffset(50, 0.15f, 0.1f);
        }
        finally
        {
            // Unhooking in the finally block keeps the capture from listening on into later tests
            // when a call above throws.
            unhook();
        }

        Assert.Equal(["收入间隔速度：0.15", "收入间隔速度：0.1"], ConfigTableTests.Snapshot(lines).Where(l => l.StartsWith("收入间隔速度", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(EvtID.ChangeWorkerMoveSpeed)]
    [InlineData(EvtID.ChangeWorkerPower)]
    public void ABoostDoublesTheWorkersViewAndItsEndBringsTheTableValueBack(EvtID evt)
    {
        using var game = new HandlerGame();
        var row = game.Map.mapSaveData;
        // Both values are read through local functions, so each assertion sees the state after the
        // latest frame and not a copy taken before the event.
        float Table() => evt == EvtID.ChangeWorkerMoveSpeed ? row.CurrentWorkerSpeed : row.CurrentWorkerPower;
        float View() => evt == EvtID.ChangeWorkerMoveSpeed ? game.Map.workerViewSpeed : game.Map.workerViewPower;

        game.Send(evt, 2);
        game.Frame();
        Assert.Equal(Table() * 2, View());

        game.Send(evt, 1);
        game.Frame();
        Assert.Equal(Table(), View());
        // With a table value of zero both comparisons above would hold whatever the handler did,
        // since 0 × 2 is 0.
        Assert.NotEqual(0f, View());
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 270f, 480f)]
    [InlineData(0f, 0f, 0f, 10f, -20f, 280f, 460f)]
    // A quarter of the half-width right and half the half-height up: 540 x 960 pixels, half-height 5.
    [InlineData(0.703125f, 2.5f, 7f, 0f, 0f, 337.5f, 720f)]
    public void ScreenPointOfAWorldObjectPlusOffsetsAtDepthZero(float x, float y, float z, float dx, float dy, float sx, float sy)
    {
        // With 960 pixels over a height of 10 units, one unit is 96 pixels and the screen centre
        // is (270, 480). The point (0.703125, 2.5) lands at 270 + 67.5 and 480 + 240. The offsets
        // are added in pixels, and the target's depth of 7 does not reach the result.
        using var runtime = new Runtime(new ManualClock());
        runtime.Screen.Width = 540;
        runtime.Screen.Height = 960;
        var rig = new SceneObject("MainCam") { Tag = Camera.MainCameraTag };
        rig.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = rig.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(x, y, z);

        Assert.Equal(new Vector3(sx, sy, 0f), Constant.CalcCoordinateConversion(target.Transform, dx, dy));
    }

    [Theory]
    [InlineData(100, 30, 70)]
    [InlineData(100, 100, 0)]
    [InlineData(100, 150, 0)]
    public void MoneySubtractionFloorsAtZero(int start, int minus, int expected)
    {
        var money = new BigInt(start);
        // The minus operator changes its left operand and returns that same object, so a plain
        // subtraction already spends the money. 100 - 150 ends at 0, not -50.
        var same = money - minus;
        Assert.Same(money, same);
        Assert.Equal(expected, money.BigValue);
    }

    [Fact]
    public void MoneyAdditionChangesTheHolderInPlace()
    {
        var money = new BigInt(5);
        // A second reference shows that += alters the shared object and does not put a new one in
        // the variable; code holding the old reference sees the new sum.
        var alias = money;
        money += BigInteger.Pow(10, 30);
        Assert.Same(alias, money);
        Assert.Equal(BigInteger.Pow(10, 30) + 5, alias.BigValue);
        // The floor at zero belongs to subtraction only: SetBigValue stores -3 as given.
        money.SetBigValue(-3);
        Assert.Equal(-3, (BigInteger)money);
    }
}
