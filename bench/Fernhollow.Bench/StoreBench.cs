/*
 * Times the save store on a real file in a fresh temp folder, next to the snapshot of a full game.
 * Setup fills the store with 36 InLand houses and three map rows, then builds a separate game
 * whose houses are all complete at level 40. The row objects live in fields for the whole run: the
 * update benchmarks raise a value in memory and then write it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fernhollow.Engine;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Store;

namespace Fernhollow.Bench;

/// <summary>
/// The save store's writes on a real file: the one-column write of every state change, a full map save, and the
/// game's own two-minute snapshot of a developed map (every house built), its frame's copy and its worker's save and
/// encoding together (the frame's own share is the idle-cost run's snapshot figure).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StoreBench
{
    /// <summary>
    /// Houses per plot, A to D: 12 + 10 + 8 + 6 = 36. The list is filled in this order, so indexes
    /// 0 to 11 are A1 to A12, and houses[17], which two benchmarks use, is InLand_B6.
    /// </summary>
    private static readonly int[] PlotSizes = [12, 10, 8, 6];

    private readonly List<BuildingConfig> houses = [];
    private string folder = string.Empty;
    private SqlManager store = null!;
    private MapSaveData map = null!;
    private Action saveMap = null!;
    private BenchGame game = null!;
    private Fernhollow.State.SnapshotUploader uploads = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        folder = Path.Combine(Path.GetTempPath(), "fernhollow-storebench-" + Guid.NewGuid().ToString("N"));
        store = new SqlManager();
        store.Open(folder);
        for (var plot = 0; plot < PlotSizes.Length; plot++)
        {
            for (var place = 1; place <= PlotSizes[plot]; place++)
            {
                // The power of ten follows the place within the plot, so A1 gets 10^21 and A12
                // gets 10^32. The last argument is true for InLand_A1 alone, because the list is
                // still empty then.
                houses.Add(BuildingConfig.NewGame("InLand_" + (char)('A' + plot) + place, BigInteger.Pow(10, 20 + place), 100 * place, 2.5f, BigInteger.Pow(10, 30), houses.Count == 0));
            }
        }

        store.ReplaceTableRows(houses, SqlSaveTables.HousesInLand);
        map = MapSaveData.NewGame((int)MapType.InLand);
        store.ReplaceTableRows(new List<MapSaveData> { map, MapSaveData.NewGame((int)MapType.SeaSide), MapSaveData.NewGame((int)MapType.City) });
        // Built once here, so SaveWholeMap's memory figure does not include creating the delegate.
        // One call makes 37 updates: 36 houses and the map row.
        saveMap = () =>
        {
            foreach (var house in houses)
            {
                store.UpdateDataByFields(house, house.type, "type", SqlSaveTables.HousesInLand);
            }

            store.UpdateDataByFields(map, map.mapType, "mapType");
        };

        game = new BenchGame();
        foreach (var row in game.Data.CurrentMapYield!.BuildingCfg.buildingData)
        {
            row.isBuild = true;
            row.isBuildComplete = true;
            row.level = 40;
        }

        uploads = game.Data.Services.Uploads;
        // Uploads handed to this delegate are dropped, so the snapshot figure holds no network
        // time.
        uploads.Backend = static (_, _, _, _) => { };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The game and the store are shut down before the folder is deleted, since Windows refuses
        // to delete a file that is still open.
        game.Dispose();
        store.Close();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Description = "one column of the map row")]
    public bool UpdateOneColumn()
    {
        map.totalRevenue += 7;
        return store.UpdateSpecificDataByField(map, map.mapType, "mapType", "totalRevenue");
    }

    [Benchmark(Description = "one column of a house row (text key)")]
    public bool UpdateOneHouseColumn()
    {
        var house = houses[17];
        house.level++;
        return store.UpdateSpecificDataByField(house, house.type, "type", "level", SqlSaveTables.HousesInLand);
    }

    [Benchmark(Description = "one house row, every column")]
    public bool SaveOneHouseRow()
    {
        var house = houses[17];
        house.level++;
        return store.UpdateDataByFields(house, house.type, "type", SqlSaveTables.HousesInLand);
    }

    [Benchmark(Description = "36 house rows + map row, one transaction")]
    public bool SaveWholeMap()
    {
        map.totalRevenue += 1;
        return store.RunInTransaction(saveMap);
    }

    [Benchmark(Description = "the game's snapshot, frame and worker: rows copied; map, 36 houses, items saved; uploads encoded")]
    public bool GameSnapshot()
    {
        uploads.TakeSnapshot();
        return uploads.FinishSnapshot(TimeSpan.FromSeconds(30));
    }

    [Benchmark(Description = "drop, create, insert 36 houses, one transaction")]
    public bool ReplaceHouses() => store.ReplaceTableRows(houses, SqlSaveTables.HousesInLand);

    [Benchmark(Description = "read 36 house rows")]
    public int ReadHouses() => store.SelectAllByField<BuildingConfig>(SqlSaveTables.HousesInLand).Count;
}
