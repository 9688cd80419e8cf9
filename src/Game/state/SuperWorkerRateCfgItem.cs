using System.Numerics;

namespace Fernhollow.State;

/// <summary>One level of a map's super-worker chance table.</summary>
public sealed class SuperWorkerRateCfgItem
{
    /// <summary>Level.</summary>
    public int id;

    /// <summary>Chance in percent that a hired worker is a super worker.</summary>
    public float rate;

    /// <summary>Price of the next level, as money text.</summary>
    public string price = string.Empty;

    /// <summary>The price read as a number once, when the table was loaded.</summary>
    public BigInteger priceNum;
}
