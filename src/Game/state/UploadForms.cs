using System.Globalization;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Util;

namespace Fernhollow.State;

/// <summary>
/// Conversions between the save rows and the forms the backend keeps: money travels as plain decimal digits, every
/// other field under its own name. A map row's "hadUpBtn" is not uploaded (the form carries false).
/// </summary>
public static class UploadForms
{
    public static string BigintegerToString(BigInteger value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Decimal digits to an integer; anything else reads as 0. Money, prices and yields are never below 0 and at most
    /// <see cref="DigitText.MaxDigits"/> digits long: a value beyond either is brought within, with a log line.
    /// </summary>
    public static BigInteger StringToBiginteger(string? text)
    {
        if (!DigitText.TryParse(text, out var n, out bool capped))
        {
            return BigInteger.Zero;
        }

        if (capped || n.Sign < 0)
        {
            Log.Error("A server amount out of range was brought within it: \"" + DigitText.Shorten(text) + "\"");
            return n.Sign < 0 ? BigInteger.Zero : n;
        }

        return n;
    }

    /// <summary>A level, count or multiplier from the server: below 0 it is read as 0, with a log line.</summary>
    private static int NotBelowZero(int value, string field)
    {
        if (value >= 0)
        {
            return value;
        }

        Log.Error("The server's " + field + " of " + value.ToString(CultureInfo.InvariantCulture) + " is below 0: read as 0");
        return 0;
    }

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
        offLineMultiple = NotBelowZero(f.offLineMultiple, nameof(f.offLineMultiple)),
        offlineTime = f.offlineTime,
        workersCapacity = NotBelowZero(f.workersCapacity, nameof(f.workersCapacity)),
        workersProductionRate = NotBelowZero(f.workersProductionRate, nameof(f.workersProductionRate)),
        workersPrice = StringToBiginteger(f.workersPrice),
        plotATotalRevenueMultiple = NotBelowZero(f.plotATotalRevenueMultiple, nameof(f.plotATotalRevenueMultiple)),
        plotATotalRevenueSpeedRate = NotBelowZero(f.plotATotalRevenueSpeedRate, nameof(f.plotATotalRevenueSpeedRate)),
        lockPlotA = f.lockPlotA,
        plotBTotalRevenueMultiple = NotBelowZero(f.plotBTotalRevenueMultiple, nameof(f.plotBTotalRevenueMultiple)),
        plotBTotalRevenueSpeedRate = NotBelowZero(f.plotBTotalRevenueSpeedRate, nameof(f.plotBTotalRevenueSpeedRate)),
        lockPlotB = f.lockPlotB,
        plotCTotalRevenueMultiple = NotBelowZero(f.plotCTotalRevenueMultiple, nameof(f.plotCTotalRevenueMultiple)),
        plotCTotalRevenueSpeedRate = NotBelowZero(f.plotCTotalRevenueSpeedRate, nameof(f.plotCTotalRevenueSpeedRate)),
        lockPlotC = f.lockPlotC,
        plotDTotalRevenueMultiple = NotBelowZero(f.plotDTotalRevenueMultiple, nameof(f.plotDTotalRevenueMultiple)),
        plotDTotalRevenueSpeedRate = NotBelowZero(f.plotDTotalRevenueSpeedRate, nameof(f.plotDTotalRevenueSpeedRate)),
        lockPlotD = f.lockPlotD,
        currentWorkerSpeed = NotBelowZero(f.currentWorkerSpeed, nameof(f.currentWorkerSpeed)),
        currentWorkerPower = NotBelowZero(f.currentWorkerPower, nameof(f.currentWorkerPower)),
        currentWorkerAmount = NotBelowZero(f.currentWorkerAmount, nameof(f.currentWorkerAmount)),
        currentSuperWorkerRate = NotBelowZero(f.currentSuperWorkerRate, nameof(f.currentSuperWorkerRate)),
        updateBuildingDiscountTime = f.updateBuildingDiscountTime,
        globalYieldMul = NotBelowZero(f.globalYieldMul, nameof(f.globalYieldMul)),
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
            level = NotBelowZero(f.level, nameof(f.level)),
            buildPower = StringToBiginteger(f.buildPower),
            buildingYield = StringToBiginteger(f.buildingYield),
            buildingYieldOffset = f.buildingYieldOffset,
            updatePrice = price,
            viewUpdatePrice = price,
            extraMul = NotBelowZero(f.extraMul, nameof(f.extraMul)),
            isBuild = f.isBuild,
            isBuildComplete = f.isBuildComplete,
            isAuto = f.isAuto,
            type = f.type ?? string.Empty,
        };
    }
}
