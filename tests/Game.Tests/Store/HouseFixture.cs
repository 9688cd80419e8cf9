/*
 * Builds the new-game rows of one map in the order A1 to D6, numbering them from 1 to 36 so that
 * the amounts derived from the number differ between rows.
 */
using System.Numerics;
using Fernhollow.Framework.Records;

namespace Fernhollow.Game.Tests.Store;

/// <summary>A small stand-in for the building table: 36 houses per map with made-up but distinct values.</summary>
internal static class HouseFixture
{
    private static readonly int[] PlotSizes = [12, 10, 8, 6];

    public static string Prefix(int mapId) => mapId switch { 1001 => "InLand_", 1002 => "SeaSide_", _ => "City_" };

    public static List<BuildingConfig> NewGameRows(int mapId)
    {
        var rows = new List<BuildingConfig>(SqlSaveTables.HousesPerMap);
        var n = 0;
        for (var plot = 0; plot < 4; plot++)
        {
            for (var place = 1; place <= PlotSizes[plot]; place++)
            {
                n++;
                var name = Prefix(mapId) + (char)('A' + plot) + place;
                // A3 has n = 3, giving 343, 30, 2.25 and 1000. Only A1 passes true at the end.
                rows.Add(BuildingConfig.NewGame(name, BigInteger.Pow(7, n), 10 * n, 1.5f + (n / 4f), BigInteger.Pow(10, n), plot == 0 && place == 1));
            }
        }

        return rows;
    }
}
