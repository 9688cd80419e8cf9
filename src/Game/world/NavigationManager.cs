using Fernhollow.Engine;
using Fernhollow.Framework;

namespace Fernhollow.World;

/// <summary>The navigation manager of the map scene: starts empty and reports that it is ready.</summary>
public sealed class NavigationManager : ManagerRoot
{
    public readonly List<NavigationCore> agents = [];
    public readonly List<Transform> targets = [];
    public readonly Dictionary<string, Transform> points = [];

    public override void InitMgr()
    {
        base.InitMgr();
        agents.Clear();
        targets.Clear();
        points.Clear();
        Log.Info("NavManager Init Success.");
    }
}
