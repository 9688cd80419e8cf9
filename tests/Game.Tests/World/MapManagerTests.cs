/*
 * Runs a whole WorldGame on a manual clock and checks what its MapMgr does with passers-by, ad and
 * boost offers, saved workers and the pause. Each test builds its own game; state that must hold
 * at map start goes through the prepare callback. Hooks such as advBubbleBinder and popBoostOffer
 * are replaced by recorders, then RunFor or Frame advances time and the records are compared. The
 * pause consists of two separate switches, StopOrResumePathFinding and Runtime.GamePaused, and a
 * test sets one or both depending on what it examines.
 */
using System.Numerics;
using Fernhollow.Engine.World;
using Fernhollow.State;
using Fernhollow.World;

namespace Fernhollow.Game.Tests.World;

/// <summary>Passers-by, the level-up ad offers, the saved workers at map start and the game's pause.</summary>
[Collection("Game")]
public sealed class MapManagerTests
{
    /// <summary>
    /// Marks the first count rows, in table order, as finished with no build power left; a count
    /// beyond the table finishes all of it. The level callback gets the zero-based row index, so
    /// index 1 is A2; without a callback the level is 1.
    /// </summary>
    private static void CompleteHouses(WorldGame g, int count, Func<int, int>? level = null)
    {
        int n = 0;
        foreach (var row in g.Map.BuildingCfg.buildingData)
        {
            if (n >= count)
            {
                break;
            }

            row.isBuild = true;
            row.isBuildComplete = true;
            row.buildPower = 0;
            row.level = level?.Invoke(n) ?? 1;
            n++;
        }
    }

    [Fact]
    public void Passers_by_never_exceed_ten_and_stroll_between_the_four_stroll_points()
    {
        // Fourteen finished houses are more than the cap of ten, so the count below shows the cap
        // at work and not a shortage of houses.
        using var game = new WorldGame(prepare: g => CompleteHouses(g, 14));
        Assert.Equal(10, game.MapMgr.passerNum);
        Assert.Null(game.MapMgr.CreatePasser());
        var passers = game.MapMgr.tower!.passerPoint!.Owner.Children.Select(c => c.GetComponent<Passer>()!).ToList();
        Assert.Equal(10, passers.Count);

        var points = game.MapMgr.strollPoints;
        var visited = new HashSet<Fernhollow.Engine.Transform>();
        var last = passers.Select(p => p.Navigation!.lastTarget).ToArray();
        var starts = passers.Select(p => p.Transform.Position).ToArray();
        int switches = 0;
        // 360 steps of 0.25 s make 90 s of play. Targets are sampled once per step, so a passer-by
        // that changed its target and changed back within one step would go unnoticed.
        for (int s = 0; s < 90 * 4; s++)
        {
            game.RunFor(0.25, 1f / 30f);
            for (int i = 0; i < passers.Count; i++)
            {
                var now = passers[i].Navigation!.lastTarget!;
                Assert.Contains(now, points);
                visited.Add(now);
                if (now != last[i])
                {
                    switches++;
                    Assert.NotEqual(last[i], now);
                }

                last[i] = now;
            }
        }

        Assert.Equal(4, visited.Count);
        // The ten switches are the sum over all passers-by, not a minimum for each one.
        Assert.True(switches >= 10, "passers-by reach their points and go on (" + switches + " switches)");
        Assert.All(passers.Select((p, i) => Vector3.Distance(p.Transform.Position, starts[i])), d => Assert.True(d > 1f));

        // Completing more houses adds nobody.
        game.Map.workerViewPower = 1000f;
        game.Row("B1").isBuild = true;
        Assert.Equal(10, game.MapMgr.tower.passerPoint.Owner.ChildCount);
    }

    [Fact]
    public void Standing_passers_by_of_a_finished_house_stand_and_freeze_with_the_pause()
    {
        using var game = new WorldGame(prepare: g => CompleteHouses(g, 2));
        var standing = game.House("A2").Body!.FindChild(Constant.Passer1)!.GetComponent<Passer>()!;
        Assert.Equal(PasserType.StandPasser1, standing.type);
        // Without a NavAgent there is no walking to stop, so the pause shows on a standing
        // passer-by only through its animator speed.
        Assert.Null(standing.GetComponent<NavAgent>());
        // Only A1 and A2 were finished, so the passer-by in B2 keeps the type None.
        var unbuilt = game.House("B2").Body!.FindChild(Constant.Passer1)!.GetComponent<Passer>()!;
        Assert.Equal(PasserType.None, unbuilt.type);
        game.MapMgr.StopOrResumePathFinding(true);
        Assert.Equal(0f, standing.Animator!.Speed);
        game.MapMgr.StopOrResumePathFinding(false);
        Assert.Equal(1f, standing.Animator.Speed);
    }

    [Fact]
    public void A_passer_by_whose_stroll_point_cannot_be_reached_picks_another()
    {
        using var game = new WorldGame(prepare: g => CompleteHouses(g, 1));
        var passer = game.MapMgr.tower!.passerPoint!.Owner.Children[0].GetComponent<Passer>()!;
        var nav = passer.Navigation!;
        var lost = game.MapMgr.strollPoints[2];
        // Moving the shared point 500 units away on both axes puts it out of reach, yet it stays
        // in strollPoints and can still be picked.
        lost.Position += new Vector3(500f, 0f, 500f);
        // The test cannot choose the target, so it asks again until the distant point comes up.
        // The Assert.Same after the loop stops the test if 100 picks never gave it.
        for (int i = 0; i < 100 && nav.lastTarget != lost; i++)
        {
            nav.SetStroll();
        }

        Assert.Same(lost, nav.lastTarget);
        game.RunFor(1.5);
        Assert.NotSame(lost, nav.lastTarget);
        var at = passer.Transform.Position;
        game.RunFor(2);
        Assert.True(Vector3.Distance(at, passer.Transform.Position) > 1f, "the passer-by walks on");
    }

    [Fact]
    public void The_ad_pass_offers_at_most_three_houses_at_levels_six_to_thirty_nine_each_once()
    {
        // Levels of the first twelve houses (A1..A12), all complete.
        int[] levels = [5, 6, 39, 40, 12, 20, 80, 7, 1, 30, 6, 200];
        var bound = new List<string>();
        // Seven houses qualify: A2 (6), A3 (39), A5 (12), A6 (20), A8 (7), A10 (30) and A11 (6).
        // At three per pass that gives passes of 3, 3 and 1. Levels 5, 39 and 40 test the edges of
        // the range.
        using var game = new WorldGame(prepare: g => CompleteHouses(g, levels.Length, i => levels[i]));
        game.MapMgr.advBubbleBinder = house => bound.Add(house.type);

        // Coarse frames: the passes run on frame time, and nothing else here needs 60 of them a second.
        game.RunFor(299, 0.1f);
        Assert.Empty(bound);
        // The clock goes from 299 s to 300.5 s, across the first pass at 300 s. The later runs of
        // 300 s each end half a second after the next pass.
        game.RunFor(1.5);
        Assert.Equal(["InLand_A2", "InLand_A3", "InLand_A5"], bound);

        game.RunFor(300, 0.1f);
        Assert.Equal(["InLand_A2", "InLand_A3", "InLand_A5", "InLand_A6", "InLand_A8", "InLand_A10"], bound);

        game.RunFor(300, 0.1f);
        Assert.Equal(7, bound.Count);
        Assert.Equal("InLand_A11", bound[6]);

        // Nothing is left: later passes offer nobody, and houses at 40 and above were never offered.
        game.RunFor(300, 0.1f);
        Assert.Equal(7, bound.Count);
        // hadShowQue also takes houses that were passed over: A4 at level 40 is in it without ever
        // being bound, while A1 at level 5 is left out.
        Assert.Contains("InLand_A4", game.MapMgr.hadShowQue);
        Assert.DoesNotContain("InLand_A1", game.MapMgr.hadShowQue);
    }

    [Fact]
    public void A_boost_offer_comes_every_thirty_five_seconds_a_second_after_its_turn_and_skips_the_tutorial()
    {
        using var game = new WorldGame();
        var offers = new List<(double At, int Kind)>();
        bool teaching = false;
        game.MapMgr.popBoostOffer = kind => offers.Add((game.Host.Runtime.Time.Time, kind));
        // The lambda reads the local variable at each call, so flipping teaching later takes
        // effect without setting the hook again.
        game.MapMgr.isTeaching = () => teaching;
        // The turn comes at 35 s and the offer at 36 s, so 35.5 s still shows nothing and 36.5 s
        // shows one.
        game.RunFor(35.5, 0.05f);
        Assert.Empty(offers);
        game.RunFor(1, 0.05f);
        Assert.Single(offers);
        Assert.InRange(offers[0].Kind, 1, 3);

        teaching = true;
        // This stretch runs from 36.5 s to 106.5 s and covers the turns at 70 s and 105 s. Both
        // are dropped, not postponed: the next 35 s bring just the one offer due at 141 s.
        game.RunFor(70, 0.05f);
        Assert.Single(offers);
        teaching = false;
        game.RunFor(35, 0.05f);
        Assert.Equal(2, offers.Count);
    }

    [Fact]
    public void A_saved_worker_due_while_the_game_is_paused_comes_back_after_the_pause()
    {
        using var game = new WorldGame(prepare: g => g.Map.mapSaveData.currentWorkerAmount = 2);
        game.Host.Runtime.GamePaused = true;
        game.RunFor(3);
        Assert.Empty(game.MapMgr.Workers);
        // Workers held back by the pause stay in WorkersToRestore, so none of the saved ones is
        // lost.
        Assert.Equal(2, game.BuildMgr.WorkersToRestore);
        game.Host.Runtime.GamePaused = false;
        game.RunFor(2.1);
        Assert.Equal(2, game.MapMgr.Workers.Count);
        Assert.Equal(0, game.BuildMgr.WorkersToRestore);
    }

    [Fact]
    public void Saved_workers_come_back_one_a_second_and_are_counted_once()
    {
        using var game = new WorldGame(prepare: g => g.Map.mapSaveData.currentWorkerAmount = 3);
        Assert.Equal(3, game.Map.mapSaveData.currentWorkerAmount);
        game.RunFor(0.9);
        Assert.Empty(game.MapMgr.Workers);
        game.RunFor(2.2);
        Assert.Equal(3, game.MapMgr.Workers.Count);
        Assert.Equal(3, game.Map.mapSaveData.currentWorkerAmount);
        // The saved count already includes these three, so a +1 event on their return would count
        // them twice and give 6.
        Assert.DoesNotContain(1, game.WorkerAmountEvents);

        game.RunUntil(() => game.MapMgr.Workers.Count == 0, 60, "the workers' arrival");
        game.Frame(2);
        Assert.Equal([-1, -1, -1], game.WorkerAmountEvents);
        Assert.Equal(0, game.Map.mapSaveData.currentWorkerAmount);

        // Hiring is free again: a new worker counts.
        Assert.Equal(0, game.BuildMgr.WorkersToRestore);
        game.Hire();
        game.Frame(2);
        Assert.Equal(1, game.Map.mapSaveData.currentWorkerAmount);
    }

    [Fact]
    public void The_pause_stops_workers_and_passers_by_and_freezes_animations()
    {
        using var game = new WorldGame(prepare: g => CompleteHouses(g, 2));
        var worker = game.Hire()!;
        game.RunFor(1);
        var passer = game.MapMgr.tower!.passerPoint!.Owner.Children[0];

        game.MapMgr.StopOrResumePathFinding(true);
        game.Host.Runtime.GamePaused = true;
        var at = worker.Transform.Position;
        var passerAt = passer.Transform.Position;
        game.RunFor(1);
        Assert.Equal(at, worker.Transform.Position);
        Assert.Equal(0f, worker.Animator!.Speed);
        Assert.Equal(passerAt, passer.Transform.Position);

        game.MapMgr.StopOrResumePathFinding(false);
        game.Host.Runtime.GamePaused = false;
        game.RunFor(0.5);
        Assert.NotEqual(at, worker.Transform.Position);
        Assert.NotEqual(passerAt, passer.Transform.Position);
        Assert.Equal(1f, worker.Animator.Speed);
    }

    [Fact]
    public void A_hire_while_the_game_is_paused_creates_nothing()
    {
        using var game = new WorldGame();
        game.Host.Runtime.GamePaused = true;
        // Both values of the argument are tried, since the pause has to refuse either kind of
        // call.
        Assert.Null(game.MapMgr.InitWorkerTrack(false));
        Assert.Null(game.MapMgr.InitWorkerTrack(true));
        game.Host.Runtime.GamePaused = false;
        // Two frames give a late count event the chance to show up before the list is checked.
        game.Frame(2);
        Assert.Empty(game.WorkerAmountEvents);
    }

    [Fact]
    public void With_no_worker_walking_the_saved_count_drops_to_zero_at_focus_loss()
    {
        using var game = new WorldGame();
        game.Map.mapSaveData.currentWorkerAmount = 5;
        game.MapMgr.CheckWorkerNum();
        Assert.Equal(0, game.Map.mapSaveData.currentWorkerAmount);

        game.Hire();
        game.Frame(2);
        // One worker is walking against a saved count of 5. The count stays at 5 and is not
        // corrected to 1: CheckWorkerNum resets it only when nobody walks.
        game.Map.mapSaveData.currentWorkerAmount = 5;
        game.MapMgr.CheckWorkerNum();
        Assert.Equal(5, game.Map.mapSaveData.currentWorkerAmount);
    }

    [Fact]
    public void The_pause_registry_keeps_the_first_callback_and_skips_destroyed_entries()
    {
        using var game = new WorldGame();
        var calls = new List<string>();
        var a = new Fernhollow.Engine.SceneObject("a");
        var b = new Fernhollow.Engine.SceneObject("b");
        // The last argument selects the operation: 0 registers a callback for the transform, 1
        // removes it. A second registration for the same transform is ignored, so "a2" never
        // appears.
        game.MapMgr.ChangePauseAniDic(a.Transform, s => calls.Add("a" + s), 0);
        game.MapMgr.ChangePauseAniDic(a.Transform, s => calls.Add("a2" + s), 0);
        game.MapMgr.ChangePauseAniDic(b.Transform, s => calls.Add("b" + s), 0);
        Fernhollow.Engine.SceneObject.DestroyImmediate(b);
        // A null transform addresses every registered entry; passing one, as further down,
        // addresses that entry alone.
        game.MapMgr.StopOrResumeModelAni(true, null);
        Assert.Equal(["aTrue"], calls);
        game.MapMgr.ChangePauseAniDic(a.Transform, null, 1);
        game.MapMgr.StopOrResumeModelAni(false, a.Transform);
        Assert.Single(calls);
    }
}
