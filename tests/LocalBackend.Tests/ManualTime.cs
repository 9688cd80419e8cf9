namespace Fernhollow.LocalBackend.Tests;

/// <summary>A clock the tests move by hand (UTC time zone, so days roll over at midnight UTC).</summary>
public sealed class ManualTime : TimeProvider
{
    private DateTimeOffset now;

    public ManualTime(DateTimeOffset start) => now = start;

    public override DateTimeOffset GetUtcNow() => now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by) => now += by;
}
