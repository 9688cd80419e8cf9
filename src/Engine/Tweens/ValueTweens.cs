using System.Numerics;
using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.Tweens;

/// <summary>Tweens a value read and written through delegates, from its value at the start to an end value.</summary>
public sealed class ValueTween<T> : Tween
    where T : struct
{
    private static readonly Stack<ValueTween<T>> Pool = new();

    private Func<T>? getter;
    private Action<T>? setter;
    private object? state;
    private Func<object, T>? stateGetter;
    private Action<object, T>? stateSetter;
    private Func<T, T, float, T> lerp;
    private T? from;
    private T end;
    private T start;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, T? from = null)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        this.lerp = lerp;
        this.from = from;
    }

    /// <summary>A tween of a value of <paramref name="state"/> through static accessors: nothing but the tween is made.</summary>
    internal ValueTween(object state, Func<object, T> getter, Action<object, T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(duration)
    {
        this.state = state;
        stateGetter = getter;
        stateSetter = setter;
        this.end = end;
        this.lerp = lerp;
    }

    /// <summary>Like the constructor of the same shape, but reuses an ended recyclable tween when there is one (main thread).</summary>
    internal static ValueTween<T> Rent(object state, Func<object, T> getter, Action<object, T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        if (!Pool.TryPop(out var t))
        {
            return new ValueTween<T>(state, getter, setter, end, duration, lerp);
        }

        t.ResetForReuse(duration);
        t.state = state;
        t.stateGetter = getter;
        t.stateSetter = setter;
        t.end = end;
        t.lerp = lerp;
        return t;
    }

    internal override void Recycle()
    {
        if (stateGetter == null || Pool.Count >= 256)
        {
            return;
        }

        state = null;
        getter = null;
        setter = null;
        stateGetter = null;
        stateSetter = null;
        from = null;
        Pool.Push(this);
    }

    public T StartValue => start;

    public T EndValue => end;

    protected override void Begin()
    {
        start = from ?? Read();
        if (from.HasValue)
        {
            Write(start);
        }
    }

    protected override void Apply(float progress) => Write(lerp(start, end, progress));

    private T Read() => stateGetter != null ? stateGetter(state!) : getter!();

    private void Write(T value)
    {
        if (stateSetter != null)
        {
            stateSetter(state!, value);
        }
        else
        {
            setter!(value);
        }
    }

    protected override void Advance()
    {
        // Incremental: the next loop moves on by the same change.
        var next = lerp(start, end, 2f);
        start = end;
        end = next;
    }
}

/// <summary>
/// A punch: the value swings around its start by up to <c>punch</c>, <c>vibrato</c> times, dying away, and ends
/// where it started. <c>elasticity</c> 1 swings fully back past the start, 0 only goes out.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3 punch;
    private readonly int vibrato;
    private readonly float elasticity;
    private Vector3 start;

    internal PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.punch = punch;
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    protected override bool UsesEase => false;

    /// <summary>The swing at progress <paramref name="t"/>: 0 at both ends.</summary>
    public static float Swing(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f)
        {
            return 0f;
        }

        float s = MathF.Sin(t * MathF.PI * vibrato) * (1f - t);
        return s < 0f ? s * elasticity : s;
    }

    protected override void Begin() => start = getter();

    protected override void Apply(float progress) => setter(start + (punch * Swing(progress, vibrato, elasticity)));
}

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
        any = false;
        Emit(from);
    }

    protected override void Apply(float progress)
    {
        double v = from + ((double)(to - from) * progress);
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

/// <summary>Does nothing for its duration; used for delayed calls on the tween clock.</summary>
public sealed class IntervalTween : Tween
{
    internal IntervalTween(float duration)
        : base(duration)
    {
    }

    protected override void Begin()
    {
    }

    protected override void Apply(float progress)
    {
    }
}

/// <summary>Interpolations of the value kinds tweens move.</summary>
public static class TweenMath
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + ((b - a) * t);
    public static readonly Func<Vector2, Vector2, float, Vector2> Vec2 = static (a, b, t) => a + ((b - a) * t);
    public static readonly Func<Vector3, Vector3, float, Vector3> Vec3 = static (a, b, t) => a + ((b - a) * t);
    public static readonly Func<Rgba, Rgba, float, Rgba> Color = static (a, b, t) => Rgba.Lerp(a, b, t);
}
