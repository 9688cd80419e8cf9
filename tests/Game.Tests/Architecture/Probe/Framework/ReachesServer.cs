using Fernhollow.LocalBackend;

namespace Fernhollow.Game.Tests.Architecture.Probe.Framework;

/// <summary>A framework type that uses the local server directly: what the local-backend rule must report.</summary>
internal sealed class ReachesServer
{
    public LocalServer? Server { get; set; }
}
