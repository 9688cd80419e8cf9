namespace Fernhollow.Engine;

/// <summary>
/// Timer tasks on the wall clock, advanced only by <see cref="Tick"/> (once per frame, on the main thread).
///
/// Rules the game relies on:
/// - ids start at 1 and rise by one per task; after the largest int they wrap to 0 and skip ids still in use;
/// - a task added (even from inside a callback) joins at the next <see cref="Tick"/>, after the tasks already there,
///   so due tasks fire in the order they were added, and a delay of 0 fires on the next tick;
/// - a task fires at most once per tick; its due time moves by exactly one period per firing, so a task that fell
///   behind (stopped timers, focus lost, slow frames) catches up one firing per tick, skipping none;
/// - a count of 0 or less repeats until deleted; a count of n &gt; 0 fires n times, then calls the completion
///   callback in the same tick as the last firing;
/// - a deletion is carried out at the start of the next tick, without the completion callback: a task deleted during
///   a tick but due later in that tick still fires;
/// - while stopped, a tick does nothing at all; due times are not shifted, so every task that passed its due time
///   fires after <see cref="Resume"/>.
/// </summary>
public sealed class TimerScheduler
{
    private readonly IClock clock;
    private readonly List<TimerTask> active = [];
    private readonly List<TimerTask> staged = [];
    private readonly List<int> deletions = [];
    private readonly HashSet<int> liveIds = [];
    private readonly HashSet<int> deleteRequested = [];
    private int lastId;
    private bool ticking;

    public TimerScheduler(IClock clock) => this.clock = clock;

    public bool IsStopped { get; private set; }

    /// <summary>The last id handed out (tests move it to reach the wrap-around).</summary>
    internal int LastId
    {
        get => lastId;
        set => lastId = value;
    }

    /// <summary>Tasks that exist and have no deletion pending.</summary>
    public int Count => liveIds.Count - deleteRequested.Count;

    /// <summary>Milliseconds per unit; a unit outside the enum counts as milliseconds.</summary>
    public static double UnitFactor(TimerUnit unit) => unit switch
    {
        TimerUnit.Second => 1000d,
        TimerUnit.Minute => 60_000d,
        TimerUnit.Hour => 3_600_000d,
        TimerUnit.Day => 86_400_000d,
        _ => 1d,
    };

    /// <summary>
    /// Schedules <paramref name="callback"/> every <paramref name="delay"/> units, <paramref name="count"/> times
    /// (0 or less: until deleted), then <paramref name="done"/>. Both get the task id. Returns the id.
    /// </summary>
    public int AddTask(Action<int> callback, Action<int>? done, double delay, TimerUnit unit, int count)
    {
        int id = NextId();
        double period = delay * UnitFactor(unit);
        staged.Add(new TimerTask(id, callback, done, NowMs() + period, period, count));
        liveIds.Add(id);
        return id;
    }

    /// <summary>
    /// Asks for the task to be removed at the start of the next tick (safe inside a callback); its completion
    /// callback does not run. False when no such task exists or its deletion is already pending.
    /// </summary>
    public bool DeleteTask(int id)
    {
        if (!liveIds.Contains(id) || !deleteRequested.Add(id))
        {
            return false;
        }

        deletions.Add(id);
        return true;
    }

    /// <summary>True while a task with this id exists and no deletion of it is pending.</summary>
    public bool Contains(int id) => liveIds.Contains(id) && !deleteRequested.Contains(id);

    /// <summary>Deletes every task at once, without completion callbacks.</summary>
    public void Clear()
    {
        active.Clear();
        staged.Clear();
        deletions.Clear();
        liveIds.Clear();
        deleteRequested.Clear();
    }

    public void Stop() => IsStopped = true;

    public void Resume() => IsStopped = false;

    /// <summary>One update step: pending deletions, then staged tasks join, then every due task fires once.</summary>
    public void Tick()
    {
        if (IsStopped || ticking)
        {
            return;
        }

        ticking = true;
        try
        {
            ApplyDeletions();
            if (staged.Count > 0)
            {
                active.AddRange(staged);
                staged.Clear();
            }

            double now = NowMs();
            bool removed = false;
            for (int i = 0; i < active.Count; i++)
            {
                var task = active[i];
                if (now < task.Due)
                {
                    continue;
                }

                Invoke(task.Callback, task.Id, "callback");
                if (task.Remaining <= 0)
                {
                    task.Due += task.Period;
                    continue;
                }

                task.Remaining--;
                if (task.Remaining != 0)
                {
                    task.Due += task.Period;
                    continue;
                }

                Invoke(task.Done, task.Id, "completion callback");
                task.Finished = true;
                removed = true;
            }

            if (removed)
            {
                for (int i = active.Count - 1; i >= 0; i--)
                {
                    var task = active[i];
                    if (task.Finished)
                    {
                        active.RemoveAt(i);
                        if (deleteRequested.Remove(task.Id))
                        {
                            deletions.Remove(task.Id);
                        }

                        liveIds.Remove(task.Id);
                    }
                }
            }
        }
        finally
        {
            ticking = false;
        }
    }

    private static void Invoke(Action<int>? action, int id, string what)
    {
        if (action == null)
        {
            return;
        }

        try
        {
            action(id);
        }
        catch (Exception e)
        {
            // The task goes on as if the callback had returned; the log keeps the trace for whoever looks.
            Log.Exception(e, $"Timer task {id} {what}");
        }
    }

    private double NowMs() => (clock.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    private int NextId()
    {
        do
        {
            lastId++;
            if (lastId == int.MaxValue)
            {
                lastId = 0;
            }
        }
        while (liveIds.Contains(lastId));

        return lastId;
    }

    private void ApplyDeletions()
    {
        if (deletions.Count == 0)
        {
            return;
        }

        for (int d = 0; d < deletions.Count; d++)
        {
            int id = deletions[d];
            if (!RemoveFrom(active, id))
            {
                RemoveFrom(staged, id);
            }

            liveIds.Remove(id);
            deleteRequested.Remove(id);
        }

        deletions.Clear();
    }

    private static bool RemoveFrom(List<TimerTask> list, int id)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Id == id)
            {
                list.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    private sealed class TimerTask(int id, Action<int>? callback, Action<int>? done, double due, double period, int count)
    {
        public int Id { get; } = id;

        public Action<int>? Callback { get; } = callback;

        public Action<int>? Done { get; } = done;

        public double Due { get; set; } = due;

        public double Period { get; } = period;

        /// <summary>Firings left; 0 or less repeats until the task is deleted.</summary>
        public int Remaining { get; set; } = count;

        public bool Finished { get; set; }
    }
}
