namespace Fernhollow.Engine.UI;

/// <summary>
/// The opaque rectangles of one frame's UI, in drawing order, so that what a later opaque image covers is not
/// drawn at all: a software GL shades every pixel a quad covers, whether anything shows of it or not. Screen pixels,
/// y up. The list is made before drawing (<see cref="Add"/> in order) and read while drawing (<see cref="Cut"/>).
/// </summary>
internal sealed class UiOcclusion
{
    /// <summary>Most pieces a quad is cut into; a quad that would need more is drawn whole.</summary>
    public const int MaxPieces = 24;

    private const float Sliver = 0.01f;

    private readonly List<(UiRect Rect, int Order)> occluders = new(64);

    public int Count => occluders.Count;

    public void Clear() => occluders.Clear();

    /// <summary>Notes an opaque rectangle drawn as the <paramref name="order"/>-th graphic; orders must not fall.</summary>
    public void Add(UiRect rect, int order)
    {
        if (rect.Width > Sliver && rect.Height > Sliver)
        {
            occluders.Add((rect, order));
        }
    }

    /// <summary>
    /// Writes into <paramref name="pieces"/> the parts of <paramref name="rect"/>, drawn as the
    /// <paramref name="order"/>-th graphic, that no rectangle drawn after it covers, and returns how many there
    /// are (0: all hidden). <paramref name="pieces"/> holds at least <see cref="MaxPieces"/>; when the cut would
    /// need more, the rectangle comes back whole.
    /// </summary>
    public int Cut(UiRect rect, int order, Span<UiRect> pieces)
    {
        pieces[0] = rect;
        int n = 1;
        Span<UiRect> next = stackalloc UiRect[MaxPieces];
        for (int i = FirstAfter(order); i < occluders.Count && n > 0; i++)
        {
            var o = occluders[i].Rect;
            if (o.X >= rect.XMax || o.XMax <= rect.X || o.Y >= rect.YMax || o.YMax <= rect.Y)
            {
                continue;
            }

            int m = 0;
            for (int k = 0; k < n; k++)
            {
                if (!Subtract(pieces[k], o, next, ref m))
                {
                    pieces[0] = rect;
                    return 1;
                }
            }

            next[..m].CopyTo(pieces);
            n = m;
        }

        return n;
    }

    /// <summary>Appends the up to four parts of <paramref name="p"/> outside <paramref name="o"/>; false when they do not fit.</summary>
    private static bool Subtract(UiRect p, UiRect o, Span<UiRect> into, ref int count)
    {
        float x0 = MathF.Max(p.X, o.X), x1 = MathF.Min(p.XMax, o.XMax);
        float y0 = MathF.Max(p.Y, o.Y), y1 = MathF.Min(p.YMax, o.YMax);
        if (x1 - x0 <= 0f || y1 - y0 <= 0f)
        {
            return Put(p, into, ref count);
        }

        // Full-width bands below and above the overlap, then the parts left and right of it.
        return Put(new UiRect(p.X, p.Y, p.Width, y0 - p.Y), into, ref count)
            && Put(new UiRect(p.X, y1, p.Width, p.YMax - y1), into, ref count)
            && Put(new UiRect(p.X, y0, x0 - p.X, y1 - y0), into, ref count)
            && Put(new UiRect(x1, y0, p.XMax - x1, y1 - y0), into, ref count);
    }

    private static bool Put(UiRect r, Span<UiRect> into, ref int count)
    {
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return true;
        }

        if (count == into.Length)
        {
            return false;
        }

        into[count++] = r;
        return true;
    }

    /// <summary>Index of the first rectangle drawn after the <paramref name="order"/>-th graphic.</summary>
    private int FirstAfter(int order)
    {
        int lo = 0, hi = occluders.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (occluders[mid].Order <= order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}
