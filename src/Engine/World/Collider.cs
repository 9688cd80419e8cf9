using System.Numerics;

namespace Fernhollow.Engine.World;

/// <summary>
/// Receives trigger callbacks. A component on either object of a touching pair hears them:
/// <see cref="OnTriggerEntered"/> once when the volumes start to overlap, <see cref="OnTriggerExited"/> once when they part
/// (or when one of the colliders is disabled or destroyed).
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEntered(Collider other);

    void OnTriggerExited(Collider other);
}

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

/// <summary>An oriented box, <see cref="Size"/> in local units, scaled and turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override ColliderShape GetShape()
    {
        var t = Transform;
        return ColliderShape.Box(t.TransformPoint(Center), t.Rotation, Size * 0.5f * t.LossyScale);
    }
}

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override ColliderShape GetShape()
    {
        var t = Transform;
        return ColliderShape.Sphere(t.TransformPoint(Center), Radius * MaxAbs(t.LossyScale));
    }
}

/// <summary>Which local axis a capsule runs along.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>A capsule of total <see cref="Height"/> (caps included) and <see cref="Radius"/> along a local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public CapsuleDirection Direction { get; set; } = CapsuleDirection.Y;

    internal override ColliderShape GetShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        float axisScale, radiusScale;
        Vector3 axis;
        switch (Direction)
        {
            case CapsuleDirection.X:
                axisScale = s.X;
                radiusScale = MathF.Max(s.Y, s.Z);
                axis = Vector3.UnitX;
                break;
            case CapsuleDirection.Z:
                axisScale = s.Z;
                radiusScale = MathF.Max(s.X, s.Y);
                axis = Vector3.UnitZ;
                break;
            default:
                axisScale = s.Y;
                radiusScale = MathF.Max(s.X, s.Z);
                axis = Vector3.UnitY;
                break;
        }

        float radius = Radius * radiusScale;
        float half = MathF.Max(0f, (Height * axisScale * 0.5f) - radius);
        var center = t.TransformPoint(Center);
        var worldAxis = Vector3.Transform(axis, t.Rotation) * half;
        return ColliderShape.Capsule(center - worldAxis, center + worldAxis, radius);
    }
}
