/*
 * Builds a fixed, crowded scene and runs it in a window, to be looked at, saved as a picture or
 * timed. Run reads the options and registers Build as the scene's builder, which lays out the
 * world and then the HUD canvas. In a timing run a Meter sits on the host's AfterFrame hook and
 * works as a small state machine: it has the world pass draw unmerged, then merged, takes one
 * sample per frame after a warm-up, prints medians for each half and then asks the runtime to
 * quit. Counts, sizes and the random seed are fixed, so separate runs start from the same layout.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.Engine.World;

namespace Fernhollow.Bench.Samples;

/// <summary>
/// The engine's load test on screen: a map of 36 houses of seven primitives each, 30 trees, 50 walkers and 20
/// passers-by on the navigation surface, price labels, particles, and a HUD of 20 buttons with Chinese money text
/// on an expanding canvas. Portrait 540x960 by default, <c>--landscape</c> for 960x600.
/// <c>test-map-sample [--landscape] [--screenshot PATH] [--frames N] [--measure N]</c>: with --measure it runs
/// N frames drawing every shape on its own, then N frames merged, uncapped, and prints draw calls and times.
/// </summary>
public sealed class TestMapSample : ICustomRun
{
    /// <summary>
    /// The grid row is derived from the index, six houses to a row, so a 37th would stand at z =
    /// 42, beyond the navigation surface's edge at 40.
    /// </summary>
    public const int Houses = 36;
    public const int Walkers = 50;
    public const int Passers = 20;
    /// <summary>
    /// BuildHud reads labels[i] without wrapping, so this must not exceed the 20 entries of its
    /// label array.
    /// </summary>
    public const int Buttons = 20;

    public string Name => "test-map-sample";

    public string Description => "36 houses, 70 walkers, a 20-button HUD (--landscape, --screenshot PATH, --frames N, --measure N)";

    public int Run(string[] args)
    {
        string? screenshot = null;
        int frames = 90;
        int measure = 0;
        bool landscape = args.Contains("--landscape");
        // Stops one short of the end because each option here reads the argument after it: an
        // option given last, without a value, is ignored. A number that does not parse leaves the
        // default in place.
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--screenshot")
            {
                screenshot = Path.GetFullPath(args[i + 1]);
            }
            else if (args[i] == "--frames" && int.TryParse(args[i + 1], out int n))
            {
                frames = Math.Max(1, n);
            }
            else if (args[i] == "--measure" && int.TryParse(args[i + 1], out int m))
            {
                // The floor of 10 means that --measure 0 still starts a timing run, with 10
                // samples per half; measure stays 0 only when no number was given.
                measure = Math.Max(10, m);
            }
        }

        using var runtime = new Runtime();
        runtime.Scenes.Register(0, "TestMap", _ => Build(runtime));
        runtime.Scenes.LoadScene(0);
        var options = new WindowOptions
        {
            Title = "Fernhollow test map",
            Width = landscape ? 960 : 540,
            Height = landscape ? 600 : 960,
            Resizable = false,
            ClearColor = Rgba.FromBytes(150, 200, 235),
            FontsFolder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts"),
            ScreenshotPath = screenshot,
            ScreenshotFrames = frames,
            Pacing = FramePacing.Steady(measure > 0 ? 0 : 60),
            Antialiasing = !args.Contains("--no-msaa"),
        };
        var host = new WindowHost();
        if (measure > 0)
        {
            var meter = new Meter(measure);
            host.AfterFrame = r => meter.Frame(host, r);
        }

        return host.Run(runtime, options);
    }

    /// <summary>Builds the map and the HUD into the active scene.</summary>
    public static void Build(Runtime runtime)
    {
        // StillLayerCheck builds its scene through this method too, so a change to the map or the
        // HUD also changes the pictures it compares.
        BuildMap(runtime);
        BuildHud();
    }

    private static void BuildMap(Runtime runtime)
    {
        var world = WorldSystem.Of(runtime);
        var rig = new SceneObject("CamPoint");
        rig.Transform.Position = new Vector3(-30f, 52f, -40f);
        rig.Transform.LookAt(new Vector3(0f, 0f, 2f));
        var camera = rig.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 42f;
        rig.Tag = Camera.MainCameraTag;

        var town = new SceneObject("Town");
        ModelBuilder.Primitive(PrimitiveShape.Plane, "Ground", town, Vector3.Zero, new Vector3(120f, 1f, 120f), Rgba.FromBytes(120, 178, 96));
        // The walkable square is 80 units a side, 160 cells of 0.5, and smaller than the 120-unit
        // ground. The house loop adds the obstacles, so Build is called only after it; trees are
        // not added and do not block the way.
        var builder = new NavSurfaceBuilder(new Vector2(-40, -40), new Vector2(40, 40), cellSize: 0.5f) { AgentRadius = 0.5f };
        Rgba[] walls =
        [
            Rgba.FromBytes(232, 112, 96), Rgba.FromBytes(245, 196, 92), Rgba.FromBytes(120, 170, 230), Rgba.FromBytes(236, 236, 228),
            Rgba.FromBytes(180, 130, 210), Rgba.FromBytes(110, 200, 180),
        ];
        var glass = Rgba.FromBytes(200, 230, 250);
        for (int k = 0; k < Houses; k++)
        {
            // Six to a row, 12 apart, centred on the origin: k = 8 gives row 1 and col 2, so x =
            // -6 and z = -18.
            int row = k / 6, col = k % 6;
            var pos = new Vector3((col * 12f) - 30f, 0f, (row * 12f) - 30f);
            // Evaluated left to right as (k * 7) % 5, so heights are whole numbers from 3 to 7: k
            // = 2 gives 14 % 5 = 4 and a height of 7.
            float h = 3f + (k * 7 % 5);
            var wall = walls[k % walls.Length];
            var roof = new Rgba(wall.R * 0.6f, wall.G * 0.45f, wall.B * 0.45f);
            // The body is centred at h / 2 so that it stands on the ground, and roof and chimney
            // rise with h. The plot lies 0.02 above the ground because two planes at one height
            // would flicker against each other.
            var house = new ModelBuilder($"House{k}", town)
                .Part(PrimitiveShape.Plane, new Vector3(0f, 0.02f, 0f), new Vector3(8f, 1f, 8f), Rgba.FromBytes(200, 190, 160), name: "Plot")
                .Part(PrimitiveShape.Box, new Vector3(0f, h / 2f, 0f), new Vector3(5f, h, 5f), wall, name: "Body")
                .Part(PrimitiveShape.Pyramid, new Vector3(0f, h + 1f, 0f), new Vector3(5.8f, 2f, 5.8f), roof, name: "Roof")
                .Part(PrimitiveShape.Box, new Vector3(0f, 0.9f, -2.52f), new Vector3(1.2f, 1.8f, 0.1f), Rgba.FromBytes(90, 60, 40), name: "Door")
                .Part(PrimitiveShape.Box, new Vector3(-1.6f, h * 0.6f, -2.52f), new Vector3(0.9f, 0.9f, 0.1f), glass, name: "WindowL")
                .Part(PrimitiveShape.Box, new Vector3(1.6f, h * 0.6f, -2.52f), new Vector3(0.9f, 0.9f, 0.1f), glass, name: "WindowR")
                .Part(PrimitiveShape.Cylinder, new Vector3(1.5f, h + 1.5f, 1.2f), new Vector3(0.6f, 1.6f, 0.6f), Rgba.FromBytes(120, 90, 80), name: "Chimney")
                .Build();
            house.Transform.Position = pos;
            // The loop expects a MeshRenderer on every child, so it runs while the house holds
            // only its shape parts, before the Price label is attached below.
            foreach (var part in house.Children)
            {
                part.GetComponent<MeshRenderer>()!.CastsShadow = part.Name != "Plot";
            }

            builder.AddObstacle(pos, new Vector2(5f, 5f));
            if (k % 6 == 0)
            {
                var label = new SceneObject("Price", house).AddComponent<WorldLabel>();
                label.Transform.LocalPosition = new Vector3(0f, h + 3.5f, 0f);
                label.Text = "¥ 12.5万";
                label.FontSize = 18f;
                label.Color = Rgba.FromBytes(255, 230, 90);
            }
        }

        for (int t = 0; t < 30; t++)
        {
            // Trees 0 to 9 line z = -37 and 10 to 19 line z = 37, from x = -36 to 36. The last ten
            // run along z, and their x is replaced by 38 below: t = 25 ends up at (38, 0, 4).
            var at = new Vector3(-36f + ((t % 10) * 8f), 0f, t < 10 ? -37f : t < 20 ? 37f : -36f + ((t - 20) * 8f));
            if (t >= 20)
            {
                at.X = 38f;
            }

            var tree = new ModelBuilder($"Tree{t}", town)
                .Part(PrimitiveShape.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.5f, 1.6f, 0.5f), Rgba.FromBytes(110, 80, 50))
                .Part(PrimitiveShape.Cone, new Vector3(0f, 2.8f, 0f), new Vector3(2.6f, 3f, 2.6f), Rgba.FromBytes(60, 140, 70))
                .Build();
            tree.Transform.Position = at;
            foreach (var part in tree.Children)
            {
                part.GetComponent<MeshRenderer>()!.CastsShadow = true;
            }
        }

        world.NavSurface = builder.Build();
        var points = new List<Vector3>();
        for (int i = 0; i < 7; i++)
        {
            // Gives 49 points, 12 apart from -36 to 36 on both axes. House centres are offset from
            // them by 6, so each point falls on a street crossing, 3.5 clear of the nearest wall
            // line.
            for (int j = 0; j < 7; j++)
            {
                points.Add(new Vector3((i * 12f) - 36f, 0f, (j * 12f) - 36f));
            }
        }

        var walk = new AnimatorController()
            .AddState("Idle", Motions.Idle())
            .AddState("Walk", Motions.WalkBob(0.15f, 1.8f, 8f), speedParameter: "speed")
            .AddTransition("Idle", "Walk", "walk");
        Rgba[] shirts = [Rgba.FromBytes(40, 90, 200), Rgba.FromBytes(220, 60, 60), Rgba.FromBytes(250, 170, 30), Rgba.FromBytes(60, 160, 80)];
        // The fixed seed repeats the same start points, speeds and first targets in each run.
        // Draws are taken in turn for each figure, so adding or moving one shifts the values of
        // all that follow.
        var rng = new Random(5);
        for (int i = 0; i < Walkers + Passers; i++)
        {
            bool passer = i >= Walkers;
            var o = new SceneObject(passer ? $"Passer{i}" : $"Walker{i}", town);
            o.Transform.Position = points[rng.Next(points.Count)];
            o.Transform.LocalScale = new Vector3(1.5f);
            var body = new ModelBuilder("Body", o)
                .Part(PrimitiveShape.Capsule, new Vector3(0f, 0.75f, 0f), new Vector3(0.7f, 0.5f, 0.7f), passer ? Rgba.FromBytes(150, 150, 160) : shirts[i % shirts.Length])
                .Part(PrimitiveShape.Sphere, new Vector3(0f, 1.55f, 0f), new Vector3(0.55f), Rgba.FromBytes(250, 215, 180))
                .Part(PrimitiveShape.Cone, new Vector3(0f, 1.95f, 0f), new Vector3(0.5f, 0.4f, 0.5f), passer ? Rgba.FromBytes(80, 60, 50) : Rgba.FromBytes(250, 210, 40))
                .Build();
            foreach (var part in body.Children)
            {
                part.GetComponent<MeshRenderer>()!.CastsShadow = true;
            }

            var animator = body.AddComponent<Animator>();
            animator.Controller = walk;
            animator.SetFloat("speed", 1f);
            animator.SetTrigger("walk");
            var agent = o.AddComponent<NavAgent>();
            agent.Speed = 3f + (float)rng.NextDouble();
            agent.AngularSpeed = 300f;
            agent.Acceleration = 20f;
            agent.Radius = 0.4f;
            // Apart from names and colours, this is the one setting that separates passers from
            // walkers; both get a speed from 3 up to 4.
            agent.IgnoresGamePause = passer;
            o.AddComponent<SphereCollider>().Radius = 0.4f;
            var walker = o.AddComponent<WorldBench.StreetWalker>();
            walker.Points = [.. points];
            walker.Next = rng.Next(points.Count);
        }

        var effect = new SceneObject("Sparkle", town);
        effect.Transform.Position = new Vector3(6f, 9f, 6f);
        var particles = effect.AddComponent<ParticleSystem>();
        particles.MaxParticles = 120;
        particles.EmissionRate = 40f;
        particles.Loop = true;
        particles.MinSpeed = 3f;
        particles.MaxSpeed = 6f;
        particles.StartSize = 0.5f;
        particles.Play();
    }

    private static void BuildHud()
    {
        var canvas = Ui.CreateCanvas("StaticCanvas");
        canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        var root = canvas.SceneObject;
        // The 26-pixel border is wider than the corner radius of 22, so the corners keep their
        // shape and only the 12 pixels between the borders are stretched. The white fill lets each
        // button's tint show through.
        var button = Sprite.Whole(TextureAsset.Generated("hud/button", 64, 64, () => UiSample.RoundedBox(64, 22, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(120, 84, 40, 255)))).WithBorder(26, 26, 26, 26);

        var top = Ui.CreateImage("TopBar", root, Vector2.Zero, color: new Rgba(0.08f, 0.14f, 0.12f, 0.78f)).RectTransform;
        top.AnchorMin = new Vector2(0, 1);
        top.AnchorMax = Vector2.One;
        top.Pivot = new Vector2(0.5f, 1);
        top.SizeDelta = new Vector2(0, 150);
        var money = Ui.CreateText("Money", top.SceneObject, "金币 1.25万亿", 56, new Vector2(560, 110), new Vector2(-200, -10), TextAnchor.MiddleLeft);
        Stretch(money.RectTransform, left: 40, right: 500);
        money.Color = Rgba.FromBytes(255, 220, 90);
        money.Outline = Rgba.FromBytes(60, 30, 0, 200);
        var gems = Ui.CreateText("Gems", top.SceneObject, "钻石 3,280", 48, new Vector2(400, 110), new Vector2(300, -10), TextAnchor.MiddleRight);
        Stretch(gems.RectTransform, left: 560, right: 40);
        gems.Color = Rgba.FromBytes(180, 240, 255);
        gems.Outline = Rgba.FromBytes(0, 30, 60, 200);

        string[] labels = ["升级", "雇佣", "商店", "任务", "转盘", "设置", "邮件", "排行", "礼包", "广告", "Boost", "Hire", "地图", "宝箱", "签到", "好友", "活动", "图鉴", "Skin", "More"];
        Rgba[] tints = [Rgba.FromBytes(255, 170, 40), Rgba.FromBytes(90, 190, 110), Rgba.FromBytes(90, 150, 230), Rgba.FromBytes(230, 100, 120)];
        for (int i = 0; i < Buttons; i++)
        {
            // Five down each side, ten in two rows along the bottom.
            var control = Ui.CreateControl<Selectable>($"Btn{i}", root, new Vector2(150, 150), color: tints[i % tints.Length], sprite: button);
            var rt = control.RectTransform;
            if (i < 10)
            {
                bool left = i < 5;
                rt.AnchorMin = rt.AnchorMax = new Vector2(left ? 0 : 1, 1);
                rt.Pivot = new Vector2(left ? 0 : 1, 1);
                // The first 190 units clear the 150-unit top bar with 40 to spare; buttons of 150
                // then follow every 170. Button 7 is on the right, third down, at y = -530.
                rt.AnchoredPosition = new Vector2(left ? 24 : -24, -190 - ((i % 5) * 170));
            }
            else
            {
                int n = i - 10;
                rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0);
                rt.Pivot = new Vector2(0.5f, 0);
                // Columns are centred on the middle one: button 17 has n = 7, so x = 0 and y =
                // 194, in the upper row.
                rt.AnchoredPosition = new Vector2(((n % 5) - 2) * 170, 24 + ((n / 5) * 170));
            }

            var label = Ui.CreateText("Label", control.SceneObject, labels[i], 40, Vector2.Zero);
            label.RectTransform.Stretch(8, 8, 8, 8);
            label.Color = Rgba.White;
            label.Outline = Rgba.FromBytes(40, 30, 20, 220);
            if (i == 0)
            {
                // A looping pulse and an opening sequence, so the frame also runs tweens.
                control.Transform.TweenScale(1.08f, 0.6f).SetLoops(-1, LoopType.Yoyo);
                // Each pass takes 0.4 + 0.4 + 0.4 = 1.2 seconds, as long as one full pulse of 0.6
                // each way. It ends on the label's own white, so the loop restarts without a jump.
                Tweening.Sequence(control)
                    .Append(label.TweenColor(Rgba.FromBytes(255, 240, 150), 0.4f))
                    .AppendInterval(0.4f)
                    .Append(label.TweenColor(Rgba.White, 0.4f))
                    .SetLoops(-1);
            }
        }
    }

    /// <summary>
    /// Fills the parent except for the given side margins and 10 units above and below, replacing
    /// the size and position set at creation. For left 40 and right 500 the width is the parent's
    /// less 540, and the centre moves by -230.
    /// </summary>
    private static void Stretch(RectTransform rt, float left, float right)
    {
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 1);
        rt.SizeDelta = new Vector2(-(left + right), -20);
        rt.AnchoredPosition = new Vector2((left - right) * 0.5f, 0);
    }

    /// <summary>Runs N frames drawing shape by shape, then N merged, and prints the medians.</summary>
    private sealed class Meter(int frames)
    {
        /// <summary>
        /// This list and the four below are filled in the same frames and cleared together, so they
        /// have equal lengths when Report takes their medians.
        /// </summary>
        private readonly List<(int Calls, double Step, double Draw, double Present)> samples = [];
        private readonly List<double> merge = [];
        private readonly List<double> worldMs = [];
        private readonly List<double> uiMs = [];
        private readonly List<double> upload = [];
        private int frame;
        private bool merged;

        public void Frame(WindowHost host, Runtime runtime)
        {
            var world = WorldSystem.Of(runtime).RenderPass;
            frame++;
            // The hook runs after a frame, so the first one is still drawn with the pass's earlier
            // setting; it falls within the warm-up and is not sampled.
            if (frame == 1)
            {
                world.Merging = false;
            }

            // Let the first frames (fonts, uploads, the models settling into still meshes) pass before sampling.
            if (frame > 60)
            {
                merge.Add(world.MergeMilliseconds);
                // Pass times are read by position, the world first and the UI second; a missing
                // pass counts as 0 to keep the lists equally long.
                worldMs.Add(host.LastPassMilliseconds.Count > 0 ? host.LastPassMilliseconds[0] : 0);
                uiMs.Add(host.LastPassMilliseconds.Count > 1 ? host.LastPassMilliseconds[1] : 0);
                upload.Add(world.UploadMilliseconds);
                samples.Add((world.DrawCalls + UiSystem.Of(runtime).RenderPass.DrawCalls, host.LastStepMilliseconds, host.LastDrawMilliseconds, host.LastPresentMilliseconds));
            }

            if (samples.Count == frames)
            {
                Report(merged ? "merged     " : "one by one ", world.DrawCalls, UiSystem.Of(runtime).RenderPass.DrawCalls);
                samples.Clear();
                merge.Clear();
                worldMs.Clear();
                uiMs.Clear();
                upload.Clear();
                frame = 0;
                if (merged)
                {
                    runtime.RequestQuit();
                    return;
                }

                merged = true;
                world.Merging = true;
                // Starting at 1 rather than 0 makes the next call count 2, which skips the branch
                // that turns merging off. The merged half therefore warms up for 59 frames instead
                // of 60: with 10 samples the reports come at calls 70 and 139.
                frame = 1;
            }
        }

        private void Report(string what, int worldCalls, int uiCalls)
        {
            // Takes the upper of the two middle values when the count is even: for 10 samples,
            // index 5, the sixth smallest. Report needs at least one sample, or the index is out
            // of range.
            double Median(Func<(int Calls, double Step, double Draw, double Present), double> f)
            {
                var v = samples.Select(f).OrderBy(x => x).ToList();
                return v[v.Count / 2];
            }

            double step = Median(s => s.Step), draw = Median(s => s.Draw), present = Median(s => s.Present);
            // The median of each frame's own sum, which can differ from the sum of the three
            // medians above.
            double total = Median(s => s.Step + s.Draw + s.Present);
            Console.WriteLine(FormattableString.Invariant(
                $"{what}: {Median(s => s.Calls):F0} draw calls (world {worldCalls}, UI {uiCalls}); median ms: step {step:F2}, draw {draw:F2} (world pass {worldMs.Order().ElementAt(worldMs.Count / 2):F2}, UI pass {uiMs.Order().ElementAt(uiMs.Count / 2):F2}; merge {merge.Order().ElementAt(merge.Count / 2):F2}, upload {upload.Order().ElementAt(upload.Count / 2):F2}), present {present:F2}, frame {total:F2} ({1000 / total:F0} fps) over {samples.Count} frames"));
        }
    }
}
