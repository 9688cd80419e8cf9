namespace Fernhollow.Framework.Records;

/// <summary>The save file's name and its tables (a map's houses live in "B" followed by the <see cref="MapType"/> id).</summary>
public static class SqlSaveTables
{
    /// <summary>Base name of the save file: "SaveData.db" in the persistent data folder.</summary>
    public const string DatabaseName = "SaveData";

    public const string HousesInLand = "B1001";
    public const string HousesSeaSide = "B1002";
    public const string HousesCity = "B1003";

    /// <summary>Number of houses of a map, and the size of each plot A to D, in list order.</summary>
    public const int HousesPerMap = 36;

    /// <summary>The seven tables of the save file, in the order an account switch drops them.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        nameof(GuideStep), HousesInLand, HousesSeaSide, HousesCity, nameof(MapSaveData), nameof(SettingAndTimeData), nameof(UpdateItemTable),
    ];

    /// <summary>"B" followed by the map id: the table of that map's houses.</summary>
    public static string HouseTable(int mapId) => mapId switch
    {
        (int)MapType.InLand => HousesInLand,
        (int)MapType.SeaSide => HousesSeaSide,
        (int)MapType.City => HousesCity,
        _ => throw new ArgumentOutOfRangeException(nameof(mapId), mapId, "Not a map id."),
    };
}
