namespace Fernhollow.Framework.Records;

/// <summary>The house rows of map 1003.</summary>
public sealed class CityBuildingCfg(List<BuildingConfig> rows) : BaseBuildingCfg(rows);
