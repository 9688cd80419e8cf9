using System.Globalization;
using System.Numerics;

namespace Fernhollow.Framework.Util;

/// <summary>
/// The decimal text of big integers, each converted once while it stays in the cache. Turning a big integer into
/// digits costs time that grows with the square of its length, and the same values are written again and again
/// (every save writes every money column); comparing a value with the one kept costs only one pass over it. The
/// cache has a fixed number of places, chosen by the value's hash; a new value takes over its place. Safe to use
/// from several threads: a place holds one immutable entry, replaced whole.
/// </summary>
public sealed class DecimalTextCache
{
    private const int Places = 256;

    private readonly Entry?[] entries = new Entry?[Places];
    private readonly string prefix;
    private long conversions;

    public DecimalTextCache(string prefix = "") => this.prefix = prefix;

    /// <summary>How many values were converted so far (a value found in the cache is not converted).</summary>
    public long Conversions => Interlocked.Read(ref conversions);

    /// <summary>The prefix followed by the decimal digits of <paramref name="value"/>, a minus sign before them when negative.</summary>
    public string Text(BigInteger value)
    {
        int place = value.GetHashCode() & (Places - 1);
        var entry = Volatile.Read(ref entries[place]);
        if (entry != null && entry.Value == value)
        {
            return entry.Text;
        }

        Interlocked.Increment(ref conversions);
        string text = prefix + value.ToString(CultureInfo.InvariantCulture);
        Volatile.Write(ref entries[place], new Entry(value, text));
        return text;
    }

    private sealed record Entry(BigInteger Value, string Text);
}
