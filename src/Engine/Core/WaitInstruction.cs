namespace Fernhollow.Engine;

/// <summary>What a stepwise routine may yield besides null (next frame) and another routine (run it to its end).</summary>
/// <remarks>
/// Instructions keep no state of their own (the routine keeps when its wait ends), so one instance may be yielded
/// by many routines at once, and the common ones are shared rather than made on every call.
/// </remarks>
public abstract class WaitInstruction
{
    /// <summary>Whether the wait is over; <paramref name="due"/> is what <see cref="Begin"/> returned.</summary>
    internal abstract bool Ready(Runtime runtime, double due);

    /// <summary>When the wait starts: the value its end is measured against (a time, a frame), kept by the routine.</summary>
    internal virtual double Begin(Runtime runtime) => 0;
}
