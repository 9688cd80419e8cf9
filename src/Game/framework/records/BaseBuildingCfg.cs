namespace Fernhollow.Framework.Records;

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
