using System.Numerics;

namespace Fernhollow.Engine.World;

/// <summary>
/// A character that walks on the world's <see cref="NavSurface"/>: give it a destination and it plans a path
/// (ready at the next navigation step: <see cref="PathPending"/> until then), accelerates up to <see cref="Speed"/>,
/// turns at <see cref="AngularSpeed"/> degrees a second and stops within <see cref="StoppingDistance"/> of the end.
/// Agents keep <see cref="Radius"/> apart from each other. They stand still while <see cref="IsStopped"/>,
/// while the game is paused (<see cref="Runtime.GamePaused"/>; unless <see cref="IgnoresGamePause"/>) and when time is frozen. The object's position is
/// read every step, so a push by game code is kept.
/// </summary>
public sealed class NavAgent : Component
{
    private readonly List<Vector3> corners = new(16);
    private readonly List<float> remainingAfter = new(16);
    private float radius = 0.5f;

    public float Speed { get; set; } = 3.5f;

    /// <summary>Turn rate in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>Largest change of velocity per second.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Separation radius: other agents are kept at least the sum of the two radii away.</summary>
    public float Radius
    {
        get => radius;
        set => radius = MathF.Max(0f, value);
    }

    public float StoppingDistance { get; set; }

    /// <summary>Slow down before the end of the path so as not to overshoot.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Turn the object to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Height of the object's origin above the ground.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Stops the agent where it stands, keeping its path; clearing it walks on.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Walks on while the game is paused (a pause meant for some agents only leaves this one moving).</summary>
    public bool IgnoresGamePause { get; set; }

    /// <summary>The surface to walk on; null uses the world's.</summary>
    public NavSurface? Surface { get; set; }

    /// <summary>The last destination asked for (setting it is <see cref="SetDestination"/>).</summary>
    public Vector3 Destination
    {
        get => RequestedDestination;
        set => SetDestination(value);
    }

    public bool PathPending { get; private set; }

    public bool HasPath => PathStatus == NavPathStatus.Complete && corners.Count > 0 && !PathPending;

    /// <summary>How the last path request ended; <see cref="NavPathStatus.Invalid"/> is "no path".</summary>
    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float RemainingDistance { get; private set; }

    /// <summary>The corner the agent is heading for now (its position when it has no path).</summary>
    public Vector3 SteeringTarget => HasPath && NextCorner < corners.Count ? corners[NextCorner] : Transform.Position;

    public Vector3 Velocity { get; internal set; }

    /// <summary>The corners of the current path, start first.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    internal Vector3 RequestedDestination { get; private set; }

    internal int NextCorner { get; set; }

    internal bool OnSurfaceChecked { get; set; }

    internal NavigationWorld? World { get; private set; }

    internal List<Vector3> CornerList => corners;

    internal NavSurface? ActiveSurface => Surface ?? World?.Surface;

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is not active or there is no surface to walk on.</summary>
    public bool SetDestination(Vector3 target)
    {
        RequestedDestination = target;
        if (!IsActiveAndEnabled || World == null || ActiveSurface == null || !float.IsFinite(target.X) || !float.IsFinite(target.Z))
        {
            return false;
        }

        if (!PathPending)
        {
            PathPending = true;
            World.RequestPath(this);
        }

        return true;
    }

    /// <summary>Drops the path; the agent stays where it is.</summary>
    public void ResetPath()
    {
        corners.Clear();
        remainingAfter.Clear();
        PathStatus = NavPathStatus.Invalid;
        RemainingDistance = 0f;
        Velocity = Vector3.Zero;
        if (PathPending)
        {
            PathPending = false;
            World?.CancelRequest(this);
        }
    }

    /// <summary>Moves the agent to a point (the nearest walkable one) at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        var surface = ActiveSurface;
        if (surface != null)
        {
            if (!surface.SamplePosition(position, surface.MaxSnapDistance, out var onSurface))
            {
                return false;
            }

            position = onSurface + new Vector3(0f, BaseOffset, 0f);
        }

        Transform.Position = position;
        OnSurfaceChecked = true;
        return true;
    }

    internal void ApplyPath(NavPathStatus status)
    {
        PathPending = false;
        PathStatus = status;
        NextCorner = corners.Count > 1 ? 1 : 0;
        Velocity = status == NavPathStatus.Complete ? Velocity : Vector3.Zero;
        remainingAfter.Clear();
        float sum = 0f;
        for (int i = 0; i < corners.Count; i++)
        {
            remainingAfter.Add(0f);
        }

        for (int i = corners.Count - 2; i >= 0; i--)
        {
            sum += Vector2.Distance(Flat(corners[i]), Flat(corners[i + 1]));
            remainingAfter[i] = sum;
        }

        RemainingDistance = status == NavPathStatus.Complete ? sum : 0f;
    }

    /// <summary>Path length from corner <paramref name="index"/> to the end.</summary>
    internal float LengthAfter(int index) => index < remainingAfter.Count ? remainingAfter[index] : 0f;

    internal void SetRemaining(float value) => RemainingDistance = value;

    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    protected internal override void OnEnabled()
    {
        World = WorldSystem.Of(Runtime).Navigation;
        World.Add(this);
    }

    protected internal override void OnDisabled()
    {
        if (PathPending)
        {
            PathPending = false;
            World?.CancelRequest(this);
        }

        World?.Remove(this);
        Velocity = Vector3.Zero;
    }
}
