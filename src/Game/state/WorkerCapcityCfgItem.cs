using System.Numerics;

namespace Fernhollow.State;

/// <summary>One level of a map's worker-capacity table.</summary>
public sealed class WorkerCapcityCfgItem
{
    /// <summary>Level.</summary>
    public int id;

    /// <summary>Worker capacity at this level.</summary>
    public int cap;

    /// <summary>Price of the upgrade from this level to the next, as money text.</summary>
    public string price = string.Empty;

    /// <summary>The price read as a number once, when the table was loaded.</summary>
    public BigInteger priceNum;
}
