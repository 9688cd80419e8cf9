namespace Fernhollow.Framework.Events;

/// <summary>
/// The box of the last value sent, kept until the value changes: a sender that sends the same number again and
/// again (a house's yield, the money after an income of nothing) sends the same object and makes no garbage.
/// One per sender and payload; main thread only.
/// </summary>
public sealed class BoxedValue<T>
    where T : struct, IEquatable<T>
{
    private T last;
    private object? box;

    /// <summary>How many times a new box was made (benchmarks and tests count them).</summary>
    public int Boxes { get; private set; }

    /// <summary>The box of <paramref name="value"/>: the previous one while the value is unchanged.</summary>
    public object Of(T value)
    {
        if (box == null || !value.Equals(last))
        {
            last = value;
            box = value;
            Boxes++;
        }

        return box;
    }
}
