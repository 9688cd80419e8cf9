namespace Fernhollow.Engine;

/// <summary>A clock that only moves when told to; the headless host advances it by each frame's time.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock()
        : this(new DateTime(2026, 1, 1, 8, 0, 0, DateTimeKind.Utc))
    {
    }

    public ManualClock(DateTime start) => UtcNow = start;

    public DateTime UtcNow { get; private set; }

    public void Advance(TimeSpan span) => UtcNow += span;

    public void AdvanceSeconds(double seconds) => UtcNow += TimeSpan.FromSeconds(seconds);

    public void Set(DateTime utc) => UtcNow = utc;
}
