using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using Fernhollow.Framework.Sql;

namespace Fernhollow.Framework.Records;

/// <summary>The save row of one house (tables "B1001", "B1002", "B1003", key <see cref="type"/>, the house name).</summary>
[SqlTableNames(SqlSaveTables.HousesInLand, SqlSaveTables.HousesSeaSide, SqlSaveTables.HousesCity)]
public sealed class BuildingConfig
{
    [SqlModeSetting(true, false, "level", "int", false, false)]
    public int level;

    [SqlModeSetting(true, false, "buildPower", "text", false, true)]
    public BigInteger buildPower;

    [SqlModeSetting(true, false, "buildingYield", "text", false, true)]
    public BigInteger buildingYield;

    [SqlModeSetting(true, false, "buildingYieldOffset", "float", false, false)]
    public float buildingYieldOffset;

    [SqlModeSetting(true, false, "updatePrice", "text", false, true)]
    public BigInteger updatePrice;

    [SqlModeSetting(true, false, "viewUpdatePrice", "text", false, true)]
    public BigInteger viewUpdatePrice;

    [SqlModeSetting(true, false, "extraMul", "int", false, false)]
    public int extraMul;

    [SqlModeSetting(true, false, "isBuild", "bool", false, false)]
    public bool isBuild;

    [SqlModeSetting(true, false, "isBuildComplete", "bool", false, false)]
    public bool isBuildComplete;

    [SqlModeSetting(true, false, "isAuto", "bool", false, false)]
    public bool isAuto;

    [SqlModeSetting(true, true, "type", "text", false, false)]
    public string type = string.Empty;

    /// <summary>The house's purchase price, from the building table's price for this house's name.</summary>
    [JsonIgnore]
    public BigInteger buildExpense => SaveRowTables.Current?.GetBuildExpence(type) ?? BigInteger.Zero;

    /// <summary>
    /// The row a new game writes for one house, from that house's row of the building table: level 1, the table's
    /// build power, yield, cycle length and upgrade price (shown price the same), extra multiplier 1, bought only when
    /// it is the first house of plot A, not complete, no automatic yield.
    /// </summary>
    public static BuildingConfig NewGame(string houseName, BigInteger buildPower, BigInteger defaultYield, float baseOffset, BigInteger defaultUpdatePrice, bool isFirstHouse)
    {
        return new BuildingConfig
        {
            level = 1,
            buildPower = buildPower,
            buildingYield = defaultYield,
            buildingYieldOffset = baseOffset,
            updatePrice = defaultUpdatePrice,
            viewUpdatePrice = defaultUpdatePrice,
            extraMul = 1,
            isBuild = isFirstHouse,
            isBuildComplete = false,
            isAuto = false,
            type = houseName,
        };
    }

    /// <summary>A copy of the row: its fields are values and texts, so the copy shares nothing that changes.</summary>
    public BuildingConfig Copy() => (BuildingConfig)MemberwiseClone();

    /// <summary>
    /// The row's upload form: level, cycle offset, extra multiplier, the three flags and the name copied; build
    /// power, yield, upgrade price and shown price as their plain decimal digits.
    /// </summary>
    public BuildingConfigUploadType ToUploadType() => new()
    {
        level = level,
        buildPower = buildPower.ToString(CultureInfo.InvariantCulture),
        buildingYield = buildingYield.ToString(CultureInfo.InvariantCulture),
        buildingYieldOffset = buildingYieldOffset,
        updatePrice = updatePrice.ToString(CultureInfo.InvariantCulture),
        viewUpdatePrice = viewUpdatePrice.ToString(CultureInfo.InvariantCulture),
        extraMul = extraMul,
        isBuild = isBuild,
        isBuildComplete = isBuildComplete,
        isAuto = isAuto,
        type = type,
    };
}
