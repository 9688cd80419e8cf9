using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Fernhollow.Framework.Events;

/// <summary>
/// One box per value of an enum, made once: the bus carries its values as objects, and boxing an enum on every
/// send would make garbage on every event. <c>GameManager.SendEvt(evt, EnumBox&lt;AddTotalIncomeID&gt;.Of(reason))</c>
/// sends the same object each time; handlers read it as before (<c>p1 is AddTotalIncomeID reason</c>).
/// </summary>
public static class EnumBox<T>
    where T : struct, Enum
{
    private const int MaxTableLength = 4096;

    private static readonly object?[] Table;
    private static readonly long First;
    private static readonly ConcurrentDictionary<T, object> Others = new();

    static EnumBox()
    {
        var values = Enum.GetValues<T>();
        if (values.Length == 0)
        {
            Table = [];
            return;
        }

        long min = long.MaxValue, max = long.MinValue;
        foreach (var v in values)
        {
            long k = Key(v);
            min = Math.Min(min, k);
            max = Math.Max(max, k);
        }

        First = min;
        Table = max - min < MaxTableLength ? new object?[max - min + 1] : [];
        foreach (var v in values)
        {
            long i = Key(v) - First;
            if (i >= 0 && i < Table.Length)
            {
                Table[i] = v;
            }
        }
    }

    /// <summary>The one box of <paramref name="value"/> (a value outside the enum's names gets one box too, made on first use).</summary>
    public static object Of(T value)
    {
        long i = Key(value) - First;
        if (i >= 0 && i < Table.Length && Table[i] is { } boxed)
        {
            return boxed;
        }

        return Others.GetOrAdd(value, static v => v);
    }

    private static long Key(T value) => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref value),
        2 => Unsafe.As<T, short>(ref value),
        4 => Unsafe.As<T, int>(ref value),
        _ => Unsafe.As<T, long>(ref value),
    };
}
