using System.Globalization;
using System.Numerics;

namespace Fernhollow.State;

/// <summary>
/// The holder of one map's money: a signed integer of any size, changed in place. Adding and subtracting change
/// this holder and hand the same holder back, so <c>revenue = revenue - price</c> and <c>revenue.Subtract(price)</c>
/// do the same thing. A subtraction that reaches 0 or less leaves 0: money never goes negative.
/// </summary>
public sealed class BigInt : IComparable<BigInt>
{
    private BigInteger value;

    public BigInt()
    {
    }

    public BigInt(BigInteger value) => this.value = value;

    public BigInteger BigValue => value;

    public bool IsZero => value.IsZero;

    public void SetBigValue(BigInteger newValue) => value = newValue;

    public BigInt Add(BigInteger amount)
    {
        value += amount;
        return this;
    }

    public BigInt Subtract(BigInteger amount)
    {
        value -= amount;
        if (value.Sign <= 0)
        {
            value = BigInteger.Zero;
        }

        return this;
    }

    /// <summary>Adds in place and returns this same holder.</summary>
    public static BigInt operator +(BigInt holder, BigInteger amount) => holder.Add(amount);

    /// <summary>Subtracts in place, floored at 0, and returns this same holder.</summary>
    public static BigInt operator -(BigInt holder, BigInteger amount) => holder.Subtract(amount);

    /// <summary>Subtracts in place, floored at 0, and returns this same holder.</summary>
    public static BigInt operator -(BigInt holder, int amount) => holder.Subtract(amount);

    public static implicit operator BigInteger(BigInt holder) => holder.value;

    public static implicit operator BigInt(BigInteger value) => new(value);

    public static bool operator <(BigInt a, BigInteger b) => a.value < b;

    public static bool operator >(BigInt a, BigInteger b) => a.value > b;

    public static bool operator <=(BigInt a, BigInteger b) => a.value <= b;

    public static bool operator >=(BigInt a, BigInteger b) => a.value >= b;

    public int CompareTo(BigInt? other) => other is null ? 1 : value.CompareTo(other.value);

    public override string ToString() => value.ToString(CultureInfo.InvariantCulture);
}
