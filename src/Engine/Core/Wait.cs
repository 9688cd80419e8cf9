/*
 * Builds the instructions a routine yields to pause on a clock, a condition or a frame count. Each
 * holds only its settings: Begin turns them into a due value, which comes back to Ready at each
 * check. That is why timed waits can be cached by delay and clock and shared between routines.
 */
namespace Fernhollow.Engine;

/// <summary>Wait instructions for stepwise routines.</summary>
public static class Wait
{
    private const int SharedLimit = 512;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(float, bool), WaitInstruction> SharedSeconds = new();

    /// <summary>Waits for game time (scaled; stops while the time scale is 0). Repeated delays share one instance.</summary>
    public static WaitInstruction Seconds(float seconds) => Shared(seconds, scaled: true);

    /// <summary>Waits for real time, whatever the time scale.</summary>
    public static WaitInstruction RealSeconds(float seconds) => Shared(seconds, scaled: false);

    public static WaitInstruction Until(Func<bool> condition) => new WaitCondition(condition, expected: true);

    public static WaitInstruction While(Func<bool> condition) => new WaitCondition(condition, expected: false);

    /// <summary>Waits for <paramref name="count"/> frames (null waits one).</summary>
    public static WaitInstruction Frames(int count) => new WaitFrames(count);

    private static WaitInstruction Shared(float seconds, bool scaled)
    {
        if (SharedSeconds.TryGetValue((seconds, scaled), out var shared))
        {
            return shared;
        }

        var made = new WaitSeconds(seconds, scaled);
        // Once the cache is full, new delays get an unshared instance that works the same.
        // GetOrAdd returns the instance already stored if another thread added this key first.
        return SharedSeconds.Count < SharedLimit ? SharedSeconds.GetOrAdd((seconds, scaled), made) : made;
    }

    private sealed class WaitSeconds(float seconds, bool scaled) : WaitInstruction
    {
        internal override double Begin(Runtime runtime) =>
            (scaled ? runtime.Time.Time : runtime.Time.RealTimeSinceStartup) + seconds;

        /// <summary>
        /// Must read the same clock as Begin, or due would be compared with an unrelated time.
        /// </summary>
        internal override bool Ready(Runtime runtime, double due) =>
            (scaled ? runtime.Time.Time : runtime.Time.RealTimeSinceStartup) >= due - FrameTime.DueSlack;
    }

    private sealed class WaitCondition(Func<bool> condition, bool expected) : WaitInstruction
    {
        /// <summary>
        /// Ignores due and calls the condition again at each check.
        /// </summary>
        internal override bool Ready(Runtime runtime, double due) => condition() == expected;
    }

    private sealed class WaitFrames(int count) : WaitInstruction
    {
        /// <summary>
        /// Begun on frame 10, a count of 3 is due on frame 13; 0 or less counts as 1.
        /// </summary>
        internal override double Begin(Runtime runtime) => runtime.Time.FrameCount + Math.Max(count, 1);

        internal override bool Ready(Runtime runtime, double due) => runtime.Time.FrameCount >= due;
    }
}
