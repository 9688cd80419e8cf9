using Fernhollow.Backend;
using Fernhollow.Engine.Hosts;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Records;
using Fernhollow.Scenes;
using Fernhollow.State;
using Fernhollow.World;

namespace Fernhollow.Bench;

/// <summary>
/// A full InLand map running headless: all 36 houses finished (30 waiting with their yield bubble up, 6 on long
/// automatic cycles), 50 workers strolling, the 10 passers-by, every world widget following the camera. Started
/// through the game's own boot and the shipped map content, on a temp save without a backend.
/// </summary>
internal sealed class WorldSimSetup : IDisposable
{
    public const int Workers = 50;

    private readonly GameBoot boot;

    public WorldSimSetup(bool log = false)
    {
        Folder = Path.Combine(Path.GetTempPath(), "fernhollow-worldsim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Engine.Log.Enabled = log;
        Host = new HeadlessHost();
        Host.Runtime.Screen.Width = 540;
        Host.Runtime.Screen.Height = 960;
        boot = new GameBoot(new GameBootOptions
        {
            DataFolder = Folder,
            Settings = GameSettings.Defaults,
            StartLocalBackend = false,
            Clock = Host.Clock,
        });
        boot.StartServices();
        var data = boot.Data!;
        data.currentMap = MapType.InLand;
        data.InitBaseData();
        data.StartNewGameFromDB();
        data.loadDataSuccess = true;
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

        Content = MapSceneContent.Build(Host.Runtime, MapType.InLand);
        Content.InitAll();
        for (int w = 0; w < Workers; w++)
        {
            Content.MapMgr.InitWorkerTrack(false);
        }

        // Let every manual cycle finish (bubbles up) and the walkers spread out.
        Host.RunFor(20);
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public MapSceneContent Content { get; }

    public void Dispose()
    {
        boot.Dispose();
        Host.Dispose();
        GameStatics.ResetAll();
        Engine.Log.Enabled = true;
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
