/*
 * Moves navigation agents over a baked walkable surface and keeps them from overlapping. Step
 * first answers queued path requests within a budget, then moves the agents that the game pause
 * does not hold, and last pushes overlapping agents apart. Corners, velocity and the pending flag
 * live on the agent, so the queue holds bare references and an entry only counts if its agent is
 * still pending when its turn comes. Steering works on x and z alone; Move sets y from the surface
 * height plus the agent's BaseOffset.
 */
using System.Numerics;

namespace Fernhollow.Engine.World;

/// <summary>The navigation agents of one runtime: answers their path requests and moves them each frame.</summary>
internal sealed class NavigationWorld
{
    private readonly Runtime runtime;
    private readonly List<NavAgent> agents = [];
    private readonly Queue<NavAgent> requests = new();
    private readonly SpatialGrid separationGrid = new(2f);

    public NavigationWorld(Runtime runtime) => this.runtime = runtime;

    public NavSurface? Surface { get; set; }

    /// <summary>Path requests answered per step; the rest wait (pending) for the next steps.</summary>
    public int MaxPathQueriesPerStep { get; set; } = 64;

    public int Count => agents.Count;

    /// <summary>
    /// A second add is ignored, since an agent listed twice would be moved twice in one step.
    /// </summary>
    public void Add(NavAgent agent)
    {
        if (!agents.Contains(agent))
        {
            agents.Add(agent);
        }
    }

    public void Remove(NavAgent agent) => agents.Remove(agent);

    /// <summary>
    /// Only queues the agent. The destination is read when AnswerRequests takes the entry out, so a
    /// change made while waiting is still honoured.
    /// </summary>
    public void RequestPath(NavAgent agent) => requests.Enqueue(agent);

    public void CancelRequest(NavAgent agent)
    {
        // The queued entry is skipped when its turn comes: the agent is no longer pending.
    }

    public void Step(float dt)
    {
        // Runs ahead of the dt and pause tests, so paths are answered even while nothing moves.
        AnswerRequests();
        if (dt <= 0f)
        {
            return;
        }

        bool paused = runtime.GamePaused;
        for (int i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            if (!paused || agent.IgnoresGamePause)
            {
                Move(agent, dt);
            }
        }

        Separate(paused);
    }

    private void AnswerRequests()
    {
        int budget = MaxPathQueriesPerStep;
        while (budget > 0 && requests.Count > 0)
        {
            var agent = requests.Dequeue();
            // Stale entries are dropped before the budget is charged, so they don't delay live
            // requests.
            if (!agent.PathPending || agent.IsDestroyed)
            {
                continue;
            }

            budget--;
            var surface = agent.ActiveSurface;
            if (surface == null)
            {
                // Emptied so that an invalid result leaves no corners of an earlier path behind.
                agent.CornerList.Clear();
                agent.ApplyPath(NavPathStatus.Invalid);
                continue;
            }

            var status = surface.FindPath(agent.Transform.Position, agent.RequestedDestination, agent.CornerList);
            agent.ApplyPath(status);
        }
    }

    private static void Move(NavAgent agent, float dt)
    {
        var surface = agent.ActiveSurface;
        if (surface == null)
        {
            return;
        }

        var t = agent.Transform;
        var pos3 = t.Position;
        if (!agent.OnSurfaceChecked)
        {
            // Set whether or not a point is found, so a failed snap is not repeated each frame.
            // The snap comes before the path test below, so agents standing idle are placed on the
            // surface too.
            agent.OnSurfaceChecked = true;
            if (surface.SamplePosition(pos3, surface.MaxSnapDistance, out var snapped))
            {
                pos3 = snapped;
                t.Position = new Vector3(snapped.X, surface.Height + agent.BaseOffset, snapped.Z);
            }
        }

        if (!agent.HasPath || agent.IsStopped)
        {
            agent.Velocity = Vector3.Zero;
            return;
        }

        var corners = agent.CornerList;
        int last = corners.Count - 1;
        var p = new Vector2(pos3.X, pos3.Z);
        // At least one frame's travel: speed 3.5 at dt 0.1 gives 0.35. Corners nearer than that
        // are passed over in one go, so a fast agent does not turn back for one it would
        // overshoot. The last corner is never passed over.
        float reach = MathF.Max(0.05f, agent.Speed * dt);
        int idx = agent.NextCorner;
        while (idx < last && Vector2.Distance(p, NavAgent.Flat(corners[idx])) <= reach)
        {
            idx++;
        }

        agent.NextCorner = idx;
        var corner = NavAgent.Flat(corners[idx]);
        float toCorner = Vector2.Distance(p, corner);
        float remaining = toCorner + agent.LengthAfter(idx);
        if (remaining <= agent.StoppingDistance + 1e-3f || (idx == last && toCorner < 1e-3f))
        {
            agent.Velocity = Vector3.Zero;
            agent.SetRemaining(remaining);
            return;
        }

        // The division is sound here: short of the last corner the loop above leaves toCorner
        // greater than reach (0.05 or more), and at the last corner distances below 1e-3 have
        // already returned.
        var dir = (corner - p) / toCorner;
        float accel = MathF.Max(0f, agent.Acceleration);
        var velocity = new Vector2(agent.Velocity.X, agent.Velocity.Z);
        if (velocity.LengthSquared() < 1e-6f)
        {
            // From rest an agent always gets going, whatever acceleration the game set this frame.
            accel = MathF.Max(accel, agent.Speed);
        }

        float desiredSpeed = agent.Speed;
        if (agent.AutoBraking && idx == last && accel > 0f)
        {
            // The speed from which accel brings the agent to rest in the distance left, v =
            // sqrt(2as): with accel 8 and 1 unit to go it is 4. It falls as the agent closes in.
            desiredSpeed = MathF.Min(desiredSpeed, MathF.Sqrt(2f * accel * MathF.Max(0f, remaining - agent.StoppingDistance)));
        }

        velocity = MoveTowards(velocity, dir * desiredSpeed, accel * dt);
        var step = velocity * dt;
        if (idx == last)
        {
            // Shortens the step to end on the last corner instead of beyond it; velocity itself is
            // not scaled.
            float maxStep = MathF.Max(0f, toCorner);
            float len = step.Length();
            if (len > maxStep && len > 0f)
            {
                step *= maxStep / len;
            }
        }

        var next = p + step;
        float y = surface.Height + agent.BaseOffset;
        // When the full step is blocked, the agent slides along x, then along z, and failing both
        // stays put with no velocity. If its present position is blocked as well, the full step
        // stands, so that it can walk off unwalkable ground.
        if (!surface.IsWalkable(new Vector3(next.X, y, next.Y)))
        {
            if (surface.IsWalkable(new Vector3(next.X, y, p.Y)))
            {
                next = new Vector2(next.X, p.Y);
            }
            else if (surface.IsWalkable(new Vector3(p.X, y, next.Y)))
            {
                next = new Vector2(p.X, next.Y);
            }
            else if (surface.IsWalkable(pos3))
            {
                next = p;
                velocity = Vector2.Zero;
            }
        }

        t.Position = new Vector3(next.X, y, next.Y);
        agent.Velocity = new Vector3(velocity.X, 0f, velocity.Y);
        agent.SetRemaining(Vector2.Distance(next, corner) + agent.LengthAfter(idx));

        if (agent.UpdateRotation && velocity.LengthSquared() > 1e-6f)
        {
            var fwd = t.Forward;
            float current = MathF.Atan2(fwd.X, fwd.Z);
            float target = MathF.Atan2(velocity.X, velocity.Y);
            // Picks the shorter way round: from 170 to -170 degrees the raw difference is -340,
            // which wraps to 20.
            float delta = WrapPi(target - current);
            float maxTurn = agent.AngularSpeed * MathF.PI / 180f * dt;
            float yaw = current + Math.Clamp(delta, -maxTurn, maxTurn);
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        }
    }

    /// <summary>Pushes overlapping agents apart; a stopped agent holds its ground and the other moves.</summary>
    /// <summary>Frozen while <paramref name="paused"/> unless the agent ignores the game pause.</summary>
    private static bool Holds(NavAgent agent, bool paused) => agent.IsStopped || (paused && !agent.IgnoresGamePause);

    /// <summary>
    /// Makes a single pass over candidate pairs gathered from the positions after moving. The grid
    /// stores indices into the agent list, so that list must not change until the loop is done.
    /// </summary>
    private void Separate(bool paused)
    {
        // Only agents that share a cell of the grid are tested against each other.
        int n = agents.Count;
        separationGrid.Clear();
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            var p = a.Transform.Position;
            float r = a.Radius;
            separationGrid.Add(i, p.X - r, p.Z - r, p.X + r, p.Z + r);
        }

        separationGrid.FindPairs();
        for (int k = 0; k < separationGrid.PairCount; k++)
        {
            var (i, j) = separationGrid.GetPair(k);
            var a = agents[i];
            var b = agents[j];
            // The pair is tested on a's surface, and b falls back to it when it has none of its
            // own.
            if (a.Radius <= 0f || b.Radius <= 0f || a.ActiveSurface is not { } surface)
            {
                continue;
            }

            bool aHolds = Holds(a, paused), bHolds = Holds(b, paused);
            if (aHolds && bHolds)
            {
                continue;
            }

            // Positions are read now: an earlier push this step may have moved either agent.
            float min = a.Radius + b.Radius;
            var pa = a.Transform.Position;
            var pb = b.Transform.Position;
            float dx = pb.X - pa.X, dz = pb.Z - pa.Z;
            float d2 = (dx * dx) + (dz * dz);
            if (d2 >= min * min)
            {
                continue;
            }

            float d = MathF.Sqrt(d2);
            // Agents on the same spot have no direction between them, so a is sent towards -x and
            // b towards +x.
            Vector2 axis = d > 1e-4f ? new Vector2(dx, dz) / d : new Vector2(1f, 0f);
            // Half the overlap, doubled again below. Two radii of 0.5 at distance 0.6 give 0.2:
            // two free agents move 0.2 each, while beside a holding agent the free one moves the
            // full 0.4.
            float overlap = (min - d) * 0.5f;
            float shareA = aHolds ? 0f : bHolds ? 1f : 0.5f;
            float shareB = 1f - shareA;
            Push(a, surface, -axis * (overlap * 2f * shareA));
            Push(b, b.ActiveSurface ?? surface, axis * (overlap * 2f * shareB));
        }
    }

    /// <summary>
    /// A push that would end off the surface is dropped whole, so an agent against a wall can stay
    /// overlapped. A zero share, as for a holding agent, returns at once.
    /// </summary>
    private static void Push(NavAgent agent, NavSurface surface, Vector2 delta)
    {
        if (delta.LengthSquared() < 1e-10f)
        {
            return;
        }

        var p = agent.Transform.Position;
        var q = new Vector3(p.X + delta.X, p.Y, p.Z + delta.Y);
        if (surface.IsWalkable(q))
        {
            agent.Transform.Position = q;
        }
    }

    /// <summary>
    /// Lands exactly on the target once it is within maxDelta, so it cannot overshoot: from (0, 0)
    /// towards (3, 4) with maxDelta 1 it gives (0.6, 0.8).
    /// </summary>
    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDelta || len < 1e-6f ? target : current + (d / len * maxDelta);
    }

    /// <summary>
    /// Adds or takes off full turns until the angle lies within -pi to pi. A difference of two
    /// Atan2 results needs one turn at most.
    /// </summary>
    private static float WrapPi(float a)
    {
        while (a > MathF.PI)
        {
            a -= 2f * MathF.PI;
        }

        while (a < -MathF.PI)
        {
            a += 2f * MathF.PI;
        }

        return a;
    }
}
