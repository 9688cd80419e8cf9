/*
 * Measures by running itself again: Run starts one child process for the reference window, then
 * one for the game, so each has its own CPU total and pixel counter. The children print their
 * figures and the parent forwards the lines it recognises by their start. The game child has
 * Develop save a map headlessly, then boots a second time on the same data folder in a window.
 * There Script, called at both ends of a frame, moves the window from state to state by the clock
 * and opens a Phase for each. A Phase is begun, fed frames and ended, and prints its line on
 * ending.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.Platform;
using Fernhollow.Engine.World;
using Fernhollow.Scenes;
using Fernhollow.State;
using Raylib_cs;

namespace Fernhollow.Bench;

/// <summary>
/// What a game left open costs: a developed InLand map (every house built, 22 workers) played by the shipped start-up
/// in its window, focused, then with the focus on another window, then minimised, each for the same time; beside it,
/// in the same run, a minimal window of the window library drawing 100 lit cubes and a line of text at 60 frames a
/// second. For each: the process's CPU, frames drawn, pixels shaded per frame (where Mesa's counters are there) and
/// frame times; for the game also its two-minute snapshot's frame. Run under xvfb-run:
/// <c>idle-cost [--seconds N] [--fps A:I:U] [--screenshot PATH] [--no-still-layer]</c> (N seconds per state, 60 by
/// default; the picture is the game's last focused frame; <c>--no-still-layer</c> draws the whole world every frame,
/// for comparing).
/// </summary>
public sealed class IdleCostRun : ICustomRun
{
    /// <summary>
    /// The two child markers count only as the first argument after the run's name; without one the
    /// process acts as the parent.
    /// </summary>
    private const string ReferenceChild = "--reference-child";
    private const string GameChild = "--game-child";
    private const string NoStillLayer = "--no-still-layer";
    /// <summary>
    /// Matched as part of a log message to spot the frame a snapshot starts in, so it has to stay
    /// equal to the text the game logs.
    /// </summary>
    private const string SnapshotLine = "快照系统：开始收集数据。";

    public string Name => "idle-cost";

    public string Description => "CPU of the game left open: focused, unfocused, minimised, beside a minimal window (--seconds N --fps A:I:U)";

    public int Run(string[] args)
    {
        int seconds = 60;
        string fps = GameOptions.DefaultPacing.ToString();
        string? screenshot = null;
        bool stillLayer = !args.Contains(NoStillLayer);
        // Stops one short of the end so that a value can follow each option; an option given last
        // without its value is ignored, and a bad or non-positive --seconds leaves 60.
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--seconds" && int.TryParse(args[i + 1], out int s) && s > 0)
            {
                seconds = s;
            }
            else if (args[i] == "--fps")
            {
                fps = args[i + 1];
            }
            else if (args[i] == "--screenshot")
            {
                // Made absolute here, so the child gets a path that does not depend on its working
                // directory.
                screenshot = Path.GetFullPath(args[i + 1]);
            }
        }

        if (args.Length > 0 && args[0] == ReferenceChild)
        {
            return Reference(seconds);
        }

        if (args.Length > 0 && args[0] == GameChild)
        {
            return Game(seconds, fps, screenshot, stillLayer);
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("No display: run it under xvfb-run.");
            return 1;
        }

        Console.WriteLine($"idle-cost: {seconds} s per state; machine load {Load()} on {Environment.ProcessorCount} cores");
        // The single | runs the game even when the reference failed, and gives 0 only when both
        // exit codes are 0.
        int code = Child(ReferenceChild, seconds, fps, null, true) | Child(GameChild, seconds, fps, screenshot, stillLayer);
        Console.WriteLine($"machine load at the end {Load()}");
        return code;
    }

    /// <summary>Runs one part in a child process with Mesa's shaded-pixel counter on, and passes its lines on.</summary>
    private static int Child(string part, int seconds, string fps, string? screenshot, bool stillLayer)
    {
        // A fresh folder per child keeps the counter file of one from being read as the other's.
        string dump = Path.Combine(Path.GetTempPath(), "fh-idle-hud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dump);
        // Output is redirected so that it can be filtered below; errors still go straight to the
        // console.
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        // When started through the dotnet host, the process path is the host itself, which needs
        // the assembly as its first argument; an own executable does not.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
        {
            start.ArgumentList.Add(typeof(IdleCostRun).Assembly.Location);
        }

        // The run's name comes first because Program picks the run by it and strips it, which
        // leaves the part as args[0] in the child.
        foreach (var a in new[] { "idle-cost", part, "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--fps", fps })
        {
            start.ArgumentList.Add(a);
        }

        if (screenshot != null)
        {
            start.ArgumentList.Add("--screenshot");
            start.ArgumentList.Add(screenshot);
        }

        if (!stillLayer)
        {
            start.ArgumentList.Add(NoStillLayer);
        }

        // These go into the child's environment before it starts, because the graphics driver
        // reads them there; Phase.Pixels finds the dump folder through the same variable.
        start.Environment["GALLIUM_HUD"] = "ps-invocations";
        start.Environment["GALLIUM_HUD_DUMP_DIR"] = dump;
        start.Environment["GALLIUM_HUD_VISIBLE"] = "false";
        using var p = Process.Start(start)!;
        // Reads to the end of the output before waiting for the exit, since a child blocked on a
        // full pipe would not finish. Only lines starting with two spaces or "idle-cost" pass, so
        // every report line must keep one of these starts.
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("  ", StringComparison.Ordinal) || line.StartsWith("idle-cost", StringComparison.Ordinal))
            {
                Console.WriteLine(line);
            }
        }

        p.WaitForExit();
        try
        {
            // Deleted only after the child has exited, as it writes and reads the counter file
            // there; a failed delete just leaves the folder behind.
            Directory.Delete(dump, recursive: true);
        }
        catch (IOException)
        {
        }

        return p.ExitCode;
    }

    /// <summary>The minimal window: 100 lit cubes and a line of text at 60 frames a second.</summary>
    private static int Reference(int seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "idle-cost reference");
        Raylib.SetTargetFPS(60);
        var shader = Raylib.LoadShaderFromMemory(
            "#version 330\nin vec3 vertexPosition; in vec3 vertexNormal; uniform mat4 mvp; uniform mat4 matNormal; out vec3 n;\nvoid main() { n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0))); gl_Position = mvp * vec4(vertexPosition, 1.0); }",
            "#version 330\nin vec3 n; uniform vec4 colDiffuse; out vec4 o;\nvoid main() { float l = 0.35 + 0.65 * max(dot(normalize(n), normalize(vec3(0.4, 1.0, 0.3))), 0.0); o = vec4(colDiffuse.rgb * l, 1.0); }");
        var mesh = Raylib.GenMeshCube(1f, 1f, 1f);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var camera = new Camera3D(new Vector3(14f, 16f, 14f), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
        var phase = new Phase("minimal window, 100 lit cubes + text, 60 fps");
        var clock = Stopwatch.StartNew();
        // Seconds drawn before measuring, to keep window and shader start-up out of the figures;
        // the loop runs this much longer in return.
        double warm = 5;
        while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < warm + seconds)
        {
            if (!phase.Started && clock.Elapsed.TotalSeconds >= warm)
            {
                phase.Begin();
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(150, 200, 235, 255));
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < 100; i++)
            {
                unsafe
                {
                    // The remainders keep each channel within a byte (at most 249) while varying
                    // the cubes: cube 37 gets 80 + 629 % 170 = 199 for red.
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(80 + (i * 17 % 170)), (byte)(90 + (i * 29 % 160)), (byte)(100 + (i * 7 % 150)), (byte)255);
                }

                // A 10 by 10 grid centred on the origin: cube 37 lies at x = 7 - 4.5 = 2.5 and z =
                // 3 - 4.5 = -1.5. System.Numerics keeps the translation in the last row and raylib
                // expects it in the last column, hence the transpose.
                Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation((i % 10) - 4.5f, 0f, (i / 10) - 4.5f)));
            }

            Raylib.EndMode3D();
            Raylib.DrawText("Fernhollow idle cost: the minimal window", 20, 20, 20, Color.DarkGray);
            Raylib.EndDrawing();
            if (phase.Started)
            {
                // Seconds become milliseconds; the present time is not measured apart here, so it
                // is passed as 0.
                phase.Frame(Raylib.GetFrameTime() * 1000.0, 0);
            }
        }

        phase.End();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The shipped game on a developed map, in its window, through the three states.</summary>
    private static int Game(int seconds, string fpsText, string? screenshot, bool stillLayer)
    {
        // Checked before any folder or game is made; the message starts with "idle-cost" so that
        // the parent lets it through.
        if (!FramePacing.TryParse(fpsText, GameOptions.DefaultPacing, out var pacing))
        {
            Console.WriteLine("idle-cost: --fps takes " + FramePacing.Usage);
            return 1;
        }

        using var offline = new OfflineGame("idlecost");
        string data = Path.Combine(offline.Folder, "data");
        Directory.CreateDirectory(data);
        // Keeps the game's log out of the output the parent reads; the snapshot is still noticed
        // through MessageReceived below.
        Engine.Log.ConsoleEnabled = false;
        // Has to finish before the boot below, which loads the map it saves in the same folder.
        Develop(data, offline.Assets);

        // Set again because Develop ends by resetting the game's statics.
        Device.Init(data);
        using var boot = new GameBoot(new GameBootOptions { DataFolder = data, StreamingAssetsFolder = offline.Assets });
        using var runtime = new Runtime();
        boot.Boot(runtime);

        var host = new WindowHost();
        var script = new Script(host, seconds, screenshot, stillLayer);
        Engine.Log.MessageReceived += m =>
        {
            if (m.Text.Contains(SnapshotLine, StringComparison.Ordinal))
            {
                // Only a flag is set here; the frame's time and allocation are known once it ends,
                // so AfterFrame records them.
                script.SnapshotThisFrame = true;
            }
        };
        // The lowest possible order in the input phase, so the allocation count is taken before
        // the frame's other work.
        runtime.AddSystem(FramePhase.Input, int.MinValue, _ => script.FrameStart());
        host.AfterFrame = script.AfterFrame;
        // Returns when Script quits the runtime after the last state, or when the window is closed
        // earlier; Report copes with both.
        int code = host.Run(runtime, new WindowOptions { FontsFolder = GameBoot.DefaultFontsFolder, Pacing = pacing! });
        script.Report();
        return code;
    }

    /// <summary>
    /// A developed InLand map saved in <paramref name="data"/> by the shipped start-up on a headless host: every house
    /// built and complete at levels from 1 to 260, a third of them on automatic yield, 22 workers, money to spare.
    /// </summary>
    private static void Develop(string data, string assets)
    {
        Device.Init(data);
        using var host = new HeadlessHost();
        using var boot = new GameBoot(new GameBootOptions { DataFolder = data, StreamingAssetsFolder = assets, Clock = host.Clock });
        boot.Boot(host.Runtime);
        // Steps until the map has started, at most 2000 times; if no model exists by then, the
        // exception below ends the run.
        for (int i = 0; i < 2000 && MapHub.Instance is not { Started: true }; i++)
        {
            Settle(boot, host);
            host.Step();
        }

        var model = DataManager.Instance ?? throw new InvalidOperationException("the game did not start");
        var map = model.CurrentMapYield!;
        int n = 0;
        foreach (var row in map.BuildingCfg.buildingData)
        {
            row.isBuild = true;
            row.isBuildComplete = true;
            row.buildPower = 0;
            // Spreads the levels without a random source, so each run measures the same map: n = 0
            // gives 1, n = 7 gives 1 + 259 = 260, n = 8 gives 1 + 296 % 260 = 37.
            row.level = 1 + (n * 37 % 260);
            row.isAuto = n % 3 == 0;
            n++;
        }

        var save = map.mapSaveData;
        save.lockPlotB = save.lockPlotC = save.lockPlotD = false;
        // Raised to 40 if lower, so that the 22 workers set next fit the capacity.
        save.workersCapacity = Math.Max(save.workersCapacity, 40);
        save.currentWorkerAmount = 22;
        map.TotalRevenue.SetBigValue(BigInteger.Pow(10, 30));
        // The changes so far are in memory only; each house row is written first, then the map's
        // own data, then the snapshot is taken.
        foreach (var row in map.BuildingCfg.buildingData)
        {
            model.UpdateAllBuildingCfgToDB(row.type, "type", model.currentMap, row);
        }

        model.UpdateAllMapDataToDB(model.currentMap);
        model.Services.Uploads.TakeSnapshot();
        // Waits for those writes and the snapshot before quitting, or the second boot could find
        // an incomplete save.
        Settle(boot, host);
        host.Runtime.Quit();
        Settle(boot, host);
        // Clears the static state, so that the measured game starts from the saved files and not
        // from this model.
        GameStatics.ResetAll();
    }

    /// <summary>
    /// Waits until no request is pending and no snapshot runs. It steps with zero time, so the
    /// runtime can handle replies without the game's time moving on, and gives up quietly after 15
    /// seconds; a missing Net counts as nothing pending.
    /// </summary>
    private static void Settle(GameBoot boot, HeadlessHost host)
    {
        boot.WaitForBackend();
        var watch = Stopwatch.StartNew();
        while ((boot.Net is { PendingRequests: > 0 } || ModelServices.Current?.Uploads.SnapshotRunning == true) && watch.ElapsedMilliseconds < 15000)
        {
            Thread.Sleep(1);
            host.Runtime.Step(0f);
        }
    }

    /// <summary>
    /// The first three fields are the load averages over 1, 5 and 15 minutes: "0.52 0.58 0.59 1/467
    /// 9" gives "0.52 0.58 0.59". Systems without the file report "unknown".
    /// </summary>
    private static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    /// <summary>Drives the game's window through warm-up, focused, unfocused and minimised, measuring each.</summary>
    private sealed class Script(WindowHost host, int seconds, string? screenshot, bool stillLayer)
    {
        /// <summary>
        /// Seconds between the map's start and the first measured state.
        /// </summary>
        private const double WarmUp = 20;
        private readonly Stopwatch clock = new();
        private readonly string[] names = ["game focused, idle (no input)", "game unfocused", "game minimised"];
        private readonly List<(double Ms, long Bytes, double BeforeMs, long BeforeBytes)> snapshots = [];
        private (double Ms, long Bytes) previous;
        private XWindowControl? control;
        private Phase? phase;
        /// <summary>
        /// -1 while warming up, 0 to 2 as an index into names, 3 or more when done.
        /// </summary>
        private int state = -1;
        private long frameAllocStart;

        public bool SnapshotThisFrame { get; set; }

        public void FrameStart()
        {
            frameAllocStart = GC.GetAllocatedBytesForCurrentThread();
        }

        public void AfterFrame(Runtime runtime)
        {
            // Counts this thread only, so work a snapshot does on other threads is not in the
            // figure.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - frameAllocStart;
            if (SnapshotThisFrame)
            {
                SnapshotThisFrame = false;
                // previous is updated only after this, so it still holds the frame before, which
                // the report sets beside the snapshot's.
                snapshots.Add((host.LastStepMilliseconds, allocated, previous.Ms, previous.Bytes));
            }

            previous = (host.LastStepMilliseconds, allocated);
            var pass = WorldSystem.Of(runtime).RenderPass;
            // Set after every frame, so it takes effect from the next one.
            pass.StillLayer = stillLayer;

            if (!clock.IsRunning)
            {
                // The clock waits for the map to start, which keeps loading time out of the
                // warm-up and the states.
                if (MapHub.Instance is not { Started: true })
                {
                    return;
                }

                clock.Start();
            }

            // The finished frame goes to the current phase before any switch below; the pacer
            // tells whether it was drawn at all.
            phase?.Frame(host.LastStepMilliseconds + host.LastDrawMilliseconds + host.LastPresentMilliseconds, host.LastPresentMilliseconds, host.Pacer!.Draws, pass);
            double t = clock.Elapsed.TotalSeconds - WarmUp;
            // With 60 seconds per state, t = 30 gives 0, t = 60 gives 1, t = 125 gives 2 and t =
            // 180 gives 3, the end. Negative times need their own case because the cast rounds
            // towards zero and would start state 0 during the warm-up.
            int want = t < 0 ? -1 : (int)(t / seconds);
            if (want == state)
            {
                return;
            }

            // Taken on leaving the focused state, before the focus moves away.
            if (state == 0 && screenshot != null)
            {
                // The back buffer still holds the frame just shown (the software GL keeps it).
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, screenshot);
                Raylib.UnloadImage(image);
            }

            // Ended before the window is touched, so the cost of the change does not fall into the
            // old state.
            phase?.End();
            state = want;
            // Looked up again at each change while none is found; without a control the states are
            // still timed, but the window stays as it is.
            control ??= XWindowControl.Find();
            switch (state)
            {
                case 0:
                    control?.Focus();
                    break;
                case 1:
                    control?.Unfocus();
                    break;
                case 2:
                    control?.Minimise();
                    break;
                // Reached after the third state: the window is restored and the runtime quits. It
                // returns before names[state], which has no entry for 3.
                default:
                    control?.Restore();
                    control?.Dispose();
                    runtime.Quit();
                    return;
            }

            phase = new Phase(names[state]);
            phase.Begin();
        }

        public void Report()
        {
            // Closes a state cut short by closing the window; after a full run the phase has
            // already ended and this does nothing.
            phase?.End();
            foreach (var (ms, bytes, beforeMs, beforeBytes) in snapshots)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  the two-minute snapshot's frame: step {ms:F2} ms, {bytes / 1024.0:F0} KB allocated on the main thread (the frame before: {beforeMs:F2} ms, {beforeBytes / 1024.0:F0} KB)"));
            }
        }
    }

    /// <summary>One measured state: process CPU from the start to the end, frames drawn, frame and present times, pixels.</summary>
    private sealed class Phase(string name)
    {
        private readonly List<double> frames = new(8192);
        private readonly List<double> presents = new(8192);
        private readonly Stopwatch wall = new();
        private TimeSpan cpuStart;
        private long drawn;
        private long layered;
        /// <summary>
        /// -1 until a frame brings a render pass; the reference window brings none, so its line
        /// leaves out the still layer.
        /// </summary>
        private int buildsStart = -1;
        private int builds;

        public bool Started => wall.IsRunning;

        public void Begin()
        {
            // Processor time of the whole process, all threads included; End subtracts it.
            cpuStart = Environment.CpuUsage.TotalTime;
            wall.Start();
        }

        public void Frame(double frameMs, double presentMs, bool drew = true, WorldRenderPass? pass = null)
        {
            // Skipped frames stay out of the counts and medians, while their CPU and wall time
            // still count towards the state.
            if (!drew)
            {
                return;
            }

            if (pass != null)
            {
                // The pass counts builds over its lifetime, so the first frame's count is the
                // base: 12 at first and 15 at the last frame gives 3.
                buildsStart = buildsStart < 0 ? pass.StillLayerBuilds : buildsStart;
                builds = pass.StillLayerBuilds - buildsStart;
                layered += pass.StillLayerUsed ? 1 : 0;
            }

            drawn++;
            frames.Add(frameMs);
            presents.Add(presentMs);
        }

        public void End()
        {
            // Makes a second call, or one without Begin, harmless.
            if (!wall.IsRunning)
            {
                return;
            }

            wall.Stop();
            // 100 % is one core kept busy, so several threads can exceed it; 3 CPU seconds in 60
            // give 5 %.
            double cpu = (Environment.CpuUsage.TotalTime - cpuStart).TotalSeconds / wall.Elapsed.TotalSeconds * 100;
            // Each list is sorted on its own for its percentiles, after which equal positions no
            // longer mean the same frame. With 100 frames the median is entry 50 and p95 entry 95.
            frames.Sort();
            presents.Sort();
            string times = frames.Count == 0 ? "no frame drawn"
                : string.Create(CultureInfo.InvariantCulture, $"work per frame median {frames[frames.Count / 2]:F1} ms, p95 {frames[(int)(frames.Count * 0.95)]:F1} ms; present median {presents[presents.Count / 2]:F1} ms")
                    + (buildsStart < 0 ? string.Empty : $"; {layered} frames over the still layer, drawn {builds} times");
            // The two leading spaces are what lets the parent pass this line on.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name,-46} CPU {cpu,6:F1} %  frames {drawn,5} ({drawn / wall.Elapsed.TotalSeconds:F1} fps)  pixels/frame {(drawn > 0 ? Pixels() : "none drawn")}  {times}"));
        }

        private static string Pixels()
        {
            string? dir = Environment.GetEnvironmentVariable("GALLIUM_HUD_DUMP_DIR");
            string file = dir == null ? string.Empty : Path.Combine(dir, "ps_invocations");
            if (!File.Exists(file))
            {
                return "not reported";
            }

            // Takes the last non-empty line, so the figure is the latest sample and not an average
            // over the state; 1234567 becomes "1.23 M".
            var last = File.ReadLines(file).LastOrDefault(l => l.Length > 0);
            return double.TryParse(last, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? (v / 1e6).ToString("F2", CultureInfo.InvariantCulture) + " M" : "not reported";
        }
    }
}
