namespace Fernhollow.Engine.Graphics;

/// <summary>
/// How wide a sprite's fully transparent border is on each side (left, bottom, right, top), in sprite pixels, less
/// one pixel that smoothing between texels may still reach into. Nothing drawn there shows.
/// </summary>
internal readonly record struct ClearMargins(float Left, float Bottom, float Right, float Top)
{
    /// <summary>
    /// The clear border of a region of <paramref name="alpha"/> (one byte a texel, rows from the top,
    /// <paramref name="stride"/> texels a row); null when the region is all clear or has no clear border.
    /// </summary>
    public static ClearMargins? Measure(ReadOnlySpan<byte> alpha, int stride, int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0 || x < 0 || y < 0 || x + width > stride || (long)(y + height) * stride > alpha.Length)
        {
            return null;
        }

        int x0 = width, y0 = height, x1 = -1, y1 = -1;
        for (int row = 0; row < height; row++)
        {
            var line = alpha.Slice(((y + row) * stride) + x, width);
            int first = line.IndexOfAnyExcept((byte)0);
            if (first < 0)
            {
                continue;
            }

            x0 = Math.Min(x0, first);
            x1 = Math.Max(x1, line.LastIndexOfAnyExcept((byte)0));
            y0 = Math.Min(y0, row);
            y1 = row;
        }

        if (x1 < 0)
        {
            return null;
        }

        var m = new ClearMargins(Math.Max(0, x0 - 1), Math.Max(0, height - 2 - y1), Math.Max(0, width - 2 - x1), Math.Max(0, y0 - 1));
        return m == default ? null : m;
    }
}
