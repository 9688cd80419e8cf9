using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fernhollow.Framework.Records;
using Fernhollow.State;

namespace Fernhollow.Bench;

/// <summary>The game model's hot paths: the yield per second of a full map, and one changed column saved.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class StateBench
{
    private DataManager data = null!;
    private BenchGame game = null!;
    private MapSaveData row = null!;
    private BuildingConfig house = null!;
    private long price = 1;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame();
        data = game.Data;

        // A full map: all 36 houses complete, with yields and intervals of a late game.
        var model = data.mapDic[MapType.InLand];
        var i = 0;
        foreach (var h in model.BuildingCfg.buildingData)
        {
            i++;
            h.isBuildComplete = true;
            h.buildingYield = BigInteger.Pow(10, 12) + (i * 7919);
            h.buildingYieldOffset = 0.1f + (i * 0.05f);
            h.extraMul = 1 + (i % 3);
        }

        model.mapSaveData.plotBTotalRevenueMultiple = 3;
        model.mapSaveData.globalYieldMul = 2;
        data.InitBuildingYieldSpeedDic();
        row = model.mapSaveData;
        house = model.plotADic["InLand_A1"];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Dispose();
    }

    /// <summary>All 36 houses' yield per second recomputed and summed (the statistics and the income counter).</summary>
    [Benchmark]
    public BigInteger YieldPerSecondOfAFullMap() => data.CalcTotalincomeSpeed();

    /// <summary>The worker price changed and its column written through the model.</summary>
    [Benchmark]
    public void WriteOneMapColumn()
    {
        row.workersPrice = ++price;
        data.UpdateSpecificMapDataToDB(MapType.InLand, nameof(MapSaveData.workersPrice));
    }

    /// <summary>A house's level changed and its column written through the model.</summary>
    [Benchmark]
    public void WriteOneHouseColumn()
    {
        house.level++;
        data.UpdateSpecificBuildingCfgToDB(house.type, "type", nameof(BuildingConfig.level), MapType.InLand, house);
    }
}
