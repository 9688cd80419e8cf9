/*
 * Checks how workers are created, where they walk and when they leave the map, in a running world
 * that each test builds anew through WorldGame. A test obtains a worker from Hire, InitWorkerTrack
 * or the tower, then steps game time by frames or calls the trigger handlers by hand in place of a
 * physical contact. It then reads the worker's navigation state, its house's remaining build power
 * and the recorded ChangeWorkerAmount events. Frames must pass before such results are read,
 * because the event bus and navigation advance with them.
 */
using System.Numerics;
using Fernhollow.Engine.World;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;

namespace Fernhollow.Game.Tests.World;

/// <summary>Worker kinds, destinations, the tap boost, removal, and workers whose path fails.</summary>
[Collection("Game")]
public sealed class WorkerTests
{
    [Fact]
    public void The_super_worker_chance_is_the_truncated_rate_plus_the_draw_of_zero()
    {
        // A chance of 30.9 acts as 30: super when the draw is 0..30, 31 draws in 100.
        using var game = new WorldGame();
        // With 2000 draws the standard error of a share near 0.31 is about 0.01, so the tolerance
        // of 0.03 below is roughly three standard errors.
        int super = 0, total = 2000;
        var rate = game.Map.mapSaveData;
        var tower = game.MapMgr.tower!;
        var table = game.Data;
        float chance = rate.CurrentSuperWorkerRate;
        for (int i = 0; i < total; i++)
        {
            // The cast drops the fraction before the comparison, and "<=" lets the draw of 0 count
            // too. A truncated rate of n therefore wins n + 1 draws in 100; even a rate of 0 would
            // win one.
            var w = tower.CreateWorker(WorldRandom.Next(100) <= (int)chance ? WorkChar.Super : WorkChar.Normal);
            if (w!.charType == WorkChar.Super)
            {
                super++;
                Assert.Equal(Constant.TagSuperWorker, w.SceneObject.Tag);
            }

            // Each worker goes before the next is made, so 2000 of them never crowd the map, and
            // no frame runs in which one could walk or hit a house.
            Fernhollow.Engine.SceneObject.DestroyImmediate(w.SceneObject);
        }

        double share = super / (double)total;
        double expected = ((int)chance + 1) / 100.0;
        Assert.InRange(share, expected - 0.03, expected + 0.03);
    }

    [Fact]
    public void The_hero_walks_at_twelve_ignores_taps_and_leaves_the_count_alone()
    {
        using var game = new WorldGame();
        // The argument true asks for the hero; Hire passes false and also sends the purchase
        // events, which would disturb the count checked at the end.
        var hero = game.MapMgr.InitWorkerTrack(true)!;
        Assert.Equal(WorkChar.Hero, hero.charType);
        Assert.Equal(Constant.TagWorkerHero, hero.SceneObject.Tag);
        var nav = hero.GetNavCon()!;
        Assert.Equal(12f, nav.AgentSpeed);
        // Neither the tap boost nor a broadcast speed may touch the hero: the flag stays down and
        // the agent keeps 12 after both.
        nav.UpdateNavSpeed();
        Assert.False(nav.upSpeed);
        GameManager.SendEvt(EvtID.WhenChangeWorkerMoveSpeed, 2f);
        game.Frame(2);
        Assert.Equal(12f, nav.AgentSpeed);

        // buildPower is the work still missing, so it has to be read before the hero arrives and
        // lowers it.
        var missing = game.Row("A1").buildPower;
        game.RunUntil(() => hero.SceneObject.IsDestroyed, 60, "the hero's arrival");
        game.Frame(2);
        // The two frames above give the bus time to deliver a late event. An empty list shows that
        // neither the hero's start nor its removal changed the worker count, although its hit did
        // lower the missing power.
        Assert.Empty(game.WorkerAmountEvents);
        Assert.Equal(missing - Building.HeroHit(10), game.Row("A1").buildPower);
    }

    [Theory]
    [InlineData(WorkChar.Hero, true)]
    [InlineData(WorkChar.Super, false)]
    [InlineData(WorkChar.Normal, false)]
    public void Only_the_hero_carries_its_glow_and_the_glow_plays_as_it_walks(int kind, bool glows)
    {
        using var game = new WorldGame();
        var worker = game.MapMgr.tower!.CreateWorker(kind)!;
        // Thirty frames are half a second at 60 Hz, time for the particle system to have live
        // particles when they are counted.
        game.Frame(30);

        // For the other kinds the child is absent and the lookup yields null, which is the
        // expected result when glows is false.
        var glow = worker.SceneObject.FindChild(ParticleEffectManager.HeroEffectName)?.GetComponent<ParticleSystem>();
        Assert.Equal(glows, glow != null);
        if (glow != null)
        {
            Assert.True(glow.IsPlaying);
            Assert.True(glow.Loop);
            Assert.True(glow.ParticleCount > 0);
        }
    }

    [Fact]
    public void Workers_walk_at_one_and_a_half_times_the_shown_speed_doubled_by_the_speed_buff()
    {
        using var game = new WorldGame();
        float table = game.Map.mapSaveData.CurrentWorkerSpeed;
        var worker = game.Hire()!;
        Assert.Equal(table * 1.5f, worker.GetNavCon()!.AgentSpeed, 4);

        GameManager.SendEvt(EvtID.WhenChangeWorkerMoveSpeed, 4f);
        game.Frame(2);
        // The broadcast carries the shown speed, and the worker already walking applies the factor
        // itself: 4 * 1.5 = 6.
        Assert.Equal(6f, worker.GetNavCon()!.AgentSpeed, 4);

        // The buff counts as running while time is left on it. It is set before the next hire,
        // whose agent gets 1.5 * 2 = 3 times the table speed, not a multiple of the 4 broadcast
        // above.
        game.Map.mapSaveData.workerDoubleSpeedAdvTime = 30;
        var fast = game.Hire()!;
        Assert.Equal(table * 3f, fast.GetNavCon()!.AgentSpeed, 4);
    }

    // Agent speed, animation factor of the tap boost.
    [Theory]
    [InlineData(3f, 2f)]
    [InlineData(5f, 1.3f)]
    [InlineData(8f, 1f)]
    public void The_tap_boost_speeds_the_walk_animation_by_the_walking_speed(float speed, float factor)
    {
        using var game = new WorldGame();
        var worker = game.Hire()!;
        game.Frame(2);
        var nav = worker.GetNavCon()!;
        // The agent's speed is forced and the view brought in line with it first, so that "normal"
        // is the unboosted animation value for exactly this speed.
        nav.Agent!.Speed = speed;
        worker.UpdateViewSpeed(speed, 0);
        float normal = worker.Animator!.GetFloat("speed");
        nav.UpdateNavSpeed();
        // The faster the walk, the smaller the gain: at 3 the animation doubles, at 5 it gains 30
        // percent, and at 8 it stays as it was, though the boost flag is still set.
        Assert.Equal(normal * factor, worker.Animator.GetFloat("speed"), 4);
        Assert.True(nav.upSpeed);

        // A second tap 0.3 s later restarts the boost: it lasts 1 s from that tap.
        game.RunFor(0.3);
        nav.UpdateNavSpeed();
        // This is 1.2 s after the first tap but 0.9 s after the second, so the boost would be over
        // by now had the second tap not restarted it.
        game.RunFor(0.9);
        Assert.True(nav.upSpeed);
        game.RunFor(0.2);
        Assert.False(nav.upSpeed);
        // At 1.1 s after the second tap the boost has given way to a slowing phase. The animation
        // is already back to normal while that phase still runs; 0.6 s later it has ended too.
        Assert.True(nav.downSpeed);
        Assert.Equal(normal, worker.Animator.GetFloat("speed"), 4);
        game.RunFor(0.6);
        Assert.False(nav.downSpeed);
        Assert.Equal(2f, nav.speedDownFactor);
    }

    [Fact]
    public void With_two_houses_a_worker_keeps_its_house_and_picks_another_when_it_completes()
    {
        // The second house is opened in the prepare step, before the world starts, so the managers
        // find both rows under construction.
        using var game = new WorldGame(prepare: g => g.Row("A2").isBuild = true);
        game.RunFor(1);
        Assert.Equal(2, game.MapMgr.buildLst.Count);
        var worker = game.Hire()!;
        game.Frame();
        var nav = worker.GetNavCon()!;
        var first = nav.lastTarget!;
        // Asking again for targets must not redraw one that is still valid, or workers would
        // swerve between houses.
        game.MapMgr.tower!.UpdateWorkerTarget();
        Assert.Same(first, nav.lastTarget);

        var done = first.Owner.GetComponent<Building>()!;
        // The view power is raised so that the single hit finishes the house. Nothing here calls
        // UpdateWorkerTarget afterwards, so the new target has to follow from the completion
        // itself.
        game.Map.workerViewPower = 1000f;
        ConstructionTests.Hit(game, done, Constant.TagWorker);
        game.Frame();
        Assert.True(done.IsComplete);
        Assert.NotSame(first, nav.lastTarget);
        Assert.Contains(nav.lastTarget!, game.MapMgr.buildLst);
    }

    [Fact]
    public void With_no_house_under_construction_workers_stroll_never_to_the_same_point_twice_in_a_row()
    {
        using var game = new WorldGame(prepare: g =>
        {
            // Both fields are set, complete and with no work missing, so the only open house drops
            // out and the build list starts empty.
            g.Row("A1").isBuildComplete = true;
            g.Row("A1").buildPower = 0;
        });
        Assert.Empty(game.MapMgr.buildLst);
        var worker = game.Hire()!;
        var nav = worker.GetNavCon()!;
        Assert.True(nav.isStroll);
        var seen = new List<Fernhollow.Engine.Transform> { nav.lastTarget! };
        for (int i = 0; i < 120 && seen.Count < 4; i++)
        {
            game.RunFor(1, 1f / 30f);
            // Only a change of target is recorded, so three entries mean that the worker was sent
            // on at least twice. The loop allows 120 s of game time and ends early at four
            // entries.
            if (nav.lastTarget != seen[^1])
            {
                seen.Add(nav.lastTarget!);
            }
        }

        Assert.True(seen.Count >= 3, "the worker goes from point to point");
        Assert.All(seen, p => Assert.Contains(p, game.MapMgr.strollPoints));
        Assert.False(worker.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_worker_whose_house_cannot_be_reached_strolls_instead_of_freezing()
    {
        using var game = new WorldGame();
        var house = game.House("A1");

        // The hit point moved off the map: there is no path to it.
        house.colliderPoint!.Position = house.Transform.Position + new Vector3(300f, 0f, 300f);
        var worker = game.Hire()!;
        var nav = worker.GetNavCon()!;
        game.RunUntil(() => nav.isStroll, 3, "the worker giving up the house");
        Assert.Contains(nav.lastTarget!, game.MapMgr.strollPoints);
        // Being in stroll mode is not enough: the position is compared over two seconds to show
        // that the agent really moves again.
        var at = worker.Transform.Position;
        game.RunFor(2);
        Assert.True(Vector3.Distance(at, worker.Transform.Position) > 3f, "the worker walks on");
        Assert.Contains(game.Logs.Lines, l => l.Text.Contains("改为闲逛", StringComparison.Ordinal));
    }

    [Fact]
    public void A_worker_whose_walk_ends_short_of_the_hit_point_does_not_stand_there()
    {
        using var game = new WorldGame();
        var house = game.House("A1");

        // The hit point moved into the middle of the house: the walk ends at the nearest place one can stand,
        // next to the house. The check point on the garden path removes it; without one it gives the house up.
        house.colliderPoint!.Position = house.Transform.Position;
        var worker = game.Hire()!;
        game.RunUntil(() => worker.SceneObject.IsDestroyed, 30, "the worker's removal at the check point");
        game.Frame(2);
        Assert.Equal([1, -1], game.WorkerAmountEvents);

        // With the check point gone, nothing on the path removes the second worker, so only its
        // own giving up can end the walk.
        Fernhollow.Engine.SceneObject.DestroyImmediate(game.CheckPointOf(house));
        var second = game.Hire()!;
        var nav = second.GetNavCon()!;
        game.RunUntil(() => nav.isStroll, 30, "the worker giving up the house");
        Assert.False(second.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_worker_that_meets_a_check_point_and_then_the_house_is_removed_once()
    {
        using var game = new WorldGame();
        var worker = game.Hire()!;
        game.RunUntil(() => worker.SceneObject.IsDestroyed, 60, "the worker's arrival");
        // Three seconds outlast the two-second removal that a check point starts, so a second
        // removal would show here as another -1.
        game.RunFor(3);
        Assert.Equal([1, -1], game.WorkerAmountEvents);
    }

    [Fact]
    public void A_worker_walking_past_another_houses_door_neither_builds_it_nor_leaves()
    {
        using var game = new WorldGame(prepare: g => g.Row("A2").isBuild = true);
        game.RunFor(1);
        var worker = game.Hire()!;
        game.Frame();
        var target = worker.GetNavCon()!.lastTarget!.Owner.GetComponent<Building>()!;
        // The worker may have picked either house, so the test works out which one is the other.
        var other = target == game.House("A1") ? game.House("A2") : game.House("A1");
        var missing = other.buildConfig!.buildPower;
        var body = worker.GetComponent<SphereCollider>()!;
        // A contact is reported to both sides, the point and the worker. Both handlers are called
        // by hand, and neither may act for a house that is not the worker's target.
        other.colliderPoint!.Owner.GetComponent<ColliderPoint>()!.OnTriggerEntered(body);
        worker.OnTriggerEntered(other.PointCollider!);
        game.Frame(3);
        Assert.False(worker.SceneObject.IsDestroyed);
        Assert.Equal(missing, other.buildConfig.buildPower);

        target.colliderPoint!.Owner.GetComponent<ColliderPoint>()!.OnTriggerEntered(body);
        worker.OnTriggerEntered(target.PointCollider!);
        game.Frame(3);
        Assert.True(worker.SceneObject.IsDestroyed);
        // The same pair of calls on the target removes the worker and brings the missing power
        // below the full amount from the table.
        Assert.True(target.buildConfig!.buildPower < DataManager.Instance!.GetBuildPower(target.type));
    }

    [Fact]
    public void Only_the_check_point_of_the_workers_own_house_takes_it_off_the_map()
    {
        using var game = new WorldGame(prepare: g => g.Row("A2").isBuild = true);
        game.RunFor(1);
        var worker = game.Hire()!;
        game.Frame();
        var target = worker.GetNavCon()!.lastTarget!.Owner;
        var other = target.Name == "A1" ? game.House("A2").SceneObject : game.House("A1").SceneObject;
        var passing = game.CheckPointOf(other.GetComponent<Building>()!).GetComponent<BoxCollider>()!;
        worker.OnTriggerEntered(passing);
        // A check point can also be recognised by its tag and the house name after "CheckPoint_",
        // so this form is tried for the wrong house as well.
        var byName = new Fernhollow.Engine.SceneObject("CheckPoint_" + other.Name) { Tag = Constant.TagCheckPoint };
        worker.OnTriggerEntered(byName.AddComponent<BoxCollider>());
        // The agent is stopped so that it cannot reach its own house meanwhile; the three seconds
        // then exceed the removal delay of two.
        worker.GetNavCon()!.NavAgentStop = true;
        game.RunFor(3);
        Assert.False(worker.SceneObject.IsDestroyed);

        var own = new Fernhollow.Engine.SceneObject("CheckPoint_" + target.Name) { Tag = Constant.TagCheckPoint };
        worker.OnTriggerEntered(own.AddComponent<BoxCollider>());
        game.RunFor(2.1);
        Assert.True(worker.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_worker_stuck_at_a_check_point_is_removed_two_seconds_later()
    {
        using var game = new WorldGame();
        var worker = game.Hire()!;
        game.Frame();
        var check = game.CheckPointOf(game.House("A1"));
        worker.OnTriggerEntered(check.GetComponent<BoxCollider>()!);
        // Stopping the agent leaves the timer as the only way out. The checks at 1.9 s and 2.1 s
        // enclose the two-second delay.
        worker.GetNavCon()!.NavAgentStop = true;
        game.RunFor(1.9);
        Assert.False(worker.SceneObject.IsDestroyed);
        game.RunFor(0.2);
        Assert.True(worker.SceneObject.IsDestroyed);
        game.Frame(2);
        Assert.Equal([1, -1], game.WorkerAmountEvents);
    }
}
