using Raylib_cs;

namespace Fernhollow.Engine.Graphics;

/// <summary>The one place engine colours meet the drawing library's colour type (window drawing only).</summary>
internal static class RgbaConversions
{
    public static Color ToColor(this Rgba c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    public static Color ToColor(this Rgba c, float alpha)
    {
        var (r, g, b, a) = (c with { A = c.A * alpha }).ToBytes();
        return new Color(r, g, b, a);
    }
}
