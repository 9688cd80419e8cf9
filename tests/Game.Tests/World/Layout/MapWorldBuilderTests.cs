/*
 * Builds the scene for the shipped layouts and checks it against the layout data it came from.
 * MapWorldBuilder.Build returns a world object with lookups into the scene tree, BuildPlan returns
 * what the simulation needs, including callbacks for house looks and the camera, and
 * BuildUnitPools fills a group with parked units. Names, child positions and order are compared
 * exactly, because other code finds objects by them. A Runtime is opened first in each test,
 * before the scene objects are made.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.World;
using Fernhollow.Framework.Records;
using Fernhollow.World;
using Fernhollow.World.Layout;
using Fernhollow.World.Look;

namespace Fernhollow.Game.Tests.World.Layout;

/// <summary>The static world built from each shipped layout: the names and order the map's managers look up.</summary>
[Collection("Game")]
public sealed class MapWorldBuilderTests
{
    public static TheoryData<MapType> Maps => new() { MapType.InLand, MapType.SeaSide, MapType.City };

    [Theory]
    [MemberData(nameof(Maps))]
    public void HousesSitUnderTheirPlotGroupsWithBodyStagesColliderUiPointAndHitPoint(MapType map)
    {
        using var runtime = new Runtime(new ManualClock());
        var layout = MapLayoutLoader.Load(map);
        var root = new SceneObject(layout.Root);
        var world = MapWorldBuilder.Build(root, layout);

        foreach (var plot in layout.Plots)
        {
            var group = SceneObject.Find($"{layout.Root}/HouseGroup/{plot.Letter}Group");
            Assert.NotNull(group);
            // Comparing sequences checks order as well as content: the houses must follow the
            // order of the sites in the layout. The next line requires the world's own lookup to
            // give the same houses in the same order.
            Assert.Equal(plot.Sites.Select(s => s.Name), group!.Children.Select(c => c.Name));
            Assert.Equal(group.Children, world.Plot(plot.Letter));
            foreach (var site in plot.Sites)
            {
                var house = world.Houses[site.Name];
                Assert.Equal(site.Position, house.Transform.Position);

                // Child 0 the body; children 1 .. count - 4 the stages; the last three not stages.
                Assert.Equal(8, house.ChildCount);
                Assert.Equal("Body", house.GetChild(0).Name);
                // Four children are not stages: the body, the collider, the UI point and the hit
                // point. With 8 children that leaves 4 stages.
                Assert.Equal(HouseLook.StageCount, house.ChildCount - 4);
                for (int i = 0; i < HouseLook.StageCount; i++)
                {
                    Assert.Equal(HouseLook.StageName(i), house.GetChild(i + 1).Name);
                }

                // Index 5 is the first child after the body and the four stages. This collider is
                // solid, while the hit point's box further down is a trigger, so one blocks and
                // the other only reports contact.
                var collider = house.GetChild(5);
                Assert.True(collider.CompareTag("Building"));
                Assert.False(collider.GetComponent<BoxCollider>()!.IsTrigger);
                Assert.Equal("UIPoint", house.GetChild(6).Name);
                Assert.True(house.GetChild(6).Transform.Position.Y > 3f);
                var point = house.FindChild("Point")!;
                Assert.Same(house.GetChild(7), point);
                Assert.True(point.CompareTag("Point"));
                Assert.True(point.GetComponent<BoxCollider>()!.IsTrigger);
                // The point hangs under a house with its own transform, so its world position may
                // carry rounding and is compared by distance.
                Assert.True(Vector3.Distance(site.Point, point.Transform.Position) < 1e-3f);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void TheTowerStrollPointsSignsCheckPointsAndLimitsAreWhereTheLayoutPutsThem(MapType map)
    {
        using var runtime = new Runtime(new ManualClock());
        var layout = MapLayoutLoader.Load(map);
        var world = MapWorldBuilder.Build(new SceneObject(layout.Root), layout);

        // Looked up by path and then compared with the world's reference, so both ways of reaching
        // the point must give the same object.
        var production = SceneObject.Find($"{layout.Root}/Tower_0/ProductionPoint");
        Assert.NotNull(production);
        Assert.Same(world.ProductionPoint, production);
        Assert.Equal("PasserPoint", production!.GetChild(0).Name);
        Assert.Same(world.PasserPoint, production.GetChild(0));
        Assert.True(Vector3.Distance(layout.Tower.Spawn, production.Transform.Position) < 1e-3f);

        Assert.Equal(layout.StrollPoints, world.StrollPoints.Select(p => p.Transform.Position));

        // The tower stands taller than any house will ever grow.
        Assert.All(world.Houses.Values, h => Assert.True(h.GetComponent<HouseLookMemo>()!.GrandTop < world.TowerHeight, $"{h.Name} outgrows the tower"));
        Assert.Equal(["SignA", "SignB", "SignC", "SignD"], world.Signs.Select(s => s.Name));

        // Equal name sequences also prove equal lengths. Zip below would otherwise stop at the
        // shorter list and skip sites without notice.
        Assert.Equal(layout.Sites.Select(s => "CheckPoint_" + s.Name), world.CheckPoints.Select(c => c.Name));
        foreach (var (check, site) in world.CheckPoints.Zip(layout.Sites))
        {
            Assert.True(check.CompareTag("CheckPoint"));
            var box = check.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);

            // The check volume holds the door's hit point but keeps off the lane other workers walk along.
            box.GetBounds(out var min, out var max);
            // The comparisons are strict, so a door point lying on a face of the box does not
            // pass. Height is not checked.
            Assert.True(site.Point.X > min.X && site.Point.X < max.X && site.Point.Z > min.Z && site.Point.Z < max.Z);
            var lane = MapLayoutLoader.FrontPathOf(site);
            foreach (var road in layout.Roads)
            {
                // The site's own front path has to reach the box, and other roads of kind Path are
                // let through as well. Roads of the remaining kinds must stay clear of it.
                if (road.Area != lane && road.Kind != RoadKind.Path)
                {
                    Assert.False(new AreaRect(new Vector2(min.X, min.Z), new Vector2(max.X, max.Z)).Overlaps(road.Area), $"{site.Name}'s check volume reaches onto {road.Area}");
                }
            }
        }

        Assert.Equal(layout.Limits.Count, world.Limits.Count);
        Assert.All(world.Limits, l => Assert.True(l.CompareTag("Limit") && l.GetComponent<BoxCollider>() is { IsTrigger: false }));
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void ThePlanHandsTheSimulationItsHousesInPlotOrderAndWiresTheirLooks(MapType map)
    {
        using var runtime = new Runtime(new ManualClock());
        var layout = MapLayoutLoader.Load(map);
        var plan = MapWorldBuilder.BuildPlan(new SceneObject(layout.Root), layout);

        Assert.Equal(layout.Sites.Select(s => s.Name), plan.Houses.Select(h => h.Name));
        // Compared as sets, since only membership matters here; the house list above is compared
        // in order.
        Assert.Equal(layout.Sites.Where(s => s.SecondFloor).Select(s => s.Name).ToHashSet(), plan.SecondFloor);
        Assert.Equal(["SignA", "SignB", "SignC", "SignD"], plan.Signs.Select(s => s!.Owner.Name));
        Assert.Equal(4, plan.StrollPoints.Count);
        Assert.Equal("Tower_0", plan.Tower!.Name);
        Assert.True(plan.Surface!.IsWalkable(layout.Tower.Spawn));
        Assert.Equal(layout.Camera.StartCenter, plan.ViewCentre);
        Assert.Equal(layout.Camera.Start.Y, plan.RigHeight);

        // The simulation's look seam reaches the real houses.
        var house = plan.Houses[^1];
        var memo = house.GetComponent<HouseLookMemo>()!;
        // Level 250 lies in the top stage, which starts at 200, so the memo must show stage 4.
        // Reading the memo proves that the callback reached the house itself.
        plan.applyHouse!(house, 250, HouseLookState.Built);
        Assert.Equal(4, memo.Stage);
        plan.applyHouse(house, 1, HouseLookState.UnderConstruction);
        Assert.True(memo.Scaffold!.ActiveSelf);

        var rig = new SceneObject("CamPoint");
        var camera = rig.AddComponent<Camera>();
        plan.applyCamera!(camera);
        Assert.True(camera.Orthographic);
        Assert.Equal(layout.Camera.OrthoSize, camera.OrthographicSize);
        // The direction comes from a rotation, so a small tolerance absorbs rounding.
        Assert.Equal(layout.Camera.Forward, camera.Transform.Forward, new Vector3Tolerance(1e-4f));
    }

    [Fact]
    public void ALockedPlotIsGreyedAndItsSignShowsThePadlockAndPriceUntilItOpens()
    {
        using var runtime = new Runtime(new ManualClock());
        var layout = MapLayoutLoader.Load(MapType.InLand);
        var world = MapWorldBuilder.Build(new SceneObject(layout.Root), layout);
        var sign = world.Sign("C")!;
        var padlock = sign.FindChild(SignLook.PadlockName)!;
        var price = padlock.FindChild(SignLook.PriceName)!.GetComponent<WorldLabel>()!;
        var patch = SceneObject.Find("Town/Plots/PlotC/Patch/Piece")!.GetComponent<MeshRenderer>()!;
        // Taken before the plot is locked, as the reference for both the greyed and the restored
        // colour.
        var open = patch.Material;
        Assert.False(padlock.ActiveSelf);

        world.SetPlotLocked("C", true, "$1.2M");
        Assert.True(padlock.ActiveSelf);
        Assert.Equal("$1.2M", price.Text);
        Assert.True(price.Visible);
        Assert.NotEqual(open.Color, patch.Material.Color);
        // Plot D's sign must stay as it was: locking one plot leaves its neighbour alone.
        Assert.False(world.Sign("D")!.FindChild(SignLook.PadlockName)!.ActiveSelf);

        // No price is needed to unlock. The padlock hides and the patch gets its earlier colour
        // back.
        world.SetPlotLocked("C", false, null);
        Assert.False(padlock.ActiveSelf);
        Assert.Equal(open.Color, patch.Material.Color);

        // By name under the root, for code that kept only the root.
        MapWorld.SetPlotLocked(world.Root, layout.Theme, "C", true, "$9K");
        Assert.True(padlock.ActiveSelf);
        Assert.Equal("$9K", price.Text);
        Assert.NotEqual(open.Color, patch.Material.Color);
        // Locking also darkens the building lots of the plot. Lot B1 serves as the control,
        // because plot B was not locked.
        var lot = SceneObject.Find("Town/Sites/Lot_C1")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(Palette.LockedDark, lot.Material.Color);
        Assert.NotEqual(Palette.LockedDark, SceneObject.Find("Town/Sites/Lot_B1")!.GetComponent<MeshRenderer>()!.Material.Color);
    }

    [Fact]
    public void UnitPoolsAreParkedByNameUntaggedAndInactive()
    {
        using var runtime = new Runtime(new ManualClock());
        var group = new SceneObject("UnitGroup");
        // The factory returns null for names that start with Unlock and end in D, and the pool is
        // then expected to be skipped without disturbing the order of the rest. The objects it
        // does make are all called "unit", so the names checked below must come from
        // BuildUnitPools.
        var made = MapWorldBuilder.BuildUnitPools(group, (name, parent) => name.StartsWith("Unlock", StringComparison.Ordinal) && name.EndsWith('D') ? null : new SceneObject("unit", parent));

        Assert.Equal(MapWorldBuilder.UnitPoolNames.Where(n => n != "UnlockComUnitD"), group.Children.Select(c => c.Name));
        Assert.Equal(8, made.Count);
        Assert.All(group.Children, c => Assert.True(c.Tag == SceneObject.Untagged && !c.ActiveSelf));
    }

    /// <summary>
    /// Treats vectors no further apart than eps as equal. The hash is constant because two nearly
    /// equal vectors could otherwise hash differently, which would break the rule that equal values
    /// share a hash.
    /// </summary>
    private sealed class Vector3Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;

        public int GetHashCode(Vector3 v) => 0;
    }
}
