using Fernhollow.Engine.Hosts;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.Scenes;
using Fernhollow.UI;
using Fernhollow.World;

namespace Fernhollow.Bench;

/// <summary>
/// A full InLand map running headless: all 36 houses finished (30 waiting with their yield bubble up, 6 on long
/// automatic cycles), 50 workers strolling, the 10 passers-by, every world widget following the camera. Started
/// through the game's own boot, the real HUD and the shipped map content, on a temp save without a backend.
/// </summary>
internal sealed class WorldSimSetup : IDisposable
{
    public const int Workers = 50;

    private readonly OfflineGame game = new("worldsim");
    private readonly GameBoot boot;

    public WorldSimSetup(bool log = false, bool withHud = true)
    {
        Engine.Log.Enabled = log;
        Host = new HeadlessHost();
        Host.Runtime.Screen.Width = 540;
        Host.Runtime.Screen.Height = 960;
        boot = new GameBoot(game.Options(Host.Clock));
        boot.StartServices();
        I18N.Instance.Init();
        var data = OfflineGame.StartNewGame(boot, MapType.InLand);
        UserInfo.coinNum = 100;
        boot.EnterMap();
        WorldRandom.Seed(11);

        var model = data.CurrentMapYield!;
        int i = 0;
        foreach (var row in model.BuildingCfg.buildingData)
        {
            row.isBuild = true;
            row.isBuildComplete = true;
            row.buildPower = 0;
            row.level = 1 + (i * 7);
            row.buildingYieldOffset = 1f + (i % 5);
            row.isAuto = i % 6 == 5;
            if (row.isAuto)
            {
                row.buildingYieldOffset = 1e6f;
            }

            i++;
        }

        var scene = MapScene.Build(Host.Runtime.Scenes.ActiveScene, new MapSceneOptions { Map = MapType.InLand, Hud = withHud, Hub = false });
        scene.StartManagers();
        Hud = scene.Ui;
        Content = scene.World!;
        for (int w = 0; w < Workers; w++)
        {
            Content.MapMgr.InitWorkerTrack(false);
        }

        // Let every manual cycle finish (bubbles up) and the walkers spread out.
        Host.RunFor(20);
    }

    public string Folder => game.Folder;

    public HeadlessHost Host { get; }

    public MapSceneContent Content { get; }

    /// <summary>The HUD, or none when the setup runs the world alone.</summary>
    public UIManager? Hud { get; }

    public void Dispose()
    {
        boot.Dispose();
        Host.Dispose();
        game.Dispose();
        Engine.Log.Enabled = true;
    }
}
