using System.Numerics;

namespace Fernhollow.State;

/// <summary>Prices of one plot; money columns keep the table's text and its value read at load.</summary>
public sealed class AreaBaseDataPriceCfgItem
{
    /// <summary>Plot key: the digits of the map id followed by the area id (plot A of InLand is 1001101).</summary>
    public int id;

    /// <summary>Price to open the plot.</summary>
    public string Unlock = string.Empty;

    /// <summary>Price of the plot's first speed item.</summary>
    public string Speed2 = string.Empty;

    /// <summary>Price of the plot's second speed item.</summary>
    public string Speed4 = string.Empty;

    /// <summary>Price of the plot's triple-yield item.</summary>
    public string Yield3 = string.Empty;

    public BigInteger UnlockNum;
    public BigInteger Speed2Num;
    public BigInteger Speed4Num;
    public BigInteger Yield3Num;
}
