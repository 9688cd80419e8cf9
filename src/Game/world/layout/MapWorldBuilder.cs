using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.World;
using Fernhollow.Framework.Records;
using Fernhollow.World.Look;

namespace Fernhollow.World.Layout;

/// <summary>
/// Builds a map's static world under its root from the layout: ground and roads, the plots with their borders,
/// lots and signs, the houses of each plot, the tower, decor, stroll points, the "CheckPoint" triggers and the
/// "Limit" colliders. The world's behaviour (houses, workers, camera) is added on top by its own components.
/// </summary>
public static class MapWorldBuilder
{
    public const string HouseGroupName = "HouseGroup";
    public const string TowerName = "Tower_0";
    public const string ProductionPointName = "ProductionPoint";
    public const string PasserPointName = "PasserPoint";
    public const string UIPointName = "UIPoint";
    public const string PointName = "Point";
    public const string ColliderName = "Collider";
    public const string BuildingTag = "Building";
    public const string PointTag = "Point";
    public const string CheckPointTag = "CheckPoint";
    public const string LimitTag = "Limit";

    /// <summary>
    /// The direction sunlight travels in the maps: down and away from the camera's left, so the two walls a
    /// house shows are both lit and shadows fall to the right. Give it to the world's render pass.
    /// </summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.6f, -0.75f, 0.42f));

    /// <summary>The units parked under "UnitGroup" for reuse, by name.</summary>
    public static readonly IReadOnlyList<string> UnitPoolNames =
    [
        "AdvUpdateLevelUnit0", "AdvUpdateLevelUnit1", "AdvUpdateLevelUnit2",
        "TipToComUnit_B", "TipToComUnit_C", "TipToComUnit_D",
        "UnlockComUnitB", "UnlockComUnitC", "UnlockComUnitD",
    ];

    public static MapWorld Build(SceneObject root, MapLayout layout)
    {
        var world = new MapWorld(root, layout);
        MapGroundBuilder.Ground(root, layout);

        var plots = new SceneObject("Plots", root);
        var sites = LookParts.Model("Sites", root);
        foreach (var plot in layout.Plots)
        {
            var (patch, lots) = MapGroundBuilder.Plot(plots, sites, plot, layout.Theme, layout.Roads);
            world.AddPlotGround(plot.Letter, patch, lots);
        }

        var decor = new SceneObject("Decor", root);
        int seed = 0;
        foreach (var d in layout.Decor)
        {
            DecorLook.Build(decor, d.Kind, d.Position, d.Scale, d.Yaw, seed++);
        }

        BuildHouses(world, root, layout);
        BuildTower(world, root, layout);

        var strollGroup = new SceneObject("StrollPoints", root);
        var stroll = new List<SceneObject>();
        for (int i = 0; i < layout.StrollPoints.Count; i++)
        {
            var p = new SceneObject("StrollPoint" + i, strollGroup);
            p.Transform.Position = layout.StrollPoints[i];
            stroll.Add(p);
        }

        world.StrollPoints = stroll;

        var signGroup = new SceneObject("Signs", root);
        var signs = new List<SceneObject>();
        foreach (var plot in layout.Plots)
        {
            var sign = LookParts.Model("Sign" + plot.Letter, signGroup);
            sign.Transform.Position = plot.Sign;
            SignLook.Build(sign, plot.Letter, Palette.Family(layout.Theme, plot.Letter).Roof);
            signs.Add(sign);
        }

        world.Signs = signs;

        var checkGroup = new SceneObject("CheckPoints", root);
        var checks = new List<SceneObject>();
        foreach (var site in layout.Sites)
        {
            var c = new SceneObject("CheckPoint_" + site.Name, checkGroup) { Tag = CheckPointTag };
            c.Transform.Position = site.Point;
            c.Transform.LocalEulerAngles = new Vector3(0f, site.Yaw, 0f);
            var box = c.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = MapLayout.CheckPointSize;
            box.Center = new Vector3(0f, MapLayout.CheckPointSize.Y / 2f, 0f);
            checks.Add(c);
        }

        world.CheckPoints = checks;

        var limitGroup = new SceneObject("Limits", root);
        var limits = new List<SceneObject>();
        for (int i = 0; i < layout.Limits.Count; i++)
        {
            var v = layout.Limits[i];
            var l = new SceneObject("Limit" + i, limitGroup) { Tag = LimitTag };
            l.Transform.Position = v.Center;
            l.AddComponent<BoxCollider>().Size = v.Size;
            limits.Add(l);
        }

        world.Limits = limits;
        return world;
    }

    /// <summary>
    /// Points a camera the way the map is seen: orthographic, turned and tilted as the layout says, its sky behind,
    /// and the world's sunlight from the side that lights the walls the camera sees.
    /// </summary>
    public static void ApplyCamera(Camera camera, MapLayout layout)
    {
        var c = layout.Camera;
        camera.Orthographic = true;
        camera.OrthographicSize = c.OrthoSize;
        camera.Transform.EulerAngles = new Vector3(c.Pitch, c.Yaw, 0f);
        camera.Background = c.Background;
        camera.FarClip = 600f;
        WorldSystem.Of(camera.Runtime).RenderPass.LightDirection = SunDirection;
    }

    /// <summary>
    /// Builds the map's world from its shipped layout under <paramref name="root"/> and describes it for the
    /// simulation: the houses plot by plot, the second floors, tower, stroll points, signs, navigation surface and
    /// camera. The houses' looks are wired to <see cref="HouseLook.Apply"/>.
    /// </summary>
    public static WorldPlan BuildPlan(SceneObject root, MapType map) => BuildPlan(root, MapLayoutLoader.Load(map));

    public static WorldPlan BuildPlan(SceneObject root, MapLayout layout)
    {
        var world = Build(root, layout);
        var plan = new WorldPlan
        {
            Tower = world.Tower,
            Surface = layout.CreateNavSurface(),
            ViewCentre = layout.Camera.StartCenter,
            BoundsMin = layout.Camera.BoundsMin,
            BoundsMax = layout.Camera.BoundsMax,
            Yaw = layout.Camera.Yaw,
            Pitch = layout.Camera.Pitch,
            OrthoSize = layout.Camera.OrthoSize,
            RigHeight = layout.Camera.Start.Y,
            applyCamera = camera => ApplyCamera(camera, layout),
        };
        foreach (var plot in layout.Plots)
        {
            plan.Houses.AddRange(world.Plot(plot.Letter));
            foreach (var site in plot.Sites)
            {
                if (site.SecondFloor)
                {
                    plan.SecondFloor.Add(site.Name);
                }
            }
        }

        foreach (var p in world.StrollPoints)
        {
            plan.StrollPoints.Add(p.Transform);
        }

        for (int i = 0; i < world.Signs.Count && i < plan.Signs.Length; i++)
        {
            plan.Signs[i] = world.Signs[i].Transform;
        }

        plan.applyHouse = (house, level, state) => HouseLook.Apply(house, level, state);
        return plan;
    }

    /// <summary>
    /// Parks the reusable units under "UnitGroup": each of <see cref="UnitPoolNames"/> made by
    /// <paramref name="create"/> (which may return null to skip one), named, tagged "Untagged" and inactive.
    /// </summary>
    public static IReadOnlyList<SceneObject> BuildUnitPools(SceneObject unitGroup, Func<string, SceneObject, SceneObject?> create)
    {
        var made = new List<SceneObject>();
        foreach (var name in UnitPoolNames)
        {
            if (create(name, unitGroup) is { } unit)
            {
                unit.Name = name;
                unit.Tag = SceneObject.Untagged;
                unit.SetActive(false);
                made.Add(unit);
            }
        }

        return made;
    }

    private static void BuildHouses(MapWorld world, SceneObject root, MapLayout layout)
    {
        var houseGroup = new SceneObject(HouseGroupName, root);
        world.HouseGroup = houseGroup;
        int passer = 0;
        foreach (var plot in layout.Plots)
        {
            var group = new SceneObject(plot.Letter + "Group", houseGroup);
            foreach (var site in plot.Sites)
            {
                var house = LookParts.Model(site.Name, group);
                house.Transform.Position = site.Position;
                house.Transform.LocalEulerAngles = new Vector3(0f, site.Yaw, 0f);
                var memo = HouseLook.Build(house, layout.Theme, plot.Letter, site.Footprint, site.SecondFloor, site.Place);

                // Standing passers-by at the front of some houses.
                if (site.Place % 3 == 2 || site.Place % 5 == 4)
                {
                    var body = house.GetChild(0);
                    string name = site.Place % 3 == 2 ? "Passer1" : "Passer2";
                    var p = new SceneObject(name, body);
                    float side = (site.Place & 1) == 0 ? 1f : -1f;
                    p.Transform.LocalPosition = new Vector3(side * site.Footprint.X * 0.32f, 0f, (-site.Footprint.Y * 0.4f) - 1.4f);
                    p.Transform.LocalEulerAngles = new Vector3(0f, 180f + (side * 25f), 0f);
                    PasserLook.Build(p, passer++);
                }

                var collider = new SceneObject(ColliderName, house) { Tag = BuildingTag };
                var box = collider.AddComponent<BoxCollider>();
                box.Size = new Vector3(site.Footprint.X, memo.CottageTop, site.Footprint.Y);
                box.Center = new Vector3(0f, memo.CottageTop / 2f, 0f);

                var ui = new SceneObject(UIPointName, house);
                // Above the cottage's roof; a house with a second floor raises it when the floor appears. City blocks
                // grow more than a storey at a time, so their anchor starts higher.
                ui.Transform.LocalPosition = new Vector3(0f, memo.CottageTop + (layout.Theme == MapTheme.City ? 2.4f : 1.2f), 0f);

                var point = new SceneObject(PointName, house) { Tag = PointTag };
                point.Transform.Position = site.Point;
                var trigger = point.AddComponent<BoxCollider>();
                trigger.IsTrigger = true;
                trigger.Size = MapLayout.PointSize;
                trigger.Center = new Vector3(0f, MapLayout.PointSize.Y / 2f, 0f);

                HouseLook.Apply(house, 1, HouseLookState.Built);
                world.AddHouse(plot.Letter, house);
            }
        }
    }

    private static void BuildTower(MapWorld world, SceneObject root, MapLayout layout)
    {
        var t = layout.Tower;
        var tower = new SceneObject(TowerName, root);
        tower.Transform.Position = t.Position;
        tower.Transform.LocalEulerAngles = new Vector3(0f, t.Yaw, 0f);
        TowerLook.Build(tower, layout.Theme, t.Footprint, out float height);
        world.TowerHeight = height;
        var production = new SceneObject(ProductionPointName, tower);
        production.Transform.Position = t.Spawn;
        var passer = new SceneObject(PasserPointName, production);
        passer.Transform.LocalPosition = Vector3.Zero;
        world.Tower = tower;
        world.ProductionPoint = production;
        world.PasserPoint = passer;
    }
}
