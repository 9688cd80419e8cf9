/*
 * Runs the game's own map scene in a window on a freshly started offline game, with houses staged
 * at different levels. Run registers Build as the scene's builder, loads the scene, hands the
 * runtime to the window host and then tears everything down. Build starts the services and a new
 * game, edits the building rows, and only then composes the map and starts its managers. With
 * --stats, FrameTiming is hooked in at both ends of the frame and prints its figures after the
 * window closes.
 */
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.World;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Records;
using Fernhollow.Scenes;
using Fernhollow.World;

namespace Fernhollow.Bench.Samples;

/// <summary>
/// The world simulation in the window: a map with houses at every stage, two under construction, workers walking
/// to them and passers-by strolling, yield bubbles over the ready houses.
/// <c>world-sim-sample [--map InLand|SeaSide|City] [--closeup] [--screenshot PATH] [--frames N]</c>.
/// </summary>
public sealed class WorldSimSample : ICustomRun
{
    public string Name => "world-sim-sample";

    public string Description => "World simulation in play (--map NAME --closeup --screenshot PATH --frames N)";

    public int Run(string[] args)
    {
        string? screenshot = null;
        int frames = 600;
        bool closeup = false;
        bool stats = false;
        var map = MapType.InLand;
        // Options with a value consume it through ++i. If the value doesn't parse, the later
        // branches test that same argument, so "--frames --closeup" keeps the default count and
        // still turns the close-up on.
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
            else if (args[i] == "--map" && i + 1 < args.Length && Enum.TryParse(args[++i], true, out MapType m))
            {
                map = m;
            }
            else if (args[i] == "--closeup")
            {
                closeup = true;
            }
            else if (args[i] == "--stats")
            {
                stats = true;
            }
        }

        using var game = new OfflineGame("worldsample");
        var runtime = new Runtime(new ManualClock());
        runtime.Screen.Width = 540;
        runtime.Screen.Height = 960;
        using var boot = new GameBoot(game.Options());
        MapSceneContent? content = null;
        // The builder keeps the composed content for the report; it stays null until the scene has
        // been built.
        runtime.Scenes.Register(1, "WorldSim", scene => content = Build(scene, boot, map, closeup));
        runtime.Scenes.LoadScene(1);
        var timing = new FrameTiming();
        if (stats)
        {
            // Lowest order in the input phase here, highest Order as a render pass: together they
            // bracket the frame's work.
            runtime.AddSystem(FramePhase.Input, int.MinValue, timing.FrameStart);
            runtime.RenderPasses.Add(timing);
        }

        var options = new WindowOptions
        {
            Title = "Fernhollow world simulation",
            Resizable = false,
            ClearColor = Rgba.FromBytes(150, 200, 235),
            FontsFolder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts"),
            ScreenshotPath = screenshot,
            ScreenshotFrames = frames,
        };
        int code = new WindowHost().Run(runtime, options);
        if (stats)
        {
            // Must come before the runtime is disposed, because the report walks the scene's
            // objects.
            timing.Report(content);
        }

        // Disposed by hand so that the runtime goes first and the statics are reset next; boot and
        // then game follow when the method returns.
        runtime.Dispose();
        GameStatics.ResetAll();
        return code;
    }

    private static MapSceneContent Build(Scene scene, GameBoot boot, MapType map, bool closeup)
    {
        boot.StartServices();
        var data = OfflineGame.StartNewGame(boot, map);
        UserInfo.coinNum = 100;
        boot.EnterMap();

        // Houses at every stage: the first ones finished and levelled, two under construction, the rest empty sites.
        int[] levels = [260, 150, 120, 80, 60, 30, 25, 10, 1, 1, 1, 1, 210, 110, 55, 28, 5, 1, 1, 1, 1, 1, 70, 26, 1];
        var rows = data.CurrentMapYield!.BuildingCfg.buildingData;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            // && binds before ||, so a row is finished if its level is above 1, or if it is row 8
            // or 17, which show finished houses at level 1. Rows 9 and 18 are begun but not
            // complete. The others, including rows past the end of levels, stay empty sites.
            bool done = i < levels.Length && levels[i] > 1 || i is 8 or 17;
            row.isBuild = done || i is 9 or 18;
            row.isBuildComplete = done;
            row.buildPower = done ? 0 : row.buildPower;
            row.level = i < levels.Length ? levels[i] : 1;
            row.buildingYieldOffset = 1.5f + (i % 3);
        }

        var composed = MapScene.Build(scene, new MapSceneOptions { Map = map, Hud = false, Hub = false });
        composed.StartManagers();
        var content = composed.World!;
        var rig = content.Cam;
        rig.Every(0.6f, 0.9f, () =>
        {
            // Tops the map up to 24 workers. The argument is true when 3, 10 or 17 are present, so
            // only a few of the calls differ.
            if (content.MapMgr.Workers.Count < 24)
            {
                content.MapMgr.InitWorkerTrack(content.MapMgr.Workers.Count % 7 == 3);
            }
        });
        rig.Init();
        if (closeup)
        {
            // Needs at least one building in the list. It comes after Init so that the close-up
            // has the last word on the view.
            var house = content.BuildMgr.ABuildLst[0];
            content.Camera.OrthographicSize = 7f;
            rig.CentreOn(house.Transform.Position);
        }

        return content;
    }

    /// <summary>
    /// Frame time in the window: the interval between frames and the CPU time from the start of a frame's update to
    /// the end of its drawing (the draw batch flushed), skipping the first 120 frames.
    /// </summary>
    private sealed class FrameTiming : IRenderPass
    {
        private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
        private readonly List<double> cpu = new(4096);
        private readonly List<double> interval = new(4096);
        private double start;
        /// <summary>
        /// -1 means no frame has started yet, so the first start records no interval.
        /// </summary>
        private double lastStart = -1;
        /// <summary>
        /// Counts drawn frames. Only Render raises it, so the first interval kept runs from the
        /// 121st frame's start to the 122nd's.
        /// </summary>
        private int frame;

        public int Order => int.MaxValue;

        public void FrameStart(float dt)
        {
            start = clock.Elapsed.TotalMilliseconds;
            if (lastStart >= 0 && frame > 120)
            {
                interval.Add(start - lastStart);
            }

            lastStart = start;
        }

        public void Render(Runtime runtime)
        {
            // Flushes the batched draw calls first, so that their submission falls within the
            // measured time.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            if (++frame > 120)
            {
                cpu.Add(clock.Elapsed.TotalMilliseconds - start);
            }
        }

        public void Report(MapSceneContent? content)
        {
            // Sorts a copy and takes the element at the rounded-down rank: for 480 samples the
            // median is index 239 and p95 index 455. An empty list gives 0.
            static double At(List<double> v, double q) => v.Count == 0 ? 0 : v.OrderBy(x => x).ElementAt((int)((v.Count - 1) * q));
            int renderers = 0;
            if (content != null)
            {
                var list = new List<MeshRenderer>();
                content.Root.GetComponentsInChildren(list);
                renderers = list.Count;
                list.Clear();
                content.MapMgr.tower?.prodctionPoint?.Owner.GetComponentsInChildren(list);
                renderers += list.Count;
            }

            // Invariant formatting keeps the decimal point whatever the locale. The 0.001 floor
            // avoids dividing by zero when no interval was recorded.
            Console.WriteLine(System.FormattableString.Invariant(
                $"frames {cpu.Count}: interval median {At(interval, 0.5):0.00} ms ({1000 / Math.Max(0.001, At(interval, 0.5)):0.0} fps), p95 {At(interval, 0.95):0.00} ms; CPU per frame median {At(cpu, 0.5):0.00} ms, p95 {At(cpu, 0.95):0.00} ms; mesh renderers {renderers}"));
        }
    }
}
