using Fernhollow.Engine;
using Fernhollow.Engine.World;

namespace Fernhollow.World;

/// <summary>
/// Base of every walking agent of the map (workers and passers-by): the navigation agent on the same object, the
/// map's list of houses under construction, the current destination and the pause flag.
/// </summary>
public class NavigationCore : Component
{
    private NavAgent? navMeshAgent;

    /// <summary>The map manager's list of houses under construction (shared, not copied).</summary>
    public List<Transform>? targetLst;

    /// <summary>The current destination (a house or a stroll point); none after removal.</summary>
    public Transform? lastTarget;

    /// <summary>The kind given to <see cref="Init"/> (-1 for passers-by).</summary>
    public int type;

    protected bool stopped;

    /// <summary>The navigation agent on the same object, fetched on first use.</summary>
    public NavAgent? Agent => navMeshAgent ??= GetComponent<NavAgent>();

    /// <summary>
    /// The pause flag. Writing it stops a moving agent (true) or restarts a stopped one (false).
    /// </summary>
    public bool NavAgentStop
    {
        get => stopped;
        set
        {
            stopped = value;
            var agent = Agent;
            if (agent != null && agent.IsStopped != value)
            {
                agent.IsStopped = value;
            }
        }
    }

    public virtual void Init(int type)
    {
        stopped = false;
        this.type = type;
        targetLst = MapManager.Instance?.buildLst;
    }

    public virtual void UnInit()
    {
    }

    public virtual void SetStroll()
    {
    }

    /// <summary>
    /// Draws one of the map's stroll points at random, never the current destination when that is a stroll point.
    /// </summary>
    protected Transform? DrawStrollPoint()
    {
        var points = MapManager.Instance?.strollPoints;
        if (points == null || points.Count == 0)
        {
            return null;
        }

        bool currentIsStroll = lastTarget != null && points.Contains(lastTarget);
        if (points.Count == 1)
        {
            return points[0];
        }

        Transform next;
        do
        {
            next = points[WorldRandom.Next(points.Count)];
        }
        while (currentIsStroll && next == lastTarget);

        return next;
    }

    /// <summary>Distance on the ground (x and z) between this agent and <paramref name="target"/>.</summary>
    protected float FlatDistanceTo(Transform target)
    {
        var a = Transform.Position;
        var b = target.Position;
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
