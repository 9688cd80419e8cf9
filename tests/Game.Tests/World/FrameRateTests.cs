using System.Numerics;
using Fernhollow.Engine;

namespace Fernhollow.Game.Tests.World;

/// <summary>
/// Production and countdowns follow game time, not frames: ten minutes played at 10, 30 and 60 frames a second end
/// with the same payments, the same money and the same countdown ticks.
/// </summary>
[Collection("Game")]
public sealed class FrameRateTests
{
    private const double Minutes10 = 600.2; // a hair past the ten minutes, so no cycle ends exactly at the last frame

    // Place, cycle length (below 0.6 s the short-cycle timer pays, from 0.6 s the bar), yield per cycle (tells the houses apart).
    private static readonly (string Place, float Length, int Yield)[] Houses =
    [
        ("A1", 0.25f, 1), ("A2", 0.45f, 10), ("A3", 0.6f, 100), ("A4", 1.55f, 1_000), ("A5", 2.7f, 10_000),
    ];

    [Fact]
    public void Ten_minutes_of_production_and_countdowns_end_alike_at_10_30_and_60_frames_a_second()
    {
        var at60 = Play(60);

        // Every automatic cycle is paid: the first starts half a second into the map, then one per cycle length.
        foreach (var (place, length, yield) in Houses)
        {
            Assert.True(at60.Payments.TryGetValue(yield, out int paid), place);
            Assert.Equal((int)Math.Floor((Minutes10 - 0.5) / length), paid);
        }

        Assert.Equal(600, at60.CountdownTicks);
        Assert.Equal(at60, Play(30));
        Assert.Equal(at60, Play(10));
    }

    private static Outcome Play(int fps)
    {
        using var game = new WorldGame(prepare: g =>
        {
            foreach (var (place, length, yield) in Houses)
            {
                var row = g.Row(place);
                row.isBuild = true;
                row.isBuildComplete = true;
                row.buildPower = 0;
                row.buildingYield = yield;
                row.buildingYieldOffset = length;
                row.isAuto = true;
            }
        });
        int ticks = 0;
        game.Time.AddTimeTask(_ => ticks++, null, 1, TimerUnit.Second, 0);
        var money = game.Map.TotalRevenue.BigValue;
        game.RunFor(Minutes10, 1f / fps);

        var payments = new SortedDictionary<int, int>();
        foreach (var amount in game.YieldPaid)
        {
            int key = (int)amount;
            payments[key] = payments.GetValueOrDefault(key) + 1;
        }

        return new Outcome(string.Join(", ", payments.Select(p => $"{p.Key}x{p.Value}")), payments, game.Map.TotalRevenue.BigValue - money, ticks);
    }

    /// <summary>What ten minutes produced; compared by its summary, money and ticks.</summary>
    private sealed record Outcome(string Summary, SortedDictionary<int, int> Payments, BigInteger Earned, int CountdownTicks)
    {
        public bool Equals(Outcome? other) => other != null && Summary == other.Summary && Earned == other.Earned && CountdownTicks == other.CountdownTicks;

        public override int GetHashCode() => HashCode.Combine(Summary, Earned, CountdownTicks);

        public override string ToString() => $"{Summary}; earned {Earned}; {CountdownTicks} ticks";
    }
}
