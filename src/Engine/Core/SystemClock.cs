/*
 * Reads the system's UTC clock behind IClock and keeps no state, so one shared instance can serve
 * all callers.
 */
namespace Fernhollow.Engine;

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    public DateTime UtcNow => DateTime.UtcNow;
}
