namespace Fernhollow.Framework.Records;

/// <summary>
/// Upload form of a map row: the fields of <see cref="MapSaveData"/> with the same names, order and kinds, except that
/// <see cref="totalRevenue"/>, <see cref="totalRevenueRate"/> and <see cref="workersPrice"/> hold the plain decimal digits.
/// Sent as a JSON object whose keys are the field names in this order.
/// </summary>
public sealed class MapSaveDataUploadType
{
    public int currentMap;
    public int workerDoublePowerAdvTime;
    public int workerDoubleSpeedAdvTime;
    public int globalDoubleYieldADvTime;
    public int mapType;
    public bool islock;
    public bool isAutoBuyWorker;
    public string totalRevenue = string.Empty;
    public string totalRevenueRate = string.Empty;
    public long topBuildingRevenueRate;
    public int offLineMultiple;
    public float offlineTime;
    public int workersCapacity;
    public int workersProductionRate;
    public string workersPrice = string.Empty;
    public int plotATotalRevenueMultiple;
    public int plotATotalRevenueSpeedRate;
    public bool lockPlotA;
    public int plotBTotalRevenueMultiple;
    public int plotBTotalRevenueSpeedRate;
    public bool lockPlotB;
    public int plotCTotalRevenueMultiple;
    public int plotCTotalRevenueSpeedRate;
    public bool lockPlotC;
    public int plotDTotalRevenueMultiple;
    public int plotDTotalRevenueSpeedRate;
    public bool lockPlotD;
    public int currentWorkerSpeed;
    public int currentWorkerPower;
    public int currentWorkerAmount;
    public int currentSuperWorkerRate;
    public int updateBuildingDiscountTime;
    public int globalYieldMul;
    public bool hadUpBtn;
}
