using System.Numerics;

namespace Fernhollow.State;

/// <summary>One level of a map's worker-power table.</summary>
public sealed class WorkerPowerCfgItem
{
    /// <summary>Level.</summary>
    public int id;

    /// <summary>Building power one worker hands over per hit.</summary>
    public float power;

    /// <summary>Price of the next level, as money text.</summary>
    public string price = string.Empty;

    /// <summary>The price read as a number once, when the table was loaded.</summary>
    public BigInteger priceNum;
}
