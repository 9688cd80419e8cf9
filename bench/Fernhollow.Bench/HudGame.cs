using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.Scenes;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;

namespace Fernhollow.Bench;

/// <summary>
/// An InLand game past its first steps in a temp folder (no backend), with the real HUD built and initialised on
/// "StaticCanvas" over a plain stand-in for the world: the setup of the HUD benchmark and the HUD sample.
/// </summary>
internal sealed class HudGame : IDisposable
{
    private readonly OfflineGame game = new("hud");
    private readonly GameBoot boot;

    public HudGame(IClock? clock, Language language = Language.English, long money = 1234567, bool withHud = true, bool realWorld = false)
    {
        // Preferences and every other device file live in this game's own folder.
        Engine.Platform.Device.Init(Folder);
        boot = new GameBoot(game.Options(clock, new OfflineHooks()));
        boot.StartServices();
        I18N.Instance.Init();
        UserInfo.coinNum = 12500;
        UserInfo.diamondNum = 86;
        UserInfo.ticketNum = 42;
        OfflineGame.StartNewGame(boot, MapType.InLand);
        Data.curLanguage = language;
        LanguageMgr.Instance.language = language;
        boot.EnterMap();
        Data.CurrentMapYield!.TotalRevenue.SetBigValue(money);
        Data.CurrentMapYield.mapSaveData.currentWorkerAmount = 1;

        if (realWorld)
        {
            BuildWithWorld();
            return;
        }

        var world = Ui.CreateCanvas("WorldStandIn", 0);
        world.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        Ui.CreateStretched("Grass", world.SceneObject).SceneObject.AddComponent<Engine.UI.Image>().Color = Rgba.FromBytes(0x86, 0xC8, 0x6A);
        Road(world.SceneObject, new Vector2(1400, 150), new Vector2(0, 120), 0);
        Road(world.SceneObject, new Vector2(150, 2200), new Vector2(-150, 0), 0);
        for (int i = 0; i < 6; i++)
        {
            var house = Ui.CreateImage("House" + i, world.SceneObject, new Vector2(190, 170), new Vector2(-380 + ((i % 3) * 380), (i / 3 * 420) - 220), Rgba.FromBytes(0xF4, 0xE9, 0xD8), UiArt.Round);
            house.Type = ImageType.Sliced;
            var roof = Ui.CreateImage("Roof", house.SceneObject, new Vector2(220, 70), new Vector2(0, 100), i % 2 == 0 ? Rgba.FromBytes(0xE0, 0x5A, 0x3C) : Rgba.FromBytes(0xF2, 0x8C, 0x28), UiArt.Round);
            roof.Type = ImageType.Sliced;
        }

        if (!withHud)
        {
            return;
        }

        // The stand-in world has no tower: a hire starts a worker at once, as the world reports it.
        var scene = MapScene.Build(Runtime.Current!.Scenes.ActiveScene, new MapSceneOptions { Map = MapType.InLand, World = false, Hub = false });
        scene.Ui!.belowPanel!.spawnWorker = _ =>
        {
            GameManager.SendEvt(EvtID.ChangeWorkerAmount, 1);
            return true;
        };
        scene.StartManagers();
        Mgr = scene.Ui;
    }

    public string Folder => game.Folder;

    /// <summary>The map's world when built with it (houses, tower, workers, camera), else null.</summary>
    public MapSceneContent? World { get; private set; }

    /// <summary>The screen manager (null in a game built without the HUD).</summary>
    public UIManager Mgr { get; private set; } = null!;

    public DataManager Data => boot.Data!;

    public void Dispose()
    {
        boot.Dispose();
        game.Dispose();
    }

    /// <summary>The HUD over the real InLand world, composed and started as the map scene is.</summary>
    private void BuildWithWorld()
    {
        var scene = MapScene.Build(Runtime.Current!.Scenes.ActiveScene, new MapSceneOptions { Map = MapType.InLand, Hub = false });
        scene.StartManagers();
        World = scene.World;
        Mgr = scene.Ui!;
    }

    private static void Road(SceneObject parent, Vector2 size, Vector2 at, float turn)
    {
        var road = Ui.CreateImage("Road", parent, size, at, Rgba.FromBytes(0xE8, 0xD3, 0x9E));
        road.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
    }
}
