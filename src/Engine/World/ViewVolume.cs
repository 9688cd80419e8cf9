using System.Numerics;

namespace Fernhollow.Engine.World;

/// <summary>
/// What a camera can see, as plain math: whether a box (world-space corners) can show on screen, and how far the
/// flat shadow of a box reaches on the ground. The world pass draws a merged mesh only when its box, grown by its
/// shadow, passes; a box is never dropped when any part of it could be on screen.
/// </summary>
public static class ViewVolume
{
    /// <summary>
    /// False only when the whole box lies outside one side of the view (left, right, bottom, top, near or far) of
    /// <paramref name="viewProjection"/> (row vectors, clip z from -w to w); true when it may be seen.
    /// </summary>
    public static bool MayShow(in Matrix4x4 viewProjection, Vector3 min, Vector3 max)
    {
        if (min.X > max.X || min.Y > max.Y || min.Z > max.Z)
        {
            return false;
        }

        // Bits of the planes every corner is outside of; any bit left at the end means the box is out.
        int outside = 0b111111;
        for (int i = 0; i < 8 && outside != 0; i++)
        {
            var corner = new Vector4((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z, 1f);
            var c = Vector4.Transform(corner, viewProjection);
            int bits = 0;
            if (c.X < -c.W)
            {
                bits |= 1;
            }

            if (c.X > c.W)
            {
                bits |= 2;
            }

            if (c.Y < -c.W)
            {
                bits |= 4;
            }

            if (c.Y > c.W)
            {
                bits |= 8;
            }

            if (c.Z < -c.W)
            {
                bits |= 16;
            }

            if (c.Z > c.W)
            {
                bits |= 32;
            }

            outside &= bits;
        }

        return outside == 0;
    }

    /// <summary>
    /// Grows a box by the shadow it throws on the ground at <paramref name="groundHeight"/> along the light's
    /// direction <paramref name="light"/> (pointing down): the corners above the ground, carried down along the light.
    /// </summary>
    public static void AddShadow(ref Vector3 min, ref Vector3 max, Vector3 light, float groundHeight)
    {
        if (light.Y > -0.05f || max.Y <= groundHeight || min.X > max.X)
        {
            return;
        }

        // The top of the box travels furthest; its four corners span the shadow's far end.
        float drop = (max.Y - groundHeight) / -light.Y;
        float dx = light.X * drop, dz = light.Z * drop;
        min = new Vector3(MathF.Min(min.X, min.X + dx), MathF.Min(min.Y, groundHeight), MathF.Min(min.Z, min.Z + dz));
        max = new Vector3(MathF.Max(max.X, max.X + dx), max.Y, MathF.Max(max.Z, max.Z + dz));
    }

    /// <summary>The world-space box round a local box carried by <paramref name="toWorld"/> (row vectors).</summary>
    public static void Transform(Vector3 localMin, Vector3 localMax, in Matrix4x4 toWorld, out Vector3 min, out Vector3 max)
    {
        if (localMin.X > localMax.X)
        {
            min = localMin;
            max = localMax;
            return;
        }

        // Centre and half size: the half size through the absolute matrix is the tight box of the turned box.
        var centre = Vector3.Transform((localMin + localMax) * 0.5f, toWorld);
        var half = (localMax - localMin) * 0.5f;
        var extent = new Vector3(
            (MathF.Abs(toWorld.M11) * half.X) + (MathF.Abs(toWorld.M21) * half.Y) + (MathF.Abs(toWorld.M31) * half.Z),
            (MathF.Abs(toWorld.M12) * half.X) + (MathF.Abs(toWorld.M22) * half.Y) + (MathF.Abs(toWorld.M32) * half.Z),
            (MathF.Abs(toWorld.M13) * half.X) + (MathF.Abs(toWorld.M23) * half.Y) + (MathF.Abs(toWorld.M33) * half.Z));
        min = centre - extent;
        max = centre + extent;
    }
}
