/*
 * Covers the look of a house from its level to the parts it shows, and whether the ground lets
 * workers reach it. HouseStage turns a level into a stage, and HouseLook switches child objects on
 * and off by stage and state; both are tested without a world, on objects built by
 * HouseLook.Build. The WorldGame tests then check when a running game asks for a redraw, how high
 * the anchor of a second-floor house sits, and that paths from the tower reach the sites and
 * stroll points.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.World;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.World;
using Fernhollow.World.Layout;
using Fernhollow.World.Look;

namespace Fernhollow.Game.Tests.World;

/// <summary>
/// House looks by level stage and state, on a house built alone and in the running world, and the plan the
/// simulation walks on.
/// </summary>
[Collection("Game")]
public sealed class HouseLookTests
{
    [Theory]
    [InlineData(int.MinValue, 0)]
    [InlineData(-7, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(24, 0)]
    [InlineData(25, 1)]
    [InlineData(49, 1)]
    [InlineData(50, 2)]
    [InlineData(99, 2)]
    [InlineData(100, 3)]
    [InlineData(199, 3)]
    [InlineData(200, 4)]
    [InlineData(100000, 4)]
    [InlineData(int.MaxValue, 4)]
    public void The_level_gives_the_stage_and_levels_beyond_the_table_the_highest(int level, int stage)
    {
        // New stages begin at 25, 50, 100 and 200. The second argument of For is the number of
        // stages, so with 3 the highest is 2: level 100 gives 3 without it and 2 with it.
        Assert.Equal(stage, HouseStage.For(level));
        Assert.Equal(Math.Min(stage, 2), HouseStage.For(level, 3));
        Assert.Equal(stage, HouseLook.StageOf(level));
    }

    [Fact]
    public void Houses_show_their_state_and_stage_and_redraw_when_their_level_is_announced()
    {
        var looks = new List<(string House, int Stage, HouseLookState State)>();
        using var game = new WorldGame(
            prepare: g =>
            {
                g.Row("A2").isBuild = true;
                g.Row("A2").isBuildComplete = true;
                g.Row("A2").level = 999;
            },
            beforeStart: content =>
            {
                // The wrapper notes each request and passes it on to the real drawing, so the
                // houses still change. It is set before the start because the first looks are
                // drawn while the world loads.
                var real = content.Looks.applyHouse!;
                content.Looks.applyHouse = (house, level, state) =>
                {
                    looks.Add((house.Name, HouseStage.For(level), state));
                    real(house, level, state);
                };
            });
        Assert.Contains(("A1", 0, HouseLookState.UnderConstruction), looks);
        Assert.Contains(("A2", 4, HouseLookState.Built), looks);
        Assert.Contains(("A3", 0, HouseLookState.Locked), looks);
        Assert.Equal(4, game.House("A2").shownStage);

        // A1 completes, is raised to level 30, and the upgrade panel announces the new level.
        game.Map.workerViewPower = 100f;
        game.RunFor(1);
        ConstructionTests.Hit(game, game.House("A1"), Fernhollow.State.Constant.TagWorker);
        // No frame runs between the hit and this check, so the finished look has to be requested
        // within the hit itself.
        Assert.Contains(("A1", 0, HouseLookState.Built), looks);
        looks.Clear();
        game.Row("A1").level = 30;
        game.BuildMgr.SetBuildingAppearance(["InLand_A1"]);
        // The redraw follows the announcement after a short delay: none at 0.4 s, one by 0.6 s.
        // Level 30 lies in stage 1.
        game.RunFor(0.4);
        Assert.Empty(looks);
        game.RunFor(0.2);
        Assert.Equal([("A1", 1, HouseLookState.Built)], looks);

        // The same stage again changes nothing.
        game.Row("A1").level = 40;
        // Level 40 is still stage 1, so this event, sent without going through BuildMgr, must
        // leave the list at its one entry.
        GameManager.SendEvt(EvtID.ChangeBuildingAppearance, new[] { "InLand_A1" });
        game.Frame();
        Assert.Single(looks);
    }

    [Fact]
    public void A_second_floor_house_raises_its_anchor_when_its_first_stage_shows()
    {
        using var game = new WorldGame(prepare: g =>
        {
            g.Row("A2").isBuild = true;
            g.Row("A2").isBuildComplete = true;
        });
        var house = game.House("A2");
        house.isHaveSecondFloor = true;
        float y = house.uiPoint!.LocalPosition.Y;
        game.Row("A2").level = 25;
        house.UpdateAppearance(25, false);
        Assert.Equal(y + 3f, house.uiPoint.LocalPosition.Y);
        // Going from stage 1 to stage 2 must not add another 3; the anchor rises once.
        house.UpdateAppearance(60, false);
        Assert.Equal(y + 3f, house.uiPoint.LocalPosition.Y);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(24, false)]
    [InlineData(25, true)] // the second floor shows at load: its widgets sit on it, as before the restart
    [InlineData(49, true)]
    [InlineData(60, true)] // a house past the second floor's stage has it too
    [InlineData(250, true)]
    public void A_second_floor_house_loaded_at_its_level_has_its_anchor_where_play_left_it(int level, bool raised)
    {
        using var game = new WorldGame(MapType.City, prepare: g =>
        {
            foreach (var place in new[] { "A2", "A3" })
            {
                g.Row(place).isBuild = true;
                g.Row(place).isBuildComplete = true;
            }

            g.Row("A2").level = level;
        });
        var loaded = game.House("A2");
        var cottage = game.House("A3");
        Assert.True(loaded.isHaveSecondFloor && cottage.isHaveSecondFloor);
        // A3 keeps its starting level until the end of the test, so its anchor gives the unraised
        // height to measure A2 against.
        float low = cottage.uiPoint!.LocalPosition.Y;
        Assert.Equal(raised ? low + 3f : low, loaded.uiPoint!.LocalPosition.Y);

        // Levelled in play past the floor's stage: the anchor ends 3 higher, once, whichever way it got there.
        game.Row("A2").level = 300;
        // Loaded at 24, A2 jumps from stage 0 to 4 here; loaded at 25 it is already raised. Both
        // must end at low + 3, not low + 6. A3 likewise skips stage 1 on its way to 60.
        loaded.UpdateAppearance(300, false);
        cottage.UpdateAppearance(60, false);
        Assert.Equal(low + 3f, loaded.uiPoint.LocalPosition.Y);
        Assert.Equal(low + 3f, cottage.uiPoint.LocalPosition.Y);
    }

    [Theory]
    [InlineData(MapType.InLand)]
    [InlineData(MapType.SeaSide)]
    [InlineData(MapType.City)]
    public void Every_site_and_stroll_point_can_be_reached_from_the_tower(MapType map)
    {
        using var game = new WorldGame(map);
        var surface = WorldSystem.Of(game.Host.Runtime).NavSurface!;
        var door = game.MapMgr.tower!.prodctionPoint!.Position;
        var corners = new List<Vector3>();
        Assert.Equal(36, game.BuildMgr.ABuildLst.Count + game.BuildMgr.BBuildLst.Count + game.BuildMgr.CBuildLst.Count + game.BuildMgr.DBuildLst.Count);
        // Fixing the size of each list keeps the loop below from passing on a short or empty one.
        Assert.Equal([12, 10, 8, 6], new[] { game.BuildMgr.ABuildLst.Count, game.BuildMgr.BBuildLst.Count, game.BuildMgr.CBuildLst.Count, game.BuildMgr.DBuildLst.Count });
        foreach (var list in new[] { game.BuildMgr.ABuildLst, game.BuildMgr.BBuildLst, game.BuildMgr.CBuildLst, game.BuildMgr.DBuildLst })
        {
            foreach (var house in list)
            {
                Assert.Equal(Fernhollow.Engine.World.NavPathStatus.Complete, surface.FindPath(door, house.colliderPoint!.Position, corners));
                // The path's last corner must also lie within 0.8 of the hit point, so a path that
                // ends too far from it fails.
                Assert.True(Vector3.Distance(corners[^1], house.colliderPoint.Position) < 0.8f, house.type);
            }
        }

        Assert.Equal(4, game.MapMgr.strollPoints.Count);
        foreach (var point in game.MapMgr.strollPoints)
        {
            Assert.Equal(Fernhollow.Engine.World.NavPathStatus.Complete, surface.FindPath(door, point.Position, corners));
        }
    }

    public static TheoryData<MapTheme> Themes => new() { MapTheme.InLand, MapTheme.SeaSide, MapTheme.City };

    [Theory]
    [MemberData(nameof(Themes))]
    public void EachStateShowsItsPartsAndEachStageAddsItsChild(MapTheme theme)
    {
        using var runtime = new Runtime(new ManualClock());
        var house = new SceneObject("A1");
        var memo = HouseLook.Build(house, theme, "A", new Vector2(6f, 6f), secondFloor: true, variant: 1);

        // state, level -> solid, outline, scaffold, stages shown
        var cases = new (HouseLookState State, int Level, bool Solid, bool Outline, bool Scaffold, int Stages)[]
        {
            (HouseLookState.Locked, 300, false, false, false, 0),
            (HouseLookState.UnderConstruction, 300, false, true, true, 0),
            (HouseLookState.Built, 1, true, false, false, 0),
            (HouseLookState.Built, 25, true, false, false, 1),
            (HouseLookState.Built, 60, true, false, false, 2),
            (HouseLookState.Built, 150, true, false, false, 3),
            (HouseLookState.Built, 999, true, false, false, 4),
            (HouseLookState.Built, 3, true, false, false, 0),
        };
        // The rows run in order on one house, so each also tests the change from the row before.
        // The last, level 3 after 999, proves that stages already shown are switched off again.
        foreach (var c in cases)
        {
            HouseLook.Apply(house, c.Level, c.State);
            Assert.Equal(c.Solid, memo.Solid!.ActiveSelf);
            Assert.Equal(c.Outline, memo.Outline!.ActiveSelf);
            Assert.Equal(c.Scaffold, memo.Scaffold!.ActiveSelf);
            for (int i = 0; i < HouseLook.StageCount; i++)
            {
                // Stages add up, and stage n is child n, with child 0 left out: level 60 shows
                // children 1 and 2 and hides 3 and 4.
                Assert.Equal(i < c.Stages, house.GetChild(i + 1).ActiveSelf);
            }
        }

        // The outline is see-through; the grand stage carries the golden ridge.
        var ghost = new List<Engine.World.MeshRenderer>();
        // The last row left the house built and its outline switched off, so inactive parts have
        // to be included or the list could come back empty.
        memo.Outline!.GetComponentsInChildren(ghost, includeInactive: true);
        // Assert.All passes on an empty list, so this check has to stand beside it.
        Assert.NotEmpty(ghost);
        Assert.All(ghost, r => Assert.True(r.Material.Color.A < 255));
        Assert.NotNull(Find(house.GetChild(4), "GoldenRidge"));
        Assert.True(memo.GrandTop > memo.CottageTop);
    }

    [Fact]
    public void TheLookChangesOnlyWhenTheStageOrTheStateChanges()
    {
        using var runtime = new Runtime(new ManualClock());
        var house = new SceneObject("B3");
        var memo = HouseLook.Build(house, MapTheme.InLand, "B", new Vector2(6f, 6f), true, 3);

        Assert.True(HouseLook.Apply(house, 26, HouseLookState.Built));
        int changes = memo.Changes;
        // These levels all share stage 1 with 26, so Apply returns false and the counter stands
        // still, even on the way down from 49 to 26.
        foreach (int level in new[] { 27, 30, 49, 26 })
        {
            Assert.False(HouseLook.Apply(house, level, HouseLookState.Built));
        }

        Assert.Equal(changes, memo.Changes);
        Assert.True(HouseLook.Apply(house, 50, HouseLookState.Built));
        Assert.True(HouseLook.Apply(house, 50, HouseLookState.UnderConstruction));
        // One change is the step from stage 1 to 2, the other the new state at the same level.
        Assert.Equal(changes + 2, memo.Changes);
        // An object that HouseLook.Build has not prepared gets false, not an exception.
        Assert.False(HouseLook.Apply(new SceneObject("bare"), 50, HouseLookState.Built));
    }

    /// <summary>
    /// Searches depth first, starting with the object itself: a child's whole branch comes before
    /// its next sibling, and the first match wins. Null means that no object in the tree has the
    /// name.
    /// </summary>
    private static SceneObject? Find(SceneObject o, string name)
    {
        if (o.Name == name)
        {
            return o;
        }

        foreach (var c in o.Children)
        {
            if (Find(c, name) is { } f)
            {
                return f;
            }
        }

        return null;
    }
}
