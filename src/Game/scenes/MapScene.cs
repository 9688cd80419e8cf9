using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Engine.World;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;

namespace Fernhollow.Scenes;

/// <summary>
/// The map scenes 1 to 3, one builder for all: the camera rig "CamPoint", the map root ("Town", "Oasis" or "City"),
/// "BuildManager", the HUD canvas "StaticCanvas" with the HUD and its full-screen catcher "ControllerFiled" at the
/// back, the map's world, and last the hub object "GameManager", whose creation runs the map's start-up over what
/// stands. The hub reaches the HUD and the world only through the calls wired here.
/// </summary>
public static class MapScene
{
    public const string CameraRigName = "CamPoint";
    public const string CanvasName = "StaticCanvas";
    public const string BuildManagerName = "BuildManager";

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
        var runtime = Runtime.Current ?? throw new InvalidOperationException("No engine runtime.");
        var rig = new SceneObject(CameraRigName) { Tag = Camera.MainCameraTag };
        var camera = rig.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.Background = Rgba.FromBytes(150, 206, 232);
        var root = new SceneObject(RootName(map));
        _ = new SceneObject(BuildManagerName);

        var canvas = Ui.CreateCanvas(CanvasName, sortOrder: 10).SceneObject;
        var ui = UIManager.Build(canvas);

        // The widgets over the world sit on the HUD's canvas right above its tap catcher, so they get their taps.
        Ui.CreateStretched(MapSceneContent.UnitGroupName, canvas);
        var world = MapSceneContent.Build(runtime, map, root);
        var parts = Wire(ui, world);
        Fernhollow.Panels.BuildWiring.Install(ui, world);
        Fernhollow.Panels.UpgradeWiring.Install(ui, world);

        var hub = new SceneObject(MapHub.ObjectName);
        hub.AddComponent<EvtSvc>();
        hub.AddComponent<LanguageMgr>();
        hub.AddComponent(new MapHub { Parts = parts, Map = map });
    }

    /// <summary>The hub's calls into the HUD and the world, and the hooks between the two (they cannot see each other).</summary>
    private static MapSceneParts Wire(UIManager ui, MapSceneContent world)
    {
        if (ui.belowPanel is { } below)
        {
            below.spawnWorker = hero => MapManager.Instance?.SpawnWorker(hero) == true;
        }

        if (ui.topPanel is { } top)
        {
            top.housesUnderConstruction = () => MapManager.Instance?.buildLst.Count ?? 0;
            world.UnitGroupMgr.incomeGo = top.txtIncome.Transform;
        }

        WorldLooks.incomeAnimation = ui.TopPanelTxtIncomeAni;
        world.BuildMgr.setGamePaused = GameManager.SetGamePaused;
        world.BuildMgr.openRetryPanel = ui.OpenRetryPanel;

        return new MapSceneParts
        {
            InitCamera = world.Cam.Init,
            InitUI = ui.InitMgr,
            InitUnitGroup = world.UnitGroupMgr.InitMgr,
            InitMap = world.MapMgr.InitMgr,
            InitBuild = world.BuildMgr.InitMgr,
            InitNav = world.NavMgr.InitMgr,
            SetUnlockCommunityUIUnit = world.MapMgr.SetUnlockCommunityUIUnit,
            StopOrResumePathFinding = stop => MapManager.Instance?.StopOrResumePathFinding(stop),
            PauseUnitAni = pause =>
            {
                ui.PauseUnitAni(pause);
                WorldInput.PauseUnitAni(pause);
            },
            CheckWorkerNum = () => MapManager.Instance?.CheckWorkerNum(),
            OpenLoadingPanel = ui.OpenLoadingPanel,
            CloseLoadingPanel = () => ui.ClosePanel(Panel.LoadingPanel, 0),
            CheckAllPanelActiveState = ui.CheckAllPanelActiveState,
            OpenOfflinePanel = seconds => ui.OpenPanel(Panel.OffLinePanel, true, seconds, false),
            OpenRetryPanel = ui.OpenRetryPanel,
            OpenNetTipPanel = ui.OpenNetTipPanel,
            PopNoAdvTip = id => ui.PopNoAdvTip(id),
            GetUpdateUnitItemLst = ui.GetUpdateUnitItemLst,
        };
    }
}
