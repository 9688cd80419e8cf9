namespace Fernhollow.Engine.Tweens;

/// <summary>
/// Tweens, pauses and callbacks on one timeline, played, looped, killed and completed as one tween (a panel's
/// open animation, a draw's reveal). Parts are placed by time: <see cref="Append"/> after everything so far,
/// <see cref="Join"/> with the last part placed, <see cref="Insert"/> at a given time.
/// <code>
/// Tweening.Sequence(panel)
///     .Append(rect.TweenScale(1.1f, 0.15f))
///     .Join(group.TweenFade(1f, 0.15f))
///     .Append(rect.TweenScale(1f, 0.1f))
///     .AppendCallback(() => ShowButtons())
///     .SetId("open");
/// </code>
/// A tween placed in a sequence stops running on its own: its own delay and loops play inside the sequence,
/// killing it by target leaves it alone, and the sequence's pause, time and loops decide. A sequence loops by
/// restarting (its parts go back to their start values). Killing it kills its parts; completing it runs every
/// part and callback left to its end. The sequence's ease is ignored: time passes evenly.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Part> parts = [];
    private float lastStart;
    private float position;
    private float target;
    private int loopSeen;
    private bool running;
    private bool finishPending;

    internal Sequence()
        : base(0f)
    {
    }

    /// <summary>The number of parts (tweens and callbacks).</summary>
    public int PartCount => parts.Count;

    protected override bool UsesEase => false;

    /// <summary>Adds a tween after everything placed so far.</summary>
    public Sequence Append(Tween tween) => Place(Duration, tween, null);

    /// <summary>Adds a tween starting with the part placed last.</summary>
    public Sequence Join(Tween tween) => Place(lastStart, tween, null);

    /// <summary>Adds a tween starting at <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween) => Place(MathF.Max(0f, atTime), tween, null);

    /// <summary>Adds a pause after everything placed so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        lastStart = Duration;
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds a callback after everything placed so far.</summary>
    public Sequence AppendCallback(Action callback) => Place(Duration, null, callback);

    /// <summary>Adds a callback at <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence InsertCallback(float atTime, Action callback) => Place(MathF.Max(0f, atTime), null, callback);

    protected override void Begin()
    {
        position = 0f;
        target = 0f;
        loopSeen = 0;
    }

    protected override void Apply(float progress)
    {
        if (CompletedLoops != loopSeen && (Loops == -1 || CompletedLoops < Loops))
        {
            // A new loop began: finish the old one, put every part back to its start, play on from zero.
            loopSeen = CompletedLoops;
            RunTo(Duration);
            for (int i = parts.Count - 1; i >= 0; i--)
            {
                parts[i].Rewind();
            }

            position = 0f;
            target = 0f;
        }

        RunTo(progress * Duration);
    }

    private protected override bool DeferFinish()
    {
        finishPending = running;
        return running;
    }

    private protected override void OnKilled()
    {
        for (int i = 0; i < parts.Count; i++)
        {
            parts[i].Tween?.Kill();
        }
    }

    private Sequence Place(float start, Tween? tween, Action? callback)
    {
        if (tween != null)
        {
            if (tween.Sequence != null || ReferenceEquals(tween, this))
            {
                Log.Warn("A tween can be placed in one sequence only; ignored.");
                return this;
            }

            tween.Sequence = this;
        }

        var part = new Part(start, tween, callback);
        int at = parts.Count;
        while (at > 0 && parts[at - 1].Start > start)
        {
            at--;
        }

        parts.Insert(at, part);
        lastStart = start;
        Duration = MathF.Max(Duration, start + (tween?.TotalDuration ?? 0f));
        return this;
    }

    /// <summary>Plays every part up to <paramref name="time"/> (seconds into this loop), in start order.</summary>
    private void RunTo(float time)
    {
        target = MathF.Max(target, time);
        if (running)
        {
            // A callback completed the sequence from inside: the running pass goes on to the new end.
            return;
        }

        running = true;
        try
        {
            while (position < target || position == 0f)
            {
                float to = target;
                for (int i = 0; i < parts.Count && !IsKilled; i++)
                {
                    parts[i].RunTo(to);
                }

                position = to;
                if (target <= to || IsKilled)
                {
                    break;
                }
            }
        }
        finally
        {
            running = false;
        }

        if (finishPending)
        {
            finishPending = false;
            FinishDeferred();
        }
    }

    /// <summary>One tween or callback at its start time; <see cref="played"/> is how far into it the sequence has run.</summary>
    private sealed class Part(float start, Tween? tween, Action? callback)
    {
        private float played;
        private bool fired;

        public float Start { get; } = start;

        public Tween? Tween { get; } = tween;

        public void RunTo(float time)
        {
            if (time < Start)
            {
                return;
            }

            if (callback != null)
            {
                if (!fired)
                {
                    fired = true;
                    try
                    {
                        callback();
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, "Sequence callback");
                    }
                }

                return;
            }

            if (Tween == null || Tween.IsDone)
            {
                return;
            }

            float local = time - Start;
            float step = local - played;
            if (step > 0f || (played == 0f && local == 0f && !Tween.IsDone))
            {
                played = local;
                Tween.Update(MathF.Max(0f, step));
            }
        }

        public void Rewind()
        {
            played = 0f;
            fired = false;
            Tween?.Rewind();
        }
    }
}
