using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using Fernhollow.Framework.Sql;

namespace Fernhollow.Framework.Records;

/// <summary>The save row of one map (table "MapSaveData", key <see cref="mapType"/>, the map id).</summary>
public sealed class MapSaveData
{
    [SqlModeSetting(true, false, "currentMap", "int", false, false)]
    public int currentMap;

    [SqlModeSetting(true, false, "workerDoublePowerAdvTime", "int", false, false)]
    public int workerDoublePowerAdvTime;

    [SqlModeSetting(true, false, "workerDoubleSpeedAdvTime", "int", false, false)]
    public int workerDoubleSpeedAdvTime;

    [SqlModeSetting(true, false, "globalDoubleYieldADvTime", "int", false, false)]
    public int globalDoubleYieldADvTime;

    [SqlModeSetting(true, true, "mapType", "int", false, false)]
    public int mapType;

    [SqlModeSetting(true, false, "islock", "bool", false, false)]
    public bool islock;

    [SqlModeSetting(true, false, "isAutoBuyWorker", "bool", false, false)]
    public bool isAutoBuyWorker;

    [SqlModeSetting(true, false, "totalRevenue", "text", false, true)]
    public BigInteger totalRevenue;

    [SqlModeSetting(true, false, "totalRevenueRate", "text", false, true)]
    public BigInteger totalRevenueRate;

    [SqlModeSetting(true, false, "topBuildingRevenueRate", "BIGINT", false, false)]
    public long topBuildingRevenueRate;

    [SqlModeSetting(true, false, "offLineMultiple", "int", false, false)]
    public int offLineMultiple;

    [SqlModeSetting(true, false, "offlineTime", "float", false, false)]
    public float offlineTime;

    [SqlModeSetting(true, false, "workersCapacity", "int", false, false)]
    public int workersCapacity;

    [SqlModeSetting(true, false, "workersProductionRate", "int", false, false)]
    public int workersProductionRate;

    [SqlModeSetting(true, false, "workersPrice", "text", false, true)]
    public BigInteger workersPrice;

    [SqlModeSetting(true, false, "plotATotalRevenueMultiple", "int", false, false)]
    public int plotATotalRevenueMultiple;

    [SqlModeSetting(true, false, "plotATotalRevenueSpeedRate", "int", false, false)]
    public int plotATotalRevenueSpeedRate;

    [SqlModeSetting(true, false, "lockPlotA", "bool", false, false)]
    public bool lockPlotA;

    [SqlModeSetting(true, false, "plotBTotalRevenueMultiple", "int", false, false)]
    public int plotBTotalRevenueMultiple;

    [SqlModeSetting(true, false, "plotBTotalRevenueSpeedRate", "int", false, false)]
    public int plotBTotalRevenueSpeedRate;

    [SqlModeSetting(true, false, "lockPlotB", "bool", false, false)]
    public bool lockPlotB;

    [SqlModeSetting(true, false, "plotCTotalRevenueMultiple", "int", false, false)]
    public int plotCTotalRevenueMultiple;

    [SqlModeSetting(true, false, "plotCTotalRevenueSpeedRate", "int", false, false)]
    public int plotCTotalRevenueSpeedRate;

    [SqlModeSetting(true, false, "lockPlotC", "bool", false, false)]
    public bool lockPlotC;

    [SqlModeSetting(true, false, "plotDTotalRevenueMultiple", "int", false, false)]
    public int plotDTotalRevenueMultiple;

    [SqlModeSetting(true, false, "plotDTotalRevenueSpeedRate", "int", false, false)]
    public int plotDTotalRevenueSpeedRate;

    [SqlModeSetting(true, false, "lockPlotD", "bool", false, false)]
    public bool lockPlotD;

    [SqlModeSetting(true, false, "currentWorkerSpeed", "int", false, false)]
    public int currentWorkerSpeed;

    [SqlModeSetting(true, false, "currentWorkerPower", "int", false, false)]
    public int currentWorkerPower;

    [SqlModeSetting(true, false, "currentWorkerAmount", "int", false, false)]
    public int currentWorkerAmount;

    [SqlModeSetting(true, false, "currentSuperWorkerRate", "int", false, false)]
    public int currentSuperWorkerRate;

    [SqlModeSetting(true, false, "updateBuildingDiscountTime", "int", false, false)]
    public int updateBuildingDiscountTime;

    [SqlModeSetting(true, false, "globalYieldMul", "int", false, false)]
    public int globalYieldMul;

    [SqlModeSetting(true, false, "hadUpBtn", "bool", false, false)]
    public bool hadUpBtn;

    /// <summary>Worker capacity at this row's capacity level, from the current map's capacity table.</summary>
    [JsonIgnore]
    public int WorkersCapacity => SaveRowTables.Current?.GetWorkerCapcity(workersCapacity) ?? 0;

    /// <summary>Hiring interval at this row's hiring level, from the current map's hiring table.</summary>
    [JsonIgnore]
    public float WorkersProductionRate => SaveRowTables.Current?.GetWorkerProductionRate(workersProductionRate) ?? 0f;

    /// <summary>Walking speed at this row's speed level, from the current map's walking-speed table.</summary>
    [JsonIgnore]
    public float CurrentWorkerSpeed => SaveRowTables.Current?.GetWorkerMoveSpeed(currentWorkerSpeed) ?? 0f;

    /// <summary>Worker power at this row's power level, from the current map's power table.</summary>
    [JsonIgnore]
    public float CurrentWorkerPower => SaveRowTables.Current?.GetWorkerPower(currentWorkerPower) ?? 0f;

    /// <summary>Super-worker chance at this row's level, from the current map's super-worker table.</summary>
    [JsonIgnore]
    public float CurrentSuperWorkerRate => SaveRowTables.Current?.GetSuperWorkerRate(currentSuperWorkerRate) ?? 0f;

    [JsonIgnore]
    public BigInteger currentWorkerMoveSpeedUpdatePrice => SaveRowTables.Current?.GetWorkerMoveSpeedPriceNum(currentWorkerSpeed) ?? BigInteger.Zero;

    [JsonIgnore]
    public BigInteger currentWorkerPowerUpdatePrice => SaveRowTables.Current?.GetWorkerPowerPriceNum(currentWorkerPower) ?? BigInteger.Zero;

    [JsonIgnore]
    public BigInteger currentSuperWorkerUpdatePrice => SaveRowTables.Current?.GetSuperWorkerRatePriceNum(currentSuperWorkerRate) ?? BigInteger.Zero;

    [JsonIgnore]
    public string currentWorkerMoveSpeedUpdatePriceStr => SaveRowTables.Current?.GetWorkerMoveSpeedPriceStr(currentWorkerSpeed) ?? string.Empty;

    [JsonIgnore]
    public string currentWorkerPowerUpdatePriceStr => SaveRowTables.Current?.GetWorkerPowerPriceStr(currentWorkerPower) ?? string.Empty;

    [JsonIgnore]
    public string currentSuperWorkerUpdatePriceStr => SaveRowTables.Current?.GetSuperWorkerRatePriceStr(currentSuperWorkerRate) ?? string.Empty;

    /// <summary>
    /// The row a new game writes for map 1001, 1002 or 1003: map 1001 open with a worker price of 1, the others
    /// locked with a worker price of 2; plot A open and plots B to D locked everywhere, money 100, offline earnings
    /// x1 for 120 minutes, every plot multiplier and speed rate 1, the global yield multiplier 1, everything else 0 or false.
    /// </summary>
    public static MapSaveData NewGame(int mapId)
    {
        var first = mapId == (int)MapType.InLand;
        return new MapSaveData
        {
            currentMap = mapId,
            mapType = mapId,
            islock = !first,
            totalRevenue = 100,
            totalRevenueRate = BigInteger.Zero,
            offLineMultiple = OfflineEarnings.Multiple,
            offlineTime = OfflineEarnings.Minutes,
            workersPrice = first ? 1 : 2,
            plotATotalRevenueMultiple = 1,
            plotATotalRevenueSpeedRate = 1,
            lockPlotA = false,
            plotBTotalRevenueMultiple = 1,
            plotBTotalRevenueSpeedRate = 1,
            lockPlotB = true,
            plotCTotalRevenueMultiple = 1,
            plotCTotalRevenueSpeedRate = 1,
            lockPlotC = true,
            plotDTotalRevenueMultiple = 1,
            plotDTotalRevenueSpeedRate = 1,
            lockPlotD = true,
            globalYieldMul = 1,
        };
    }

    /// <summary>A copy of the row: its fields are values and texts, so the copy shares nothing that changes.</summary>
    public MapSaveData Copy() => (MapSaveData)MemberwiseClone();

    /// <summary>
    /// The row's upload form: every field copied to the field of the same name, the three money fields as their plain
    /// decimal digits; <c>hadUpBtn</c> is not copied, so the form carries false.
    /// </summary>
    public MapSaveDataUploadType ToUploadType() => new()
    {
        currentMap = currentMap,
        workerDoublePowerAdvTime = workerDoublePowerAdvTime,
        workerDoubleSpeedAdvTime = workerDoubleSpeedAdvTime,
        globalDoubleYieldADvTime = globalDoubleYieldADvTime,
        mapType = mapType,
        islock = islock,
        isAutoBuyWorker = isAutoBuyWorker,
        totalRevenue = totalRevenue.ToString(CultureInfo.InvariantCulture),
        totalRevenueRate = totalRevenueRate.ToString(CultureInfo.InvariantCulture),
        topBuildingRevenueRate = topBuildingRevenueRate,
        offLineMultiple = offLineMultiple,
        offlineTime = offlineTime,
        workersCapacity = workersCapacity,
        workersProductionRate = workersProductionRate,
        workersPrice = workersPrice.ToString(CultureInfo.InvariantCulture),
        plotATotalRevenueMultiple = plotATotalRevenueMultiple,
        plotATotalRevenueSpeedRate = plotATotalRevenueSpeedRate,
        lockPlotA = lockPlotA,
        plotBTotalRevenueMultiple = plotBTotalRevenueMultiple,
        plotBTotalRevenueSpeedRate = plotBTotalRevenueSpeedRate,
        lockPlotB = lockPlotB,
        plotCTotalRevenueMultiple = plotCTotalRevenueMultiple,
        plotCTotalRevenueSpeedRate = plotCTotalRevenueSpeedRate,
        lockPlotC = lockPlotC,
        plotDTotalRevenueMultiple = plotDTotalRevenueMultiple,
        plotDTotalRevenueSpeedRate = plotDTotalRevenueSpeedRate,
        lockPlotD = lockPlotD,
        currentWorkerSpeed = currentWorkerSpeed,
        currentWorkerPower = currentWorkerPower,
        currentWorkerAmount = currentWorkerAmount,
        currentSuperWorkerRate = currentSuperWorkerRate,
        updateBuildingDiscountTime = updateBuildingDiscountTime,
        globalYieldMul = globalYieldMul,
    };
}
