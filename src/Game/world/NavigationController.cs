using System.Collections;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.World;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.State;

namespace Fernhollow.World;

/// <summary>
/// A worker's navigation: heads for a house under construction (or strolls among the stroll points while there is
/// none), turns hard on sharp corners, and runs the tap boost. A path that cannot be found never freezes the
/// worker: a house it cannot reach sends it strolling, and a stroll point it cannot reach sends it back to the tower.
/// </summary>
public sealed class NavigationController : NavigationCore
{
    public const float HeroSpeed = 8f;
    public const float StrollSwitchDistance = 8f;

    /// <summary>How long a worker may stand at the end of its path to a house before it gives that path up.</summary>
    public const float StuckTime = 2.5f;

    /// <summary>Strolling among the stroll points because no house is under construction.</summary>
    public bool isStroll;

    /// <summary>True from <see cref="Init"/> to <see cref="UnInit"/>: steering and boost run only meanwhile.</summary>
    public bool move;

    public float speedUpFactor = 3f;
    public float speedDownFactor = 2f;
    public bool downSpeed;
    public bool upSpeed;
    public RoutineHandle? downSpeedCor;

    private WorkChar? workChar;
    private RoutineHandle? radiusCor;
    private bool awaitingPath;
    private bool returningHome;
    private float stuckTime;

    private readonly EvtHandler onMoveSpeed;
    private readonly Func<IEnumerator> lowRadiusAfterOneSecond;

    public NavigationController()
    {
        onMoveSpeed = OnWorkerMoveSpeed;
        lowRadiusAfterOneSecond = LowRadiusAfterOneSecond;
    }

    /// <summary>The agent's walking speed now.</summary>
    public float AgentSpeed => Agent?.Speed ?? 0f;

    /// <summary>Heading back to the tower after a stroll point could not be reached.</summary>
    public bool IsReturningHome => returningHome;

    public override void Init(int type)
    {
        base.Init(type);
        workChar ??= GetComponent<WorkChar>();
        downSpeed = false;
        upSpeed = false;
        var agent = Agent;
        float baseSpeed = HeroSpeed;
        if (type != WorkChar.Hero)
        {
            var row = MapManager.Instance?.mapYield?.mapSaveData;
            baseSpeed = row?.CurrentWorkerSpeed ?? 0f;
            if (row != null && row.workerDoubleSpeedAdvTime > 0)
            {
                baseSpeed = Constant.CalcWorkerViewSpeed(baseSpeed, 1, 2);
            }
        }

        if (agent != null)
        {
            agent.Speed = baseSpeed * 1.5f;
            agent.AngularSpeed = 300f;
            agent.AutoBraking = false;
            agent.Enabled = true;
        }

        move = true;
        speedUpFactor = 3f;
        speedDownFactor = 2f;
        if (type == WorkChar.Hero)
        {
            workChar?.SetWorkerHeroAniSpeed(1f);
        }
        else
        {
            GameManager.AddEvtListener(EvtID.WhenChangeWorkerMoveSpeed, onMoveSpeed, this);
            workChar?.UpdateViewSpeed(AgentSpeed, 0);
        }

        isStroll = false;
        returningHome = false;
        ParseRunPath();
    }

    public override void UnInit()
    {
        var agent = Agent;
        if (agent != null)
        {
            agent.ResetPath();
            agent.Enabled = false;
        }

        lastTarget = null;
        isStroll = false;
        move = false;
        awaitingPath = false;
        returningHome = false;
        GameManager.RmvTargetListener(this);
    }

    /// <summary>Chooses the destination from the houses under construction.</summary>
    public void ParseRunPath()
    {
        var list = targetLst ?? MapManager.Instance?.buildLst;
        int n = list?.Count ?? 0;
        returningHome = false;
        if (n >= 2)
        {
            isStroll = false;
            if (lastTarget != null && list!.Contains(lastTarget))
            {
                return;
            }

            StartMove(list![WorldRandom.Next(n)]);
        }
        else if (n == 1)
        {
            isStroll = false;
            StartMove(list![0]);
        }
        else
        {
            if (Agent == null)
            {
                workChar?.Init();
                return;
            }

            isStroll = true;
            SetStroll();
        }
    }

    /// <summary>Heads for a house; blocks other workers only during its first second on the path.</summary>
    public void StartMove(Transform target)
    {
        SetHeightRadius();
        var agent = Agent;
        if (agent != null)
        {
            agent.StoppingDistance = 0f;
            awaitingPath = agent.SetDestination(DoorOf(target));
        }

        lastTarget = target;
        Stop(radiusCor);
        radiusCor = Run(lowRadiusAfterOneSecond());
    }

    public override void SetStroll()
    {
        var next = DrawStrollPoint();
        if (next == null)
        {
            return;
        }

        lastTarget = next;
        SetHeightRadius();
        var agent = Agent;
        if (agent != null)
        {
            awaitingPath = agent.SetDestination(next.Position);
            agent.StoppingDistance = 0.5f;
        }
    }

    /// <summary>The tap boost: an extra forward push for a second, easing off over half a second. The hero ignores it.</summary>
    public void UpdateNavSpeed()
    {
        if (type == WorkChar.Hero || !move)
        {
            return;
        }

        downSpeed = false;
        upSpeed = true;
        float speed = AgentSpeed;
        float k = speed < 3.5f ? 2f : speed < 8f ? 1.3f : 1f;
        workChar?.UpdateViewSpeed(k * speed, 0);
        Stop(downSpeedCor);
        downSpeedCor = Run(BackToNormalSpeed());
    }

    /// <summary>Started at a "CheckPoint": the worker is removed 2 s later even if it never reaches its house.</summary>
    public IEnumerator SetTimerToCheckTrap()
    {
        SetHeightRadius();
        yield return Wait.Seconds(2f);
        workChar?.StartUnInit();
    }

    public void SetLowRadius()
    {
        if (Agent is { } agent)
        {
            agent.Radius = 0.01f;
        }
    }

    public void SetHeightRadius()
    {
        if (Agent is { } agent && agent.Radius < 0.5f)
        {
            agent.Radius = 0.5f;
        }
    }

    public IEnumerator BackToNormalSpeed()
    {
        yield return Wait.Seconds(Constant.TemporaryAccelerationTime);
        workChar?.UpdateViewSpeed(AgentSpeed, 0);
        downSpeed = true;
        upSpeed = false;
        yield return Wait.Seconds(Constant.TemporaryAccelerationTime * 0.5f);
        downSpeed = false;
        speedDownFactor = 2f;
    }

    protected override void Tick(float dt)
    {
        var agent = Agent;
        if (isStroll && lastTarget != null && !lastTarget.Owner.IsDestroyed && FlatDistanceTo(lastTarget) < StrollSwitchDistance)
        {
            SetStroll();
        }

        if (!move || agent == null)
        {
            return;
        }

        CheckPath(agent);
        CheckStuck(agent, dt);
        if (agent.HasPath && agent.IsActiveAndEnabled)
        {
            var to = agent.SteeringTarget - Transform.Position;
            to.Y = 0f;
            var facing = Transform.Forward;
            facing.Y = 0f;
            float angle = 0f;
            if (to.LengthSquared() > 1e-6f && facing.LengthSquared() > 1e-6f)
            {
                float cos = Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(facing));
                angle = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI);
            }

            agent.Acceleration = MathF.Max(angle * agent.Speed, agent.Speed * 2f);
        }

        if (stopped)
        {
            return;
        }

        if (upSpeed)
        {
            Transform.Position += Flat(Transform.Forward) * (dt * speedUpFactor);
        }

        if (downSpeed)
        {
            Transform.Position += Flat(Transform.Forward) * (dt * speedDownFactor);
            speedDownFactor -= 0.5f * dt;
        }
    }

    /// <summary>
    /// A worker at the end of its path to a house that never reached the house's hit point (the point lies where
    /// nobody can stand) is treated as one whose path failed.
    /// </summary>
    private void CheckStuck(NavAgent agent, float dt)
    {
        if (isStroll || returningHome || stopped || agent.PathPending || lastTarget == null || workChar is { IsRemoving: true })
        {
            stuckTime = 0f;
            return;
        }

        bool atEnd = !agent.HasPath || agent.RemainingDistance < 0.3f;
        stuckTime = atEnd ? stuckTime + dt : 0f;
        if (stuckTime > StuckTime)
        {
            stuckTime = 0f;
            PathFailed(agent);
        }
    }

    /// <summary>A path that could not be found: strolling instead of a house, the tower instead of a stroll point.</summary>
    private void CheckPath(NavAgent agent)
    {
        if (!awaitingPath || agent.PathPending)
        {
            return;
        }

        awaitingPath = false;
        if (agent.PathStatus != NavPathStatus.Complete)
        {
            PathFailed(agent);
        }
    }

    private void PathFailed(NavAgent agent)
    {
        if (!isStroll && !returningHome)
        {
            Log.Warn("工人找不到去房子的路，改为闲逛: " + Name);
            isStroll = true;
            SetStroll();
        }
        else if (!returningHome)
        {
            Log.Warn("工人找不到闲逛点的路，回到塔: " + Name);
            isStroll = false;
            returningHome = true;
            var home = MapManager.Instance?.tower?.prodctionPoint;
            if (home != null)
            {
                lastTarget = home;
                awaitingPath = agent.SetDestination(home.Position);
            }
        }
        else
        {
            // Not even the tower can be reached: put the worker back at the door and let it choose again.
            var home = MapManager.Instance?.tower?.prodctionPoint;
            if (home != null)
            {
                agent.Warp(home.Position);
            }

            returningHome = false;
            lastTarget = null;
            After(1f, ParseRunPath);
        }
    }

    /// <summary>Where a worker walks to for a house: its hit point (the house itself when it has none).</summary>
    private static Vector3 DoorOf(Transform house) =>
        house.Owner.GetComponent<Building>()?.colliderPoint is { } point ? point.Position : house.Position;

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v;
    }

    private IEnumerator LowRadiusAfterOneSecond()
    {
        yield return Wait.Seconds(1f);
        SetLowRadius();
    }

    private void OnWorkerMoveSpeed(object? p1, object? p2, object? p3)
    {
        if (type == WorkChar.Hero || !move || p1 is not float speed)
        {
            return;
        }

        if (Agent is { } agent)
        {
            agent.Speed = speed * 1.5f;
        }

        speedUpFactor = 3f;
        speedDownFactor = 2f;
        workChar?.UpdateViewSpeed(AgentSpeed, 0);
    }
}
