using System.Numerics;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Util;

namespace Fernhollow.State;

/// <summary>The maps' model: the house rows by name, the houses' yield per second and the current map's total income speed.</summary>
internal sealed class MapModel(DataManager data)
{
    /// <summary>A house's row in the model of the map named in the house name; none for another plot or a place past the plot.</summary>
    public BuildingConfig? GetSpecificBuildingCfg(string name)
    {
        var t = Constant.ParseBuildingType(name);
        if (!data.mapDic.TryGetValue(t.map, out var model))
        {
            return null;
        }

        var plot = model.PlotDic(t.plot);
        if (plot == null || t.place > plot.Count)
        {
            return null;
        }

        return plot.GetValueOrDefault(name);
    }

    /// <summary>
    /// Yield per second of one house: yield × 10 divided by the interval × 10 (single precision, fraction dropped,
    /// at least 1), remainder dropped, then × extra, × plot, × global.
    /// </summary>
    public static BigInteger CalBuildingYieldSpeed(BigInteger yield, float interval, int extra, int plot, int global)
    {
        if (TryCalBuildingYieldSpeed(yield, interval, extra, plot, global, out var fast))
        {
            return fast;
        }

        return yield * 10 / YieldTicks(interval) * extra * plot * global;
    }

    // The same arithmetic in 64 bits, for the yields of nearly every game: no big-integer allocation per house.
    private static bool TryCalBuildingYieldSpeed(BigInteger yield, float interval, int extra, int plot, int global, out long result)
    {
        result = 0;
        if (yield > FastYieldLimit || yield < -FastYieldLimit)
        {
            return false;
        }

        Int128 r = (long)yield * 10 / YieldTicks(interval);
        r *= extra;
        if (r > long.MaxValue || r < long.MinValue)
        {
            return false;
        }

        r *= plot;
        if (r > long.MaxValue || r < long.MinValue)
        {
            return false;
        }

        r *= global;
        if (r > long.MaxValue || r < long.MinValue)
        {
            return false;
        }

        result = (long)r;
        return true;
    }

    // The interval in tenths of a second: single-precision product, fraction dropped, at least 1.
    private static int YieldTicks(float interval)
    {
        var t = Constant.TruncateSingle(interval * 10f);
        return t < 1 ? 1 : t;
    }

    private static readonly BigInteger FastYieldLimit = long.MaxValue / 10;

    private BigInteger lastTotalincomeSpeed;

    private void SetYieldSpeed(string name, BuildingConfig row, int plotMultiple, int global)
    {
        var dic = data.BuildingYieldSpeedDic!;
        if (TryCalBuildingYieldSpeed(row.buildingYield, row.buildingYieldOffset, row.extraMul, plotMultiple, global, out var fast))
        {
            if (!dic.TryGetValue(name, out var old) || old != fast)
            {
                dic[name] = fast;
            }

            return;
        }

        dic[name] = CalBuildingYieldSpeed(row.buildingYield, row.buildingYieldOffset, row.extraMul, plotMultiple, global);
    }

    /// <summary>Rebuilds <see cref="DataManager.BuildingYieldSpeedDic"/> from the current map's completed houses.</summary>
    public void InitBuildingYieldSpeedDic()
    {
        data.BuildingYieldSpeedDic ??= [];
        data.BuildingYieldSpeedDic.Clear();
        var model = data.CurrentMapYield;
        if (model == null)
        {
            return;
        }

        for (var p = 0; p < 4; p++)
        {
            var multiple = model.PlotMultiple(p);
            foreach (var (name, row) in model.PlotDic(p)!)
            {
                if (row.isBuildComplete && !data.BuildingYieldSpeedDic.ContainsKey(name))
                {
                    SetYieldSpeed(name, row, multiple, model.mapSaveData.globalYieldMul);
                }
            }
        }
    }

    /// <summary>Refreshes every completed house's entry; rebuilds the dictionary when it is empty.</summary>
    public void UpdateBuildingYieldSpeedDic()
    {
        if (data.BuildingYieldSpeedDic == null || data.BuildingYieldSpeedDic.Count == 0)
        {
            InitBuildingYieldSpeedDic();
            return;
        }

        var model = data.CurrentMapYield;
        if (model == null)
        {
            return;
        }

        for (var p = 0; p < 4; p++)
        {
            var multiple = model.PlotMultiple(p);
            foreach (var (name, row) in model.PlotDic(p)!)
            {
                if (row.isBuildComplete)
                {
                    SetYieldSpeed(name, row, multiple, model.mapSaveData.globalYieldMul);
                }
            }
        }
    }

    /// <summary>The current map's total yield per second, recomputed, without storing it.</summary>
    public BigInteger CalcTotalincomeSpeed()
    {
        if (data.BuildingYieldSpeedDic is { Count: > 0 })
        {
            UpdateBuildingYieldSpeedDic();
        }
        else
        {
            InitBuildingYieldSpeedDic();
        }

        // Summed in 128 bits while every entry fits 64; the total handed out is reused while it stays the same.
        Int128 fast = 0;
        foreach (var value in data.BuildingYieldSpeedDic!.Values)
        {
            if (value > long.MaxValue || value < long.MinValue)
            {
                return lastTotalincomeSpeed = SumExactly(data.BuildingYieldSpeedDic.Values);
            }

            fast += (long)value;
        }

        if (fast > long.MaxValue || fast < long.MinValue || lastTotalincomeSpeed != (long)fast)
        {
            lastTotalincomeSpeed = (BigInteger)fast;
        }

        return lastTotalincomeSpeed;
    }

    private static BigInteger SumExactly(IEnumerable<BigInteger> values)
    {
        var sum = BigInteger.Zero;
        foreach (var value in values)
        {
            sum += value;
        }

        return sum;
    }

    /// <summary>The current map's total yield per second; stores it as the map's revenue rate and writes that column.</summary>
    public BigInteger GetTotalincomeSpeed()
    {
        var sum = CalcTotalincomeSpeed();
        var model = data.CurrentMapYield;
        if (model != null)
        {
            var changed = model.mapSaveData.totalRevenueRate != sum;
            model.mapSaveData.totalRevenueRate = sum;
            if (changed)
            {
                data.UpdateSpecificMapDataToDB(data.currentMap, nameof(MapSaveData.totalRevenueRate));
            }
            else
            {
                data.QueueMapForUpload(data.currentMap);
            }
        }

        return sum;
    }

    /// <summary>The current map's total yield per second as money text; stores it as <see cref="GetTotalincomeSpeed"/> does.</summary>
    public string GetTotalincomeSpeedStr() => UtilManager.FormatCurrency(GetTotalincomeSpeed());

    /// <summary>Yield per second of one completed house of the current map; 0 for any other.</summary>
    public BigInteger GetBuildingYieldSpeed(string name)
    {
        if (data.BuildingYieldSpeedDic is { Count: > 0 })
        {
            UpdateBuildingYieldSpeedDic();
        }
        else
        {
            InitBuildingYieldSpeedDic();
        }

        return data.BuildingYieldSpeedDic!.GetValueOrDefault(name);
    }

    /// <summary>A house's combined multiplier: extra × global × plot multiple × plot speed rate; 1 for another plot.</summary>
    public int GetBuildingMul(string name)
    {
        var t = Constant.ParseBuildingType(name);
        var p = Constant.PlotIndex(t.plot);
        var model = data.CurrentMapYield;
        if (p < 0 || model == null)
        {
            return 1;
        }

        var extra = model.PlotDic(p)!.TryGetValue(name, out var row) ? row.extraMul : 1;
        return extra * model.mapSaveData.globalYieldMul * model.PlotMultiple(p) * model.PlotSpeedRate(p);
    }

    /// <summary>Recomputes every map's shown worker speed and power from its own tables (at each map-scene start).</summary>
    public void RefreshWorkerViews()
    {
        foreach (var model in data.mapDic.Values)
        {
            model.RefreshWorkerView();
        }
    }

    /// <summary>Whether the second house of the first map is complete.</summary>
    public bool GetFirstMap_SecondBuilding_CompleteState() =>
        data.mapDic.TryGetValue(MapType.InLand, out var model) && model.plotADic.TryGetValue("InLand_A2", out var row) && row.isBuildComplete;

    internal int PlotHouseCount(int areaId) => data.CurrentMapYield?.PlotDic(areaId - 101)?.Count ?? 0;
}
