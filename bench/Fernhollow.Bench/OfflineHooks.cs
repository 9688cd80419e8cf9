using Fernhollow.Backend;

namespace Fernhollow.Bench;

/// <summary>No backend: every operation is dropped before it is sent (no request, no callback).</summary>
internal sealed class OfflineHooks : BackendHooks
{
    public override bool IsLocalDebug => true;
}
