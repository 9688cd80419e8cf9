using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.Panels;
using Fernhollow.Scenes;
using Fernhollow.State;

namespace Fernhollow.Bench.Samples;

/// <summary>
/// One purchase in the window, played offline: the price grids of the next houses (one affordable, one not), the
/// house bought and under construction with its tip and a worker on the way, and the build-reward card with the
/// coins flying to the top bar.
/// <c>build-sample [--stage grid|build|reward] [--screenshot PATH] [--frames N]</c>. The clock stops at the stage's
/// moment; the screenshot is taken some frames later (520 unless told).
/// </summary>
public sealed class BuildSample : ICustomRun
{
    private const string Granted = """{"code":1,"message":"","data":{"goldNum":1250,"diamondNum":5,"ticketNum":2,"tripleRewardSign":7,"assetsVO":{"goldNum":1250,"diamondNum":25,"ticket":2}}}""";

    public string Name => "build-sample";

    public string Description => "A house bought, built and rewarded (--stage grid|build|reward --screenshot PATH --frames N)";

    public int Run(string[] args)
    {
        string? screenshot = null;
        int frames = 0;
        string stage = "grid";
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--screenshot" && i + 1 < args.Length)
            {
                screenshot = Path.GetFullPath(args[++i]);
            }
            else if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], out int n))
            {
                frames = Math.Max(2, n);
            }
            else if (args[i] == "--stage" && i + 1 < args.Length)
            {
                stage = args[++i];
            }
        }

        if (frames == 0)
        {
            frames = 520;
        }

        using var game = new OfflineGame("buildsample");
        var runtime = new Runtime(new ManualClock());
        runtime.Screen.Width = 540;
        runtime.Screen.Height = 960;
        using var boot = new GameBoot(game.Options());
        runtime.Scenes.Register(1, "Build", scene => Build(scene, boot, stage));
        runtime.Scenes.LoadScene(1);
        return OfflineGame.RunInWindow(runtime, "Fernhollow build pipeline", screenshot, frames, Rgba.FromBytes(150, 206, 232));
    }

    private static void Build(Scene scene, GameBoot boot, string stage)
    {
        boot.StartServices();

        // Offline: no backend client, so the unlock is accepted at once and the reward comes from the script.
        NetManager.ResetStatics();
        I18N.Instance.Init();
        var data = OfflineGame.StartNewGame(boot, MapType.InLand);
        data.curLanguage = Language.English;
        LanguageMgr.Instance.language = Language.English;
        UserInfo.coinNum = 100;
        UserInfo.diamondNum = 20;
        boot.EnterMap();
        var map = data.CurrentMapYield!;
        var a1 = data.GetSpecificBuildingCfg("InLand_A1")!;
        a1.isBuild = true;
        a1.isBuildComplete = true;
        a1.buildPower = 0;
        a1.level = 30;
        var a2Price = data.GetBuildExpence("InLand_A2");
        map.TotalRevenue.SetBigValue(a2Price + 40);

        var composed = MapScene.Build(scene, new MapSceneOptions { Map = MapType.InLand, Hub = false });
        composed.StartManagers();
        var world = composed.World!;
        var panel = (UnlockBuildingPanel)composed.Ui!.GetPanel(Panel.UnlockBuildingPanel)!;
        world.BuildMgr.requestBuildReward = (_, ok, _) =>
        {
            WireJson.TryReadEnvelope(Granted, out var rsp);
            ok(rsp);
        };

        var a2 = world.BuildMgr.GetBuilding("InLand_A2")!;
        var rig = world.Cam;
        var site = a2.Transform.Position;
        rig.startPosition = new Vector3(site.X + 2f, 0f, site.Z + 3f);
        world.Camera.OrthographicSize = 11f;
        rig.Init();
        rig.After(0.1f, () => GameManager.SendEvt(EvtID.ShowTotalIncome, map.TotalRevenue.BigValue));

        // Each stage stops the clock at its moment, so the picture does not depend on the window's frame rate.
        void FreezeAt(float seconds) => rig.After(seconds, () => Runtime.Current!.Time.TimeScale = 0f);
        if (stage == "grid")
        {
            FreezeAt(1.2f);
            return;
        }

        // The purchase, then power arriving a little at a time while a worker walks over.
        rig.After(0.8f, () =>
        {
            var grid = world.BuildMgr.priceGridDic.GetValueOrDefault("InLand_A2");
            if (grid != null)
            {
                world.BuildMgr.BuyFromGrid(grid);
            }

            world.MapMgr.InitWorkerTrack(false);
        });
        if (stage == "build")
        {
            rig.After(1.7f, () => a2.OnWorkerPointTriggerEnter((float)a2.totalPower * 0.4f, a2.totalPower * 2 / 5, a2.colliderPoint!.Position));
            FreezeAt(2.4f);
            return;
        }

        rig.After(1.6f, () => a2.OnWorkerPointTriggerEnter((float)a2.totalPower + 1f, a2.totalPower + 1, a2.colliderPoint!.Position));
        rig.After(5.3f, panel.OnOk);
        FreezeAt(5.3f + TipExplosion.SpreadTime + TipExplosion.DefaultStopTime + 0.12f);
    }
}
