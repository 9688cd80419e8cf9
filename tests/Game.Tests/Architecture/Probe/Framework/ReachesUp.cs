using Fernhollow.Game.Tests.Architecture.Probe.State;

namespace Fernhollow.Game.Tests.Architecture.Probe.Framework;

/// <summary>A lower-layer type that uses a type of the layer above it: what the layer check must report.</summary>
internal sealed class ReachesUp
{
    public UsesFramework? Upper { get; set; }
}
