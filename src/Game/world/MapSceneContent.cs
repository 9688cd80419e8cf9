using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Engine.World;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Resources;
using Fernhollow.State;
using Fernhollow.World.Layout;
using Fernhollow.World.Look;
using Fernhollow.World.Overlays;

namespace Fernhollow.World;

/// <summary>
/// The world half of a map scene: the map's static world from its layout file (ground, plots, houses, tower,
/// stroll points, signs, check points, limits and the navigation surface), the worker and passer templates, the camera rig, the world canvas (the tap catcher behind the HUD and
/// the "UnitGroup" of widgets over the world) and the world's managers. The map-scene builder calls
/// <see cref="Build"/>; the start-up then runs the managers' InitMgr in its order (<see cref="InitAll"/> is that
/// order, for tools and tests).
/// </summary>
public sealed class MapSceneContent
{
    public const string WorldCanvasName = "WorldCanvas";
    public const string UnitGroupName = "UnitGroup";
    public const string CamPointName = "CamPoint";
    public const int WorldCanvasSortOrder = -10;

    private static readonly string[] Skins = ["WorkerA", "WorkerB", "WorkerC", "WorkerD", "WorkerE", "WorkerF", "WorkerG", "WorkerH"];

    private MapSceneContent(SceneObject root, WorldPlan plan)
    {
        Root = root;
        Plan = plan;
    }

    public SceneObject Root { get; }

    public WorldPlan Plan { get; }

    public MapManager MapMgr { get; private set; } = null!;

    public BuildManager BuildMgr { get; private set; } = null!;

    public NavigationManager NavMgr { get; private set; } = null!;

    public UnitGroupManager UnitGroupMgr { get; private set; } = null!;

    public CamController Cam { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public ScreenDragEvent Drag { get; private set; } = null!;

    /// <summary>The scene's seams into the house looks and the widgets over houses.</summary>
    public WorldLooks Looks { get; } = new();

    /// <summary>The scene's input flags and callbacks, shared by the camera rig, the tap catcher, the build manager and the widgets.</summary>
    public WorldInput Input { get; } = new();

    /// <summary>The world's own canvas (catcher and widget group) when the HUD did not provide them; else none.</summary>
    public Canvas? WorldCanvas { get; private set; }

    /// <summary>
    /// Builds the world of <paramref name="map"/> in the running engine. <paramref name="root"/> is the map root the
    /// scene builder made ("Town", "Oasis" or "City"), or none to make it here; existing "BuildManager" and
    /// "CamPoint" objects are used when the scene has them.
    /// </summary>
    public static MapSceneContent Build(Runtime runtime, MapType map, SceneObject? root = null)
    {
        root ??= new SceneObject(MapManager.RootName(map));
        var layout = MapWorldBuilder.BuildPlan(root, map);
        var content = new MapSceneContent(root, layout);
        content.Looks.applyHouse = layout.applyHouse;
        layout.Signs.CopyTo(content.Signs, 0);
        WorldSystem.Of(runtime).NavSurface = layout.Surface;
        RegisterTemplates(runtime);

        foreach (var house in layout.Houses)
        {
            var building = house.GetComponent<Building>() ?? house.AddComponent<Building>();
            building.isHaveSecondFloor = layout.SecondFloor.Contains(house.Name);
            var point = house.FindChild("Point");
            if (point != null && point.GetComponent<ColliderPoint>() == null)
            {
                point.AddComponent<ColliderPoint>();
            }

            // Standing passers-by on the house's body come to life when the house is complete.
            if (house.ChildCount > 0)
            {
                var body = house.GetChild(0);
                for (int i = 0; i < body.ChildCount; i++)
                {
                    var child = body.GetChild(i);
                    if ((child.Name == Constant.Passer1 || child.Name == Constant.Passer2) && child.GetComponent<Passer>() == null)
                    {
                        child.AddComponent<Passer>();
                    }
                }
            }
        }

        layout.Tower!.AddComponent<Tower>();

        var managers = new SceneObject("WorldManagers");
        content.MapMgr = managers.AddComponent<MapManager>();
        content.MapMgr.mapRoot = root;
        content.MapMgr.strollPoints.AddRange(layout.StrollPoints);
        content.MapMgr.signA = layout.Signs[0];
        content.MapMgr.signB = layout.Signs[1];
        content.MapMgr.signC = layout.Signs[2];
        content.MapMgr.signD = layout.Signs[3];
        content.NavMgr = managers.AddComponent<NavigationManager>();
        var buildObject = runtime.Scenes.Find("BuildManager") ?? new SceneObject("BuildManager");
        content.BuildMgr = buildObject.GetComponent<BuildManager>() ?? buildObject.AddComponent<BuildManager>();
        content.BuildMgr.Input = content.Input;
        content.BuildMgr.Looks = content.Looks;

        var rig = runtime.Scenes.Find(CamPointName) ?? new SceneObject(CamPointName);
        content.Cam = rig.GetComponent<CamController>() ?? rig.AddComponent<CamController>();
        content.Cam.Input = content.Input;
        var camera = rig.GetComponent<Camera>() ?? rig.GetComponentInChildren<Camera>();
        Vector3 start;
        if (camera == null)
        {
            // The camera looks at the rig from a child: the rig stands on the ground at the centre of the view.
            var camObject = new SceneObject("Main Camera", rig) { Tag = Camera.MainCameraTag };
            camera = camObject.AddComponent<Camera>();
            ShapeCamera(camera, layout);
            camObject.Transform.LocalPosition = -camObject.Transform.Forward * (layout.RigHeight / MathF.Sin(layout.Pitch * MathF.PI / 180f));
            start = layout.ViewCentre;
        }
        else
        {
            // The scene's camera (on the rig or under it) is turned and tilted the map's way; the rig is set back
            // from the first view's centre so that the view centres on it.
            ShapeCamera(camera, layout);
            var forward = camera.Transform.Forward;
            var offset = camera.SceneObject == rig ? Vector3.Zero : camera.Transform.Position - rig.Transform.Position;
            float down = MathF.Max(0.1f, -forward.Y);
            start = layout.ViewCentre - (forward * (layout.RigHeight / down)) - offset;
        }

        content.Camera = camera;
        content.Cam.cam = camera;
        content.Cam.startPosition = start;
        content.Cam.boundsMin = layout.BoundsMin;
        content.Cam.boundsMax = layout.BoundsMax;

        // The tap catcher and the widget group: the HUD's when it built them, else a world canvas of our own
        // below every other canvas.
        var catcher = runtime.Scenes.Find(ScreenDragEvent.CatcherName);
        var group = runtime.Scenes.Find(UnitGroupName);
        Canvas? canvas = null;
        if (catcher == null || group == null)
        {
            canvas = Ui.CreateCanvas(WorldCanvasName, WorldCanvasSortOrder);
            content.WorldCanvas = canvas;
        }

        if (catcher == null)
        {
            var image = Ui.CreateImage(ScreenDragEvent.CatcherName, canvas!.SceneObject, Vector2.Zero, Vector2.Zero, Rgba.Clear);
            image.RectTransform.Stretch();
            catcher = image.SceneObject;
        }

        content.Drag = catcher.GetComponent<ScreenDragEvent>() ?? catcher.AddComponent<ScreenDragEvent>();
        content.Drag.Input = content.Input;
        content.Drag.InstallDefaultActions();
        group ??= Ui.CreateStretched(UnitGroupName, canvas!.SceneObject).SceneObject;
        content.UnitGroupMgr = group.GetComponent<UnitGroupManager>() ?? group.AddComponent<UnitGroupManager>();
        content.UnitGroupMgr.Input = content.Input;
        MapWorldBuilder.BuildUnitPools(group, (name, parent) =>
            name.StartsWith(TipToInterComUnit.NamePrefix, StringComparison.Ordinal) && parent.FindChild(name) == null
                ? TipToInterComUnit.Create(parent, name[TipToInterComUnit.NamePrefix.Length..]).SceneObject
                : null);
        var groupParent = group.Parent ?? group;
        var income = Ui.CreateRect("IncomeGo", groupParent, new Vector2(10f, 10f));
        income.AnchorMin = income.AnchorMax = new Vector2(0.3f, 0.95f);
        income.AnchoredPosition = Vector2.Zero;
        content.UnitGroupMgr.incomeGo ??= income.Transform;
        return content;
    }

    /// <summary>The plot signs A to D, anchors of the plot bubbles.</summary>
    public Transform?[] Signs { get; } = new Transform?[4];

    private static void ShapeCamera(Camera camera, WorldPlan plan)
    {
        if (plan.applyCamera != null)
        {
            plan.applyCamera(camera);
            return;
        }

        camera.Orthographic = true;
        camera.OrthographicSize = plan.OrthoSize;
        camera.Transform.EulerAngles = new Vector3(plan.Pitch, plan.Yaw, 0f);
    }

    /// <summary>The world managers' start, in the map scene's order, then the camera.</summary>
    public void InitAll()
    {
        UnitGroupMgr.InitMgr();
        MapMgr.InitMgr();
        BuildMgr.InitMgr();
        NavMgr.InitMgr();
        MapMgr.SetUnlockCommunityUIUnit();
        Cam.Init();
    }

    /// <summary>Resets every static of the world (a fresh game in tests).</summary>
    public static void ResetStatics()
    {
        MapManager.ResetStatics();
        BuildManager.ResetStatics();
        UnitGroupManager.ResetStatics();
        CamController.ResetStatics();
        ScreenDragEvent.ResetStatics();
        WorldRandom.Reset();
    }

    /// <summary>The worker templates (one per skin and the hero) and the passer template under the "Model/" folder.</summary>
    private static void RegisterTemplates(Runtime runtime)
    {
        var t = runtime.Templates;
        for (int i = 0; i < Skins.Length; i++)
        {
            string path = ResSvc.ModelFolder + Skins[i];
            if (!t.Contains(path))
            {
                var skin = (WorkerModelType)((int)WorkerModelType.A + i);
                t.Register(path, parent => Agent(WorkerLook.Create(parent, WorkChar.Normal, skin), Constant.TagWorker));
            }
        }

        if (!t.Contains(ResSvc.ModelFolder + Constant.WorkerHeroModel))
        {
            t.Register(ResSvc.ModelFolder + Constant.WorkerHeroModel, parent => Agent(WorkerLook.Create(parent, WorkChar.Hero, WorkerModelType.A), Constant.TagWorkerHero));
        }

        if (!t.Contains(ResSvc.ModelFolder + Constant.Passer1))
        {
            int seed = 0;
            t.Register(ResSvc.ModelFolder + Constant.Passer1, parent =>
            {
                var obj = PasserLook.Create(parent, seed++);
                var agent = obj.AddComponent<NavAgent>();
                agent.Radius = 0.3f;
                agent.Enabled = false;
                obj.AddComponent<NavigationPasser>();
                obj.AddComponent<Passer>();
                return obj;
            });
        }
    }

    private static SceneObject Agent(SceneObject obj, string tag)
    {
        obj.Tag = tag;
        var agent = obj.AddComponent<NavAgent>();
        agent.Radius = 0.5f;
        agent.Acceleration = 20f;
        agent.Enabled = false;
        var body = obj.AddComponent<SphereCollider>();
        body.Radius = 0.4f;
        body.Center = new Vector3(0f, 0.6f, 0f);
        obj.AddComponent<NavigationController>();
        obj.AddComponent<WorkChar>();
        return obj;
    }
}
