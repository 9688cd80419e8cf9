using System.Collections;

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
        return SharedSeconds.Count < SharedLimit ? SharedSeconds.GetOrAdd((seconds, scaled), made) : made;
    }

    private sealed class WaitSeconds(float seconds, bool scaled) : WaitInstruction
    {
        internal override double Begin(Runtime runtime) =>
            (scaled ? runtime.Time.Time : runtime.Time.RealTimeSinceStartup) + seconds;

        internal override bool Ready(Runtime runtime, double due) =>
            (scaled ? runtime.Time.Time : runtime.Time.RealTimeSinceStartup) >= due - FrameTime.DueSlack;
    }

    private sealed class WaitCondition(Func<bool> condition, bool expected) : WaitInstruction
    {
        internal override bool Ready(Runtime runtime, double due) => condition() == expected;
    }

    private sealed class WaitFrames(int count) : WaitInstruction
    {
        internal override double Begin(Runtime runtime) => runtime.Time.FrameCount + Math.Max(count, 1);

        internal override bool Ready(Runtime runtime, double due) => runtime.Time.FrameCount >= due;
    }
}

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component? owner) => Owner = owner;

    public Component? Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>Runs stepwise routines once per frame, after the components' Tick.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime runtime;
    private readonly List<Routine> routines = [];
    private readonly List<Routine> added = [];
    private bool stepping;

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => routines.Count + added.Count;

    public RoutineHandle Start(Component? owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!Advance(routine))
        {
            return routine.Handle;
        }

        if (stepping)
        {
            added.Add(routine);
        }
        else
        {
            routines.Add(routine);
        }

        return routine.Handle;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in routines)
        {
            if (r.Handle.Owner == owner)
            {
                r.Handle.IsRunning = false;
            }
        }

        foreach (var r in added)
        {
            if (r.Handle.Owner == owner)
            {
                r.Handle.IsRunning = false;
            }
        }
    }

    internal void Step()
    {
        stepping = true;
        try
        {
            for (int i = 0; i < routines.Count; i++)
            {
                var r = routines[i];
                if (!r.Handle.IsRunning)
                {
                    continue;
                }

                if (r.Waiting is { } wait && !wait.Ready(runtime, r.WaitDue))
                {
                    continue;
                }

                if (r.WaitingOn is { IsRunning: true })
                {
                    continue;
                }

                r.Waiting = null;
                r.WaitingOn = null;
                if (r.StartedFrame == runtime.Time.FrameCount)
                {
                    // A routine started this frame already ran to its first wait.
                    continue;
                }

                Advance(r);
            }

            routines.RemoveAll(static r => !r.Handle.IsRunning);
        }
        finally
        {
            stepping = false;
        }

        if (added.Count > 0)
        {
            routines.AddRange(added);
            added.Clear();
        }
    }

    internal void Clear()
    {
        routines.Clear();
        added.Clear();
    }

    /// <summary>Runs the routine until it waits; false when it has ended.</summary>
    private bool Advance(Routine r)
    {
        r.StartedFrame = r.StartedFrame < 0 ? runtime.Time.FrameCount : r.StartedFrame;
        while (r.Handle.IsRunning)
        {
            var top = r.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine of {r.Handle.Owner?.GetType().Name ?? "engine"}");
                r.Handle.IsRunning = false;
                return false;
            }

            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    r.Handle.IsRunning = false;
                    return false;
                }

                continue;
            }

            switch (top.Current)
            {
                case null:
                    return true;
                case WaitInstruction wait:
                    r.WaitDue = wait.Begin(runtime);
                    if (wait.Ready(runtime, r.WaitDue))
                    {
                        // Already satisfied (zero delay, true condition): resume next frame like any wait.
                        r.Waiting = wait;
                        return true;
                    }

                    r.Waiting = wait;
                    return true;
                case RoutineHandle other:
                    r.WaitingOn = other;
                    return true;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    return true;
            }
        }

        return false;
    }

    private sealed class Routine
    {
        public Routine(Component? owner, IEnumerator body)
        {
            Handle = new RoutineHandle(owner);
            Stack.Push(body);
        }

        public RoutineHandle Handle { get; }

        public Stack<IEnumerator> Stack { get; } = new(2);

        public WaitInstruction? Waiting { get; set; }

        /// <summary>What the current wait's end is measured against (see <see cref="WaitInstruction.Begin"/>).</summary>
        public double WaitDue { get; set; }

        public RoutineHandle? WaitingOn { get; set; }

        public long StartedFrame { get; set; } = -1;
    }
}
