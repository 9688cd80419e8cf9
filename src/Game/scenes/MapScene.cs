using Fernhollow.Backend.Wire;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Engine.World;
using Fernhollow.Engine;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Bridge;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Resources;
using Fernhollow.Framework.Store;
using Fernhollow.Framework.Texts;
using Fernhollow.Framework.Time;
using Fernhollow.Framework.Util;
using Fernhollow.Framework;
using Fernhollow.State;

namespace Fernhollow.Scenes;

/// <summary>
/// The map scenes 1 to 3, one builder for all: the camera rig "CamPoint", the map root ("Town", "Oasis" or "City"),
/// "BuildManager", the HUD canvas "StaticCanvas" with its full-screen catcher "ControllerFiled" at the back, and last
/// the hub object "GameManager", whose creation runs the map's start-up over what stands.
/// </summary>
public static class MapScene
{
    public const string CameraRigName = "CamPoint";
    public const string CanvasName = "StaticCanvas";
    public const string BuildManagerName = "BuildManager";
    public const string DragCatcherName = "ControllerFiled";

    /// <summary>The map root's name for a map.</summary>
    public static string RootName(MapType map) => map switch
    {
        MapType.SeaSide => "Oasis",
        MapType.City => "City",
        _ => "Town",
    };

    /// <summary>The map of a build index (1 InLand, 2 SeaSide, 3 City).</summary>
    public static MapType MapOf(int buildIndex) => (MapType)(1000 + Math.Clamp(buildIndex, 1, 3));

    public static void Build(Scene scene)
    {
        var map = MapOf(scene.BuildIndex);
        var rig = new SceneObject(CameraRigName) { Tag = Camera.MainCameraTag };
        rig.Transform.Position = new System.Numerics.Vector3(-16.5f, 34f, -22f);
        rig.Transform.LookAt(new System.Numerics.Vector3(0.5f, 0f, 8f));
        var camera = rig.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 24f;
        camera.Background = Rgba.FromBytes(150, 206, 232);
        var root = new SceneObject(RootName(map));

        // The map's ground, until the world's own content is built into the scene.
        var ground = map switch
        {
            MapType.SeaSide => Rgba.FromBytes(236, 214, 160),
            MapType.City => Rgba.FromBytes(150, 154, 160),
            _ => Rgba.FromBytes(120, 178, 96),
        };
        ModelBuilder.Primitive(PrimitiveShape.Plane, "Ground", root, System.Numerics.Vector3.Zero, new System.Numerics.Vector3(80f, 1f, 80f), ground);
        _ = new SceneObject(BuildManagerName);

        var canvas = Ui.CreateCanvas(CanvasName, sortOrder: 10).SceneObject;
        var catcher = Ui.CreateStretched(DragCatcherName, canvas).SceneObject.AddComponent<Image>();
        catcher.Color = Rgba.Clear;
        var parts = new MapSceneParts();
        MapStandInHud.Build(canvas, map);

        var hub = new SceneObject(MapHub.ObjectName);
        hub.AddComponent<EvtSvc>();
        hub.AddComponent<LanguageMgr>();
        hub.AddComponent(new MapHub { Parts = parts, Map = map });
    }
}
