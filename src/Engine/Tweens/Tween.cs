namespace Fernhollow.Engine.Tweens;

/// <summary>
/// A timed change of a value. Tweens run once per frame after LateTick, in the order they were made; a tween
/// made during a frame (also from another tween's callback) starts counting on the next frame, so a 0.4 s tween
/// completes 0.4 s after it was started. Start values are read when the delay is over.
///
/// A tween whose object is destroyed ends quietly (no completion callback). A tween pauses with the game only
/// when asked (<see cref="SetPauseWithGame"/>). Settings are chained: <c>t.SetEase(Ease.OutBack).OnComplete(...)</c>.
/// </summary>
public abstract class Tween
{
    private Action? onComplete;
    private Action? onUpdate;
    private Action? onStart;
    private Action? onKill;
    private Action<int>? onStepComplete;
    private float delayLeft;
    private bool begun;

    protected Tween(float duration)
    {
        Duration = MathF.Max(0f, duration);
        IsRecyclable = Tweening.RecycleByDefault;
    }

    /// <summary>Length of one loop in seconds (a sequence's grows as parts are added).</summary>
    public float Duration { get; private protected set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    /// <summary>What <see cref="Tweening.Kill(object, bool, bool)"/> matches: the component, transform or object tweened.</summary>
    public object? Target { get; internal set; }

    /// <summary>The scene object whose destruction ends the tween quietly.</summary>
    public SceneObject? Owner { get; internal set; }

    /// <summary>An id for <see cref="Tweening.KillById"/>.</summary>
    public object? Id { get; private set; }

    public bool PausesWithGame { get; private set; }

    public bool UsesUnscaledTime { get; private set; }

    /// <summary>Time into the current loop, in seconds.</summary>
    public float Elapsed { get; private set; }

    public int CompletedLoops { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>True once it completed or was killed.</summary>
    public bool IsDone { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled => IsDone && !IsComplete;

    /// <summary>The sequence that plays this tween, or null when it runs on its own.</summary>
    public Sequence? Sequence { get; internal set; }

    /// <summary>Seconds from the start (delay included) to the end of the last loop; endless loops count once.</summary>
    public float TotalDuration => Delay + (Duration * Math.Max(1, Loops));

    internal bool Registered { get; set; }

    internal long CreatedFrame { get; set; }

    /// <summary>Whether the engine may reuse this tween object once it has ended (see <see cref="SetRecyclable"/>).</summary>
    public bool IsRecyclable { get; private set; }

    /// <summary>
    /// Lets the engine reuse this tween object for a later tween once this one has completed or been killed, so
    /// starting tweens allocates nothing. Only for tweens whose handle is not kept past their end: a kept handle
    /// would then control someone else's tween. <see cref="Tweening.RecycleByDefault"/> turns it on for all.
    /// </summary>
    public Tween SetRecyclable(bool recyclable = true)
    {
        IsRecyclable = recyclable;
        return this;
    }

    /// <summary>Back to a fresh tween of <paramref name="duration"/> seconds (a recycled object about to be reused).</summary>
    private protected void ResetForReuse(float duration)
    {
        onComplete = onUpdate = onStart = onKill = null;
        onStepComplete = null;
        delayLeft = 0f;
        begun = false;
        Duration = MathF.Max(0f, duration);
        Delay = 0f;
        Ease = Ease.OutQuad;
        Loops = 1;
        LoopType = LoopType.Restart;
        Target = null;
        Owner = null;
        Id = null;
        PausesWithGame = false;
        UsesUnscaledTime = false;
        Elapsed = 0f;
        CompletedLoops = 0;
        IsPaused = false;
        IsDone = false;
        IsComplete = false;
        Sequence = null;
        Registered = false;
        IsRecyclable = Tweening.RecycleByDefault;
    }

    /// <summary>Called by the tween clock when a recyclable tween has ended and left its lists.</summary>
    internal virtual void Recycle()
    {
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        delayLeft = Delay;
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    public Tween SetId(object id)
    {
        Id = id;
        return this;
    }

    public Tween SetTarget(object target)
    {
        Target = target;
        return this;
    }

    /// <summary>When set, the tween stops while <see cref="Runtime.GamePaused"/> is true (animations that freeze with the game).</summary>
    public Tween SetPauseWithGame(bool pause = true)
    {
        PausesWithGame = pause;
        return this;
    }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        UsesUnscaledTime = unscaled;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    public Tween OnUpdate(Action action)
    {
        onUpdate += action;
        return this;
    }

    public Tween OnStart(Action action)
    {
        onStart += action;
        return this;
    }

    public Tween OnKill(Action action)
    {
        onKill += action;
        return this;
    }

    /// <summary>Called at the end of each loop with the number of loops done so far.</summary>
    public Tween OnStepComplete(Action<int> action)
    {
        onStepComplete += action;
        return this;
    }

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (IsDone)
        {
            return;
        }

        if (complete)
        {
            Complete();
            return;
        }

        IsDone = true;
        OnKilled();
        Invoke(onKill, "OnKill");
    }

    /// <summary>Jumps to the end value and completes now.</summary>
    public void Complete()
    {
        if (IsDone)
        {
            return;
        }

        EnsureBegun();
        Apply(FinalProgress());
        if (!IsDone && !DeferFinish())
        {
            Finish();
        }
    }

    /// <summary>True when the end is reached from inside the tween's own playing (a sequence's callback): it finishes when that pass ends.</summary>
    private protected virtual bool DeferFinish() => false;

    /// <summary>Finishes a completion that <see cref="DeferFinish"/> held back.</summary>
    private protected void FinishDeferred()
    {
        if (!IsDone)
        {
            Finish();
        }
    }

    /// <summary>Called once when killed (before the OnKill callback); a sequence kills its parts here.</summary>
    private protected virtual void OnKilled()
    {
    }

    /// <summary>
    /// Back to its start for a sequence's next loop: the start values read the first time stay, the value is set
    /// back to the start and the delay and loops count again.
    /// </summary>
    internal void Rewind()
    {
        if (begun && !IsKilled)
        {
            Apply(UsesEase ? Easing.Evaluate(Ease, 0f) : Curve(0f));
        }

        Elapsed = 0f;
        CompletedLoops = 0;
        delayLeft = Delay;
        IsDone = false;
        IsComplete = false;
    }

    /// <summary>Reads the start values (when the delay ends).</summary>
    protected abstract void Begin();

    /// <summary>Writes the value for eased progress <paramref name="progress"/> (0 start, 1 end; may overshoot).</summary>
    protected abstract void Apply(float progress);

    /// <summary>Makes the end of one loop the start of the next (incremental loops).</summary>
    protected virtual void Advance()
    {
    }

    /// <summary>Whether the eased curve applies (punches follow their own curve).</summary>
    protected virtual bool UsesEase => true;

    /// <summary>Advances by one frame; false once it is done.</summary>
    internal bool Update(float dt)
    {
        if (IsDone)
        {
            return false;
        }

        if (Owner != null && Owner.IsDestroyed)
        {
            // The object is gone: end without callbacks.
            IsDone = true;
            return false;
        }

        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
            {
                return true;
            }

            dt = -delayLeft;
            delayLeft = 0f;
        }

        EnsureBegun();
        if (IsDone)
        {
            return false;
        }

        Elapsed += dt;
        while (Elapsed >= Duration)
        {
            CompletedLoops++;
            if (Loops != -1 && CompletedLoops >= Loops)
            {
                Apply(FinalProgress());
                Invoke(onUpdate, "OnUpdate");
                if (!IsDone)
                {
                    Finish();
                }

                return false;
            }

            Elapsed = Duration > 0f ? Elapsed - Duration : 0f;
            if (LoopType == LoopType.Incremental)
            {
                Apply(1f);
                Advance();
            }

            Invoke(onStepComplete, CompletedLoops);
            if (IsDone)
            {
                return false;
            }

            if (Duration <= 0f)
            {
                // An endless loop of zero length advances once per frame.
                break;
            }
        }

        Apply(Progress(Elapsed));
        Invoke(onUpdate, "OnUpdate");
        return !IsDone;
    }

    private float FinalProgress()
    {
        // A yoyo with an even number of loops ends where it started.
        bool backwards = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
        return UsesEase ? (backwards ? 0f : 1f) : Curve(backwards ? 0f : 1f);
    }

    private float Progress(float elapsed)
    {
        float t = Duration > 0f ? Math.Clamp(elapsed / Duration, 0f, 1f) : 1f;
        if (LoopType == LoopType.Yoyo && CompletedLoops % 2 == 1)
        {
            t = 1f - t;
        }

        return UsesEase ? Easing.Evaluate(Ease, t) : Curve(t);
    }

    /// <summary>The curve of tweens that ignore the ease (punches); linear by default.</summary>
    protected virtual float Curve(float t) => t;

    private void EnsureBegun()
    {
        if (begun)
        {
            return;
        }

        begun = true;
        try
        {
            Begin();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Tween start");
            IsDone = true;
            return;
        }

        Invoke(onStart, "OnStart");
    }

    private void Finish()
    {
        IsDone = true;
        IsComplete = true;
        Invoke(onComplete, "OnComplete");
    }

    private void Invoke(Action? action, string what)
    {
        if (action == null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Tween {what} callback");
        }
    }

    private void Invoke(Action<int>? action, int loops)
    {
        if (action == null)
        {
            return;
        }

        try
        {
            action(loops);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Tween OnStepComplete callback");
        }
    }
}
