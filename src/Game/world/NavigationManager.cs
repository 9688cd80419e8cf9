using Fernhollow.Engine;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Resources;
using Fernhollow.Framework.Store;
using Fernhollow.Framework.Time;
using Fernhollow.Framework.Util;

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
