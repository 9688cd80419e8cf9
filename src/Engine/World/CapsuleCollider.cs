/*
 * Turns the local capsule settings and the object's transform into a world-space ColliderShape, a
 * segment with a radius, computed anew on each GetShape call.
 */
using System.Numerics;

namespace Fernhollow.Engine.World;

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
                // The larger of the two cross scales sets the radius, so the section stays round
                // under uneven scale.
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
        // Height includes the caps, so the radius comes off each half. With height 2, radius 0.5
        // and scale (1, 2, 3) along Y, the radius is 1.5 and half is 2 - 1.5 = 0.5. A capsule
        // shorter than its caps clamps to 0 and acts as a sphere.
        float half = MathF.Max(0f, (Height * axisScale * 0.5f) - radius);
        var center = t.TransformPoint(Center);
        var worldAxis = Vector3.Transform(axis, t.Rotation) * half;
        return ColliderShape.Capsule(center - worldAxis, center + worldAxis, radius);
    }
}
