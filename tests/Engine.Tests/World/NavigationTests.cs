/*
 * Checks path finding, and the agents that follow the paths, on flat surfaces made by
 * NavSurfaceBuilder. A test creates the runtime, assigns a surface to WorldSystem.NavSurface,
 * places agents and gives them a destination. SetDestination only leaves a request pending; the
 * next step turns it into a path or an Invalid status, and later steps move the agent at 60 steps
 * a second. A surface can also be asked directly, through FindPath, LineOfSight and IsWalkable.
 * Several tests share the ground with one house in its middle, so their expected positions depend
 * on that layout.
 */
using System.Numerics;
using Fernhollow.Engine.World;

namespace Fernhollow.Engine.Tests.World;

[Collection(WorldCollection.Name)]
public sealed class NavigationTests
{
    /// <summary>A 40 x 40 ground with a 10 x 20 house in the middle, between the agent and its goal.</summary>
    private static NavSurface HouseInTheWay(float radius = 0.5f) =>
        new NavSurfaceBuilder(new Vector2(-20, -20), new Vector2(20, 20), cellSize: 0.5f) { AgentRadius = radius }
            .AddObstacle(Vector3.Zero, new Vector2(10, 20))
            .Build();

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void AnAgentWalksAroundAnObstacleAndStopsWithinItsStoppingDistance(float stoppingDistance)
    {
        using var w = new WorldTestRuntime();
        // The house reaches 5 in x and 10 in z from the centre, and the agent radius of 0.5 grows
        // that to 5.5 and 10.5. The straight way along z = 0 is therefore blocked.
        var surface = HouseInTheWay();
        WorldSystem.Of(w.Runtime).NavSurface = surface;
        var agent = Agent(new Vector3(-15, 0, 0));
        agent.StoppingDistance = stoppingDistance;
        var goal = new Vector3(15, 0, 0);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);

        w.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        // The start, two corners of the house and the goal make at least four.
        Assert.True(agent.Corners.Count >= 4, "the path bends round the house");
        // The goal is 30 away in a straight line, so more than 30 shows that the distance is
        // measured along the path.
        Assert.True(agent.RemainingDistance > 30f);

        // && binds before ||, so at least five steps run even if the agent has no velocity yet;
        // after that the loop ends once it stands still. The cap of 1800 steps is 30 seconds,
        // while a path of about 39 units at speed 6 takes around 7.
        for (int i = 0; i < 60 * 30 && agent.Velocity != Vector3.Zero || i < 5; i++)
        {
            w.Step();
            var p = agent.Transform.Position;
            // This tests the house's own size, not the grown one, so passing close to a corner is
            // allowed and entering the walls is not.
            Assert.False(MathF.Abs(p.X) < 5f && MathF.Abs(p.Z) < 10f, $"inside the house at {p}");
        }

        float left = Vector3.Distance(agent.Transform.Position, goal);
        // The two bounds form a narrow band: with a stopping distance of 1.5 the agent must end
        // between 1.2 and 1.55 from the goal.
        Assert.True(left <= stoppingDistance + 0.05f, $"{left} from the goal");
        Assert.True(left >= stoppingDistance - 0.3f, $"stopped short by {left}");
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // It stays put afterwards.
        var rest = agent.Transform.Position;
        w.Step(30);
        Assert.Equal(rest, agent.Transform.Position);
    }

    [Fact]
    public void AnUnreachableDestinationLeavesTheAgentStandingWithNoPath()
    {
        using var w = new WorldTestRuntime();

        // A wall across the whole ground: the right half cannot be reached from the left.
        var surface = new NavSurfaceBuilder(new Vector2(-20, -20), new Vector2(20, 20), 0.5f)
            .AddObstacle(Vector3.Zero, new Vector2(2, 60))
            .Build();
        WorldSystem.Of(w.Runtime).NavSurface = surface;
        var agent = Agent(new Vector3(-10, 0, 0));
        var start = agent.Transform.Position;

        // One goal lies behind the wall, one far off the surface and one is not a number. They
        // must all end alike: no path, nothing pending and the agent where it began. The same
        // agent is used for each, so a failed request must not spoil the next.
        foreach (var goal in new[] { new Vector3(10, 0, 0), new Vector3(500, 0, 500), new Vector3(float.NaN, 0, 0) })
        {
            agent.SetDestination(goal);
            w.Step(30);
            Assert.False(agent.HasPath);
            Assert.False(agent.PathPending);
            Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
            Assert.Equal(0f, agent.RemainingDistance);
            Assert.Equal(start, agent.Transform.Position);
        }

        // The list starts with an entry in it, so finding it empty shows that FindPath clears it
        // even when there is no path.
        var corners = new List<Vector3> { Vector3.One };
        Assert.Equal(NavPathStatus.Invalid, surface.FindPath(start, new Vector3(10, 0, 0), corners));
        Assert.Empty(corners);
    }

    [Fact]
    public void ADestinationInsideAHouseIsMovedToItsEdge()
    {
        using var w = new WorldTestRuntime();
        WorldSystem.Of(w.Runtime).NavSurface = HouseInTheWay();
        var agent = Agent(new Vector3(-15, 0, 0));
        // The nearest free ground is at the left side, 4.5 away at x = -5.5, against 6.5 to the
        // right side and 10.5 to either end.
        agent.SetDestination(new Vector3(-1, 0, 0));
        w.Step(60 * 10);
        var p = agent.Transform.Position;
        Assert.True(agent.HasPath);
        // The ranges leave room for about one cell of 0.5 around the point (-5.5, 0, 0).
        Assert.InRange(p.X, -6f, -5.4f);
        Assert.InRange(MathF.Abs(p.Z), 0f, 0.6f);
    }

    [Fact]
    public void StoppedAgentsAndAPausedGameStandStillAndResume()
    {
        using var w = new WorldTestRuntime();
        WorldSystem.Of(w.Runtime).NavSurface = HouseInTheWay();
        var agent = Agent(new Vector3(-15, 0, -15));
        // At z = -15 the house, which ends at -10.5 once grown, is out of the way, so progress can
        // be read from X alone.
        agent.SetDestination(new Vector3(15, 0, -15));
        w.Step(30);
        var before = agent.Transform.Position;
        Assert.True(before.X > -15f);

        agent.IsStopped = true;
        w.Step(30);
        Assert.Equal(before, agent.Transform.Position);
        // IsStopped holds the agent but keeps its path, so clearing the flag is enough to go on
        // without a new SetDestination.
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        w.Runtime.GamePaused = true;
        w.Step(30);
        Assert.Equal(before, agent.Transform.Position);

        w.Runtime.GamePaused = false;
        w.Step(30);
        Assert.True(agent.Transform.Position.X > before.X);
    }

    [Fact]
    public void AnAgentThatIgnoresTheGamePauseWalksOnWhileTheOthersStand()
    {
        using var w = new WorldTestRuntime();
        WorldSystem.Of(w.Runtime).NavSurface = HouseInTheWay();
        var held = Agent(new Vector3(-15, 0, -15));
        var walker = Agent(new Vector3(-15, 0, 15));
        walker.IgnoresGamePause = true;
        held.SetDestination(new Vector3(15, 0, -15));
        walker.SetDestination(new Vector3(15, 0, 15));
        w.Step(10);
        var (heldBefore, walkerBefore) = (held.Transform.Position, walker.Transform.Position);

        w.Runtime.GamePaused = true;
        // One second at speed 6 is up to 6 units, well over the 2 asked for below, while the held
        // agent must not move at all.
        w.Step(60);
        Assert.Equal(heldBefore, held.Transform.Position);
        Assert.True(walker.Transform.Position.X > walkerBefore.X + 2f, $"walker at {walker.Transform.Position}");

        // A walking agent that bumps into a frozen one goes round it; the frozen one is not pushed.
        walker.Warp(held.Transform.Position + new Vector3(0.2f, 0, 0));
        walker.SetDestination(new Vector3(15, 0, -15));
        w.Step(30);
        Assert.Equal(heldBefore, held.Transform.Position);
    }

    [Fact]
    public void TheSurfaceBelongsToItsSceneAndGoesWithIt()
    {
        using var w = new WorldTestRuntime();
        var world = WorldSystem.Of(w.Runtime);
        var town = HouseInTheWay();
        // This callback is the only one that sets a surface. Finding null after loading scene 2
        // therefore shows that the surface was dropped on the change of scene, not replaced.
        w.Runtime.Scenes.Register(1, "Town", _ => world.NavSurface = town);
        w.Runtime.Scenes.Register(2, "Oasis", _ => { });
        w.Runtime.Scenes.LoadScene(1);
        Assert.Same(town, world.NavSurface);

        w.Runtime.Scenes.LoadScene(2);
        Assert.Null(world.NavSurface);
        var walker = Agent(new Vector3(-15, 0, -15));
        walker.SetDestination(new Vector3(15, 0, -15));
        w.Step(5);
        // With no surface to search, the request ends as Invalid.
        Assert.Equal(NavPathStatus.Invalid, walker.PathStatus);
    }

    [Fact]
    public void WarpMovesAtOnceAndTurnRateLimitsTurning()
    {
        using var w = new WorldTestRuntime();
        WorldSystem.Of(w.Runtime).NavSurface = HouseInTheWay();
        var agent = Agent(new Vector3(-15, 0, 0));
        agent.AngularSpeed = 90f;
        Assert.True(agent.Warp(new Vector3(-15, 3, -15)));
        // Warp takes x and z from the argument but sets the agent down on the surface at y = 0,
        // not at the 3 passed in.
        Assert.Equal(new Vector3(-15, 0, -15), agent.Transform.Position);
        Assert.False(agent.HasPath);

        // Facing +z, heading for -z: after 0.5 s at 90 degrees a second it has turned 45 degrees at most.
        agent.SetDestination(new Vector3(-15, 0, -19));
        // At 90 degrees a second each step allows 1.5 degrees: 30 steps give 45 and 31 give 46.5,
        // both inside the range below.
        w.Step(31);
        var f = agent.Transform.Forward;
        // The agent began facing +z, so the z part of Forward is the cosine of the angle turned.
        // The clamp keeps a rounding error just above 1 from making Acos return NaN.
        float turned = MathF.Acos(Math.Clamp(f.Z, -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 40f, 47f);

        // A point off the surface is refused.
        Assert.False(agent.Warp(new Vector3(900, 0, 900)));
    }

    [Fact]
    public void AgentsKeepApart()
    {
        using var w = new WorldTestRuntime();
        WorldSystem.Of(w.Runtime).NavSurface = HouseInTheWay(radius: 0.3f);
        var a = Agent(new Vector3(-15, 0, -15));
        var b = Agent(new Vector3(-15.1f, 0, -15.05f));
        // The agents start about 0.11 apart, while two radii of 0.5 ask for 1. Neither has a
        // destination, so only keeping clear of each other can part them, and 20 steps must bring
        // them past 0.9.
        a.Radius = b.Radius = 0.5f;
        w.Step(20);
        var d = Vector3.Distance(a.Transform.Position, b.Transform.Position);
        Assert.True(d > 0.9f, $"agents {d} apart");
    }

    [Fact]
    public void PathsAreShortAndClearOfTheObstacle()
    {
        // No runtime is created here: the surface is searched directly, with no agent or world
        // involved.
        var surface = HouseInTheWay();
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, surface.FindPath(new Vector3(-15, 0, 0), new Vector3(15, 0, 0), corners));
        float length = 0f;
        for (int i = 1; i < corners.Count; i++)
        {
            // Clear sight between neighbouring corners means that each leg can be walked in a
            // straight line.
            Assert.True(surface.LineOfSight(corners[i - 1], corners[i]));
            length += Vector3.Distance(corners[i - 1], corners[i]);
        }

        // The tight path round a corner of the grown house: 2 x sqrt(10^2 + 10.5^2) plus the 10 along its side.
        float optimal = (2f * MathF.Sqrt((10f * 10f) + (10.5f * 10.5f))) + 10f;
        // The square root is exactly 14.5, so optimal is 39 and the length must lie between 38.5
        // and 40.56. The upper bound catches a path that zigzags from cell to cell.
        Assert.InRange(length, optimal - 0.5f, optimal * 1.04f);
        Assert.Equal(new Vector3(-15, 0, 0), corners[0]);
        Assert.Equal(new Vector3(15, 0, 0), corners[^1]);
    }

    [Fact]
    public void SurfacesFollowTurnedCollidersAndWalkableAreas()
    {
        using var w = new WorldTestRuntime();
        var house = new SceneObject("House");
        house.Transform.Position = new Vector3(5, 0, 5);
        house.Transform.EulerAngles = new Vector3(0, 45, 0);
        house.AddComponent<BoxCollider>().Size = new Vector3(4, 3, 4);
        var surface = new NavSurfaceBuilder(new Vector2(-10, -10), new Vector2(20, 20), 0.25f) { AgentRadius = 0f }
            .AddWalkable(new Vector2(-10, -10), new Vector2(20, 2))
            .AddWalkable(new Vector2(-10, -10), new Vector2(20, 20))
            .AddObstacle(house.GetComponent<BoxCollider>()!)
            .Build();

        // A diamond: the corners of the turned box reach sqrt(8) along the axes, its flat sides are only 2 away.
        Assert.False(surface.IsWalkable(new Vector3(5, 0, 7.6f)));
        Assert.False(surface.IsWalkable(new Vector3(7.6f, 0, 5)));
        // 1.9 off on both axes is about 2.69 along the diagonal, past the flat side at 2. With an
        // unturned box the results would be reversed: this point would lie inside, and the two
        // above, 2.6 off along one axis, outside.
        Assert.True(surface.IsWalkable(new Vector3(6.9f, 0, 6.9f)));
        Assert.False(surface.IsWalkable(new Vector3(-11, 0, 0)));

        var narrow = new NavSurfaceBuilder(new Vector2(0, 0), new Vector2(20, 20), 0.5f) { AgentRadius = 0.5f }
            .AddWalkable(new Vector2(0, 0), new Vector2(20, 4))
            .Build();
        // The radius takes 0.5 off the edges of the strip, leaving z from 0.5 to 3.5. So 2 is
        // inside, 3.8 is too near the edge, and 10 lies outside the area added as walkable.
        Assert.True(narrow.IsWalkable(new Vector3(10, 0, 2)));
        Assert.False(narrow.IsWalkable(new Vector3(10, 0, 3.8f)));
        Assert.False(narrow.IsWalkable(new Vector3(10, 0, 10)));
    }

    private static NavAgent Agent(Vector3 at)
    {
        var o = new SceneObject("Agent");
        o.Transform.Position = at;
        var agent = o.AddComponent<NavAgent>();
        // The distances and times in the tests rest on these values: 6 units a second, reached
        // after 0.3 seconds at this acceleration. A test that needs another value sets it on the
        // returned agent.
        agent.Speed = 6f;
        agent.Acceleration = 20f;
        agent.AngularSpeed = 360f;
        return agent;
    }
}
