namespace Fernhollow.Framework;

/// <summary>The save file's name, its tables and the map ids that name the house tables.</summary>
public static class SqlSaveTables
{
    /// <summary>Base name of the save file: "SaveData.db" in the persistent data folder.</summary>
    public const string DatabaseName = "SaveData";

    public const int InLand = 1001;
    public const int SeaSide = 1002;
    public const int City = 1003;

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
        InLand => HousesInLand,
        SeaSide => HousesSeaSide,
        City => HousesCity,
        _ => throw new ArgumentOutOfRangeException(nameof(mapId), mapId, "Not a map id."),
    };
}
