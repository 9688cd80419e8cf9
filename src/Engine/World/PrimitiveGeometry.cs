/*
 * Builds each shape twice when the type is first used, once fine and once coarse, and hands out
 * the finished buffers by enum value. Build fills one table per detail level through the shape
 * methods, which in turn rest on Quad, Triangle, Disc and Sphere to append vertices and indices.
 * Corners run counter-clockwise seen from outside, and a new face must keep to that. The buffers
 * are shared by every caller, so WorldBatcher appends them to its own buffers and colours the copy
 * there.
 */
using System.Numerics;

namespace Fernhollow.Engine.World;

/// <summary>
/// The unit shapes as small indexed meshes (centred on the origin, sized 1, as <see cref="PrimitiveShape"/> says),
/// made once in code: flat faces for boxes and pyramids, smooth sides for round shapes. Low in vertices, since
/// the world pass merges many of them each frame.
/// </summary>
internal static class PrimitiveGeometry
{
    /// <summary>Shapes smaller than this (world units across) are merged in their coarse form: fewer triangles, the same outline at that size.</summary>
    public const float SmallSize = 1.5f;

    // Round shapes are built with this many sides; set while each set of shapes is made.
    private static int segments = 14;
    /// <summary>
    /// Static fields initialise in textual order, so the two Build calls run one after the other
    /// and each sets the shared side count for itself.
    /// </summary>
    private static readonly GeometryBuffer[] Shapes = Build(14, 6, 10, 3);
    private static readonly GeometryBuffer[] Coarse = Build(8, 4, 8, 2);

    /// <summary>The shape's triangles, colour white and lit.</summary>
    public static GeometryBuffer Of(PrimitiveShape shape) => Shapes[(int)shape];

    /// <summary>The shape's triangles for a shape <paramref name="size"/> world units across (small ones coarser).</summary>
    public static GeometryBuffer Of(PrimitiveShape shape, float size) => size < SmallSize ? Coarse[(int)shape] : Shapes[(int)shape];

    /// <summary>
    /// The table is indexed by the numeric value of PrimitiveShape, so a new enum member needs a
    /// larger array and its own entry here, or the lookup in Of fails or returns null.
    /// </summary>
    private static GeometryBuffer[] Build(int round, int rings, int ringSegments, int capRings)
    {
        // Must come before the shapes: Cylinder and Disc read this field, while Sphere takes its
        // count as a parameter that hides the field.
        segments = round;
        var all = new GeometryBuffer[7];
        all[(int)PrimitiveShape.Box] = Box();
        all[(int)PrimitiveShape.Cylinder] = Cylinder(0.5f, 0.5f, -0.5f, 0.5f, caps: true);
        // A top radius of 0 pulls the upper ring into the tip, and Cylinder then leaves out the
        // top cap.
        all[(int)PrimitiveShape.Cone] = Cylinder(0.5f, 0f, -0.5f, 0.5f, caps: true);
        all[(int)PrimitiveShape.Sphere] = Sphere(0.5f, 0f, rings, ringSegments, 0f, MathF.PI);
        all[(int)PrimitiveShape.Capsule] = Capsule(ringSegments, capRings);
        all[(int)PrimitiveShape.Plane] = Plane();
        all[(int)PrimitiveShape.Pyramid] = Pyramid();
        return all;
    }

    /// <summary>
    /// Adds a flat face as triangles a-b-c and a-c-d. The corners must run counter-clockwise seen
    /// from the side n points to, as n is stored without being checked against them.
    /// </summary>
    private static void Quad(GeometryBuffer g, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
    {
        g.Reserve(4, 6);
        // Read before the vertices go in, so the indices count from what the buffer already holds:
        // a box's second face starts at 4 and uses 4, 5, 6, 4, 6, 7.
        int i = g.VertexCount;
        g.AddVertex(a, n, 0xFFFFFFFF);
        g.AddVertex(b, n, 0xFFFFFFFF);
        g.AddVertex(c, n, 0xFFFFFFFF);
        g.AddVertex(d, n, 0xFFFFFFFF);
        g.AddIndex(i);
        g.AddIndex(i + 1);
        g.AddIndex(i + 2);
        g.AddIndex(i);
        g.AddIndex(i + 2);
        g.AddIndex(i + 3);
    }

    private static void Triangle(GeometryBuffer g, Vector3 a, Vector3 b, Vector3 c)
    {
        // The normal follows from the corner order, so swapping two corners turns the face over.
        // Corners in one line have no normal and would give NaN.
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        g.Reserve(3, 3);
        int i = g.VertexCount;
        g.AddVertex(a, n, 0xFFFFFFFF);
        g.AddVertex(b, n, 0xFFFFFFFF);
        g.AddVertex(c, n, 0xFFFFFFFF);
        g.AddIndex(i);
        g.AddIndex(i + 1);
        g.AddIndex(i + 2);
    }

    /// <summary>
    /// Faces share no corners, because each corner needs a different normal per face: 24 vertices
    /// and 36 indices.
    /// </summary>
    private static GeometryBuffer Box()
    {
        var g = new GeometryBuffer();
        const float h = 0.5f;
        Quad(g, new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h), Vector3.UnitZ);
        Quad(g, new(h, -h, -h), new(-h, -h, -h), new(-h, h, -h), new(h, h, -h), -Vector3.UnitZ);
        Quad(g, new(h, -h, h), new(h, -h, -h), new(h, h, -h), new(h, h, h), Vector3.UnitX);
        Quad(g, new(-h, -h, -h), new(-h, -h, h), new(-h, h, h), new(-h, h, -h), -Vector3.UnitX);
        Quad(g, new(-h, h, h), new(h, h, h), new(h, h, -h), new(-h, h, -h), Vector3.UnitY);
        Quad(g, new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h), -Vector3.UnitY);
        return g;
    }

    /// <summary>
    /// A single face, wound to be seen from above only.
    /// </summary>
    private static GeometryBuffer Plane()
    {
        var g = new GeometryBuffer();
        Quad(g, new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, -0.5f), Vector3.UnitY);
        return g;
    }

    private static GeometryBuffer Pyramid()
    {
        var g = new GeometryBuffer();
        const float h = 0.5f;
        var top = new Vector3(0, h, 0);
        // The base corners run counter-clockwise seen from above, so each neighbouring pair plus
        // the tip makes an outward side.
        Vector3 a = new(-h, -h, h), b = new(h, -h, h), c = new(h, -h, -h), d = new(-h, -h, -h);
        Triangle(g, a, b, top);
        Triangle(g, b, c, top);
        Triangle(g, c, d, top);
        Triangle(g, d, a, top);
        // Reversed order, so that the base faces down.
        Quad(g, d, c, b, a, -Vector3.UnitY);
        return g;
    }

    /// <summary>A round side from radius <paramref name="r0"/> at <paramref name="y0"/> to <paramref name="r1"/> at <paramref name="y1"/>, with flat caps.</summary>
    private static GeometryBuffer Cylinder(float r0, float r1, float y0, float y1, bool caps, GeometryBuffer? into = null)
    {
        var g = into ?? new GeometryBuffer();
        // How far the side's normal tilts upward: 0 for a cylinder, and 0.5 for the unit cone,
        // whose normal at angle 0 is (0, 0.5, 1) before normalising. The two heights must differ,
        // as their difference is the divisor.
        float slope = (r0 - r1) / (y1 - y0);
        int start = g.VertexCount;
        g.Reserve((segments + 1) * 2, segments * 6);
        // One column more than there are sides: the last repeats the first position after a full
        // turn, so the index loop needs no wrap. With 14 sides that is 15 columns, 30 vertices.
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            float x = MathF.Sin(a), z = MathF.Cos(a);
            var n = Vector3.Normalize(new Vector3(x, slope, z));
            g.AddVertex(new Vector3(x * r0, y0, z * r0), n, 0xFFFFFFFF);
            g.AddVertex(new Vector3(x * r1, y1, z * r1), n, 0xFFFFFFFF);
        }

        for (int i = 0; i < segments; i++)
        {
            // Columns are stored bottom then top, so v and v + 1 are this column and v + 2 and v +
            // 3 the next.
            int v = start + (i * 2);
            g.AddIndex(v);
            g.AddIndex(v + 2);
            g.AddIndex(v + 1);
            g.AddIndex(v + 1);
            g.AddIndex(v + 2);
            g.AddIndex(v + 3);
        }

        if (caps)
        {
            Disc(g, r0, y0, -1f);
            if (r1 > 0f)
            {
                Disc(g, r1, y1, 1f);
            }
        }

        return g;
    }

    /// <summary>
    /// The rim gets its own vertices instead of the side's, since the cap's normal is vertical and
    /// sharing would blur the edge.
    /// </summary>
    private static void Disc(GeometryBuffer g, float r, float y, float facing)
    {
        var n = new Vector3(0, facing, 0);
        g.Reserve(segments + 1, segments * 3);
        int centre = g.VertexCount;
        g.AddVertex(new Vector3(0, y, 0), n, 0xFFFFFFFF);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            g.AddVertex(new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r), n, 0xFFFFFFFF);
        }

        for (int i = 0; i < segments; i++)
        {
            // The modulo closes the fan: with 14 sides, the last triangle joins rim vertex 13 back
            // to rim vertex 0.
            int a = centre + 1 + i, b = centre + 1 + ((i + 1) % segments);
            g.AddIndex(centre);
            // Rim angles run counter-clockwise seen from above, so a cap facing down swaps the two
            // rim corners.
            g.AddIndex(facing > 0 ? a : b);
            g.AddIndex(facing > 0 ? b : a);
        }
    }

    /// <summary>A sphere (or a band of it between polar angles <paramref name="from"/> and <paramref name="to"/>) shifted up by <paramref name="lift"/>.</summary>
    private static GeometryBuffer Sphere(float r, float lift, int rings, int segments, float from, float to, GeometryBuffer? into = null)
    {
        var g = into ?? new GeometryBuffer();
        int start = g.VertexCount;
        g.Reserve((rings + 1) * (segments + 1), rings * segments * 6);
        for (int ring = 0; ring <= rings; ring++)
        {
            // Angle 0 is the top pole and pi the bottom, so rows run downward; the winding below
            // relies on from being less than to.
            float polar = from + ((to - from) * ring / rings);
            float y = MathF.Cos(polar), s = MathF.Sin(polar);
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                // Already of length 1, and taken before the lift, so it serves as both the normal
                // and the direction from the sphere's centre.
                var n = new Vector3(MathF.Sin(a) * s, y, MathF.Cos(a) * s);
                g.AddVertex((n * r) + new Vector3(0, lift, 0), n, 0xFFFFFFFF);
            }
        }

        for (int ring = 0; ring < rings; ring++)
        {
            for (int i = 0; i < segments; i++)
            {
                // Each row holds segments + 1 vertices, so b lies directly below a. At a pole a
                // whole row shares one point, which leaves one triangle of each pair there without
                // area.
                int a = start + (ring * (segments + 1)) + i, b = a + segments + 1;
                g.AddIndex(a);
                g.AddIndex(b);
                g.AddIndex(a + 1);
                g.AddIndex(b);
                g.AddIndex(b + 1);
                g.AddIndex(a + 1);
            }
        }

        return g;
    }

    /// <summary>
    /// Joins an open cylinder and two half spheres in one buffer. The halves are centred on the
    /// cylinder's ends at y = 0.5 and -0.5, so the whole reaches from -1 to 1.
    /// </summary>
    private static GeometryBuffer Capsule(int ringSegments, int capRings)
    {
        var g = Cylinder(0.5f, 0.5f, -0.5f, 0.5f, caps: false);
        Sphere(0.5f, 0.5f, capRings, ringSegments, 0f, MathF.PI / 2f, g);
        Sphere(0.5f, -0.5f, capRings, ringSegments, MathF.PI / 2f, MathF.PI, g);
        return g;
    }
}
