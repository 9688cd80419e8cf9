namespace Fernhollow.Engine;

/// <summary>Source of wall-clock time. Tests inject a <see cref="ManualClock"/>.</summary>
public interface IClock
{
    /// <summary>The current wall-clock time in UTC.</summary>
    DateTime UtcNow { get; }
}
