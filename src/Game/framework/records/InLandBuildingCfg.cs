namespace Fernhollow.Framework.Records;

/// <summary>The house rows of map 1001.</summary>
public sealed class InLandBuildingCfg(List<BuildingConfig> rows) : BaseBuildingCfg(rows);
