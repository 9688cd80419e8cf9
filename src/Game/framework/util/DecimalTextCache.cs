using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;

namespace Fernhollow.Framework.Util;

/// <summary>
/// The decimal text of big integers, each converted once while it stays in the cache. Turning a big integer into
/// digits costs time that grows with the square of its length, and the same values are written again and again
/// (every save writes every money column); comparing a value with the one kept costs only one pass over it. The
/// cache has a fixed number of sets of two places, chosen by the value's own low bits and length (the same in every
/// run, unlike the process-seeded hash code); a new value takes over the place of its set used longer ago, so two
/// values that meet in one set both stay. Each thread keeps its own places and its own count, so the game's frame
/// loop never loses its values to work on another thread (a second game in the same process, an upload on a worker
/// thread), and nothing is shared or locked.
/// </summary>
public sealed class DecimalTextCache
{
    private const int Sets = 128;

    // Up to this many bytes a value's low bits are read on the stack; a longer value uses its hash code.
    private const int MaxStackBytes = 2048;

    private readonly ThreadLocal<Slots> slots = new(static () => new Slots());
    private readonly string prefix;

    public DecimalTextCache(string prefix = "") => this.prefix = prefix;

    /// <summary>How many values the calling thread converted so far (a value found in its cache is not converted).</summary>
    public long Conversions => slots.Value!.Conversions;

    /// <summary>The prefix followed by the decimal digits of <paramref name="value"/>, a minus sign before them when negative.</summary>
    public string Text(BigInteger value)
    {
        var own = slots.Value!;
        int set = SetOf(value);
        int first = set * 2;
        for (int way = 0; way < 2; way++)
        {
            var entry = own.Entries[first + way];
            if (entry != null && entry.Value == value)
            {
                own.LastUsed[set] = (byte)way;
                return entry.Text;
            }
        }

        own.Conversions++;
        string text = prefix + value.ToString(CultureInfo.InvariantCulture);
        int older = 1 - own.LastUsed[set];
        own.Entries[first + older] = new Entry(value, text);
        own.LastUsed[set] = (byte)older;
        return text;
    }

    private static int SetOf(BigInteger value)
    {
        int count = value.GetByteCount();
        if (count > MaxStackBytes)
        {
            return value.GetHashCode() & (Sets - 1);
        }

        Span<byte> bytes = stackalloc byte[Math.Max(count, 8)];
        bytes.Clear();
        value.TryWriteBytes(bytes, out _);
        ulong low = BinaryPrimitives.ReadUInt64LittleEndian(bytes);
        ulong mixed = (low ^ ((ulong)count << 40)) * 0x9E3779B97F4A7C15UL;
        return (int)(mixed >> 57) & (Sets - 1);
    }

    private sealed record Entry(BigInteger Value, string Text);

    private sealed class Slots
    {
        public readonly Entry?[] Entries = new Entry?[Sets * 2];
        public readonly byte[] LastUsed = new byte[Sets];
        public long Conversions;
    }
}
