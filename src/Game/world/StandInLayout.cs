using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.World;
using Fernhollow.State;
using Fernhollow.Engine.Graphics;
using Fernhollow.Framework.Records;

namespace Fernhollow.World;


/// <summary>
/// The map's ground plan until the map layouts take over: four plots of 12, 10, 8 and 6 sites around a cross of
/// roads, the worker tower at the bottom with its door on the road, four stroll points at the road ends,
/// "CheckPoint" volumes on the garden path of every house, "Limit" walls beyond the edges, and the walkable roads
/// and paths the navigation surface is built from.
/// </summary>
public static class StandInLayout
{
    public static readonly int[] SitesPerPlot = [12, 10, 8, 6];
    private static readonly string[] Groups = ["AGroup", "BGroup", "CGroup", "DGroup"];

    /// <summary>Builds the plan under <paramref name="root"/> (the map root) for <paramref name="map"/>.</summary>
    public static WorldPlan Build(SceneObject root, MapType map)
    {
        var layout = new WorldPlan();
        var (grass, road) = map switch
        {
            MapType.SeaSide => (Rgba.FromBytes(236, 214, 160, 255), Rgba.FromBytes(250, 240, 214, 255)),
            MapType.City => (Rgba.FromBytes(150, 156, 162, 255), Rgba.FromBytes(92, 96, 104, 255)),
            _ => (Rgba.FromBytes(126, 186, 96, 255), Rgba.FromBytes(222, 200, 150, 255)),
        };
        ModelBuilder.Primitive(PrimitiveShape.Plane, "Ground", root, new Vector3(0f, 0f, -5f), new Vector3(110f, 1f, 110f), grass);
        if (map == MapType.SeaSide)
        {
            ModelBuilder.Primitive(PrimitiveShape.Plane, "Sea", root, new Vector3(0f, 0.005f, 42f), new Vector3(110f, 1f, 24f), Rgba.FromBytes(64, 196, 206, 255));
        }

        var nav = new NavSurfaceBuilder(new Vector2(-44f, -40f), new Vector2(44f, 28f), cellSize: 0.5f) { AgentRadius = 0.3f };
        void Road(string name, Vector2 min, Vector2 max)
        {
            var c = (min + max) / 2f;
            var s = max - min;
            ModelBuilder.Primitive(PrimitiveShape.Plane, name, root, new Vector3(c.X, 0.01f, c.Y), new Vector3(s.X, 1f, s.Y), road);
            nav.AddWalkable(min, max);
        }

        Road("RoadSouth", new Vector2(-40f, -26f), new Vector2(40f, -22f));
        Road("RoadMiddle", new Vector2(-40f, -4f), new Vector2(40f, 0f));
        Road("RoadNorth", new Vector2(-40f, 18f), new Vector2(40f, 22f));
        Road("RoadCentre", new Vector2(-2f, -34f), new Vector2(2f, 22f));
        Road("RoadWest", new Vector2(-40f, -26f), new Vector2(-36f, 22f));
        Road("RoadEast", new Vector2(36f, -26f), new Vector2(40f, 22f));

        // Plots: A and B between the south and middle roads, C and D between the middle and north roads.
        var houseGroup = new SceneObject("HouseGroup", root);
        (float x0, float x1, float zSouth, float zNorth)[] blocks =
        [
            (-34f, -4f, -18f, -8f),
            (4f, 34f, -18f, -8f),
            (-34f, -4f, 4f, 14f),
            (4f, 34f, 4f, 14f),
        ];
        for (int p = 0; p < 4; p++)
        {
            var group = new SceneObject(Groups[p], houseGroup);
            int n = SitesPerPlot[p];
            int perRow = n / 2;
            var (x0, x1, zs, zn) = blocks[p];
            var kerb = new Rgba(grass.R * 0.85f, grass.G * 0.85f, grass.B * 0.85f);
            ModelBuilder.Primitive(PrimitiveShape.Plane, "Plot" + (char)('A' + p), root, new Vector3((x0 + x1) / 2f, 0.004f, (zs + zn) / 2f), new Vector3(x1 - x0 + 6f, 1f, zn - zs + 8f), kerb);
            for (int i = 0; i < n; i++)
            {
                int row = i / perRow, col = i % perRow;
                float x = perRow == 1 ? (x0 + x1) / 2f : x0 + ((x1 - x0) * col / (perRow - 1));
                bool south = row == 0;
                float z = south ? zs : zn;
                float front = south ? -1f : 1f;
                var site = new Vector3(x, 0f, z);
                layout.Houses.Add(BuildSite(group, (char)('A' + p) + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), site, front, nav));
            }
        }

        // The tower: the tallest building, its door on the centre road.
        var tower = new ModelBuilder("Tower_0", root)
            .Part(PrimitiveShape.Cylinder, new Vector3(0f, 6f, 0f), new Vector3(6f, 12f, 6f), Rgba.FromBytes(230, 220, 200, 255), name: "Keep")
            .Part(PrimitiveShape.Cone, new Vector3(0f, 14f, 0f), new Vector3(7f, 4f, 7f), Rgba.FromBytes(200, 70, 50, 255), name: "Top")
            .Part(PrimitiveShape.Box, new Vector3(0f, 17.5f, 0f), new Vector3(0.15f, 3f, 0.15f), Rgba.FromBytes(90, 70, 50, 255), name: "Mast")
            .Part(PrimitiveShape.Box, new Vector3(0.7f, 18.4f, 0f), new Vector3(1.3f, 0.8f, 0.05f), Rgba.FromBytes(255, 200, 40, 255), name: "Flag")
            .Build();
        tower.Transform.Position = new Vector3(0f, 0f, -39f);
        nav.AddObstacle(new Vector3(0f, 0f, -39f), new Vector2(6f, 6f));
        var production = new SceneObject(World.Tower.ProductionPointName, tower);
        production.Transform.LocalPosition = new Vector3(0f, 0f, 6f);
        _ = new SceneObject(World.Tower.PasserPointName, production);
        layout.Tower = tower;

        var strolls = new SceneObject("StrollPoints", root);
        Vector3[] ends = [new(-38f, 0f, -24f), new(38f, 0f, -24f), new(38f, 0f, 20f), new(-38f, 0f, 20f)];
        for (int i = 0; i < ends.Length; i++)
        {
            var point = new SceneObject("StrollPoint" + (i + 1), strolls);
            point.Transform.Position = ends[i];
            layout.StrollPoints.Add(point.Transform);
        }

        // Walls beyond the edges: the camera's view meeting one stops the pan.
        var limits = new SceneObject("Limits", root);
        (Vector3 c, Vector3 s)[] walls =
        [
            (new Vector3(-70f, 0f, -5f), new Vector3(40f, 4f, 160f)),
            (new Vector3(70f, 0f, -5f), new Vector3(40f, 4f, 160f)),
            (new Vector3(0f, 0f, -75f), new Vector3(180f, 4f, 40f)),
            (new Vector3(0f, 0f, 58f), new Vector3(180f, 4f, 40f)),
        ];
        for (int i = 0; i < walls.Length; i++)
        {
            var wall = new SceneObject("Limit" + (i + 1), limits) { Tag = CamController.LimitTag };
            wall.Transform.Position = walls[i].c;
            wall.AddComponent<BoxCollider>().Size = walls[i].s;
        }

        Decor(root, map);
        layout.Surface = nav.Build();
        layout.ViewCentre = new Vector3(-12f, 0f, -20f);
        layout.BoundsMin = new Vector2(-40f, -40f);
        layout.BoundsMax = new Vector2(40f, 26f);
        return layout;
    }

    /// <summary>One house site: body, UI anchor, hit point with its check point on the garden path, and the tap collider.</summary>
    private static SceneObject BuildSite(SceneObject group, string name, Vector3 site, float front, NavSurfaceBuilder nav)
    {
        var house = new SceneObject(name, group);
        house.Transform.Position = site;
        if (front > 0f)
        {
            house.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        }

        var body = new SceneObject("Body", house);
        if (name.EndsWith('2') && name.Length == 2)
        {
            // The second house of each plot has a neighbour standing by its door.
            var standing = StandInLooks.Passer(body, name[0]);
            standing.Name = Constant.Passer1;
            standing.Transform.LocalPosition = new Vector3(1.8f, 0f, -2.6f);
        }
        var ui = new SceneObject("UIPoint", house);
        ui.Transform.LocalPosition = new Vector3(0f, 9f, 0f);

        // The path runs from the door (on the house's -z side) to the road.
        var point = new SceneObject("Point", house) { Tag = Constant.TagNavPoint };
        point.Transform.LocalPosition = new Vector3(0f, 0.5f, -3f);
        var trigger = point.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.6f, 1.5f, 1.2f);
        point.AddComponent<ColliderPoint>();

        var check = new SceneObject("CheckPoint", house) { Tag = Constant.TagCheckPoint };
        // Around the hit point only, clear of the road, so that workers walking past never touch it.
        check.Transform.LocalPosition = new Vector3(0f, 0.5f, -3f);
        var checkBox = check.AddComponent<BoxCollider>();
        checkBox.IsTrigger = true;
        checkBox.Size = new Vector3(1.8f, 1.5f, 1.2f);

        var hit = new SceneObject("Hit", house) { Tag = Constant.TagBuilding };
        var box = hit.AddComponent<BoxCollider>();
        box.Size = new Vector3(4.4f, 6f, 4.4f);
        box.Center = new Vector3(0f, 3f, 0f);

        nav.AddObstacle(site, new Vector2(4.2f, 4.2f));

        // The garden path runs from the door to the middle of the nearest road on the door's side.
        float door = site.Z + (front * 2.2f);
        float road = front < 0f ? (site.Z < -10f ? -24f : -2f) : (site.Z < 0f ? -2f : 20f);
        nav.AddWalkable(new Vector2(site.X - 1f, MathF.Min(door, road)), new Vector2(site.X + 1f, MathF.Max(door, road)));
        return house;
    }

    private static void Decor(SceneObject root, MapType map)
    {
        var decor = new SceneObject("Decor", root);
        var leaf = map switch
        {
            MapType.SeaSide => Rgba.FromBytes(70, 170, 110, 255),
            MapType.City => Rgba.FromBytes(90, 150, 90, 255),
            _ => Rgba.FromBytes(60, 140, 70, 255),
        };
        for (int i = 0; i < 14; i++)
        {
            float x = -42f + (i * 6.4f);
            var tree = new ModelBuilder("Tree" + i, decor)
                .Part(PrimitiveShape.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.4f, 1.6f, 0.4f), Rgba.FromBytes(120, 84, 54, 255))
                .Part(i % 2 == 0 ? PrimitiveShape.Cone : PrimitiveShape.Sphere, new Vector3(0f, 2.6f, 0f), new Vector3(2.2f, 2.6f, 2.2f), leaf)
                .Build();
            tree.Transform.Position = new Vector3(x, 0f, 25.5f);
        }
    }
}
