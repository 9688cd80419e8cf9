namespace Fernhollow.Engine.Graphics;

/// <summary>
/// How far in from a sprite's edges its pixels are fully opaque, in sprite pixels (left, bottom, right, top), with
/// one pixel to spare for the smoothing between texels. For a nine-sliced sprite the insets bound a cross: the
/// middle rows are opaque from <see cref="Left"/> to <see cref="Right"/>, the middle columns from
/// <see cref="Bottom"/> to <see cref="Top"/>. For a whole sprite they bound one opaque rectangle. What lies under
/// that area and is drawn before it never shows.
/// </summary>
internal readonly record struct OpaqueInsets(float Left, float Bottom, float Right, float Top)
{
    private const byte Opaque = 255;

    /// <summary>
    /// The opaque cross of a nine-sliced region of <paramref name="alpha"/> (one byte a texel, rows from the top,
    /// <paramref name="stride"/> texels a row); null when the middle is not opaque.
    /// </summary>
    public static OpaqueInsets? Sliced(ReadOnlySpan<byte> alpha, int stride, int x, int y, int width, int height, int left, int bottom, int right, int top)
    {
        int rowFrom = y + top, rowTo = y + height - bottom;
        int colFrom = x + left, colTo = x + width - right;
        if (rowFrom >= rowTo || colFrom >= colTo || !Inside(alpha, stride, x, y, width, height))
        {
            return null;
        }

        int cx = x + (width / 2), cy = y + (height / 2);
        int l = 0, r = 0, t = 0, b = 0;
        for (int row = rowFrom; row < rowTo; row++)
        {
            var line = alpha.Slice(row * stride, stride);
            if (line[cx] != Opaque)
            {
                return null;
            }

            int a = cx, e = cx;
            while (a > x && line[a - 1] == Opaque)
            {
                a--;
            }

            while (e < x + width - 1 && line[e + 1] == Opaque)
            {
                e++;
            }

            l = Math.Max(l, a - x);
            r = Math.Max(r, x + width - 1 - e);
        }

        for (int col = colFrom; col < colTo; col++)
        {
            if (alpha[(cy * stride) + col] != Opaque)
            {
                return null;
            }

            int a = cy, e = cy;
            while (a > y && alpha[((a - 1) * stride) + col] == Opaque)
            {
                a--;
            }

            while (e < y + height - 1 && alpha[((e + 1) * stride) + col] == Opaque)
            {
                e++;
            }

            t = Math.Max(t, a - y);
            b = Math.Max(b, y + height - 1 - e);
        }

        // An inset past its border lies in a stretched cell, where its texels are not the border's size on screen.
        if (l > left || r > right || t > top || b > bottom)
        {
            return null;
        }

        return new OpaqueInsets(l + 1, b + 1, r + 1, t + 1);
    }

    /// <summary>
    /// The largest opaque rectangle of a region of <paramref name="alpha"/> that keeps the same distance from all
    /// four edges; null when even the centre is not opaque.
    /// </summary>
    public static OpaqueInsets? Centred(ReadOnlySpan<byte> alpha, int stride, int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0 || !Inside(alpha, stride, x, y, width, height))
        {
            return null;
        }

        // Each texel's ring is its distance to the nearest edge; the rectangle at inset t is opaque when every
        // ring from t inwards is. Rings hold at most half the shorter side.
        int rings = (Math.Min(width, height) + 1) / 2;
        Span<bool> clear = rings <= 1024 ? stackalloc bool[rings] : new bool[rings];
        for (int row = 0; row < height; row++)
        {
            var line = alpha.Slice(((y + row) * stride) + x, width);
            int dy = Math.Min(row, height - 1 - row);
            for (int col = 0; col < width; col++)
            {
                if (line[col] != Opaque)
                {
                    clear[Math.Min(dy, Math.Min(col, width - 1 - col))] = true;
                }
            }
        }

        int inset = rings;
        while (inset > 0 && !clear[inset - 1])
        {
            inset--;
        }

        if (inset == rings)
        {
            return null;
        }

        float i = inset + 1;
        return i * 2 >= Math.Min(width, height) ? null : new OpaqueInsets(i, i, i, i);
    }

    private static bool Inside(ReadOnlySpan<byte> alpha, int stride, int x, int y, int width, int height) =>
        x >= 0 && y >= 0 && width > 0 && height > 0 && x + width <= stride && (long)(y + height) * stride <= alpha.Length;
}
