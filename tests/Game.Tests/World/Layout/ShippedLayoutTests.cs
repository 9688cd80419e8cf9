/*
 * Loads the three shipped maps and holds them to the rules of a playable level: the expected plots
 * and sites, doors that can be reached, nothing standing on anything else, and a camera that
 * starts and stays within its bounds. Most checks work on the layout data alone, or on the
 * navigation surface made from it. Only the view ray test builds the scene, since it needs real
 * colliders to hit. The failure messages name the map and the piece at fault, so a designer can
 * find it in the layout.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.World;
using Fernhollow.Framework.Records;
using Fernhollow.World.Layout;

namespace Fernhollow.Game.Tests.World.Layout;

/// <summary>The three layout files as shipped: read by the real loader from the program's folder, checked as a level designer's work.</summary>
[Collection("Game")]
public sealed class ShippedLayoutTests
{
    public static TheoryData<MapType, string> MapNames => new()
    {
        { MapType.InLand, "InLand" },
        { MapType.SeaSide, "SeaSide" },
        { MapType.City, "City" },
    };

    /// <summary>
    /// The third value is the name of the scene root, which differs from the map's name for InLand
    /// and SeaSide.
    /// </summary>
    public static TheoryData<MapType, string, string> Maps => new()
    {
        { MapType.InLand, "InLand", "Town" },
        { MapType.SeaSide, "SeaSide", "Oasis" },
        { MapType.City, "City", "City" },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void EachMapHasItsRootAndFourPlotsOfTwelveTenEightAndSixSites(MapType map, string name, string root)
    {
        var layout = MapLayoutLoader.Load(map);

        Assert.Equal(name, layout.Map);
        Assert.Equal(root, layout.Root);
        Assert.Equal(["A", "B", "C", "D"], layout.Plots.Select(p => p.Letter));
        int[] counts = [12, 10, 8, 6];
        for (int i = 0; i < 4; i++)
        {
            var plot = layout.Plots[i];
            Assert.Equal(counts[i], plot.Sites.Count);
            // Sites are numbered from 1 without gaps and in order, so plot B must hold B1 to B10.
            // Place carries the same number as the name.
            Assert.Equal(Enumerable.Range(1, counts[i]).Select(n => plot.Letter + n), plot.Sites.Select(s => s.Name));
            Assert.All(plot.Sites, s => Assert.Equal(plot.Letter, s.Plot));
            Assert.Equal(Enumerable.Range(1, counts[i]), plot.Sites.Select(s => s.Place));
        }

        // The total of 12, 10, 8 and 6. Counting distinct names also rules out a site name used
        // twice across plots.
        Assert.Equal(36, layout.Sites.Select(s => s.Name).Distinct().Count());
        Assert.Equal(4, layout.StrollPoints.Count);
    }

    [Fact]
    public void NoneMapPlaysAsInLand() => Assert.Equal("InLand", MapLayoutLoader.Load(MapType.None).Map);

    [Theory]
    [MemberData(nameof(Maps))]
    public void EveryDoorAndStrollPointIsReachableFromTheTowerOnTheNavigationSurface(MapType map, string name, string root)
    {
        var layout = MapLayoutLoader.Load(map);
        var surface = layout.CreateNavSurface();
        // One list serves all the searches, and its last entry is read right after each of them.
        var corners = new List<Vector3>();
        var spawn = layout.Tower.Spawn;
        Assert.True(surface.IsWalkable(spawn), $"{name}: the tower's spawn point is not walkable");

        // Doors and stroll points are joined into one list of labelled positions, so both go
        // through the same checks and a failure can say which one it was.
        var targets = layout.Sites.Select(s => (s.Name, s.Point))
            .Concat(layout.StrollPoints.Select((p, i) => ($"stroll point {i}", p)));
        foreach (var (what, p) in targets)
        {
            Assert.True(surface.IsWalkable(p), $"{name} {root}: {what} at {p} is off the walkable roads");
            Assert.Equal(NavPathStatus.Complete, surface.FindPath(spawn, p, corners));

            // Snapping would hide a door that only looks reachable: the path must end at the point itself.
            Assert.True(Vector3.Distance(corners[^1], p) < 0.3f, $"{name}: the path to {what} ends at {corners[^1]}");
        }
    }

    [Theory]
    [MemberData(nameof(MapNames))]
    public void NothingOverlapsAndEveryHouseStandsInsideItsPlot(MapType map, string name)
    {
        var layout = MapLayoutLoader.Load(map);
        var sites = layout.Sites.ToList();
        // Front paths are part of the layout's roads but lead up to the houses, so they are taken
        // out before the check that no site stands on a road.
        var ownPaths = sites.Select(MapLayoutLoader.FrontPathOf).ToHashSet();
        var roads = layout.Roads.Where(r => !ownPaths.Contains(r.Area)).ToList();
        foreach (var site in sites)
        {
            var area = site.Area;
            var plot = layout.Plot(site.Plot);
            // Both areas are rectangles along the axes, so having two opposite corners inside the
            // plot means the whole site is inside.
            Assert.True(plot.Area.Contains(area.Min) && plot.Area.Contains(area.Max), $"{name} {site.Name} leaves plot {plot.Letter}");
            Assert.False(area.Overlaps(layout.Tower.Area), $"{name} {site.Name} overlaps the tower");
            foreach (var other in sites)
            {
                Assert.True(other == site || !area.Overlaps(other.Area), $"{name} {site.Name} overlaps {other.Name}");
            }

            foreach (var road in roads)
            {
                Assert.False(area.Overlaps(road.Area), $"{name} {site.Name} stands on the road {road.Area}");
            }

            // The site's own front path is the only way in.
            Assert.Contains(MapLayoutLoader.FrontPathOf(site), ownPaths);
        }

        // Trees and props stand beside the ways, never on them, nor on a house, the tower or the water.
        foreach (var d in layout.Decor)
        {
            // World x and z become the two ground coordinates. Only the centre of a piece is
            // tested, so its edges may still reach over a road.
            var p = new Vector2(d.Position.X, d.Position.Z);
            Assert.False(layout.Roads.Any(r => r.Area.Contains(p)), $"{name}: a {d.Kind} at {p} stands on a road");
            // House sites are widened by 0.3 and the tower by 0.5 to keep pieces off the walls;
            // roads and water get no such margin.
            Assert.False(sites.Any(s => s.Area.Grow(0.3f).Contains(p)), $"{name}: a {d.Kind} at {p} stands on a house site");
            Assert.False(layout.Tower.Area.Grow(0.5f).Contains(p), $"{name}: a {d.Kind} stands in the tower");
            // Boats are the one kind allowed on water, though the checks above still apply to
            // them.
            if (d.Kind != "boat")
            {
                Assert.False(layout.Water.Any(w => w.Contains(p)), $"{name}: a {d.Kind} at {p} stands in the water");
            }
        }

        for (int i = 0; i < layout.Plots.Count; i++)
        {
            // Starting at i + 1 compares each pair of plots once and never a plot with itself.
            for (int j = i + 1; j < layout.Plots.Count; j++)
            {
                Assert.False(layout.Plots[i].Area.Overlaps(layout.Plots[j].Area), $"{name}: plots {layout.Plots[i].Letter} and {layout.Plots[j].Letter} overlap");
            }

            Assert.False(layout.Plots[i].Area.Overlaps(layout.Tower.Area), $"{name}: plot {layout.Plots[i].Letter} overlaps the tower");
        }
    }

    [Theory]
    [MemberData(nameof(MapNames))]
    public void TheCameraStartsInsideItsBoundsAndTheBoundsHoldEverySiteAndTheTower(MapType map, string name)
    {
        var layout = MapLayoutLoader.Load(map);
        var cam = layout.Camera;
        var bounds = cam.Bounds;
        foreach (var site in layout.Sites)
        {
            Assert.True(bounds.Contains(new Vector2(site.Position.X, site.Position.Z)), $"{name}: {site.Name} is outside the camera bounds");
        }

        Assert.True(bounds.Contains(new Vector2(layout.Tower.Position.X, layout.Tower.Position.Z)));
        // The rig hangs above and away from what it looks at, so the bounds are checked against
        // the ground point in the middle of the view, not against the rig's own position.
        var start = cam.ViewCenter(cam.Start);
        Assert.True(bounds.Contains(new Vector2(start.X, start.Z)), $"{name}: the camera starts looking outside its bounds at {start}");
        Assert.InRange(cam.Pitch, 45f, 55f);
        Assert.InRange(cam.Yaw, 40f, 50f);

        // Every map starts from the same rig position; the layout's origin puts the tower in view.
        Assert.Equal(new Vector3(289f, 37.4f, 203f), cam.Start, new Vector3Tolerance(0.01f));
        // Measured on the ground from the first view's centre, with the orthographic size as the
        // largest distance allowed.
        var tower = new Vector2(layout.Tower.Position.X - start.X, layout.Tower.Position.Z - start.Z);
        Assert.True(tower.Length() < cam.OrthoSize, $"{name}: the tower is {tower.Length()} from the first view's centre");
    }

    [Theory]
    [MemberData(nameof(MapNames))]
    public void TheViewRayMeetsALimitOnlyOnceTheViewCentreLeavesTheBounds(MapType map, string name)
    {
        using var runtime = new Runtime(new ManualClock());
        var layout = MapLayoutLoader.Load(map);
        // The returned world is not needed. The call is made for the limit colliders it places in
        // the scene, without which no ray could meet a limit.
        MapWorldBuilder.Build(new SceneObject(layout.Root), layout);
        var cam = layout.Camera;
        var b = cam.Bounds;
        // The centre and the four corners, each corner moved one unit inwards. The outside points
        // are two opposite corners moved two units out and a spot three units beyond the middle of
        // each side.
        var inside = new[] { b.Center, b.Min + new Vector2(1f), b.Max - new Vector2(1f), new Vector2(b.Min.X + 1f, b.Max.Y - 1f), new Vector2(b.Max.X - 1f, b.Min.Y + 1f) };
        var outside = new[] { b.Min - new Vector2(2f), b.Max + new Vector2(2f), new Vector2(b.Center.X, b.Max.Y + 3f), new Vector2(b.Min.X - 3f, b.Center.Y), new Vector2(b.Max.X + 3f, b.Center.Y), new Vector2(b.Center.X, b.Min.Y - 3f) };
        foreach (var (points, limited) in new[] { (inside, false), (outside, true) })
        {
            foreach (var p in points)
            {
                // RigFor gives the camera position from which the view centre falls on the ground
                // point. The Y of the 2D point is world z.
                var rig = cam.RigFor(new Vector3(p.X, 0f, p.Y));
                bool any = Physics.RayCast(new Ray(rig, cam.Forward), out var hit);
                // Only the first thing hit counts. Inside the bounds the ray may meet a house, the
                // ground or nothing at all, as long as it is not a limit.
                bool atLimit = any && hit.Collider.SceneObject.CompareTag(MapWorldBuilder.LimitTag);
                Assert.True(atLimit == limited, $"{name}: looking at {p} the ray meets {(any ? hit.Collider.SceneObject.Name + " at " + hit.Point : "nothing")}");
            }
        }
    }

    /// <summary>
    /// Equality within eps, with a constant hash so that vectors counted as equal never differ in
    /// hash.
    /// </summary>
    private sealed class Vector3Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;

        public int GetHashCode(Vector3 v) => 0;
    }
}
