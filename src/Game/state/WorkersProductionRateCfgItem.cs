using System.Numerics;

namespace Fernhollow.State;

/// <summary>One level of a map's hiring-interval table.</summary>
public sealed class WorkersProductionRateCfgItem
{
    /// <summary>Level.</summary>
    public int id;

    /// <summary>Hiring cool-down in seconds.</summary>
    public float rate;

    /// <summary>Price of the next level, as money text.</summary>
    public string price = string.Empty;

    /// <summary>The price read as a number once, when the table was loaded.</summary>
    public BigInteger priceNum;
}
