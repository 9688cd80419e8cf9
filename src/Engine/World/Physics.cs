namespace Fernhollow.Engine.World;

/// <summary>
/// Ray casts against the colliders of the running engine (<see cref="Runtime.Current"/>).
/// Layer masks hold one bit per object layer (<see cref="LayerMask"/>).
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    /// <summary>Whether ray casts see trigger volumes by default.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>; false (and an empty hit) when nothing is met.</summary>
    public static bool RayCast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var runtime = Runtime.Current;
        if (runtime == null)
        {
            hit = default;
            return false;
        }

        return WorldSystem.Of(runtime).Physics.RayCast(ray, out hit, maxDistance, layerMask, triggers);
    }

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public static int RayCastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        results.Clear();
        var runtime = Runtime.Current;
        return runtime == null ? 0 : WorldSystem.Of(runtime).Physics.RayCastAll(ray, results, maxDistance, layerMask, triggers);
    }
}
