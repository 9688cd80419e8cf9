using Fernhollow.State;

namespace Fernhollow.World;

/// <summary>A moving passer-by's navigation: strolls forever among the map's four stroll points at a calm pace.</summary>
public sealed class NavigationPasser : NavigationCore
{
    public bool isStroll;

    private bool awaitingPath;
    private float retryIn;

    public override void Init(int type)
    {
        base.Init(-1);
        var agent = Agent;
        if (agent != null)
        {
            agent.AutoBraking = false;
            agent.Speed = Constant.PasserMoveSpeed;
            agent.AngularSpeed = 300f;
            agent.StoppingDistance = 0.5f;
            agent.Enabled = true;
        }

        isStroll = true;
        SetStroll();
    }

    public override void SetStroll()
    {
        var next = DrawStrollPoint();
        if (next == null)
        {
            return;
        }

        lastTarget = next;
        awaitingPath = Agent?.SetDestination(next.Position) == true;
    }

    protected override void Tick(float dt)
    {
        if (isStroll && lastTarget != null && FlatDistanceTo(lastTarget) < NavigationController.StrollSwitchDistance)
        {
            SetStroll();
        }

        // A stroll point nobody can reach: try another one a second later rather than stand there for good.
        var agent = Agent;
        if (awaitingPath && agent != null && !agent.PathPending)
        {
            awaitingPath = false;
            if (agent.PathStatus != Fernhollow.Engine.World.NavPathStatus.Complete)
            {
                retryIn = 1f;
            }
        }

        if (retryIn > 0f)
        {
            retryIn -= dt;
            if (retryIn <= 0f)
            {
                SetStroll();
            }
        }
    }
}
