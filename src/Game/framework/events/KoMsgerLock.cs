namespace Fernhollow.Framework.Events;

/// <summary>The one lock of every bus in the process, whatever its id type. Re-entrant (a monitor).</summary>
internal static class KoMsgerLock
{
    internal static readonly object Gate = new();
}
