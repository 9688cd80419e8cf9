using Fernhollow.LocalBackend;

namespace Fernhollow.Game.Tests.Architecture.Probe.Backend;

/// <summary>A backend type that starts the local server, as it may.</summary>
internal sealed class StartsServer
{
    public LocalServer? Server { get; set; }
}
