using System.Runtime.CompilerServices;
using Fernhollow.Framework.Records;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.State;

/// <summary>The fixture tables and a model manager that reads them.</summary>
internal static class StateTestData
{
    public static string FixturesFolder => Path.Combine(Path.GetDirectoryName(ThisFile())!, "Fixtures");

    public static string TablesFolder => Path.Combine(FixturesFolder, "Tables");

    public static string BadTablesFolder => Path.Combine(FixturesFolder, "BadTables");

    /// <summary>The tables the game ships in its asset bundle.</summary>
    public static string ShippedTablesFolder => Path.GetFullPath(Path.Combine(FixturesFolder, "..", "..", "..", "..", "src", "Game", "assets", "bundle"));

    /// <summary>A fresh manager, made current, with the fixture tables loaded.</summary>
    public static DataManager NewDataManager(MapType current = MapType.InLand, string? tables = null)
    {
        DataManager.ResetStatics();
        var dm = new DataManager { TableSource = new FolderTableSource(tables ?? TablesFolder), currentMap = current };
        dm.MakeCurrent();
        dm.InitBaseData();
        return dm;
    }

    /// <summary>Every house name of a map in save order (A1..A12, B1..B10, C1..C8, D1..D6).</summary>
    public static IEnumerable<string> HouseNames(MapType map)
    {
        for (var p = 0; p < 4; p++)
        {
            for (var place = 1; place <= Constant.PlotHouseCounts[p]; place++)
            {
                yield return Constant.GetBuildingName(map, p, place);
            }
        }
    }

    private static string ThisFile([CallerFilePath] string path = "") => path;
}
