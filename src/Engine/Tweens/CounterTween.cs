/*
 * Turns tween progress into whole numbers: Begin reports the start, Apply rounds each later
 * position, and both go through Emit, which drops repeats.
 */
namespace Fernhollow.Engine.Tweens;

/// <summary>Counts a whole number from one value to another, calling back each time the shown number changes.</summary>
public sealed class CounterTween : Tween
{
    private readonly long from;
    private readonly long to;
    private readonly Action<long> onStep;
    private long last;
    private bool any;

    internal CounterTween(long from, long to, float duration, Action<long> onStep)
        : base(duration)
    {
        this.from = from;
        this.to = to;
        this.onStep = onStep;
    }

    /// <summary>The number shown now.</summary>
    public long Value => last;

    protected override void Begin()
    {
        // Without this flag a count from 0 would lose its first call, as last is also 0 by
        // default.
        any = false;
        Emit(from);
    }

    protected override void Apply(float progress)
    {
        double v = from + ((double)(to - from) * progress);
        // Progress of 1 or more gives the exact end, so an overshooting ease never counts past it;
        // halves round to even, so 2.5 gives 2.
        long n = progress >= 1f ? to : (long)Math.Round(v);
        Emit(n);
    }

    private void Emit(long n)
    {
        if (any && n == last)
        {
            return;
        }

        any = true;
        // Stored before the callback, so Value is already current inside it and a throwing
        // callback is not retried for the same number.
        last = n;
        try
        {
            onStep(n);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Counter tween step");
        }
    }
}
