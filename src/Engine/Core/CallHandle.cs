/*
 * Holds one scheduled call; Cancel only sets a flag, which IsPending reads.
 */
namespace Fernhollow.Engine;

/// <summary>A scheduled delayed or repeating call.</summary>
public sealed class CallHandle
{
    internal CallHandle(Component? owner, double due, float period, Action action)
    {
        Owner = owner;
        Due = due;
        Period = period;
        Action = action;
    }

    public Component? Owner { get; }

    public bool IsPending => !Cancelled;

    internal double Due { get; set; }

    /// <summary>
    /// Negative for a single call: After passes -1, while Every passes at least 0.0001.
    /// </summary>
    internal float Period { get; }

    internal Action Action { get; }

    internal bool Cancelled { get; set; }

    public void Cancel() => Cancelled = true;
}
