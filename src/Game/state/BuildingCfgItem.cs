using System.Numerics;

namespace Fernhollow.State;

/// <summary>Build and upgrade data of one house; money columns keep the table's text and its value read at load.</summary>
public sealed class BuildingCfgItem
{
    /// <summary>House key: the digits of map id, area id and place ("InLand_A1" is 10011011).</summary>
    public int id;

    public string buildExpense = string.Empty;
    public string buildPower = string.Empty;
    public string autoBuyPrice = string.Empty;
    public string extraMulPrice = string.Empty;

    /// <summary>First yield interval in seconds.</summary>
    public float baseOffset;

    /// <summary>Yield per cycle at level 1, also added at every level-up.</summary>
    public string defaultYield = string.Empty;

    /// <summary>Price of the first level-up.</summary>
    public string defaultUpdatePrice = string.Empty;

    public BigInteger buildExpenseNum;
    public BigInteger buildPowerNum;
    public BigInteger autoBuyPriceNum;
    public BigInteger extraMulPriceNum;
    public BigInteger defaultYieldNum;
    public BigInteger defaultUpdatePriceNum;
}
