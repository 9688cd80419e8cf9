/*
 * Builds a whole map, a line-up of workers or a row of house stages straight from the layout and
 * look classes, then shows it in a window for a picture or a timing run. Run picks one of the
 * three builders from the view name; each fills the scene with objects and returns the camera that
 * frames them. Run then sets up the world's render pass and hooks a FrameMeter into the runtime,
 * so that both must be in place before the window starts. Once the window closes, the meter sorts
 * the times it gathered and prints them with draw call counts, while the runtime is still alive.
 */
using System.Diagnostics;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.World;
using Fernhollow.Framework.Records;
using Fernhollow.State;
using Fernhollow.World;
using Fernhollow.World.Layout;
using Fernhollow.World.Look;

namespace Fernhollow.Bench.Samples;

/// <summary>
/// A whole map as the shipped layout builds it, in a known state: plots A and B open with houses at every stage,
/// one house of each under construction, C and D locked, workers and passers-by standing about.
/// <c>map-sample [--map InLand|SeaSide|City] [--view start|overview|construction|stages] [--size S]
/// [--screenshot PATH] [--frames N] [--no-cull] [--cell SIZE] [--msaa|--no-msaa]</c>. Without a screenshot it runs N frames (default 600) and prints the frame
/// time, the CPU time of a frame and the draw calls.
/// </summary>
public sealed class MapSample : ICustomRun
{
    public string Name => "map-sample";

    public string Description => "A full map from its layout file (--map NAME --view start|overview|construction|stages --screenshot PATH)";

    /// <summary>
    /// Option values are read in a loop that stops one short of the end, so args[i + 1] exists; a
    /// value option given last is ignored. The bare switches are looked up separately and therefore
    /// work in any position. A number that can't be parsed throws here, before a window opens.
    /// Returns the window host's exit code.
    /// </summary>
    public int Run(string[] args)
    {
        string? screenshot = null;
        string map = "InLand", view = "start";
        // -1 means not given; zero or less ends up as the default of 90 frames with a screenshot
        // and 600 without.
        int frames = -1;
        float size = 0f;
        int width = 540, height = 960;
        for (int i = 0; i < args.Length - 1; i++)
        {
            switch (args[i])
            {
                case "--screenshot": screenshot = Path.GetFullPath(args[i + 1]); break;
                case "--frames": frames = int.Parse(args[i + 1]); break;
                case "--map": map = args[i + 1]; break;
                case "--view": view = args[i + 1]; break;
                // Parsed with the invariant culture, so 7.5 is read the same on a machine whose
                // decimal sign is a comma.
                case "--size": size = float.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--width": width = int.Parse(args[i + 1]); break;
                case "--height": height = int.Parse(args[i + 1]); break;
            }
        }

        // An unknown map name falls back to InLand, though the report still prints the name as it
        // was typed.
        var type = map switch { "SeaSide" => MapType.SeaSide, "City" => MapType.City, _ => MapType.InLand };
        using var runtime = new Runtime(new ManualClock());
        runtime.Screen.Width = width;
        runtime.Screen.Height = height;
        var layout = MapLayoutLoader.Load(type);
        // "stages" shows the whole row, while "stage3" parses the text after the fifth letter and
        // closes in on the house at index 3. "stage" alone or "stagex" fails to parse and gives
        // -1, the whole row again. Names that match neither "workers" nor this prefix go to
        // BuildMap, including "start", which differs from the prefix at its fourth letter.
        var camera = view == "workers" ? BuildWorkerLineUp(layout.Theme) : view.StartsWith("stage", StringComparison.Ordinal)
            ? BuildStageRow(layout.Theme, view != "stages" && int.TryParse(view.AsSpan(5), out int focus) ? focus : -1)
            : BuildMap(layout, view, size);
        // Applied after the builder has set its own zoom, so --size wins over every view; zero or
        // a negative size leaves the view's zoom alone.
        if (size > 0f)
        {
            camera.OrthographicSize = size;
        }

        var pass = WorldSystem.Of(runtime).RenderPass;
        pass.LightDirection = MapWorldBuilder.SunDirection;
        pass.Culling = !args.Contains("--no-cull");
        int cellAt = Array.IndexOf(args, "--cell");
        // The second test ignores a --cell that is the last argument, which would otherwise read
        // past the end of the array.
        if (cellAt >= 0 && cellAt + 1 < args.Length)
        {
            pass.CellSize = float.Parse(args[cellAt + 1], System.Globalization.CultureInfo.InvariantCulture);
        }

        var meter = new FrameMeter(runtime);
        // The extreme order values place the meter at the outer edges of the frame: its start goes
        // ahead of other input systems, its step end behind other pre-render systems, and its
        // render pass behind the other passes. A system registered with the same extreme value
        // could slip outside the measured span.
        runtime.AddSystem(FramePhase.Input, int.MinValue, meter.FrameStart);
        runtime.AddSystem(FramePhase.PreRender, int.MaxValue, meter.StepEnd);
        runtime.RenderPasses.Add(meter);
        var options = new WindowOptions
        {
            Title = "Fernhollow map sample",
            Resizable = false,
            Width = width,
            Height = height,
            ClearColor = Rgba.FromBytes(159, 211, 240),
            Antialiasing = !args.Contains("--no-msaa"),
            AntialiasingInSoftware = args.Contains("--msaa"),
            FontsFolder = FindFonts(),
            ScreenshotPath = screenshot,
            ScreenshotFrames = frames > 0 ? frames : (screenshot != null ? 90 : 600),
        };

        // Only the options change here; screenshot stays null, and the frame count above was
        // already chosen from it, so a timing run keeps its default of 600 frames.
        if (screenshot == null)
        {
            // Timing run: render to a throwaway picture at the end.
            options.ScreenshotPath = Path.Combine(Path.GetTempPath(), "fernhollow-map-sample-timing.png");
        }

        // Report has to follow Run, since the samples are gathered while the window is running.
        int rc = new WindowHost().Run(runtime, options);
        meter.Report(map, view);
        return rc;
    }

    /// <summary>The map in its sample state; returns the camera.</summary>
    internal static Camera BuildMap(MapLayout layout, string view, float size)
    {
        var root = new SceneObject(layout.Root);
        var world = MapWorldBuilder.Build(root, layout);

        // Plot A: every stage and one house being built; plot B: a few built, one being built, the rest for sale.
        int[] levelsA = [260, 150, 120, 80, 60, 45, 30, 22, 10, 5, 1, -1];
        // Entries go by house index: above zero is a built level, -1 is under construction and 0
        // is for sale. The -1 entries sit at index 11 in plot A and index 6 in plot B, the same
        // sites PlaceWorkers sends its workers to, and the construction view looks at A12. Move
        // one and the others must follow.
        int[] levelsB = [210, 110, 55, 30, 12, 3, -1, 0, 0, 0];
        SetPlot(world, "A", levelsA);
        SetPlot(world, "B", levelsB);
        foreach (var letter in new[] { "C", "D" })
        {
            foreach (var house in world.Plot(letter))
            {
                // The world keeps houses that are not bought sunk out of sight.
                HouseLook.Apply(house, 0, HouseLookState.Locked);
                house.Transform.Position += new Vector3(0f, -1500f, 0f);
            }
        }

        world.SetPlotLocked("C", true, "$1.2M");
        world.SetPlotLocked("D", true, "$48.5B");

        PlaceWorkers(world, layout);

        // The camera hangs under a rig, and the views below move only the rig, so the camera's own
        // setup from ApplyCamera stays as it is.
        var rig = new SceneObject("CamPoint");
        var camObject = new SceneObject("Camera", rig);
        var camera = camObject.AddComponent<Camera>();
        MapWorldBuilder.ApplyCamera(camera, layout);
        switch (view)
        {
            case "overview":
                // Stepping back from a point along the camera's forward direction keeps that point
                // in the middle of the picture. The ground centre is two-dimensional, so its Y
                // becomes the world's Z. The zoom comes from OrthographicSize, not from the 200
                // units of distance.
                rig.Transform.Position = new Vector3(layout.Ground.Center.X, 0f, layout.Ground.Center.Y) - (layout.Camera.Forward * 200f);
                camera.OrthographicSize = 62f;
                break;
            case "construction":
                var target = world.Houses["A12"].Transform.Position + new Vector3(0f, 2.5f, -1f);
                rig.Transform.Position = target - (layout.Camera.Forward * 60f);
                camera.OrthographicSize = 7.5f;
                break;
            case "locked":
                var sign = world.Sign("C")!.Transform.Position + new Vector3(4f, 2f, 6f);
                rig.Transform.Position = sign - (layout.Camera.Forward * 60f);
                camera.OrthographicSize = 12f;
                break;
            default:
                rig.Transform.Position = layout.Camera.Start;
                break;
        }

        _ = size;
        return camera;
    }

    /// <summary>
    /// Gives the houses of one plot the listed levels, in index order. The shorter of the two lists
    /// ends the loop, so houses beyond the levels keep the look the map builder gave them.
    /// </summary>
    private static void SetPlot(MapWorld world, string letter, int[] levels)
    {
        var houses = world.Plot(letter);
        for (int i = 0; i < houses.Count && i < levels.Length; i++)
        {
            int level = levels[i];
            var state = level switch { < 0 => HouseLookState.UnderConstruction, 0 => HouseLookState.Locked, _ => HouseLookState.Built };
            // The state carries the meaning of -1 and 0, so the level is raised to at least 1: an
            // entry of -1 is applied as level 1 under construction, 0 as level 1 locked, and 45 as
            // level 45 built.
            HouseLook.Apply(houses[i], Math.Max(level, 1), state);
            if (level == 0)
            {
                // The shift is relative, so running this twice on the same house would sink it by
                // 3000 instead of 1500.
                houses[i].Transform.Position += new Vector3(0f, -1500f, 0f);
            }
        }
    }

    /// <summary>Workers on their way to the houses being built, one at each door, passers-by strolling.</summary>
    private static void PlaceWorkers(MapWorld world, MapLayout layout)
    {
        var spawn = layout.Tower.Spawn;
        // The fixed seed gives the walkers the same skins on each run, which keeps pictures
        // comparable; adding or reordering Next calls changes who wears what.
        var rng = new Random(3);
        // These indices match the -1 entries of levelsA and levelsB in BuildMap, so the workers
        // gather at houses that are under construction.
        var targets = new[] { layout.Plot("A").Sites[11], layout.Plot("B").Sites[6] };
        int n = 0;
        foreach (var site in targets)
        {
            // A line of workers from the tower towards the door, spaced along the way.
            var path = layout.CreateNavSurface();
            var corners = new List<Vector3>();
            path.FindPath(spawn, site.Point, corners);
            // Steps of a twelfth from 1/12 to 11/12 leave the tower and the door themselves free.
            // Fewer than two corners means there is no path, and Along needs two, so no walkers
            // are placed then; the pair at the door still is.
            for (int k = 1; k < 12 && corners.Count > 1; k++)
            {
                float t = k / 12f;
                var (p, dir) = Along(corners, t);
                // Of the eleven walkers, k = 4 and k = 9 are Super; k = 7 is the Hero, but only at
                // the first site, where n is still 0. The rest are Normal.
                int kind = k % 5 == 4 ? WorkerLook.Super : (k == 7 && n == 0 ? WorkerLook.Hero : WorkerLook.Normal);
                Worker(world.ProductionPoint, p, dir, kind, (WorkerModelType)(rng.Next(0, 8)), walking: true);
            }

            // Two at the door, hammering.
            var door = site.Point;
            Worker(world.ProductionPoint, door + new Vector3(-0.8f, 0f, 0.2f), new Vector3(0.4f, 0f, 1f), WorkerLook.Normal, WorkerModelType.A, walking: false);
            Worker(world.ProductionPoint, door + new Vector3(0.8f, 0f, 0.1f), new Vector3(-0.3f, 0f, 1f), WorkerLook.Super, WorkerModelType.C, walking: false);
            n++;
        }

        for (int i = 0; i < 6; i++)
        {
            // The first four stroll points form a closed loop: i = 3 walks from point 3 back to
            // point 0. With i = 4 and 5 the first two stretches are used again, but further along,
            // at 0.63 and 0.75 instead of 0.15 and 0.27, so the passers-by don't stand on each
            // other.
            var a = layout.StrollPoints[i % 4];
            var b = layout.StrollPoints[(i + 1) % 4];
            var p = Vector3.Lerp(a, b, 0.15f + (0.12f * i));
            p = new Vector3(MathF.Round(p.X), 0f, MathF.Round(p.Z));
            // The rounded point may lie off the walkable surface, so the passer-by stands on the
            // position found nearby, and is left out when none is found.
            if (!layout.CreateNavSurface().SamplePosition(p, 30f, out var on))
            {
                continue;
            }

            var passer = new SceneObject("Passer1", world.PasserPoint);
            passer.Transform.Position = on;
            passer.Transform.Rotation = Fernhollow.Engine.Transform.LookRotation(Vector3.Normalize(b - a), Vector3.UnitY);
            var body = PasserLook.Build(passer, i + 3);
            body.GetComponent<Animator>()!.SetTrigger("walk2");
        }
    }

    private static void Worker(SceneObject parent, Vector3 at, Vector3 dir, int kind, WorkerModelType skin, bool walking)
    {
        var w = new SceneObject(kind == WorkerLook.Hero ? "HeroWorker" : "Worker", parent);
        w.Transform.Position = at;
        // Normalizing a zero vector gives NaN, so a worker with practically no direction keeps the
        // default rotation. The limit is on the squared length, which makes it 0.01 units.
        if (dir.LengthSquared() > 1e-4f)
        {
            w.Transform.Rotation = Fernhollow.Engine.Transform.LookRotation(Vector3.Normalize(new Vector3(dir.X, 0f, dir.Z)), Vector3.UnitY);
        }

        var body = WorkerLook.Build(kind, skin, w);
        body.GetComponent<Animator>()!.SetTrigger(walking ? "walk" : "work");
    }

    /// <summary>
    /// Finds the point at fraction t of the path's total length, and the direction of the stretch
    /// it lies on, not normalized. Corners (0,0,0), (4,0,0), (4,0,6) with t = 0.5 give a total of
    /// 10 and want = 5; the first stretch uses up 4, so the point is 1 into the second: (4,0,1),
    /// direction (0,0,6). Needs at least two corners.
    /// </summary>
    private static (Vector3 Point, Vector3 Dir) Along(List<Vector3> corners, float t)
    {
        float total = 0f;
        for (int i = 1; i < corners.Count; i++)
        {
            total += Vector3.Distance(corners[i - 1], corners[i]);
        }

        float want = total * t;
        for (int i = 1; i < corners.Count; i++)
        {
            float seg = Vector3.Distance(corners[i - 1], corners[i]);
            if (want <= seg)
            {
                return (Vector3.Lerp(corners[i - 1], corners[i], want / seg), corners[i] - corners[i - 1]);
            }

            want -= seg;
        }

        // Reached when rounding leaves want a hair longer than the last stretch; the end of the
        // path is then the answer.
        return (corners[^1], corners[^1] - corners[^2]);
    }

    /// <summary>Every kind of worker and skin, and a few passers-by, in two rows facing the camera.</summary>
    internal static Camera BuildWorkerLineUp(MapTheme theme)
    {
        var root = new SceneObject("LineUp");
        var ground = theme switch { MapTheme.SeaSide => Palette.Beach, MapTheme.City => Palette.Pavement, _ => Palette.Grass };
        LookParts.Patch(root, Vector2.Zero, new Vector2(80f, 80f), 0f, ground);
        var face = Fernhollow.Engine.Transform.LookRotation(Vector3.Normalize(new Vector3(-1f, 0f, -1f)), Vector3.UnitY);
        var rows = new List<(int Kind, WorkerModelType Skin, string Label)>
        {
            (WorkerLook.Normal, WorkerModelType.A, "normal"), (WorkerLook.Super, WorkerModelType.A, "super"), (WorkerLook.Hero, WorkerModelType.A, "hero"),
        };
        // Starts at 1 because skin A is already in the list as "normal"; the labels run from "skin
        // B" to "skin H".
        for (int i = 1; i < 8; i++)
        {
            rows.Add((WorkerLook.Normal, (WorkerModelType)i, "skin " + (char)('A' + i)));
        }

        // Ten workers and four passers-by make fourteen figures, the passers-by last.
        for (int i = 0; i < rows.Count + 4; i++)
        {
            // The integer division i / 3 picks the row and the remainder the place in it, so v is
            // the depth and u the sideways offset. Both are then turned by 45 degrees (0.7071 is
            // its sine and cosine) to line up with the camera's yaw. For i = 0, v = -6 and u = -3
            // give x = -6.36 and z = -2.12.
            float v = (i / 3) * 3.2f - 6f, u = ((i % 3) - 1) * 3.0f;
            var at = new Vector3((v + u) * 0.7071f, 0f, (v - u) * 0.7071f);
            var o = new SceneObject("Figure", root);
            o.Transform.Position = at;
            o.Transform.Rotation = face;
            string label;
            if (i < rows.Count)
            {
                WorkerLook.Build(rows[i].Kind, rows[i].Skin, o).GetComponent<Animator>()!.SetTrigger("idle");
                label = rows[i].Label;
            }
            else
            {
                PasserLook.Build(o, i).GetComponent<Animator>()!.SetTrigger("stand1");
                label = "passer";
            }

            var text = new SceneObject("Label", root);
            text.Transform.Position = at + new Vector3(0f, -0.4f, 0f);
            var l = text.AddComponent<WorldLabel>();
            l.Text = label;
            l.FontSize = 20f;
            l.Color = Palette.White;
            l.Outline = Palette.Ink;
        }

        var rig = new SceneObject("CamPoint");
        var camObject = new SceneObject("Camera", rig);
        var camera = camObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 9f;
        camera.Transform.LocalEulerAngles = new Vector3(50f, 45f, 0f);
        camera.Background = Rgba.FromBytes(168, 220, 245);
        // Turns the Z axis by the camera's rotation to get its view direction, so the angles must
        // be set first. Backing the rig off along it centres the picture on the point (0, 1, 0).
        var f = Vector3.Transform(Vector3.UnitZ, camObject.Transform.Rotation);
        rig.Transform.Position = new Vector3(0f, 1f, 0f) - (f * 60f);
        return camera;
    }

    /// <summary>One house of each stage side by side, and one being built, on a patch of the map's ground.</summary>
    internal static Camera BuildStageRow(MapTheme theme, int focus = -1)
    {
        var root = new SceneObject("Stages");
        var ground = theme switch { MapTheme.SeaSide => Palette.Beach, MapTheme.City => Palette.Pavement, _ => Palette.Grass };
        LookParts.Patch(root, new Vector2(12f, 0f), new Vector2(120f, 120f), 0f, ground);
        // Five built levels for six houses: the sixth, at i = 5, has no entry and is shown under
        // construction. Its plot letter wraps round to A.
        int[] levels = [1, 30, 60, 150, 250];
        string[] plots = ["A", "B", "C", "D", "A"];
        for (int i = 0; i < 6; i++)
        {
            var house = LookParts.Model($"{plots[i % 5]}{i + 1}", root);
            // A zigzag up the screen: along the view's ground axis, alternating left and right of it.
            float v = (i - 2.5f) * 8.5f, u = (i & 1) == 0 ? -4.2f : 4.2f;
            // The same 45 degree turn as in the worker line-up. The first house has v = -21.25 and
            // u = -4.2, which puts it at about x = -18.0, z = -12.1.
            house.Transform.Position = new Vector3((v + u) * 0.7071f, 0f, (v - u) * 0.7071f);
            var memo = HouseLook.Build(house, theme, plots[i % 5], new Vector2(7f, 7f), true, i);
            if (i < 5)
            {
                HouseLook.Apply(house, levels[i], HouseLookState.Built);
            }
            else
            {
                HouseLook.Apply(house, 1, HouseLookState.UnderConstruction);
            }

            var signAt = house.Transform.Position + new Vector3(0f, 0f, -5.6f);
            var label = new SceneObject("Label", root);
            label.Transform.Position = signAt;
            var text = label.AddComponent<WorldLabel>();
            text.Text = i < 5 ? $"Lv {levels[i]}" : "building";
            text.FontSize = 24f;
            text.Color = Palette.White;
            text.Outline = Palette.Ink;
            _ = memo;
        }

        var rig = new SceneObject("CamPoint");
        var camObject = new SceneObject("Camera", rig);
        var camera = camObject.AddComponent<Camera>();
        camera.Orthographic = true;
        // A focus outside 0 to 5, such as -1 or the 9 of "stage9", shows the whole row.
        camera.OrthographicSize = focus is >= 0 and < 6 ? 8f : 21f;
        camera.Transform.LocalEulerAngles = new Vector3(50f, 45f, 0f);
        camera.Background = Rgba.FromBytes(168, 220, 245);
        var f = Vector3.Transform(Vector3.UnitZ, camObject.Transform.Rotation);
        // Relies on the order in which the root got its children: the ground patch at 0, then a
        // house and its label for each step of the loop. House 2 is therefore child 5. Another
        // object added to the root before or inside the loop would shift this index.
        var center = focus is >= 0 and < 6 ? root.Children[1 + (2 * focus)].Transform.Position + new Vector3(0.8f, 3f, -1.2f) : new Vector3(0f, 2.5f, 0f);
        rig.Transform.Position = center - (f * 60f);
        return camera;
    }

    /// <summary>
    /// Climbs from the program's folder towards the drive root until a parent holds the source
    /// tree's fonts folder, so it works from any build output depth inside the repository. Returns
    /// null when no parent has it.
    /// </summary>
    private static string? FindFonts()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var fonts = Path.Combine(dir.FullName, "src", "Game", "assets", "fonts");
            if (Directory.Exists(fonts))
            {
                return fonts;
            }
        }

        return null;
    }

    /// <summary>Measures each frame: the time between frames and the CPU time from the start of the step to the end of drawing.</summary>
    private sealed class FrameMeter(Runtime runtime) : IRenderPass
    {
        private readonly List<double> intervals = new(4096);
        private readonly List<double> work = new(4096);
        private readonly List<double> steps = new(4096);
        /// <summary>
        /// Timestamps in Stopwatch ticks; zero means no frame has started yet, and the methods
        /// below record nothing until then.
        /// </summary>
        private long start;
        private long lastStart;

        public int Order => int.MaxValue;

        /// <summary>
        /// The first call only stores its time, since an interval needs two starts; intervals
        /// therefore holds one entry fewer than there were frame starts.
        /// </summary>
        public void FrameStart(float dt)
        {
            long now = Stopwatch.GetTimestamp();
            if (lastStart != 0)
            {
                intervals.Add(Stopwatch.GetElapsedTime(lastStart, now).TotalMilliseconds);
            }

            lastStart = now;
            start = now;
        }

        public void StepEnd(float dt)
        {
            if (start != 0)
            {
                steps.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        public void Render(Runtime r)
        {
            if (start != 0)
            {
                work.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        /// <summary>
        /// Sorting lets the median and the 95th percentile be read by index. With 600 frame starts
        /// there are 599 intervals, 569 after the skip, so the median is entry 284 and the
        /// percentile entry 540. A run of 31 frame starts or fewer leaves no intervals and prints
        /// nothing.
        /// </summary>
        public void Report(string map, string view)
        {
            // Skip the warm-up frames (GPU resources, first layout).
            var iv = intervals.Skip(30).OrderBy(x => x).ToList();
            var wk = work.Skip(30).OrderBy(x => x).ToList();
            var st = steps.Skip(30).OrderBy(x => x).ToList();
            if (iv.Count == 0 || wk.Count == 0)
            {
                return;
            }

            var renderers = new List<MeshRenderer>();
            var scratch = new List<MeshRenderer>();
            // AddRange copies scratch before the next root reuses it; for right totals each call
            // must replace the list's content, not add to it.
            foreach (var root in runtime.Scenes.ActiveScene.RootObjects)
            {
                root.GetComponentsInChildren(scratch);
                renderers.AddRange(scratch);
            }

            int draws = 0, shadows = 0;
            // Indexed by the numeric value of PrimitiveShape, so a shape with a value of 8 or more
            // would throw here until the array grows.
            var byShape = new int[8];
            foreach (var r in renderers)
            {
                if (r.Visible && r.IsActiveAndEnabled && r.Material.Color.A > 0f)
                {
                    // A capsule counts as three calls, and as three more if it casts a shadow.
                    // This total covers the visible renderers of the whole scene without regard to
                    // culling, so the gap to the pass's own DrawCalls comes from both merging and
                    // skipped chunks.
                    int calls = r.Shape == PrimitiveShape.Capsule ? 3 : 1;
                    byShape[(int)r.Shape]++;
                    draws += calls;
                    if (r.CastsShadow)
                    {
                        shadows += calls;
                    }
                }
            }

            Console.WriteLine("  shapes: " + string.Join(", ", Enum.GetValues<PrimitiveShape>().Select(k => $"{k} {byShape[(int)k]}")));
            Console.WriteLine($"map-sample {map} {view}: {iv.Count} frames; frame time median {iv[iv.Count / 2]:F2} ms, p95 {iv[(int)(iv.Count * 0.95)]:F2} ms ({1000.0 / iv[iv.Count / 2]:F1} fps)");
            Console.WriteLine($"  CPU per frame (step + draw submission) median {wk[wk.Count / 2]:F2} ms, p95 {wk[(int)(wk.Count * 0.95)]:F2} ms; of it the step (update) median {st[st.Count / 2]:F2} ms");
            var pass = WorldSystem.Of(runtime).RenderPass;
            Console.WriteLine($"  renderers {renderers.Count}; draw calls: {pass.DrawCalls} merged (one by one they would be {draws + shadows}: {draws} shapes + {shadows} shadows); merging {pass.MergeMilliseconds:F2} ms, upload {pass.UploadMilliseconds:F2} ms");
            Console.WriteLine($"  culling {(pass.Culling ? "on" : "off")}: {pass.CulledChunks} meshes and shadows out of view skipped; {runtime.RenderPasses.Count} passes");
        }
    }
}
