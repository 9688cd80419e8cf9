namespace Fernhollow.Framework;

/// <summary>
/// A map's house rows in list order: A1 to A12, B1 to B10, C1 to C8, D1 to D6 (plots by position: items 0 to 11,
/// 12 to 21, 22 to 29, 30 to 35). The rows are inserted in that order and read back in it.
/// </summary>
public class BaseBuildingCfg
{
    public List<BuildingConfig> buildingData;

    /// <summary>Holds a new list with the same rows in the same order.</summary>
    public BaseBuildingCfg(List<BuildingConfig> rows) => buildingData = new List<BuildingConfig>(rows);
}

/// <summary>The house rows of map 1001.</summary>
public sealed class InLandBuildingCfg(List<BuildingConfig> rows) : BaseBuildingCfg(rows);

/// <summary>The house rows of map 1002.</summary>
public sealed class SeaSideBuildingCfg(List<BuildingConfig> rows) : BaseBuildingCfg(rows);

/// <summary>The house rows of map 1003.</summary>
public sealed class CityBuildingCfg(List<BuildingConfig> rows) : BaseBuildingCfg(rows);
