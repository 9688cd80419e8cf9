namespace Fernhollow.Engine;

/// <summary>Frame timing of the running engine. Set by the frame loop; read by everyone.</summary>
public sealed class FrameTime
{
    /// <summary>Length of one fixed step in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Longest frame the loop simulates; a longer gap (debugger, sleep) is clamped.</summary>
    public const float MaxFrameDelta = 0.333f;

    /// <summary>
    /// Slack when comparing game time with a due time: frame times are floats, so a delay of exactly n frames may sum
    /// to a hair less than the delay and would otherwise fire a frame late.
    /// </summary>
    internal const double DueSlack = 1e-5;

    /// <summary>Scaled time of the current frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real time of the current frame, unaffected by <see cref="TimeScale"/>.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; internal set; }

    /// <summary>Real seconds since the engine started (frame-stepped, so manual in tests).</summary>
    public double RealTimeSinceStartup { get; internal set; }

    public long FrameCount { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    private float timeScale = 1f;
}
