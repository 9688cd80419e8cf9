using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Store;

namespace Fernhollow.StoreCrashWriter;

/// <summary>
/// Writes save rows in a loop until it is killed, for the store's crash test. Each step changes the map row and
/// inserts one house row in one transaction, then prints "committed N" once the commit has returned.
/// Usage: Fernhollow.StoreCrashWriter DATA_FOLDER RUN_NAME (house names are RUN_NAME-N)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Fernhollow.StoreCrashWriter DATA_FOLDER RUN_NAME");
            return 2;
        }

        Log.ConsoleEnabled = false;
        var store = new SqlManager();
        store.Open(args[0]);
        if (!store.IsUsable)
        {
            Console.Error.WriteLine("store not usable: " + store.OpenProblem);
            return 1;
        }

        var map = store.SelectByIdByField<MapSaveData>((int)MapType.InLand, "mapType") ?? MapSaveData.NewGame((int)MapType.InLand);
        if (!store.IsCreateTable<MapSaveData>())
        {
            store.CreateTableByClassFields<MapSaveData>();
            store.InserByField(map);
        }

        if (!store.IsCreateTable<BuildingConfig>(SqlSaveTables.HousesInLand))
        {
            store.CreateTableByClassFields<BuildingConfig>(SqlSaveTables.HousesInLand);
        }

        var stdout = Console.Out;
        var house = new BuildingConfig();
        for (var n = 1; ; n++)
        {
            map.totalRevenue = BigInteger.Pow(10, 30) + n;
            map.currentWorkerAmount = n;
            house.level = n;
            house.buildPower = n;
            house.type = args[1] + "-" + n;
            var ok = store.RunInTransaction(() =>
            {
                store.UpdateSpecificDataByField(map, map.mapType, "mapType", "totalRevenue");
                store.UpdateSpecificDataByField(map, map.mapType, "mapType", "currentWorkerAmount");
                store.InserByField(house, SqlSaveTables.HousesInLand);
            });
            if (!ok)
            {
                Console.Error.WriteLine("write failed at " + n);
                return 1;
            }

            stdout.WriteLine("committed " + n);
            stdout.Flush();
        }
    }
}
