using System.Numerics;

namespace Fernhollow.State;

/// <summary>One level of a map's walking-speed table.</summary>
public sealed class WorkerMoveSpeedCfgItem
{
    /// <summary>Level.</summary>
    public int id;

    /// <summary>Walking speed.</summary>
    public float speed;

    /// <summary>Price of the next level, as money text.</summary>
    public string price = string.Empty;

    /// <summary>The price read as a number once, when the table was loaded.</summary>
    public BigInteger priceNum;
}
