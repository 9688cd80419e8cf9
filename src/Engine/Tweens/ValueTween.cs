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
