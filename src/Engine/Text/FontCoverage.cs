using System.Buffers.Binary;

namespace Fernhollow.Engine.Text;

/// <summary>
/// Which code points a TrueType font has glyphs for, read from its character map ("cmap" table, Unicode subtables
/// of format 4 and 12). Lets the renderer take each character from the font that really has it.
/// </summary>
internal sealed class FontCoverage
{
    private readonly byte[] data;
    private readonly int format4;
    private readonly int format12;
    private int hmtx = -1;
    private int metricCount;
    private int lineHeightUnits;

    private FontCoverage(byte[] data, int format4, int format12)
    {
        this.data = data;
        this.format4 = format4;
        this.format12 = format12;
    }

    /// <summary>
    /// The horizontal advance of a character in whole pixels for a font drawn <paramref name="pixelHeight"/> pixels
    /// high (ascent to descent), exactly as the rasteriser computes it (truncated), from the font's own tables;
    /// -1 when the font lacks the character or its metrics.
    /// </summary>
    public int Advance(int codepoint, int pixelHeight)
    {
        if (hmtx < 0 || lineHeightUnits <= 0)
        {
            return -1;
        }

        int glyph = format12 >= 0 ? Format12(codepoint) : codepoint <= 0xFFFF ? Format4(codepoint) : 0;
        if (glyph == 0)
        {
            return -1;
        }

        int record = Math.Min(glyph, metricCount - 1);
        int units = U16(data, hmtx + (record * 4));
        float scale = pixelHeight / (float)lineHeightUnits;
        return (int)(units * scale);
    }

    /// <summary>Reads the character map of a font file's bytes; null when the file has no usable Unicode map.</summary>
    public static FontCoverage? Read(byte[] font)
    {
        try
        {
            var s = font.AsSpan();
            int tables = U16(s, 4);
            int cmap = -1;
            for (int i = 0; i < tables; i++)
            {
                int rec = 12 + (i * 16);
                if (s[rec] == 'c' && s[rec + 1] == 'm' && s[rec + 2] == 'a' && s[rec + 3] == 'p')
                {
                    cmap = (int)U32(s, rec + 8);
                    break;
                }
            }

            if (cmap < 0)
            {
                return null;
            }

            int f4 = -1;
            int f12 = -1;
            int subtables = U16(s, cmap + 2);
            for (int i = 0; i < subtables; i++)
            {
                int rec = cmap + 4 + (i * 8);
                int platform = U16(s, rec);
                int encoding = U16(s, rec + 2);
                int offset = cmap + (int)U32(s, rec + 4);
                bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                if (!unicode)
                {
                    continue;
                }

                int format = U16(s, offset);
                if (format == 4 && f4 < 0)
                {
                    f4 = offset;
                }
                else if (format == 12 && f12 < 0)
                {
                    f12 = offset;
                }
            }

            if (f4 < 0 && f12 < 0)
            {
                return null;
            }

            var coverage = new FontCoverage(font, f4, f12);
            int hhea = Table(s, tables, "hhea"u8);
            int hmtx = Table(s, tables, "hmtx"u8);
            if (hhea >= 0 && hmtx >= 0)
            {
                int ascent = (short)U16(s, hhea + 4);
                int descent = (short)U16(s, hhea + 6);
                coverage.lineHeightUnits = ascent - descent;
                coverage.metricCount = U16(s, hhea + 34);
                coverage.hmtx = coverage.metricCount > 0 ? hmtx : -1;
            }

            return coverage;
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>True when the font maps <paramref name="codepoint"/> to a real glyph (not the missing-glyph box).</summary>
    public bool Has(int codepoint)
    {
        if (format12 >= 0)
        {
            return Format12(codepoint) != 0;
        }

        return codepoint <= 0xFFFF && Format4(codepoint) != 0;
    }

    private static int Table(ReadOnlySpan<byte> s, int tables, ReadOnlySpan<byte> tag)
    {
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + (i * 16);
            if (s.Slice(rec, 4).SequenceEqual(tag))
            {
                return (int)U32(s, rec + 8);
            }
        }

        return -1;
    }

    private static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));

    private int Format4(int c)
    {
        var s = data.AsSpan();
        int t = format4;
        int segX2 = U16(s, t + 6);
        int ends = t + 14;
        int starts = ends + segX2 + 2;
        int deltas = starts + segX2;
        int rangeOffsets = deltas + segX2;

        // Segments are sorted by end code: binary search for the first whose end is at or above c.
        int lo = 0;
        int hi = (segX2 / 2) - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (U16(s, ends + (mid * 2)) < c)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        int seg = lo;
        int start = U16(s, starts + (seg * 2));
        if (c < start || c > U16(s, ends + (seg * 2)))
        {
            return 0;
        }

        int delta = (short)U16(s, deltas + (seg * 2));
        int rangeAt = rangeOffsets + (seg * 2);
        int rangeOffset = U16(s, rangeAt);
        if (rangeOffset == 0)
        {
            return (c + delta) & 0xFFFF;
        }

        int glyphAt = rangeAt + rangeOffset + ((c - start) * 2);
        int glyph = U16(s, glyphAt);
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int Format12(int c)
    {
        var s = data.AsSpan();
        int t = format12;
        int groups = (int)U32(s, t + 12);
        int lo = 0;
        int hi = groups - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            int rec = t + 16 + (mid * 12);
            uint start = U32(s, rec);
            uint end = U32(s, rec + 4);
            if ((uint)c < start)
            {
                hi = mid - 1;
            }
            else if ((uint)c > end)
            {
                lo = mid + 1;
            }
            else
            {
                return (int)(U32(s, rec + 8) + ((uint)c - start));
            }
        }

        return 0;
    }
}
