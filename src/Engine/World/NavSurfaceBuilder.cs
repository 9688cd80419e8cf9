using System.Numerics;

namespace Fernhollow.Engine.World;

/// <summary>
/// Describes a walkable ground from the map layout: a rectangle on the xz plane, optional walkable areas (when none
/// is given the whole rectangle is walkable) and obstacles (house footprints). Obstacles grow by
/// <see cref="AgentRadius"/> so that agents keep clear of walls. <see cref="Build"/> bakes a grid.
/// </summary>
public sealed class NavSurfaceBuilder
{
    private readonly List<(Vector2 Min, Vector2 Max)> walkable = [];
    private readonly List<(Vector2 Center, Vector2 HalfSize, float Yaw)> obstacles = [];

    /// <param name="min">The ground's corner of least x and z.</param>
    /// <param name="max">The opposite corner.</param>
    /// <param name="cellSize">Grid resolution in world units.</param>
    /// <param name="height">The ground's world y; agents stand on it.</param>
    public NavSurfaceBuilder(Vector2 min, Vector2 max, float cellSize = 0.5f, float height = 0f)
    {
        if (!(cellSize > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be positive.");
        }

        Min = Vector2.Min(min, max);
        Max = Vector2.Max(min, max);
        CellSize = cellSize;
        Height = height;
    }

    public Vector2 Min { get; }

    public Vector2 Max { get; }

    public float CellSize { get; }

    public float Height { get; }

    /// <summary>Clearance kept around obstacles and the edges of walkable areas.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>How far a destination off the surface (inside a house) is moved to the nearest walkable point.</summary>
    public float MaxSnapDistance { get; set; } = 12f;

    /// <summary>Marks an axis-aligned area (x and z of the corners) as walkable.</summary>
    public NavSurfaceBuilder AddWalkable(Vector2 min, Vector2 max)
    {
        walkable.Add((Vector2.Min(min, max), Vector2.Max(min, max)));
        return this;
    }

    /// <summary>Adds a rectangular obstacle: centre (world x, z), size along its own x and z, turned by <paramref name="yawDegrees"/> about y.</summary>
    public NavSurfaceBuilder AddObstacle(Vector3 center, Vector2 size, float yawDegrees = 0f)
    {
        obstacles.Add((new Vector2(center.X, center.Z), Vector2.Abs(size) * 0.5f, yawDegrees));
        return this;
    }

    /// <summary>Adds the footprint of a box collider as it stands now (its turn about y is kept).</summary>
    public NavSurfaceBuilder AddObstacle(BoxCollider box)
    {
        var shape = box.GetShape();
        var ax = new Vector2(shape.AxisX.X, shape.AxisX.Z);
        float yaw = MathF.Atan2(-ax.Y, ax.X) * 180f / MathF.PI;
        obstacles.Add((new Vector2(shape.Center.X, shape.Center.Z), new Vector2(shape.HalfExtents.X, shape.HalfExtents.Z), yaw));
        return this;
    }

    public NavSurface Build()
    {
        int w = Math.Max(1, (int)MathF.Ceiling((Max.X - Min.X) / CellSize));
        int d = Math.Max(1, (int)MathF.Ceiling((Max.Y - Min.Y) / CellSize));
        var blocked = new bool[w * d];
        float r = Math.Max(0f, AgentRadius);
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(Min.X + ((x + 0.5f) * CellSize), Min.Y + ((z + 0.5f) * CellSize));
                blocked[(z * w) + x] = !IsOpen(p, r);
            }
        }

        return new NavSurface(new Vector3(Min.X, Height, Min.Y), w, d, CellSize, blocked, MaxSnapDistance);
    }

    private bool IsOpen(Vector2 p, float r)
    {
        if (walkable.Count > 0)
        {
            bool inside = false;
            foreach (var (min, max) in walkable)
            {
                if (p.X >= min.X + r && p.X <= max.X - r && p.Y >= min.Y + r && p.Y <= max.Y - r)
                {
                    inside = true;
                    break;
                }
            }

            if (!inside)
            {
                return false;
            }
        }

        foreach (var (center, half, yaw) in obstacles)
        {
            // Into the obstacle's frame: turning by yaw about y maps local x to (cos, -sin) on (x, z).
            float a = yaw * MathF.PI / 180f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            var q = p - center;
            float lx = (q.X * c) - (q.Y * s);
            float lz = (q.X * s) + (q.Y * c);
            float dx = MathF.Max(MathF.Abs(lx) - half.X, 0f);
            float dz = MathF.Max(MathF.Abs(lz) - half.Y, 0f);
            if ((dx * dx) + (dz * dz) < r * r || (MathF.Abs(lx) <= half.X && MathF.Abs(lz) <= half.Y))
            {
                return false;
            }
        }

        return true;
    }
}
