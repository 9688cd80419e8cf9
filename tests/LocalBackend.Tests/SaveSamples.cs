/*
 * Builds the JSON save texts that tests upload for maps, houses and areas. The text depends only
 * on the arguments, so a test can call a method again with the same ones and compare the result
 * with what the server returns.
 */
using System.Text.Json;

namespace Fernhollow.LocalBackend.Tests;

/// <summary>Save texts shaped like the client's upload forms.</summary>
public static class SaveSamples
{
    /// <summary>
    /// The revenue is written as a JSON string and is the handiest value for telling one save from
    /// another.
    /// </summary>
    public static string Map(int map, string revenue = "100", bool locked = false) => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["curMapId"] = map, ["mapType"] = map, ["islock"] = locked, ["isAutoBuyWorker"] = false,
        ["workerDoublePowerAdvTime"] = 0, ["workerDoubleSpeedAdvTime"] = 0, ["globalDoubleYieldADvTime"] = 0,
        ["totalRevenue"] = revenue, ["totalRevenueRate"] = "0", ["offLineMultiple"] = 1, ["offlineTime"] = 120,
        ["workersCapacity"] = 0, ["workersProductionRate"] = 0, ["workersPrice"] = map == 1001 ? "1" : "2",
        ["lockPlotA"] = false, ["lockPlotB"] = true, ["lockPlotC"] = true, ["lockPlotD"] = true, ["globalYieldMul"] = 1,
    });

    public static string House(int map, int area, int house, int level = 1, bool complete = true)
    {
        // A map other than 1002 and 1003 gets the InLand prefix. The area number becomes a letter
        // counted from 101, so map 1002, area 102, house 3 gives "SeaSide_B3".
        var prefix = map switch { 1002 => "SeaSide", 1003 => "City", _ => "InLand" };
        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["level"] = level, ["buildPower"] = "0", ["buildingYield"] = (10 * level).ToString(), ["buildingYieldOffset"] = 2.5,
            ["updatePrice"] = "120", ["viewUpdatePrice"] = "120", ["extraMul"] = 1, ["isBuild"] = true,
            ["isBuildComplete"] = complete, ["isAuto"] = false, ["type"] = $"{prefix}_{(char)('A' + area - 101)}{house}",
        });
    }

    /// <summary>
    /// The property names of the anonymous object become the JSON keys, so renaming them changes
    /// the upload format.
    /// </summary>
    public static string Area(string[] hold, string[] done) =>
        JsonSerializer.Serialize(new { holdLst = hold, hadCompleteLst = done });
}
