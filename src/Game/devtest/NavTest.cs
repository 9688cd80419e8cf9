using Fernhollow.Engine;
using Fernhollow.Engine.World;

namespace Fernhollow.DevTest;

/// <summary>Sends the navigation agent on its object, at start, to where <see cref="target"/> stands.</summary>
public sealed class NavTest : Component
{
    public SceneObject? target;

    protected override void OnStart()
    {
        var agent = GetComponent<NavAgent>();
        if (agent == null || target == null)
        {
            Log.Warn("NavTest needs a navigation agent on its object and a target");
            return;
        }

        bool sent = agent.SetDestination(target.Transform.Position);
        Log.Info(sent ? "NavTest: walking to " + target.Name : "NavTest: no way to " + target.Name);
    }
}
