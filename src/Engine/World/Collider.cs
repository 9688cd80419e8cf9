using System.Numerics;

namespace Fernhollow.Engine.World;

/// <summary>
/// A volume for ray casts and trigger checks. It takes part while enabled and its object is active;
/// a trigger volume (<see cref="IsTrigger"/>) reports enter and exit with every collider it overlaps.
/// </summary>
public abstract class Collider : Component
{
    private static int nextId;

    /// <summary>A trigger only reports overlaps; ray casts still see it unless told otherwise.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The volume's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    internal int Id { get; } = Interlocked.Increment(ref nextId);

    internal WorldSystem? World { get; private set; }

    internal abstract ColliderShape GetShape();

    /// <summary>The world-space bounds of the volume.</summary>
    public void GetBounds(out Vector3 min, out Vector3 max) => GetShape().GetBounds(out min, out max);

    /// <summary>True when this volume overlaps <paramref name="other"/>'s.</summary>
    public bool Overlaps(Collider other) => ColliderShape.Overlaps(GetShape(), other.GetShape());

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool RayCast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        if (GetShape().RayCast(ray, maxDistance, out float d, out var n))
        {
            hit = new RaycastHit(this, ray.GetPoint(d), n, d);
            return true;
        }

        hit = default;
        return false;
    }

    protected internal override void OnEnabled()
    {
        World = WorldSystem.Of(Runtime);
        World.Physics.Add(this);
    }

    protected internal override void OnDisabled()
    {
        World?.Physics.Remove(this);
    }

    /// <summary>Largest absolute component of the object's world scale (how radii grow).</summary>
    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
