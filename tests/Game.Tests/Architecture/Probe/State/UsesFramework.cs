using Fernhollow.Game.Tests.Architecture.Probe.Framework;

namespace Fernhollow.Game.Tests.Architecture.Probe.State;

/// <summary>A type that uses the layer below it, as the order allows.</summary>
internal sealed class UsesFramework
{
    public ReachesUp? Lower { get; set; }
}
