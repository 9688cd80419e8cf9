using System.Globalization;
using System.Numerics;
using Fernhollow.Framework.Records;

namespace Fernhollow.State;

/// <summary>
/// Conversions between the save rows and the forms the backend keeps: money travels as plain decimal digits, every
/// other field under its own name. A map row's "hadUpBtn" is not uploaded (the form carries false).
/// </summary>
public static class UploadForms
{
    public static string BigintegerToString(BigInteger value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Decimal digits (with an optional leading "-") to an integer; anything else reads as 0.</summary>
    public static BigInteger StringToBiginteger(string? text) =>
        BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : BigInteger.Zero;

    /// <summary>The map row's upload form (the row builds it: <see cref="MapSaveData.ToUploadType"/>).</summary>
    public static MapSaveDataUploadType MapDataToUploadMapData(MapSaveData r) => r.ToUploadType();

    public static MapSaveData UploadMapDataToMapData(MapSaveDataUploadType f) => new()
    {
        currentMap = f.currentMap,
        workerDoublePowerAdvTime = f.workerDoublePowerAdvTime,
        workerDoubleSpeedAdvTime = f.workerDoubleSpeedAdvTime,
        globalDoubleYieldADvTime = f.globalDoubleYieldADvTime,
        mapType = f.mapType,
        islock = f.islock,
        isAutoBuyWorker = f.isAutoBuyWorker,
        totalRevenue = StringToBiginteger(f.totalRevenue),
        totalRevenueRate = StringToBiginteger(f.totalRevenueRate),
        topBuildingRevenueRate = f.topBuildingRevenueRate,
        offLineMultiple = f.offLineMultiple,
        offlineTime = f.offlineTime,
        workersCapacity = f.workersCapacity,
        workersProductionRate = f.workersProductionRate,
        workersPrice = StringToBiginteger(f.workersPrice),
        plotATotalRevenueMultiple = f.plotATotalRevenueMultiple,
        plotATotalRevenueSpeedRate = f.plotATotalRevenueSpeedRate,
        lockPlotA = f.lockPlotA,
        plotBTotalRevenueMultiple = f.plotBTotalRevenueMultiple,
        plotBTotalRevenueSpeedRate = f.plotBTotalRevenueSpeedRate,
        lockPlotB = f.lockPlotB,
        plotCTotalRevenueMultiple = f.plotCTotalRevenueMultiple,
        plotCTotalRevenueSpeedRate = f.plotCTotalRevenueSpeedRate,
        lockPlotC = f.lockPlotC,
        plotDTotalRevenueMultiple = f.plotDTotalRevenueMultiple,
        plotDTotalRevenueSpeedRate = f.plotDTotalRevenueSpeedRate,
        lockPlotD = f.lockPlotD,
        currentWorkerSpeed = f.currentWorkerSpeed,
        currentWorkerPower = f.currentWorkerPower,
        currentWorkerAmount = f.currentWorkerAmount,
        currentSuperWorkerRate = f.currentSuperWorkerRate,
        updateBuildingDiscountTime = f.updateBuildingDiscountTime,
        globalYieldMul = f.globalYieldMul,
        hadUpBtn = f.hadUpBtn,
    };

    /// <summary>The house row's upload form (the row builds it: <see cref="BuildingConfig.ToUploadType"/>).</summary>
    public static BuildingConfigUploadType CfgToUploadCfg(BuildingConfig c) => c.ToUploadType();

    /// <summary>The form back to a row; the shown upgrade price is the upgrade price (the form's own copy is not read).</summary>
    public static BuildingConfig UploadCfgToCfg(BuildingConfigUploadType f)
    {
        var price = StringToBiginteger(f.updatePrice);
        return new BuildingConfig
        {
            level = f.level,
            buildPower = StringToBiginteger(f.buildPower),
            buildingYield = StringToBiginteger(f.buildingYield),
            buildingYieldOffset = f.buildingYieldOffset,
            updatePrice = price,
            viewUpdatePrice = price,
            extraMul = f.extraMul,
            isBuild = f.isBuild,
            isBuildComplete = f.isBuildComplete,
            isAuto = f.isAuto,
            type = f.type ?? string.Empty,
        };
    }
}
