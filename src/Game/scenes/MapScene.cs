using Fernhollow.Ads;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Engine.World;
using Fernhollow.Framework;
using Fernhollow.Framework.Audio;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.Panels;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;
using Fernhollow.World.Overlays;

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

    /// <summary>The shipped map scene of <paramref name="scene"/>'s build index.</summary>
    public static void Build(Scene scene) => Build(scene, MapSceneOptions.Shipped);

    /// <summary>
    /// Composes a map scene in the running engine: what <paramref name="options"/> asks for of the camera rig and
    /// the map's world, the HUD with the panel table's panels, the calls between them, and last the hub, whose
    /// creation runs the map's start-up. The game, the tests and the benchmarks all build their map scenes here.
    /// </summary>
    public static MapSceneComposition Build(Scene scene, MapSceneOptions options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(options);
        var map = options.Map ?? (scene.BuildIndex is >= 1 and <= 3 || DataManager.Instance is null ? MapOf(scene.BuildIndex) : DataManager.Instance.currentMap);
        var runtime = Runtime.Current ?? throw new InvalidOperationException("No engine runtime.");
        SceneObject? root = null;
        if (options.World)
        {
            if (options.CameraRig)
            {
                var rig = new SceneObject(CameraRigName) { Tag = Camera.MainCameraTag };
                var camera = rig.AddComponent<Camera>();
                camera.Orthographic = true;
                camera.Background = Rgba.FromBytes(150, 206, 232);
            }

            root = new SceneObject(RootName(map));
            _ = new SceneObject(BuildManagerName);
        }

        UIManager? ui = null;
        if (options.Hud)
        {
            var canvas = Ui.CreateCanvas(CanvasName, sortOrder: 10).SceneObject;
            ui = UIManager.Build(canvas, PanelKit.Routes);

            // The widgets over the world sit on the HUD's canvas right above its tap catcher, so they get their taps.
            if (options.World)
            {
                Ui.CreateStretched(MapSceneContent.UnitGroupName, canvas);
                ui.starCreate = StarCreate.Build(canvas);
            }
        }

        var world = options.World ? MapSceneContent.Build(runtime, map, root) : null;
        var parts = Wire(ui, world);
        if (ui != null)
        {
            PanelKit.Install(new PanelSite(ui, world));
            if (ui.GetPanel(Panel.UnlockBuildingPanel) is UnlockBuildingPanel unlock)
            {
                // While a link waits and the first map's second house is unfinished, a build reward keeps it pending.
                unlock.setDeepLinkState = static () =>
                {
                    if (ProcessDeepLinkMgr.Instance is { deeplinkURL.Length: > 0 } links && DataManager.Instance?.GetFirstMap_SecondBuilding_CompleteState() == false)
                    {
                        links.backGroundStart = true;
                    }
                };
            }
        }

        var composition = new MapSceneComposition(map, ui, world, parts);
        if (options.Hub)
        {
            var hub = new SceneObject(MapHub.ObjectName);
            hub.AddComponent<EvtSvc>();
            hub.AddComponent<LanguageMgr>();
            WireFeedback(hub, options, root, ui, world, parts);
            composition.Hub = hub.AddComponent(new MapHub { Parts = parts, Map = map });
            Button.clickSound = composition.Hub.BtnClickSound;
        }

        return composition;
    }

    /// <summary>
    /// The sound and the particle effects on the hub object, started in the hub's order, and the hooks that play
    /// them: taps on the bottom bar and the world, a worker's hit, a house's new stage, coins reaching the counter.
    /// </summary>
    private static void WireFeedback(SceneObject hub, MapSceneOptions options, SceneObject? root, UIManager? ui, MapSceneContent? world, MapSceneParts parts)
    {
        var sound = SoundManager.AddTo(hub, options.SoundFolder ?? SoundManager.DefaultFolder);
        sound.settingRow = static () => DataManager.setting;
        parts.InitSound = sound.InitMgr;
        if (ui == null)
        {
            return;
        }

        var effects = hub.AddComponent<ParticleEffectManager>();
        effects.worldRoot = root;
        parts.InitEffects = effects.InitMgr;
        if (ui.belowPanel is { } below)
        {
            below.clickEffect = type => effects.ClickEffect(type);
        }

        if (world != null)
        {
            world.Drag.tapEffect = effects.TapAtScreen;
            world.Looks.playHitEffect = at =>
            {
                effects.PlayWorkerHit(at);
                sound.PlayEffect(EffectMusicType.hammer);
            };
            world.Looks.playStageEffect = house =>
            {
                effects.PlayStage(house.SceneObject, house.uiPoint);
                MapHub.SetVibration();
            };
            world.Looks.incomeAnimation = () =>
            {
                ui.TopPanelTxtIncomeAni();
                sound.PlayEffect(EffectMusicType.coin);
            };
        }
    }

    /// <summary>
    /// The tutorial's hooks between the HUD and the world: the finger that follows a house, and the speed-up step
    /// of the world's tap catcher (its finger 100 px under the screen's middle, its text, and the step after it).
    /// </summary>
    private static void WireGuide(UIManager ui, MapSceneContent world)
    {
        if (ui.guideFinger is { } finger)
        {
            var move = finger.AddComponent<GuideFingerMove>();
            move.hand = finger.FindChild("Hand")?.GetComponent<RectTransform>();
            ui.fingerFollow = move.Init;
        }

        var drag = world.Drag;
        drag.anyPanelOpen = () => !ui.CheckAllPanelActiveState();
        drag.showGuide = text =>
        {
            if (ui.teachMask?.GetComponent<RectTransform>() is { } mask)
            {
                ui.GuideEffect(mask.Position - new System.Numerics.Vector2(0f, SpeedUpFingerDrop));
            }

            ui.PopNoAdvTipInMiddle(text);
        };
        drag.closeGuide = () =>
        {
            ui.CloseNoAdvTip();
            ui.CloseGuideEffect();
        };
        drag.guideFinished = static () =>
        {
            if (GameManager.Instance is not { } gm)
            {
                return;
            }

            if (gm.stepLst is { OpenBuildingPanel: 0 })
            {
                gm.OpenUpdateBuidlingPanel();
            }
            else
            {
                gm.isTeaching = false;
            }
        };
        ui.armSpeedUp = id =>
        {
            drag.stepLst = GameManager.Instance?.stepLst;
            drag.InitGuideToAddSpeed(id);
        };
    }

    /// <summary>How far under the screen's middle the speed-up step's finger stands, in pixels.</summary>
    private const float SpeedUpFingerDrop = 100f;

    /// <summary>The hub's calls into the HUD and the world, and the hooks between the two (they cannot see each other).</summary>
    private static MapSceneParts Wire(UIManager? ui, MapSceneContent? world)
    {
        if (ui?.belowPanel is { } below)
        {
            below.spawnWorker = hero => MapManager.Instance?.SpawnWorker(hero) == true;
        }

        if (ui?.topPanel is { } top)
        {
            top.housesUnderConstruction = () => MapManager.Instance?.buildLst.Count ?? 0;
            if (world != null)
            {
                world.UnitGroupMgr.incomeGo = top.txtIncome.Transform;
            }
        }

        if (world != null)
        {
            OverlayLooks.Install(world.Looks, world.UnitGroupMgr.SceneObject);
            var build = world.BuildMgr;
            build.setGamePaused = GameManager.SetGamePaused;
            world.MapMgr.isTeaching = static () => GameManager.Instance?.isTeaching == true;
            build.showPlotUnlock = plot => OverlayLooks.ShowPlotUnlock(plot);
            if (ui != null)
            {
                world.MapMgr.popBoostOffer = type =>
                {
                    switch (type)
                    {
                        case 1:
                            ui.PopWorkerPowerDoubleAdv(MapManager.OfferMinutes);
                            break;
                        case 2:
                            ui.PopWorkerSpeedDoubleAdv(MapManager.OfferMinutes);
                            break;
                        case 3:
                            ui.PopYieldDoubleAdv(MapManager.OfferMinutes);
                            break;
                    }
                };
                world.Looks.incomeAnimation = ui.TopPanelTxtIncomeAni;
                build.openRetryPanel = ui.OpenRetryPanel;
                build.closeNoAdvTip = ui.CloseNoAdvTip;
                build.openUpgradePanel = hit =>
                    ui.OpenPanel(Panel.UpdateBuildingPanel, ui.GetPanel(Panel.UpdateBuildingPanel)?.WasInitialised != true, hit, false);
            }
        }

        if (ui != null && world != null)
        {
            WireGuide(ui, world);
        }

        var parts = new MapSceneParts
        {
            StopOrResumePathFinding = stop => MapManager.Instance?.StopOrResumePathFinding(stop),
            CheckWorkerNum = () => MapManager.Instance?.CheckWorkerNum(),
        };
        if (world != null)
        {
            parts.PauseUnitAni = world.Input.PauseUnitAni;
            parts.InitCamera = world.Cam.Init;
            parts.InitUnitGroup = world.UnitGroupMgr.InitMgr;
            parts.InitMap = world.MapMgr.InitMgr;
            parts.InitBuild = world.BuildMgr.InitMgr;
            parts.BuildManager = world.BuildMgr;
            parts.InitNav = world.NavMgr.InitMgr;
            parts.SetUnlockCommunityUIUnit = world.MapMgr.SetUnlockCommunityUIUnit;
        }

        if (ui != null)
        {
            parts.InitUI = ui.InitMgr;
            parts.PauseUnitAni = pause =>
            {
                ui.PauseUnitAni(pause);
                world?.Input.PauseUnitAni(pause);
            };
            parts.OpenLoadingPanel = ui.OpenLoadingPanel;
            parts.CloseLoadingPanel = () => ui.ClosePanel(Panel.LoadingPanel, 0);
            parts.CheckAllPanelActiveState = ui.CheckAllPanelActiveState;
            parts.OpenOfflinePanel = seconds => ui.OpenPanel(Panel.OffLinePanel, true, seconds, false);
            parts.OpenRetryPanel = ui.OpenRetryPanel;
            parts.OpenNetTipPanel = ui.OpenNetTipPanel;
            parts.PopNoAdvTip = id => ui.PopNoAdvTip(id);
            parts.GetUpdateUnitItemLst = ui.GetUpdateUnitItemLst;
            parts.PopUpPanelUnInit = () => ui.msgPopUpPanel?.UnInit();
            parts.PopUpPanelDelayInit = () => (ui.msgPopUpPanel as MsgPopUpPanel)?.DelayInit();
        }

        return parts;
    }
}
