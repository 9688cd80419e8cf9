/*
 * Builds a small town in code and shows it in a window, with an optional screenshot path and frame
 * count. Run reads the options, has BuildTown fill the runtime, then passes that runtime to the
 * window host and returns its result. BuildTown enters each house twice, as a visible model and as
 * a navigation obstacle, so that the surface is ready before the walkers are created. From then on
 * each walker's Wanderer gives its NavAgent a new destination when the last one is reached or
 * there is no path.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.World;

namespace Fernhollow.Bench.Samples;

/// <summary>
/// A small town drawn by the world layer: a dozen houses, walkers on the navigation surface, a label and a
/// particle burst. <c>world-sample [--screenshot PATH] [--frames N]</c>; with a screenshot it quits after N frames.
/// </summary>
public sealed class WorldSample : ICustomRun
{
    public string Name => "world-sample";

    public string Description => "World layer sample scene (--screenshot PATH --frames N)";

    public int Run(string[] args)
    {
        string? screenshot = null;
        int frames = 150;
        // Stops one short of the end so that args[i + 1] exists; a flag given last is ignored. A
        // frame count that doesn't parse leaves the default, and one below 1 becomes 1.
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
        }

        using var runtime = new Runtime(new ManualClock());
        runtime.Screen.Width = 540;
        runtime.Screen.Height = 960;
        BuildTown(runtime);
        var options = new WindowOptions
        {
            Title = "Fernhollow world sample",
            Resizable = false,
            ClearColor = Rgba.FromBytes(150, 200, 235, 255),
            FontsFolder = FindFonts(),
            ScreenshotPath = screenshot,
            ScreenshotFrames = frames,
        };
        return new WindowHost().Run(runtime, options);
    }

    /// <summary>The game's fonts folder, found upwards from the program.</summary>
    private static string? FindFonts()
    {
        // Climbs from the program's folder towards the root and takes the first ancestor holding
        // src/Game/assets/fonts, so a build output folder at any depth inside the repository
        // works. Gives null when no ancestor has it.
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

    internal static void BuildTown(Runtime runtime)
    {
        var world = WorldSystem.Of(runtime);
        var rig = new SceneObject("CamPoint");
        rig.Transform.Position = new Vector3(-16.5f, 34f, -22f);
        rig.Transform.LookAt(new Vector3(0.5f, 0f, 8f));
        var camera = rig.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 24f;

        var town = new SceneObject("Town");
        ModelBuilder.Primitive(PrimitiveShape.Plane, "Ground", town, Vector3.Zero, new Vector3(80f, 1f, 80f), Rgba.FromBytes(120, 178, 96, 255));
        // Streets lie at z -13.5, -4.5, 4.5 and 13.5, and the house rows at -9, 0, 9 and 18, so a
        // street runs in front of each row. The 0.01 lift keeps them off the ground's plane, where
        // the two surfaces would flicker.
        for (int i = -1; i <= 2; i++)
        {
            ModelBuilder.Primitive(PrimitiveShape.Plane, "Street", town, new Vector3(0f, 0.01f, (i * 9f) - 4.5f), new Vector3(34f, 1f, 2.4f), Rgba.FromBytes(200, 190, 160, 255));
        }

        var builder = new NavSurfaceBuilder(new Vector2(-20f, -24f), new Vector2(20f, 24f), cellSize: 0.5f) { AgentRadius = 0.6f };
        Rgba[] walls =
        [
            Rgba.FromBytes(232, 112, 96, 255), Rgba.FromBytes(245, 196, 92, 255), Rgba.FromBytes(120, 170, 230, 255), Rgba.FromBytes(236, 236, 228, 255),
            Rgba.FromBytes(180, 130, 210, 255), Rgba.FromBytes(110, 200, 180, 255),
        ];
        // One height per house, read by k without wrapping: more than 4 x 3 houses need more
        // entries here. The wall colours do wrap, after six.
        float[] heights = [2.5f, 5f, 3.5f, 7f, 4f, 2f, 6f, 3f, 8.5f, 4.5f, 3f, 5.5f];
        int k = 0;
        for (int row = 0; row < 4; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float h = heights[k];
                var pos = new Vector3((col - 1) * 10f, 0f, (row * 9f) - 13.5f + 4.5f);
                var wall = walls[k % walls.Length];
                var roof = new Rgba(wall.R * 0.6f, wall.G * 0.45f, wall.B * 0.45f);
                // Part positions are relative to the house's ground point. With h = 5 the body is
                // centred at 2.5 and so stands on the ground, and the 1.8 high roof is centred at
                // 5.9 so that its base meets the body's top. The door's centre at -2.26 pushes it
                // just out of the wall face at -2.25.
                var house = new ModelBuilder($"A{k + 1}", town)
                    .Part(PrimitiveShape.Box, new Vector3(0f, h / 2f, 0f), new Vector3(4.5f, h, 4.5f), wall, name: "Body")
                    .Part(PrimitiveShape.Pyramid, new Vector3(0f, h + 0.9f, 0f), new Vector3(5.2f, 1.8f, 5.2f), roof, name: "Roof")
                    .Part(PrimitiveShape.Box, new Vector3(0f, 0.9f, -2.26f), new Vector3(1.1f, 1.8f, 0.1f), Rgba.FromBytes(90, 60, 40, 255), name: "Door")
                    .Build();
                house.Transform.Position = pos;
                foreach (var part in house.Children)
                {
                    part.GetComponent<MeshRenderer>()!.CastsShadow = true;
                }

                // The collider repeats the body's box, so the roof and its overhang are not part
                // of it.
                var hit = house.AddComponent<BoxCollider>();
                hit.Size = new Vector3(4.5f, h, 4.5f);
                hit.Center = new Vector3(0f, h / 2f, 0f);
                house.Tag = "Building";
                builder.AddObstacle(pos, new Vector2(4.5f, 4.5f));
                k++;
            }
        }

        // Built only after the loop has added each house's footprint, and before any walker exists
        // to ask for a path.
        world.NavSurface = builder.Build();

        // One controller serves all the walkers. The strings "walk" and "speed" must match those
        // set on each animator below.
        var walker = new AnimatorController()
            .AddState("Idle", Motions.Idle())
            .AddState("Walk", Motions.WalkBob(0.18f, 1.8f, 8f), speedParameter: "speed")
            .AddTransition("Idle", "Walk", "walk");
        Rgba[] shirts = [Rgba.FromBytes(40, 90, 200, 255), Rgba.FromBytes(220, 60, 60, 255), Rgba.FromBytes(250, 170, 30, 255), Rgba.FromBytes(60, 160, 80, 255)];
        // The fixed seed gives the walkers the same speeds on each run.
        var rng = new Random(7);
        for (int i = 0; i < 12; i++)
        {
            var agentObject = new SceneObject($"Worker{i}", town) { Tag = "Worker" };
            agentObject.Transform.Position = new Vector3(-15f + (i * 2.6f), 0f, -16f + ((i % 3) * 9f));
            agentObject.Transform.LocalScale = new Vector3(1.4f);
            // The body is a child of the agent's object, so the animator and the NavAgent sit on
            // separate transforms. Both the agent's movement and the 1.4 scale carry down to the
            // parts.
            var body = new ModelBuilder("Body", agentObject)
                .Part(PrimitiveShape.Capsule, new Vector3(0f, 0.75f, 0f), new Vector3(0.7f, 0.5f, 0.7f), shirts[i % shirts.Length])
                .Part(PrimitiveShape.Sphere, new Vector3(0f, 1.55f, 0f), new Vector3(0.55f), Rgba.FromBytes(250, 215, 180, 255))
                .Part(PrimitiveShape.Box, new Vector3(0f, 1.55f, 0.25f), new Vector3(0.12f, 0.08f, 0.12f), Rgba.FromBytes(60, 40, 30, 255))
                .Build();
            foreach (var part in body.Children)
            {
                part.GetComponent<MeshRenderer>()!.CastsShadow = true;
            }

            var animator = body.AddComponent<Animator>();
            animator.Controller = walker;
            animator.SetFloat("speed", 1f);
            // Set once per walker: the controller has a transition from Idle to Walk and none
            // back.
            animator.SetTrigger("walk");
            var agent = agentObject.AddComponent<NavAgent>();
            agent.Speed = 3f + ((float)rng.NextDouble() * 2f);
            agent.AngularSpeed = 300f;
            agent.Acceleration = 12f;
            agent.Radius = 0.4f;
            agentObject.AddComponent<SphereCollider>().Radius = 0.4f;
            // Seed is assigned after the component is added, so this relies on OnStart running
            // later. Different seeds spread the first destinations.
            agentObject.AddComponent<Wanderer>().Seed = i;
        }

        var label = new SceneObject("PriceLabel", town);
        label.Transform.Position = new Vector3(0f, 9f, 0f);
        var text = label.AddComponent<WorldLabel>();
        text.Text = "$12.5K";
        text.FontSize = 30f;
        text.Color = Rgba.FromBytes(255, 230, 90, 255);

        var effect = new SceneObject("UpdateBuildingEffect", town);
        effect.Transform.Position = new Vector3(0f, 10f, 13.5f);
        var particles = effect.AddComponent<ParticleSystem>();
        // If the burst repeats with each 0.8 s loop, at most two bursts (120) and 1.3 s of
        // emission (39) are alive together, which stays under this cap.
        particles.MaxParticles = 200;
        particles.BurstCount = 60;
        particles.Duration = 0.8f;
        particles.EmissionRate = 30f;
        particles.Loop = true;
        particles.MinSpeed = 4f;
        particles.MaxSpeed = 8f;
        particles.SpreadAngle = 50f;
        particles.StartSize = 0.6f;
        particles.StartColor = Rgba.FromBytes(255, 240, 120, 255);
        particles.EndColor = Rgba.FromBytes(255, 110, 60, 140);
        particles.MinLifetime = 0.8f;
        particles.MaxLifetime = 1.3f;
        particles.Play();
    }

    /// <summary>Walks to one street corner after another.</summary>
    private sealed class Wanderer : Component
    {
        private static readonly Vector3[] Points =
        [
            new(-15, 0, -18), new(15, 0, -18), new(15, 0, 18), new(-15, 0, 18), new(0, 0, 0), new(-5, 0, -9), new(5, 0, 9), new(0, 0, -18),
        ];

        private NavAgent? agent;
        /// <summary>
        /// Index in Points of the current destination.
        /// </summary>
        private int next;

        public int Seed { get; set; }

        protected override void OnStart()
        {
            agent = GetComponent<NavAgent>();
            next = Seed % Points.Length;
            agent?.SetDestination(Points[next]);
        }

        protected override void Tick(float dt)
        {
            // Waits while a path is still being worked out, since HasPath may not yet describe the
            // new destination. Having no path also moves the walker on, so an unreachable point
            // can't hold it for good.
            if (agent is { PathPending: false } a && (!a.HasPath || a.RemainingDistance < 0.5f))
            {
                // A step of 3 shares no factor with the 8 points, so each is visited before any
                // repeats: from 0 the order is 3, 6, 1, 4, 7, 2, 5, 0. Changing the number of
                // points can break this.
                next = (next + 3) % Points.Length;
                a.SetDestination(Points[next]);
            }
        }
    }
}
