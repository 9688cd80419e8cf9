/*
 * Checks how hits on a house under construction lead to its completion, its saved row and its
 * place in the reward queue. Most tests start a WorldGame, run it for a second so that the house
 * can complete, and then call Hit, which goes through the house's ColliderPoint; the big-house
 * test calls the building's handler directly. The house counts power twice, as a whole number and
 * as a float mirror. Finished houses pass through BuildMgr one at a time, each waiting for the
 * reply to its reward request.
 */
using System.Numerics;
using Fernhollow.Framework.Records;
using Fernhollow.State;
using Fernhollow.World;

namespace Fernhollow.Game.Tests.World;

/// <summary>Power hit by hit, the saved missing power, and the completion gate of a house under construction.</summary>
[Collection("Game")]
public sealed class ConstructionTests
{
    // InLand A1 needs 10 power (the shipped table). Each case: the power of one hit, the kind, the hit that completes.
    [Theory]
    [InlineData(1f, Constant.TagWorker, 10)]
    [InlineData(2f, Constant.TagWorker, 5)]
    [InlineData(3f, Constant.TagWorker, 4)]
    [InlineData(1.5f, Constant.TagWorker, 7)]
    [InlineData(1f, Constant.TagSuperWorker, 5)]
    [InlineData(0f, Constant.TagWorkerHero, 4)]
    public void A_house_completes_on_the_hit_that_uses_up_its_power(float power, string kind, int completingHit)
    {
        // The last hit may overshoot: at power 3 the fourth makes 12 of 10, at 1.5 the seventh
        // makes 10.5. A super worker counts double, so five hits of 1 are enough. The hero does
        // not depend on the worker power, 0 here, and gives HeroHit(10) = 3 a hit.
        using var game = new WorldGame();
        var house = game.House("A1");
        Assert.Equal(10, house.totalPower);
        game.Map.workerViewPower = power;
        game.RunFor(1);
        Assert.True(house.TipReady);

        for (int hit = 1; hit <= completingHit; hit++)
        {
            Assert.False(house.IsComplete, "complete before hit " + hit);
            Hit(game, house, kind);
            game.Frame();
        }

        Assert.True(house.IsComplete);
        Assert.Equal([game.Building_Name("A1")], game.Completed);
        Assert.Equal(BigInteger.Zero, game.SavedRow("A1").buildPower);
        Assert.True(game.SavedRow("A1").isBuildComplete);
        Assert.DoesNotContain(house.Transform, game.MapMgr.buildLst);
        Assert.False(house.PointCollider!.Enabled);
    }

    /// <summary>
    /// Hits of 1.5 take only 1 each from the saved row, so after six it still says 4 missing while
    /// the mirror holds 9 of 10. The mirror decides for a house this small, so it stays open until
    /// a seventh hit.
    /// </summary>
    [Fact]
    public void Every_hit_saves_the_missing_power_and_fractions_count_only_in_the_mirror()
    {
        using var game = new WorldGame();
        var house = game.House("A1");
        game.Map.workerViewPower = 1.5f;
        game.RunFor(1);
        long[] savedAfter = [9, 8, 7, 6, 5, 4];
        for (int i = 0; i < savedAfter.Length; i++)
        {
            Hit(game, house, Constant.TagWorker);
            Assert.Equal(savedAfter[i], (long)game.SavedRow("A1").buildPower);
        }

        Assert.Equal(9f, house.addUpPowerF);
        Assert.False(house.IsComplete);
    }

    /// <summary>
    /// The share is not one fixed percentage: 3 of 10 is 30 per cent, 6 of 25 is 24. A total of 0
    /// still gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 2)]
    [InlineData(10, 3)]
    [InlineData(25, 6)]
    [InlineData(1000, 300)]
    public void The_hero_takes_a_share_of_the_house(long total, long hit) =>
        Assert.Equal(hit, (long)Building.HeroHit(total));

    /// <summary>
    /// A single hit of 20 covers the 10 needed, so it is the tip, not the power, that holds the
    /// first one back.
    /// </summary>
    [Fact]
    public void A_hit_before_the_tip_is_up_does_not_queue_the_house_the_next_one_does()
    {
        using var game = new WorldGame();
        var house = game.House("A1");
        game.Map.workerViewPower = 20f;
        Hit(game, house, Constant.TagWorker);
        game.Frame();
        Assert.False(house.IsComplete);
        game.RunFor(1);
        Hit(game, house, Constant.TagWorker);
        game.Frame();
        Assert.True(house.IsComplete);
    }

    [Fact]
    public void A_late_hit_on_a_house_waiting_for_its_reward_does_not_queue_it_again()
    {
        var replies = new List<Action<object?>>();
        using var game = new WorldGame();
        // Keeps the success callback instead of answering it, which holds the house between full
        // power and completion until the test replies.
        game.BuildMgr.requestBuildReward = (_, ok, _) => replies.Add(ok);
        var house = game.House("A1");
        game.Map.workerViewPower = 20f;
        game.RunFor(1);
        Hit(game, house, Constant.TagWorker);
        Assert.Single(replies);
        Assert.True(game.BuildMgr.isDealing);

        // Workers already on their way keep arriving while the reward is asked for.
        Hit(game, house, Constant.TagWorker);
        Hit(game, house, Constant.TagSuperWorker);
        // The house left the queue when its request went out. The late hits must not put it back,
        // or it would be rewarded twice.
        Assert.Empty(game.BuildMgr.buildOverQue);

        replies[0](null);
        game.RunFor(3);
        Assert.True(house.IsComplete);
        Assert.Single(replies);
        Assert.Single(game.Completed);
        Assert.False(game.BuildMgr.isDealing);
    }

    [Fact]
    public void Houses_complete_one_at_a_time_in_the_order_their_power_completed()
    {
        var replies = new List<((MapType, string, int) House, Action<object?> Ok)>();
        using var game = new WorldGame(prepare: g =>
        {
            foreach (var p in new[] { "A2", "A3" })
            {
                g.Row(p).isBuild = true;
            }
        });
        game.BuildMgr.requestBuildReward = (t, ok, _) => replies.Add((t, ok));
        game.Map.workerViewPower = 1000f;
        game.RunFor(1);
        // This order differs from the houses' numbers, so a queue sorted by place would fail. A3
        // is asked for at once while A1 and A2 wait.
        Hit(game, game.House("A3"), Constant.TagWorker);
        Hit(game, game.House("A1"), Constant.TagWorker);
        Hit(game, game.House("A2"), Constant.TagWorker);
        Assert.Single(replies);
        Assert.Equal(3, replies[0].House.Item3);
        Assert.Equal(2, game.BuildMgr.buildOverQue.Count);

        replies[0].Ok(null);
        // The next request does not follow the reply at once: there is none after 0.5 s, and the
        // second has gone out by 1.5 s.
        game.RunFor(0.5);
        Assert.Single(replies);
        game.RunFor(1);
        Assert.Equal(2, replies.Count);
        Assert.Equal(1, replies[1].House.Item3);
        replies[1].Ok(null);
        game.RunFor(1.5);
        replies[2].Ok(null);
        game.RunFor(1.5);
        Assert.Equal(["InLand_A3", "InLand_A1", "InLand_A2"], game.Completed);
    }

    [Fact]
    public void A_saved_missing_power_out_of_range_is_completed_once_the_data_is_in()
    {
        // A2 misses nothing yet is not marked complete, and A3 misses more than its whole
        // requirement. No hit comes in this test, so loading alone has to finish both.
        using var game = new WorldGame(prepare: g =>
        {
            g.Row("A2").isBuild = true;
            g.Row("A2").buildPower = 0;
            g.Row("A3").isBuild = true;
            g.Row("A3").buildPower = 99999;
        });
        game.RunFor(2.5);
        Assert.True(game.House("A2").IsComplete);
        Assert.True(game.House("A3").IsComplete);
        Assert.DoesNotContain(game.House("A2").Transform, game.MapMgr.buildLst);

        // Each put right under its own log line, then through the pipeline's steps one at a time.
        Assert.True(game.Logs.Has("有待修正的建筑，建造进度为小于0:0---InLand_A2"));
        Assert.True(game.Logs.Has("有待修正的建筑，建造进度为大于要求进度:99999---InLand_A3"));
        Assert.True(game.Logs.Has("将完成的信息发送给 建造管理器 去处理 False  InLand A 2"));
        Assert.True(game.Logs.Has("弹出： InLand A 3"));
    }

    // The house's total, the hits (worker power as a float and as a whole number), what has been counted after them,
    // whether the big count caught up with the float mirror once, whether the house is done.
    [Theory]
    [InlineData(5000, 3, 600.5f, 600, 1801, true, false)] // past 1000 the big count takes the mirror's 1201 once, then adds whole hits
    [InlineData(1500, 3, 400.7f, 400, 1202, true, false)]
    [InlineData(1500, 4, 400.7f, 400, 1500, true, true)] // 1000 or more: the big count decides, capped at the total
    [InlineData(1000, 2, 600.5f, 600, 1000, false, true)]
    [InlineData(999, 2, 500.5f, 500, 999, false, true)] // below 1000 the float mirror decides
    [InlineData(999, 1, 998.9f, 998, 998, false, false)]
    [InlineData(5000, 8, 600.5f, 600, 4801, true, false)]
    [InlineData(5000, 9, 600.5f, 600, 5000, true, true)]
    public void A_big_house_counts_whole_power_and_catches_up_with_the_float_mirror_once(int total, int hits, float power, int real, int counted, bool caughtUp, bool done)
    {
        using var game = new WorldGame();
        var house = game.House("A1");
        game.RunFor(1);
        Assert.True(house.TipReady);
        // Count, mirror and missing power are stored separately, so all three are reset along with
        // the total.
        house.totalPower = total;
        house.addUpPower = 0;
        house.addUpPowerF = 0f;
        house.buildConfig!.buildPower = total;

        for (int i = 0; i < hits; i++)
        {
            house.OnWorkerPointTriggerEnter(power, real, house.Transform.Position);
        }

        // For 1500 and hits of 400.7 the mirror reads 801.4 after two and 1202.1 after three,
        // where the count takes 1202; a fourth hit makes 1602, cut to 1500.
        Assert.Equal(new System.Numerics.BigInteger(counted), house.addUpPower);
        Assert.Equal(caughtUp, house.isFloatToBigInt);
        Assert.Equal(done, house.IsPowerComplete);
        // The missing power loses whole hits only and ignores the catch-up: after eight hits of
        // 600 on 5000 it is 200, though the count stands at 4801.
        Assert.Equal(System.Numerics.BigInteger.Max(0, total - (hits * real)), house.buildConfig.buildPower);
    }

    /// <summary>A worker of the given kind entering the house's hit point, as the trigger reports it.</summary>
    internal static void Hit(WorldGame game, Building house, string kind)
    {
        // Calls the trigger handler itself, so the hit lands at once, without waiting for a
        // physics step. The tag tells the kind of worker; the power comes from the map, not from
        // this object. Destroying it right away keeps it from entering again in a later frame.
        var worker = new Fernhollow.Engine.SceneObject("Visitor") { Tag = kind };
        worker.Transform.Position = house.colliderPoint!.Position;
        var body = worker.AddComponent<Fernhollow.Engine.World.SphereCollider>();
        house.colliderPoint.Owner.GetComponent<ColliderPoint>()!.OnTriggerEntered(body);
        Fernhollow.Engine.SceneObject.DestroyImmediate(worker);
    }
}
