using System.Numerics;

namespace Fernhollow.World.Layout;

/// <summary>An axis-aligned rectangle on the ground (x and z of its corners).</summary>
public readonly record struct AreaRect(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;

    public Vector2 Center => (Min + Max) * 0.5f;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>True when the two rectangles share some area (touching edges do not count).</summary>
    public bool Overlaps(AreaRect other) =>
        Min.X < other.Max.X && other.Min.X < Max.X && Min.Y < other.Max.Y && other.Min.Y < Max.Y;

    public AreaRect Offset(Vector2 by) => new(Min + by, Max + by);

    public AreaRect Grow(float by) => new(Min - new Vector2(by), Max + new Vector2(by));

    /// <summary>
    /// The parts of this rectangle that none of <paramref name="covers"/> overlaps, as rectangles that do not overlap
    /// each other: strips below and above each cover, then the pieces left and right of it.
    /// </summary>
    public List<AreaRect> Without(IEnumerable<AreaRect> covers)
    {
        var pieces = new List<AreaRect> { this };
        var next = new List<AreaRect>();
        foreach (var c in covers)
        {
            next.Clear();
            foreach (var p in pieces)
            {
                if (!p.Overlaps(c))
                {
                    next.Add(p);
                    continue;
                }

                float y0 = MathF.Max(p.Min.Y, c.Min.Y);
                float y1 = MathF.Min(p.Max.Y, c.Max.Y);
                AddIfAny(next, new AreaRect(p.Min, new Vector2(p.Max.X, y0)));
                AddIfAny(next, new AreaRect(new Vector2(p.Min.X, y1), p.Max));
                AddIfAny(next, new AreaRect(new Vector2(p.Min.X, y0), new Vector2(MathF.Max(p.Min.X, c.Min.X), y1)));
                AddIfAny(next, new AreaRect(new Vector2(MathF.Min(p.Max.X, c.Max.X), y0), new Vector2(p.Max.X, y1)));
            }

            (pieces, next) = (next, pieces);
        }

        return pieces;

        static void AddIfAny(List<AreaRect> to, AreaRect r)
        {
            if (r.Max.X > r.Min.X && r.Max.Y > r.Min.Y)
            {
                to.Add(r);
            }
        }
    }

    /// <summary>The rectangle of corners given in any order.</summary>
    public static AreaRect Of(Vector2 a, Vector2 b) => new(Vector2.Min(a, b), Vector2.Max(a, b));

    /// <summary>The rectangle of a footprint of <paramref name="size"/> centred at <paramref name="center"/> and turned by a multiple of 90 degrees.</summary>
    public static AreaRect Footprint(Vector2 center, Vector2 size, float yawDegrees)
    {
        bool quarter = ((int)MathF.Round(yawDegrees / 90f) & 1) != 0;
        var half = (quarter ? new Vector2(size.Y, size.X) : size) * 0.5f;
        return new AreaRect(center - half, center + half);
    }
}
