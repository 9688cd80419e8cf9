/*
 * Represents a box, sphere or capsule in world space and answers bounds, ray and overlap queries
 * on it. The factories fill one common set of fields, and Kind decides which of them a query
 * reads. RayCast dispatches to one routine per kind, and the capsule routine reuses the sphere one
 * for its caps. Overlaps puts the pair in Kind order and then reduces it to a separating-axis test
 * or to a squared distance compared with the radii. Touching volumes count as overlapping.
 */
using System.Numerics;

namespace Fernhollow.Engine.World;

/// <summary>
/// A collider's volume in world space: an oriented box, a sphere, or a capsule (a segment swept by a radius).
/// Built fresh from the transform for each query, so moving objects need no bookkeeping.
/// </summary>
internal readonly struct ColliderShape
{
    public readonly ShapeKind Kind;
    public readonly Vector3 Center;
    public readonly Vector3 AxisX;
    public readonly Vector3 AxisY;
    public readonly Vector3 AxisZ;
    /// <summary>
    /// Never negative for a box, which the clamping in ClosestPointOnBox relies on; zero for a
    /// capsule.
    /// </summary>
    public readonly Vector3 HalfExtents;
    public readonly float Radius;
    /// <summary>
    /// A and B are the ends of a capsule's inner segment, without the caps; for a box or sphere
    /// both equal Center.
    /// </summary>
    public readonly Vector3 A;
    public readonly Vector3 B;

    private ColliderShape(ShapeKind kind, Vector3 center, Quaternion rotation, Vector3 halfExtents, float radius, Vector3 a, Vector3 b)
    {
        Kind = kind;
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        HalfExtents = halfExtents;
        Radius = radius;
        A = a;
        B = b;
    }

    /// <summary>
    /// Abs is needed because a mirrored object has a negative scale, and Math.Clamp throws when its
    /// lower limit is above its upper one.
    /// </summary>
    public static ColliderShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) =>
        new(ShapeKind.Box, center, rotation, Vector3.Abs(halfExtents), 0f, center, center);

    public static ColliderShape Sphere(Vector3 center, float radius) =>
        new(ShapeKind.Sphere, center, Quaternion.Identity, new Vector3(radius), radius, center, center);

    public static ColliderShape Capsule(Vector3 a, Vector3 b, float radius) =>
        new(ShapeKind.Capsule, (a + b) * 0.5f, Quaternion.Identity, Vector3.Zero, radius, a, b);

    /// <summary>The axis-aligned bounds of the volume.</summary>
    public void GetBounds(out Vector3 min, out Vector3 max)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                // Each box axis adds its absolute reach along the world axes. A box with half
                // extents of 1 turned 45 degrees about z reaches 0.707 + 0.707 = 1.414 along x and
                // y.
                var e = (Vector3.Abs(AxisX) * HalfExtents.X) + (Vector3.Abs(AxisY) * HalfExtents.Y) + (Vector3.Abs(AxisZ) * HalfExtents.Z);
                min = Center - e;
                max = Center + e;
                break;
            case ShapeKind.Sphere:
                min = Center - new Vector3(Radius);
                max = Center + new Vector3(Radius);
                break;
            default:
                min = Vector3.Min(A, B) - new Vector3(Radius);
                max = Vector3.Max(A, B) + new Vector3(Radius);
                break;
        }
    }

    /// <summary>Where the ray enters the volume; false when it misses or starts inside.</summary>
    public bool RayCast(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        // The sphere and capsule routines leave out the direction's length, so the ray's direction
        // must be a unit vector. A hit exactly at maxDistance counts.
        return Kind switch
        {
            ShapeKind.Box => RayBox(ray, maxDistance, out distance, out normal),
            ShapeKind.Sphere => RaySphere(ray.Origin, ray.Direction, Center, Radius, maxDistance, out distance, out normal),
            _ => RayCapsule(ray, maxDistance, out distance, out normal),
        };
    }

    public static bool Overlaps(in ColliderShape a, in ColliderShape b)
    {
        // The switch lists each mixed pair in one order only, so ShapeKind's values must ascend
        // Box, Sphere, Capsule. With another order, a mixed pair could fall to the default case
        // and be measured as two capsules.
        if (a.Kind > b.Kind)
        {
            return Overlaps(b, a);
        }

        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Box, ShapeKind.Box):
                return BoxBox(a, b);
            case (ShapeKind.Box, ShapeKind.Sphere):
                return Vector3.DistanceSquared(a.ClosestPointOnBox(b.Center), b.Center) <= b.Radius * b.Radius;
            case (ShapeKind.Box, ShapeKind.Capsule):
                return a.SegmentDistanceSquared(b.A, b.B) <= b.Radius * b.Radius;
            case (ShapeKind.Sphere, ShapeKind.Sphere):
                float r = a.Radius + b.Radius;
                return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
            case (ShapeKind.Sphere, ShapeKind.Capsule):
                float rs = a.Radius + b.Radius;
                return Vector3.DistanceSquared(ClosestOnSegment(b.A, b.B, a.Center), a.Center) <= rs * rs;
            default:
                float rc = a.Radius + b.Radius;
                return SegmentSegmentDistanceSquared(a.A, a.B, b.A, b.B) <= rc * rc;
        }
    }

    /// <summary>
    /// Clamps the point's coordinates along the box axes to the half extents. A point inside the
    /// box comes back as itself apart from rounding, which gives distance 0 and so an overlap.
    /// </summary>
    public Vector3 ClosestPointOnBox(Vector3 p)
    {
        var d = p - Center;
        float x = Math.Clamp(Vector3.Dot(d, AxisX), -HalfExtents.X, HalfExtents.X);
        float y = Math.Clamp(Vector3.Dot(d, AxisY), -HalfExtents.Y, HalfExtents.Y);
        float z = Math.Clamp(Vector3.Dot(d, AxisZ), -HalfExtents.Z, HalfExtents.Z);
        return Center + (AxisX * x) + (AxisY * y) + (AxisZ * z);
    }

    /// <summary>Squared distance from a segment to this box (0 when they touch); the distance is convex along the segment.</summary>
    private float SegmentDistanceSquared(Vector3 p, Vector3 q)
    {
        // Ternary search over the fraction along the segment: each round drops the outer third on
        // the farther side, which convexity shows is not needed to reach a minimum. The range
        // shrinks to 2/3 each time and passes 1e-5 after about 29 rounds, so 40 is only a cap.
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 40 && hi - lo > 1e-5f; i++)
        {
            float m1 = lo + ((hi - lo) / 3f);
            float m2 = hi - ((hi - lo) / 3f);
            var p1 = Vector3.Lerp(p, q, m1);
            var p2 = Vector3.Lerp(p, q, m2);
            if (Vector3.DistanceSquared(ClosestPointOnBox(p1), p1) <= Vector3.DistanceSquared(ClosestPointOnBox(p2), p2))
            {
                hi = m2;
            }
            else
            {
                lo = m1;
            }
        }

        var best = Vector3.Lerp(p, q, (lo + hi) * 0.5f);
        return Vector3.DistanceSquared(ClosestPointOnBox(best), best);
    }

    /// <summary>
    /// Separating-axis test: two boxes are apart exactly when some face normal of either, or some
    /// cross product of an edge of each, separates their projections. That gives at most 3 + 3 + 9
    /// = 15 axes.
    /// </summary>
    private static bool BoxBox(in ColliderShape a, in ColliderShape b)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX;
        axes[1] = a.AxisY;
        axes[2] = a.AxisZ;
        axes[3] = b.AxisX;
        axes[4] = b.AxisY;
        axes[5] = b.AxisZ;
        int n = 6;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(axes[i], axes[3 + j]);
                // Parallel edges give a cross product near zero, whose direction is only rounding
                // noise and could separate boxes that overlap.
                if (c.LengthSquared() > 1e-8f)
                {
                    axes[n++] = c;
                }
            }
        }

        var t = b.Center - a.Center;
        for (int i = 0; i < n; i++)
        {
            var axis = axes[i];
            float ra = a.Project(axis);
            float rb = b.Project(axis);
            // The cross axes need no normalizing, as both sides grow with the axis length.
            // Example: aligned boxes with half extents of 0.5 and centres 1.5 apart along x give
            // 1.5 > 0.5 + 0.5, so they are apart.
            if (MathF.Abs(Vector3.Dot(t, axis)) > ra + rb)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis, multiplied by the axis length.
    /// </summary>
    private float Project(Vector3 axis) =>
        (HalfExtents.X * MathF.Abs(Vector3.Dot(AxisX, axis)))
        + (HalfExtents.Y * MathF.Abs(Vector3.Dot(AxisY, axis)))
        + (HalfExtents.Z * MathF.Abs(Vector3.Dot(AxisZ, axis)));

    /// <summary>
    /// Slab test in the box's own axes: the ray is inside the box between the latest entry and the
    /// earliest exit of the three face pairs. Example: from x = -3 towards +x at a box with half
    /// extents of 1, the x slab gives t1 = 2 and t2 = 4, so the distance is 2 and the normal is
    /// -AxisX.
    /// </summary>
    private bool RayBox(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var d = ray.Origin - Center;
        Span<float> o = [Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ)];
        Span<float> dir = [Vector3.Dot(ray.Direction, AxisX), Vector3.Dot(ray.Direction, AxisY), Vector3.Dot(ray.Direction, AxisZ)];
        Span<float> h = [HalfExtents.X, HalfExtents.Y, HalfExtents.Z];
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            // A ray parallel to these faces never crosses them, so it misses unless it starts
            // between them; skipping the axis also avoids dividing by zero.
            if (MathF.Abs(dir[i]) < 1e-12f)
            {
                if (o[i] < -h[i] || o[i] > h[i])
                {
                    return false;
                }

                continue;
            }

            float inv = 1f / dir[i];
            float t1 = (-h[i] - o[i]) * inv;
            float t2 = (h[i] - o[i]) * inv;
            // A ray running along +axis enters by the low face, whose normal is negative; the swap
            // below marks the opposite case.
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            // The last slab entered is the face that is hit. On an exact tie, as at an edge, the
            // earlier axis supplies the normal.
            if (t1 > tMin)
            {
                tMin = t1;
                enterAxis = i;
                enterSign = sign;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        // A negative entry means the box is behind the ray or the ray starts inside it.
        if (tMin < 0f || tMin > maxDistance || enterAxis < 0)
        {
            return false;
        }

        distance = tMin;
        normal = (enterAxis == 0 ? AxisX : enterAxis == 1 ? AxisY : AxisZ) * enterSign;
        return true;
    }

    /// <summary>
    /// Solves the quadratic for a unit direction and takes the nearer root. Example: 5 units in
    /// front of a sphere of radius 1, aimed at its centre, b = -5, c = 24 and disc = 1, so t = 5 -
    /// 1 = 4.
    /// </summary>
    private static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var oc = origin - center;
        float b = Vector3.Dot(oc, dir);
        float c = Vector3.Dot(oc, oc) - (radius * radius);
        // A negative c means the origin is inside the sphere, which counts as no hit.
        if (c < 0f)
        {
            return false;
        }

        float disc = (b * b) - c;
        if (disc < 0f)
        {
            return false;
        }

        float t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance)
        {
            return false;
        }

        distance = t;
        normal = Vector3.Normalize(origin + (dir * t) - center);
        return true;
    }

    private bool RayCapsule(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        // The start must be tested against the whole capsule first: from inside the middle
        // section, the ray could otherwise report entering a cap sphere.
        if (Vector3.DistanceSquared(ClosestOnSegment(A, B, ray.Origin), ray.Origin) < Radius * Radius)
        {
            return false;
        }

        float best = float.PositiveInfinity;
        var ba = B - A;
        var oa = ray.Origin - A;
        float baba = Vector3.Dot(ba, ba);
        if (baba > 1e-12f)
        {
            // The side: solve for the ray's points at the radius from the axis line, within the segment.
            float bard = Vector3.Dot(ba, ray.Direction);
            float baoa = Vector3.Dot(ba, oa);
            float rdoa = Vector3.Dot(ray.Direction, oa);
            float oaoa = Vector3.Dot(oa, oa);
            // These terms are multiplied by baba to save normalizing the axis. Example: A =
            // (0,0,0), B = (0,2,0), radius 0.5, ray from (-3,1,0) along +x gives a = 4, b = -12, c
            // = 35, h = 4, so t = (12 - 2) / 4 = 2.5.
            float a = baba - (bard * bard);
            float b = (baba * rdoa) - (baoa * bard);
            float c = (baba * oaoa) - (baoa * baoa) - (Radius * Radius * baba);
            float h = (b * b) - (a * c);
            // Here a is near zero when the ray runs along the axis; it can then only enter through
            // a cap, which the sphere tests below find.
            if (a > 1e-12f && h >= 0f)
            {
                float t = (-b - MathF.Sqrt(h)) / a;
                // The hit's place along the axis, scaled so that 0 is A and baba is B; beyond
                // those ends the caps decide.
                float y = baoa + (t * bard);
                if (t >= 0f && y > 0f && y < baba)
                {
                    best = t;
                }
            }
        }

        if (RaySphere(ray.Origin, ray.Direction, A, Radius, maxDistance, out float ta, out _) && ta < best)
        {
            best = ta;
        }

        if (RaySphere(ray.Origin, ray.Direction, B, Radius, maxDistance, out float tb, out _) && tb < best)
        {
            best = tb;
        }

        if (float.IsPositiveInfinity(best) || best > maxDistance)
        {
            return false;
        }

        distance = best;
        var p = ray.GetPoint(best);
        // Pointing away from the nearest axis point gives the right normal for both the side and
        // the caps.
        normal = Vector3.Normalize(p - ClosestOnSegment(A, B, p));
        return true;
    }

    /// <summary>
    /// Projects p on the segment's line and clamps to its ends. A segment of almost no length
    /// returns a, which avoids dividing by zero and lets a capsule with A equal to B work as a
    /// sphere.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f)
        {
            return a;
        }

        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>
    /// Finds the fractions s and t, each from 0 to 1, of the closest points on the first and second
    /// segment. Segments of almost no length are handled as points first, because a and e are
    /// divisors below.
    /// </summary>
    private static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            return Vector3.DistanceSquared(p1, p2);
        }

        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = (a * e) - (b * b);
                // Parallel segments make denom vanish and have no single closest pair, so s starts
                // at 0 and t follows from it.
                s = denom > 1e-12f ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                // When t leaves its range it is pinned to that end and s is solved again for the
                // fixed point; keeping the old s could overstate the distance.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        return Vector3.DistanceSquared(p1 + (d1 * s), p2 + (d2 * t));
    }
}
