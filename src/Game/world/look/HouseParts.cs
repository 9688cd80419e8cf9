using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.World;

namespace Fernhollow.World.Look;

/// <summary>Small pieces the three kinds of house share: windows, scaffolds, striped awnings, railings.</summary>
internal static class HouseParts
{
    /// <summary>A framed window on the front (-z) wall at local z <paramref name="wallZ"/>.</summary>
    public static void FrontWindow(SceneObject parent, Vector3 center, float w, float h, float wallZ, Rgba frame, Rgba glass)
    {
        LookParts.Box(parent, new Vector3(center.X, center.Y, wallZ - 0.02f), new Vector3(w + 0.18f, h + 0.18f, 0.05f), frame);
        LookParts.Box(parent, new Vector3(center.X, center.Y, wallZ - 0.05f), new Vector3(w, h, 0.05f), glass);
    }

    /// <summary>A framed window on the left (-x) wall at local x <paramref name="wallX"/>.</summary>
    public static void SideWindow(SceneObject parent, Vector3 center, float w, float h, float wallX, Rgba frame, Rgba glass)
    {
        LookParts.Box(parent, new Vector3(wallX - 0.02f, center.Y, center.Z), new Vector3(0.05f, h + 0.18f, w + 0.18f), frame);
        LookParts.Box(parent, new Vector3(wallX - 0.05f, center.Y, center.Z), new Vector3(0.05f, h, w), glass);
    }

    /// <summary>Shutters either side of a front window.</summary>
    public static void Shutters(SceneObject parent, Vector3 center, float w, float h, float wallZ, Rgba color)
    {
        float dx = (w / 2f) + 0.28f;
        LookParts.Box(parent, new Vector3(center.X - dx, center.Y, wallZ - 0.04f), new Vector3(0.32f, h + 0.1f, 0.05f), color);
        LookParts.Box(parent, new Vector3(center.X + dx, center.Y, wallZ - 0.04f), new Vector3(0.32f, h + 0.1f, 0.05f), color);
    }

    /// <summary>A striped awning sloping down from the front wall, centred at x, its top edge at y.</summary>
    public static void Awning(SceneObject parent, float x, float y, float wallZ, float width, Rgba a, Rgba b, int stripes = 4)
    {
        float sw = width / stripes;
        for (int i = 0; i < stripes; i++)
        {
            float sx = x - (width / 2f) + (sw * (i + 0.5f));
            LookParts.Add(parent, PrimitiveShape.Box, new Vector3(sx, y - 0.2f, wallZ - 0.42f), new Vector3(sw + 0.01f, 0.07f, 0.95f), (i & 1) == 0 ? a : b, new Vector3(-24f, 0f, 0f));
        }
    }

    /// <summary>A railing along x at height y (posts and a top rail), in front at z.</summary>
    public static void RailX(SceneObject parent, float x, float y, float z, float length, Rgba color)
    {
        LookParts.Box(parent, new Vector3(x, y + 0.48f, z), new Vector3(length, 0.07f, 0.07f), color);
        LookParts.Box(parent, new Vector3(x, y + 0.22f, z), new Vector3(length, 0.05f, 0.05f), color);
        int posts = Math.Max(2, (int)(length / 1.0f) + 1);
        for (int i = 0; i < posts; i++)
        {
            float px = x - (length / 2f) + (length * i / (posts - 1));
            LookParts.Box(parent, new Vector3(px, y + 0.25f, z), new Vector3(0.06f, 0.5f, 0.06f), color);
        }
    }

    /// <summary>A railing along z at height y, at x.</summary>
    public static void RailZ(SceneObject parent, float x, float y, float z, float length, Rgba color)
    {
        LookParts.Box(parent, new Vector3(x, y + 0.48f, z), new Vector3(0.07f, 0.07f, length), color);
        LookParts.Box(parent, new Vector3(x, y + 0.22f, z), new Vector3(0.05f, 0.05f, length), color);
    }

    /// <summary>
    /// A scaffold round a block of <paramref name="width"/> x <paramref name="depth"/> centred at x: poles at the
    /// corners and the middle of the front, planks on the front and left at each floor, a brace across the front.
    /// </summary>
    public static void Scaffold(SceneObject parent, float x, float width, float depth, float height, float floor)
    {
        float gx = (width / 2f) + 0.45f, gz = (depth / 2f) + 0.45f;
        var pole = new Vector3(0.12f, height, 0.12f);
        float py = height / 2f;
        foreach (var (px, pz) in new[] { (-gx, -gz), (gx, -gz), (-gx, gz), (gx, gz), (0f, -gz), (-gx, 0f) })
        {
            LookParts.Add(parent, PrimitiveShape.Cylinder, new Vector3(x + px, py, pz), pole, Palette.Scaffold, shadow: true);
        }

        for (float y = floor; y < height - 0.2f; y += floor)
        {
            LookParts.Box(parent, new Vector3(x, y, -gz), new Vector3((2 * gx) + 0.3f, 0.09f, 0.5f), Palette.ScaffoldPlank, shadow: true);
            LookParts.Box(parent, new Vector3(x - gx, y, 0f), new Vector3(0.5f, 0.09f, (2 * gz) + 0.3f), Palette.ScaffoldPlank);
            LookParts.Box(parent, new Vector3(x, y + 0.5f, -gz - 0.05f), new Vector3(2 * gx, 0.06f, 0.06f), Palette.Scaffold);
        }

        float brace = MathF.Sqrt((gx * gx) + (floor * floor));
        float angle = MathF.Atan2(floor, gx) * 180f / MathF.PI;
        LookParts.Add(parent, PrimitiveShape.Box, new Vector3(x - (gx / 2f), floor * 0.5f + 0.05f, -gz - 0.08f), new Vector3(brace, 0.07f, 0.07f), Palette.Scaffold, new Vector3(0f, 0f, angle));
        LookParts.Add(parent, PrimitiveShape.Box, new Vector3(x + (gx / 2f), floor * 0.5f + 0.05f, -gz - 0.08f), new Vector3(brace, 0.07f, 0.07f), Palette.Scaffold, new Vector3(0f, 0f, -angle));

        // A stack of bricks and a bucket by the door.
        LookParts.Box(parent, new Vector3(x + gx + 0.2f, 0.2f, -gz - 0.7f), new Vector3(0.7f, 0.4f, 0.5f), Palette.Brick, shadow: true);
        LookParts.Add(parent, PrimitiveShape.Cylinder, new Vector3(x + gx - 0.6f, 0.2f, -gz - 0.8f), new Vector3(0.35f, 0.4f, 0.35f), Palette.Steel);
    }

    /// <summary>A small round bush with flowers (a flower box or a planter), sitting on y.</summary>
    public static void Flowers(SceneObject parent, Vector3 at, float width, Rgba flower)
    {
        LookParts.Box(parent, at, new Vector3(width, 0.22f, 0.3f), Palette.FenceWood);
        int n = Math.Max(2, (int)(width / 0.3f));
        for (int i = 0; i < n; i++)
        {
            float fx = at.X - (width / 2f) + (width * (i + 0.5f) / n);
            LookParts.Add(parent, PrimitiveShape.Box, new Vector3(fx, at.Y + 0.18f, at.Z), new Vector3(0.22f), (i & 1) == 0 ? Palette.LeafLight : flower, new Vector3(0f, 45f, 0f));
        }
    }
}
