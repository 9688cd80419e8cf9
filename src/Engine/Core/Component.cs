using System.Collections;

namespace Fernhollow.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks:
/// <see cref="OnCreate"/> once when the object is first active, <see cref="OnEnabled"/>/<see cref="OnDisabled"/>
/// as it becomes active or inactive, <see cref="OnStart"/> once before its first frame,
/// <see cref="Tick"/>, <see cref="FixedTick"/> and <see cref="LateTick"/> while active, <see cref="OnDestroyed"/> at the end.
/// Only hooks a subclass overrides cost anything per frame.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private bool created;
    private bool started;
    private bool running;

    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public Runtime Runtime => SceneObject.Runtime;

    public string Name => SceneObject.Name;

    public bool IsDestroyed { get; private set; }

    /// <summary>True while the hooks run: enabled, object active in the hierarchy, not destroyed.</summary>
    public bool IsActiveAndEnabled => running;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (SceneObject != null && SceneObject.ActiveInHierarchy)
            {
                if (value)
                {
                    Activate();
                }
                else
                {
                    StopRunning();
                }
            }
        }
    }

    internal bool Started => started;

    internal ComponentHooks Hooks { get; private set; } = ComponentHooks.None;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>()
        where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Starts a stepwise routine owned by this component; it runs until its first wait right away.</summary>
    public RoutineHandle Run(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void Stop(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of game time.</summary>
    public CallHandle After(float seconds, Action action) => Runtime.Calls.Add(this, seconds, -1f, action);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="period"/> seconds.</summary>
    public CallHandle Every(float delay, float period, Action action) => Runtime.Calls.Add(this, delay, Math.Max(period, 0.0001f), action);

    public void Cancel(CallHandle? handle) => handle?.Cancel();

    public void CancelAllCalls() => Runtime.Calls.CancelAll(this);

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void Tick(float dt)
    {
    }

    protected internal virtual void FixedTick(float dt)
    {
    }

    protected internal virtual void LateTick(float dt)
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>The application lost (false) or regained (true) focus.</summary>
    protected internal virtual void OnFocusChanged(bool hasFocus)
    {
    }

    /// <summary>The application was paused (true, e.g. minimised) or resumed (false).</summary>
    protected internal virtual void OnPaused(bool paused)
    {
    }

    protected internal virtual void OnQuit()
    {
    }

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        Hooks = ComponentHooks.Of(GetType());
    }

    internal void Activate()
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (!created)
        {
            created = true;
            Safe(OnCreate, "OnCreate");
            if (IsDestroyed || !SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (!enabled || running)
        {
            return;
        }

        running = true;
        Runtime.Register(this);
        Safe(OnEnabled, "OnEnabled");
        if (!started)
        {
            Runtime.QueueStart(this);
        }
    }

    internal void Deactivate()
    {
        if (running)
        {
            Runtime.Routines.StopAll(this);
            StopRunning();
        }
    }

    internal void RunStart()
    {
        if (started || !running)
        {
            return;
        }

        started = true;
        Safe(OnStart, "OnStart");
    }

    internal void DestroyInternal()
    {
        if (IsDestroyed)
        {
            return;
        }

        Deactivate();
        IsDestroyed = true;
        Runtime.Routines.StopAll(this);
        Runtime.Calls.CancelAll(this);
        if (created)
        {
            Safe(OnDestroyed, "OnDestroyed");
        }

        SceneObject.RemoveComponent(this);
    }

    internal void Safe(Action hook, string what)
    {
        try
        {
            hook();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.{what} on '{SceneObject?.Name}'");
        }
    }

    private void StopRunning()
    {
        if (!running)
        {
            return;
        }

        running = false;
        Runtime.Unregister(this);
        Safe(OnDisabled, "OnDisabled");
    }
}
