using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fernhollow.Engine;
using Fernhollow.Engine.World;

namespace Fernhollow.Bench;

/// <summary>
/// The world layer under load: 50, 200 or 400 agents walking between street points of a 36-house map (a frame
/// of the engine with navigation, separation and trigger checks; it should grow in line with the count), and
/// single path queries across that map.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class WorldBench
{
    private Runtime runtime = null!;
    private NavSurface surface = null!;
    private List<Vector3> corners = null!;
    private Vector3[] queryPoints = null!;
    private int query;

    [Params(50, 200, 400)]
    public int Agents { get; set; } = 50;

    /// <summary>A 6 x 6 grid of 6 x 6 houses, 12 apart, with a trigger "Point" in front of each.</summary>
    public static NavSurface BuildMap(SceneObject? parent, out Vector3[] streetPoints)
    {
        var builder = new NavSurfaceBuilder(new Vector2(-40, -40), new Vector2(40, 40), cellSize: 0.5f) { AgentRadius = 0.5f };
        for (int row = 0; row < 6; row++)
        {
            for (int col = 0; col < 6; col++)
            {
                var pos = new Vector3((col * 12f) - 30f, 0f, (row * 12f) - 30f);
                builder.AddObstacle(pos, new Vector2(6f, 6f));
                if (parent != null)
                {
                    var house = new SceneObject($"House{row}{col}", parent) { Tag = "Building" };
                    house.Transform.Position = pos;
                    var body = house.AddComponent<BoxCollider>();
                    body.Size = new Vector3(6f, 5f, 6f);
                    var point = new SceneObject("Point", house) { Tag = "Point" };
                    point.Transform.LocalPosition = new Vector3(0f, 0.5f, -3.5f);
                    var trigger = point.AddComponent<BoxCollider>();
                    trigger.IsTrigger = true;
                    trigger.Size = new Vector3(2f, 1f, 1f);
                }
            }
        }

        var points = new List<Vector3>();
        for (int i = 0; i < 7; i++)
        {
            for (int j = 0; j < 7; j++)
            {
                points.Add(new Vector3((i * 12f) - 36f, 0f, (j * 12f) - 36f));
            }
        }

        streetPoints = [.. points];
        return builder.Build();
    }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new ManualClock());
        var town = new SceneObject("Town");
        surface = BuildMap(town, out var points);
        WorldSystem.Of(runtime).NavSurface = surface;
        var rng = new Random(3);
        for (int i = 0; i < Agents; i++)
        {
            var o = new SceneObject($"Worker{i}", town) { Tag = "Worker" };
            o.Transform.Position = points[rng.Next(points.Length)];
            var agent = o.AddComponent<NavAgent>();
            agent.Speed = 4f + (float)rng.NextDouble();
            agent.AngularSpeed = 300f;
            agent.Acceleration = 20f;
            agent.Radius = 0.4f;
            o.AddComponent<SphereCollider>().Radius = 0.4f;
            var walker = o.AddComponent<StreetWalker>();
            walker.Points = points;
            walker.Next = rng.Next(points.Length);
        }

        // Let every agent find its first path.
        for (int i = 0; i < 10; i++)
        {
            runtime.Step(1f / 60f);
        }

        corners = new List<Vector3>(64);
        queryPoints = new Vector3[64];
        for (int i = 0; i < queryPoints.Length; i++)
        {
            queryPoints[i] = points[rng.Next(points.Length)] + new Vector3((float)rng.NextDouble() * 2f, 0f, (float)rng.NextDouble() * 2f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>One engine frame with the walking agents.</summary>
    [Benchmark]
    public void WorldStep() => runtime.Step(1f / 60f);

    /// <summary>One path query between street points across the map.</summary>
    [Benchmark]
    public int PathQuery()
    {
        var from = queryPoints[query & 63];
        var to = queryPoints[(query + 29) & 63];
        query++;
        surface.FindPath(from, to, corners);
        return corners.Count;
    }

    /// <summary>Walks from street point to street point for ever.</summary>
    public sealed class StreetWalker : Component
    {
        public Vector3[] Points { get; set; } = [];

        public int Next { get; set; }

        private NavAgent? agent;

        protected override void OnStart()
        {
            agent = GetComponent<NavAgent>();
            agent?.SetDestination(Points[Next]);
        }

        protected override void Tick(float dt)
        {
            if (agent is { PathPending: false } a && (!a.HasPath || a.RemainingDistance < 0.5f))
            {
                Next = (Next * 7 + 3) % Points.Length;
                a.SetDestination(Points[Next]);
            }
        }
    }
}
