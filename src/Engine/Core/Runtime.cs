using System.Collections.Concurrent;

namespace Fernhollow.Engine;

/// <summary>
/// The engine: scenes, time, input and the frame loop. One runtime is current at a time
/// (<see cref="Current"/>); a test creates a fresh one for each game it runs.
///
/// Frame order: main-thread posts, input, scene loads, fixed steps, Start, Tick, routines and delayed calls,
/// LateTick, tweens, destroys, layout. Hosts draw after <see cref="Step"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly TickList ticks = new();
    private readonly TickList fixedTicks = new();
    private readonly TickList lateTicks = new();
    private readonly List<Component> pendingStarts = [];
    private readonly List<Component> startsRunning = [];
    private readonly List<SceneObject> pendingDestroys = [];
    private readonly ConcurrentQueue<Action> mainThreadQueue = new();
    private readonly List<(FramePhase Phase, int Order, Action<float> Run)> systems = [];
    private double fixedAccumulator;
    private bool quitting;

    public Runtime(IClock? clock = null)
    {
        Clock = clock ?? SystemClock.Instance;
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Calls = new DelayedCalls(this);
        Current = this;
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>The running engine, or null before one is made.</summary>
    public static Runtime? Current { get; private set; }

    public IClock Clock { get; }

    public FrameTime Time { get; } = new();

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    public DelayedCalls Calls { get; }

    public Templates Templates { get; } = new();

    public Input Input { get; } = new();

    public Screen Screen { get; } = new();

    /// <summary>The game's pause flag. Systems that honour it stop (agents unless they opt out, tweens that ask); routines do not.</summary>
    public bool GamePaused { get; set; }

    public bool HasFocus { get; private set; } = true;

    public bool IsQuitting => quitting;

    /// <summary>Set when the game asks to quit; hosts end their loop.</summary>
    public bool QuitRequested { get; private set; }

    public int MainThreadId { get; }

    /// <summary>Render passes the window host calls in order after each frame (the world pass, then the UI pass).</summary>
    public RenderPassList RenderPasses { get; } = new();

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame. Thread-safe.</summary>
    public void Post(Action action) => mainThreadQueue.Enqueue(action);

    /// <summary>Adds an engine system to a frame phase; lower orders run first.</summary>
    public void AddSystem(FramePhase phase, int order, Action<float> run)
    {
        systems.Add((phase, order, run));
        systems.Sort(static (a, b) => a.Phase != b.Phase ? a.Phase.CompareTo(b.Phase) : a.Order.CompareTo(b.Order));
    }

    public void RemoveSystem(Action<float> run) => systems.RemoveAll(s => s.Run == run);

    /// <summary>Advances one frame by <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(float realDelta)
    {
        if (realDelta < 0)
        {
            realDelta = 0;
        }

        realDelta = Math.Min(realDelta, FrameTime.MaxFrameDelta);
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = realDelta;
        t.DeltaTime = realDelta * t.TimeScale;
        t.RealTimeSinceStartup += realDelta;
        t.Time += t.DeltaTime;

        while (mainThreadQueue.TryDequeue(out var posted))
        {
            try
            {
                posted();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Main-thread callback");
            }
        }

        Input.BeginFrame();
        RunSystems(FramePhase.Input, t.UnscaledDeltaTime);
        Scenes.Step();
        RunStarts();

        fixedAccumulator += t.DeltaTime;
        int guard = 0;
        while (fixedAccumulator >= FrameTime.FixedStep - 1e-7 && guard++ < 20)
        {
            fixedAccumulator -= FrameTime.FixedStep;
            fixedTicks.Run(static (c, dt) => c.FixedTick(dt), FrameTime.FixedStep, "FixedTick");
        }

        if (guard >= 20)
        {
            fixedAccumulator = 0;
        }

        RunStarts();
        ticks.Run(static (c, dt) => c.Tick(dt), t.DeltaTime, "Tick");
        RunSystems(FramePhase.AfterTick, t.DeltaTime);
        Routines.Step();
        Calls.Step();
        lateTicks.Run(static (c, dt) => c.LateTick(dt), t.DeltaTime, "LateTick");
        RunSystems(FramePhase.AfterLateTick, t.DeltaTime);
        FlushDestroys();
        RunSystems(FramePhase.PreRender, t.UnscaledDeltaTime);
    }

    /// <summary>Tells every active component that the application lost or regained focus.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus)
        {
            return;
        }

        HasFocus = hasFocus;
        Broadcast(c => c.OnFocusChanged(hasFocus), "OnFocusChanged");
    }

    /// <summary>Tells every active component that the application was paused (minimised) or resumed.</summary>
    public void SetApplicationPaused(bool paused) => Broadcast(c => c.OnPaused(paused), "OnPaused");

    /// <summary>Runs the quit path once: every active component hears OnQuit, then hosts stop.</summary>
    public void Quit()
    {
        if (quitting)
        {
            return;
        }

        quitting = true;
        Broadcast(c => c.OnQuit(), "OnQuit");
        QuitRequested = true;
    }

    /// <summary>Asks the host to stop after this frame (the game's own quit button).</summary>
    public void RequestQuit() => QuitRequested = true;

    public void Dispose()
    {
        Scenes.UnloadAll();
        Routines.Clear();
        Calls.Clear();
        if (Current == this)
        {
            Current = null;
        }
    }

    internal void Register(Component c)
    {
        var hooks = c.Hooks;
        if (hooks.HasTick)
        {
            ticks.Add(c);
        }

        if (hooks.HasFixedTick)
        {
            fixedTicks.Add(c);
        }

        if (hooks.HasLateTick)
        {
            lateTicks.Add(c);
        }
    }

    internal void Unregister(Component c)
    {
        var hooks = c.Hooks;
        if (hooks.HasTick)
        {
            ticks.Remove(c);
        }

        if (hooks.HasFixedTick)
        {
            fixedTicks.Remove(c);
        }

        if (hooks.HasLateTick)
        {
            lateTicks.Remove(c);
        }
    }

    internal void QueueStart(Component c) => pendingStarts.Add(c);

    internal void QueueDestroy(SceneObject o) => pendingDestroys.Add(o);

    internal void OnSceneUnloaded(Scene scene)
    {
        pendingStarts.RemoveAll(c => c.IsDestroyed);
    }

    private void RunStarts()
    {
        while (pendingStarts.Count > 0)
        {
            startsRunning.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var c in startsRunning)
            {
                c.RunStart();
            }

            startsRunning.Clear();
        }
    }

    private void FlushDestroys()
    {
        for (int i = 0; i < pendingDestroys.Count; i++)
        {
            pendingDestroys[i].DestroyNow();
        }

        pendingDestroys.Clear();
    }

    private void RunSystems(FramePhase phase, float dt)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            if (s.Phase != phase)
            {
                continue;
            }

            try
            {
                s.Run(dt);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Engine system in {phase}");
            }
        }
    }

    private void Broadcast(Action<Component> hook, string what)
    {
        var all = new List<Component>();
        Scenes.FindAll(all);
        foreach (var c in all)
        {
            if (c.IsActiveAndEnabled)
            {
                c.Safe(() => hook(c), what);
            }
        }
    }
}
