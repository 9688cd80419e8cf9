using System.Numerics;
using Fernhollow.Framework.Records;

namespace Fernhollow.State;

/// <summary>
/// The state of one map while the game runs: its save row, its 36 house rows (also reachable by plot and name),
/// the worker speed and power as shown, and its money. The save row and the house rows are shared with the world;
/// the plot dictionaries and the money holder belong to this model.
/// </summary>
public sealed class MapYield
{
    public MapType mapType;
    public MapSaveData mapSaveData;
    public BaseBuildingCfg BuildingCfg;

    /// <summary>Worker walking speed as shown and used by the workers.</summary>
    public float workerViewSpeed;

    /// <summary>Worker building power per hit as shown and used.</summary>
    public float workerViewPower;

    public Dictionary<string, BuildingConfig> plotADic = [];
    public Dictionary<string, BuildingConfig> plotBDic = [];
    public Dictionary<string, BuildingConfig> plotCDic = [];
    public Dictionary<string, BuildingConfig> plotDDic = [];

    /// <summary>The map's money: one holder for the whole life of the model.</summary>
    public BigInt TotalRevenue;

    /// <summary>
    /// True from a purchase's payment until the money is written: the next write of the map's row, houses or items
    /// (what the purchase bought) commits the money with it, in one transaction.
    /// </summary>
    public bool spendUnsaved;

    public MapYield(MapSaveData mapData, BaseBuildingCfg cfg, MapType map)
    {
        mapType = map;

        // The capacity of this map's own table (the row's property would answer from the current map's).
        var capacity = Tables?.GetWorkerCapcity(map, mapData.workersCapacity) ?? mapData.WorkersCapacity;
        if (capacity < mapData.currentWorkerAmount)
        {
            mapData.currentWorkerAmount = 0;
        }

        TotalRevenue = new BigInt(mapData.totalRevenue);
        mapSaveData = mapData;
        BuildingCfg = cfg;
        InitConfig();
    }

    /// <summary>Price of the next capacity level (current map's tables).</summary>
    public BigInteger updateWorkerCapacityPrice => Tables?.GetWorkerCapcityPriceNum(mapSaveData.workersCapacity) ?? BigInteger.Zero;

    public string updateWorkerCapacityPriceStr => Tables?.GetWorkerCapcityPriceStr(mapSaveData.workersCapacity) ?? string.Empty;

    /// <summary>Price of the next hiring-rate level (current map's tables).</summary>
    public BigInteger updateWorkerProductionPrice => Tables?.GetWorkerProductionRatePriceNum(mapSaveData.workersProductionRate) ?? BigInteger.Zero;

    public string updateWorkerProductionPriceStr => Tables?.GetWorkerProductionRatePriceStr(mapSaveData.workersProductionRate) ?? string.Empty;

    private static DataManager? Tables => DataManager.Instance;

    /// <summary>Computes the shown worker speed and power and builds the four plot dictionaries.</summary>
    public void InitConfig()
    {
        RefreshWorkerView();
        plotADic = new Dictionary<string, BuildingConfig>(12);
        plotBDic = new Dictionary<string, BuildingConfig>(10);
        plotCDic = new Dictionary<string, BuildingConfig>(8);
        plotDDic = new Dictionary<string, BuildingConfig>(6);
        var rows = BuildingCfg.buildingData;
        for (var i = 0; i < rows.Count; i++)
        {
            // Rows from outside (a restore) may lack a name or be missing: logged and left out, not a crash.
            var row = rows[i];
            var plot = i < 12 ? plotADic : i < 22 ? plotBDic : i < 30 ? plotCDic : i < 36 ? plotDDic : null;
            if (plot == null || row?.type == null || !plot.TryAdd(row.type, row))
            {
                Engine.Log.Error("地图房屋数据有误，忽略: " + mapType + " " + i + " " + row?.type);
            }
        }
    }

    /// <summary>
    /// The shown worker speed and power from this map's own tables at its saved levels, doubled while the map's
    /// boost runs; a locked map shows the defaults.
    /// </summary>
    public void RefreshWorkerView()
    {
        if (mapSaveData.islock)
        {
            workerViewSpeed = AppInfo.workerDefaultSpeed;
            workerViewPower = AppInfo.workerDefaultPower;
            return;
        }

        var tables = Tables;
        var speed = tables?.GetWorkerMoveSpeed(mapType, mapSaveData.currentWorkerSpeed) ?? mapSaveData.CurrentWorkerSpeed;
        var power = tables?.GetWorkerPower(mapType, mapSaveData.currentWorkerPower) ?? mapSaveData.CurrentWorkerPower;
        workerViewSpeed = mapSaveData.workerDoubleSpeedAdvTime > 0 ? Constant.CalcWorkerViewSpeed(speed, 1f, 2f) : speed;
        workerViewPower = mapSaveData.workerDoublePowerAdvTime > 0 ? Constant.CalcWorkerPower(power, 1f, 2f) : power;
    }

    /// <summary>The plot dictionary of a letter "A" to "D", else none.</summary>
    public Dictionary<string, BuildingConfig>? PlotDic(string? plot) => Constant.PlotIndex(plot) switch
    {
        0 => plotADic,
        1 => plotBDic,
        2 => plotCDic,
        3 => plotDDic,
        _ => null,
    };

    public Dictionary<string, BuildingConfig>? PlotDic(int plotIndex) => plotIndex switch
    {
        0 => plotADic,
        1 => plotBDic,
        2 => plotCDic,
        3 => plotDDic,
        _ => null,
    };

    /// <summary>The revenue multiple of a plot by index 0-3; 1 for another index.</summary>
    public int PlotMultiple(int plotIndex) => plotIndex switch
    {
        0 => mapSaveData.plotATotalRevenueMultiple,
        1 => mapSaveData.plotBTotalRevenueMultiple,
        2 => mapSaveData.plotCTotalRevenueMultiple,
        3 => mapSaveData.plotDTotalRevenueMultiple,
        _ => 1,
    };

    public int PlotSpeedRate(int plotIndex) => plotIndex switch
    {
        0 => mapSaveData.plotATotalRevenueSpeedRate,
        1 => mapSaveData.plotBTotalRevenueSpeedRate,
        2 => mapSaveData.plotCTotalRevenueSpeedRate,
        3 => mapSaveData.plotDTotalRevenueSpeedRate,
        _ => 1,
    };
}
