using System.Runtime.CompilerServices;

namespace Fernhollow.Framework.Events;

/// <summary>
/// Boxes for a value sent on the bus again and again (the money after each income, a house's yield): the box of
/// the last value is sent again while the value is unchanged, and a new value is written into the next box of a
/// small ring made once, so sending makes no garbage. A box keeps its value until the ring comes round to it again,
/// <see cref="RingSize"/> new values later; listeners read a payload when it is delivered (as the HUD does), and
/// one that keeps a payload for longer keeps a copy of its value, not the box. One per sender; main thread only.
/// </summary>
public sealed class BoxedValue<T>
    where T : struct, IEquatable<T>
{
    public const int RingSize = 256;

    private readonly object[] ring = new object[RingSize];
    private int next;
    private object? current;

    /// <summary>How many times a value was written into a box (benchmarks and tests count them).</summary>
    public int Boxes { get; private set; }

    /// <summary>The box of <paramref name="value"/>: the previous one while the value is unchanged.</summary>
    public object Of(T value)
    {
        if (current != null && Unsafe.Unbox<T>(current).Equals(value))
        {
            return current;
        }

        var box = ring[next] ??= default(T);
        Unsafe.Unbox<T>(box) = value;
        next = (next + 1) % RingSize;
        current = box;
        Boxes++;
        return box;
    }
}
