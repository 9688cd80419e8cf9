/*
 * Steps a runtime's tweens from a callback registered for the phase after LateTick. Add puts a
 * tween in the added list; a later frame's Update moves it to the active list, steps it, and drops
 * it once it is done or belongs to a sequence. ForEach gives Tweening its kill, pause and query
 * access to both lists.
 */
using System.Runtime.CompilerServices;

namespace Fernhollow.Engine.Tweens;

/// <summary>The running tweens of one runtime, advanced once per frame after LateTick.</summary>
public sealed class TweenSystem
{
    /// <summary>
    /// Keys are held weakly, so the table doesn't keep a runtime alive, even though each system
    /// refers back to its own.
    /// </summary>
    private static readonly ConditionalWeakTable<Runtime, TweenSystem> Systems = new();

    private readonly Runtime runtime;
    private readonly List<Tween> active = [];
    private readonly List<Tween> added = [];
    /// <summary>
    /// Makes a nested Update, for example from a tween's callback, return at once instead of
    /// changing the lists mid-pass.
    /// </summary>
    private bool updating;

    private TweenSystem(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.AddSystem(FramePhase.AfterLateTick, 0, Update);
    }

    /// <summary>Tweens running or waiting to start.</summary>
    public int Count => active.Count + added.Count;

    public static TweenSystem Of(Runtime runtime) => Systems.GetValue(runtime, static r => new TweenSystem(r));

    internal static TweenSystem Current => Of(Runtime.Current ?? throw new InvalidOperationException("No engine runtime: create a Runtime before starting tweens."));

    internal T Add<T>(T tween)
        where T : Tween
    {
        // Registered is true while the tween sits in either list, so adding it twice has no
        // effect.
        if (!tween.Registered)
        {
            tween.Registered = true;
            tween.CreatedFrame = runtime.Time.FrameCount;
            added.Add(tween);
        }

        return tween;
    }

    /// <summary>Calls <paramref name="action"/> for every live tween (for kill, pause and queries).</summary>
    internal int ForEach(Func<Tween, bool> match, Action<Tween> action)
    {
        int n = 0;
        // Indexed because the action may start tweens: these land in added, where a foreach would
        // throw. The second loop visits them too if they match.
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (!t.IsDone && t.Sequence == null && match(t))
            {
                action(t);
                n++;
            }
        }

        for (int i = 0; i < added.Count; i++)
        {
            var t = added[i];
            if (!t.IsDone && t.Sequence == null && match(t))
            {
                action(t);
                n++;
            }
        }

        return n;
    }

    private void Update(float scaledDt)
    {
        if (updating)
        {
            return;
        }

        updating = true;
        try
        {
            float unscaled = runtime.Time.UnscaledDeltaTime;
            bool gamePaused = runtime.GamePaused;
            long frame = runtime.Time.FrameCount;

            // Tweens made before this frame join now; tweens made during it (in Tick, in a callback) wait a frame.
            int keep = 0;
            for (int i = 0; i < added.Count; i++)
            {
                var t = added[i];
                if (t.IsDone || t.Sequence != null)
                {
                    // Done, or played by a sequence from now on.
                    t.Registered = false;
                    if (t.IsDone && t.Sequence == null && t.IsRecyclable)
                    {
                        t.Recycle();
                    }
                }
                else if (t.CreatedFrame < frame)
                {
                    // A tween stamped in frame 7 gets its first step in frame 8 at the earliest.
                    active.Add(t);
                }
                else
                {
                    // keep never passes i, so this packs the waiting tweens to the front in order.
                    added[keep++] = t;
                }
            }

            added.RemoveRange(keep, added.Count - keep);
            int count = active.Count;
            for (int i = 0; i < count; i++)
            {
                var t = active[i];
                // Tested just before each step, so a tween killed by an earlier one's callback is
                // skipped in the same pass.
                if (t.IsDone || t.Sequence != null || t.IsPaused || (gamePaused && t.PausesWithGame))
                {
                    continue;
                }

                t.Update(t.UsesUnscaledTime ? unscaled : scaledDt);
            }

            // Drop finished tweens, keeping the order of the rest; new ones start next frame.
            int w = 0;
            for (int r = 0; r < active.Count; r++)
            {
                if (!active[r].IsDone && active[r].Sequence == null)
                {
                    active[w++] = active[r];
                }
                else
                {
                    var ended = active[r];
                    // Cleared before Recycle, because a pooled tween must be able to register
                    // again when rented.
                    ended.Registered = false;
                    if (ended.IsDone && ended.Sequence == null && ended.IsRecyclable)
                    {
                        ended.Recycle();
                    }
                }
            }

            active.RemoveRange(w, active.Count - w);
        }
        finally
        {
            // Runs even if a step throws; otherwise later frames would return early and tweens
            // would stop.
            updating = false;
        }
    }
}
