namespace Fernhollow.Framework.Records;

/// <summary>The house rows of map 1002.</summary>
public sealed class SeaSideBuildingCfg(List<BuildingConfig> rows) : BaseBuildingCfg(rows);
