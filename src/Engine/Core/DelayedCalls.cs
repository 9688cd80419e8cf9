/*
 * Keeps pending delegate calls with a due time in scaled game time and fires the due ones in list
 * order on each Step. Cancelling only marks a call; the sweep at the end of a Step drops it. Calls
 * added while a Step runs are parked in a second list and joined afterwards, so they fire in the
 * next Step at the earliest.
 */
namespace Fernhollow.Engine;

/// <summary>Delayed calls by delegate on game time, run after the routines each frame.</summary>
public sealed class DelayedCalls
{
    private readonly Runtime runtime;
    private readonly List<CallHandle> calls = [];
    private readonly List<CallHandle> added = [];
    private bool stepping;

    internal DelayedCalls(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// Includes cancelled calls that have not been swept yet.
    /// </summary>
    public int Count => calls.Count + added.Count;

    public CallHandle Add(Component? owner, float delay, float period, Action action)
    {
        // A negative delay counts as zero; a period of zero or less makes a one-shot call.
        var call = new CallHandle(owner, runtime.Time.Time + Math.Max(delay, 0f), period, action);
        (stepping ? added : calls).Add(call);
        return call;
    }

    public void CancelAll(Component owner)
    {
        foreach (var c in calls)
        {
            if (c.Owner == owner)
            {
                c.Cancelled = true;
            }
        }

        foreach (var c in added)
        {
            if (c.Owner == owner)
            {
                c.Cancelled = true;
            }
        }
    }

    internal void Step()
    {
        stepping = true;
        try
        {
            double now = runtime.Time.Time;
            for (int i = 0; i < calls.Count; i++)
            {
                var c = calls[i];
                if (c.Cancelled || c.Due > now + FrameTime.DueSlack)
                {
                    continue;
                }

                if (c.Period > 0)
                {
                    c.Due += c.Period;
                    // With Due 1.0, Period 0.5 and now 2.2, the next due time 1.5 is already past,
                    // so it becomes 2.7.
                    if (c.Due <= now + FrameTime.DueSlack)
                    {
                        // Fell far behind (a long frame): fire once and skip ahead instead of bursting.
                        c.Due = now + c.Period;
                    }
                }
                else
                {
                    // Marked before the action runs, so the call is swept even when its action
                    // throws.
                    c.Cancelled = true;
                }

                try
                {
                    c.Action();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"Delayed call of {c.Owner?.GetType().Name ?? "engine"}");
                }
            }

            calls.RemoveAll(static c => c.Cancelled);
        }
        finally
        {
            stepping = false;
        }

        if (added.Count > 0)
        {
            calls.AddRange(added);
            added.Clear();
        }
    }

    internal void Clear()
    {
        calls.Clear();
        added.Clear();
    }
}
