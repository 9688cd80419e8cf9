using System.Globalization;
using System.Numerics;

namespace Fernhollow.Framework.Util;

/// <summary>
/// The decimal text of big integers, each converted once while it stays in the cache. Turning a big integer into
/// digits costs time that grows with the square of its length, and the same values are written again and again
/// (every save writes every money column); comparing a value with the one kept costs only one pass over it. The
/// cache has a fixed number of places, chosen by the value's hash; a new value takes over its place. Each thread
/// keeps its own places and its own count, so the game's frame loop never loses its values to work on another
/// thread (a second game in the same process, an upload on a worker thread), and nothing is shared or locked.
/// </summary>
public sealed class DecimalTextCache
{
    private const int Places = 256;

    private readonly ThreadLocal<Slots> slots = new(static () => new Slots());
    private readonly string prefix;

    public DecimalTextCache(string prefix = "") => this.prefix = prefix;

    /// <summary>How many values the calling thread converted so far (a value found in its cache is not converted).</summary>
    public long Conversions => slots.Value!.Conversions;

    /// <summary>The prefix followed by the decimal digits of <paramref name="value"/>, a minus sign before them when negative.</summary>
    public string Text(BigInteger value)
    {
        var own = slots.Value!;
        int place = value.GetHashCode() & (Places - 1);
        var entry = own.Entries[place];
        if (entry != null && entry.Value == value)
        {
            return entry.Text;
        }

        own.Conversions++;
        string text = prefix + value.ToString(CultureInfo.InvariantCulture);
        own.Entries[place] = new Entry(value, text);
        return text;
    }

    private sealed record Entry(BigInteger Value, string Text);

    private sealed class Slots
    {
        public readonly Entry?[] Entries = new Entry?[Places];
        public long Conversions;
    }
}
