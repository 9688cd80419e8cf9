/*
 * Drives IEnumerator routines: Start runs a body at once up to its first wait, and each Step
 * resumes those whose wait is over. Advance does the running for both and records on the routine
 * what it waits for, which Step then checks. Stopping only clears the handle's IsRunning; the
 * sweep at the end of a Step drops the entry. Routines started during a Step are held in a second
 * list until the pass is done.
 */
using System.Collections;

namespace Fernhollow.Engine;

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
        // A body that ends or throws before its first wait is never listed; the caller gets a
        // handle that is no longer running.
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

                // The due time lives on the routine because one wait instance may be shared by
                // many routines.
                if (r.Waiting is { } wait && !wait.Ready(runtime, r.WaitDue))
                {
                    continue;
                }

                // A routine waiting on one earlier in the list can resume in the same pass in
                // which that one ends; if the other is later, it resumes in the next Step.
                if (r.WaitingOn is { IsRunning: true })
                {
                    continue;
                }

                r.Waiting = null;
                r.WaitingOn = null;
                // Started in frame 10 before the Step, a routine that yielded null is skipped in
                // frame 10 and resumes in frame 11.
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
        // Set on the first run only, so it keeps the frame of the start through all later resumes.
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
                // An exception in a nested body ends the whole routine; the outer bodies are not
                // resumed.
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

                // The outer body goes on in the same frame, so the end of a nested body costs no
                // extra frame.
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
                    // The nested body starts at once, and the outer one stays below it on the
                    // stack until it ends.
                    r.Stack.Push(nested);
                    continue;
                default:
                    // Any other yielded value waits for the next frame, as null does.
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

        /// <summary>
        /// The innermost running body is on top; the routine ends when the last one is popped.
        /// </summary>
        public Stack<IEnumerator> Stack { get; } = new(2);

        public WaitInstruction? Waiting { get; set; }

        /// <summary>What the current wait's end is measured against (see <see cref="WaitInstruction.Begin"/>).</summary>
        public double WaitDue { get; set; }

        public RoutineHandle? WaitingOn { get; set; }

        /// <summary>
        /// Negative until the first Advance.
        /// </summary>
        public long StartedFrame { get; set; } = -1;
    }
}
