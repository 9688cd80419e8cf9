using Fernhollow.Framework.Sql;

namespace Fernhollow.Framework.Records;

/// <summary>
/// The saved upgrade-item lists of one map (table "UpdateItemTable", key <see cref="map"/>): <see cref="areaData"/>
/// holds the map's <see cref="UpdateUnitItemLst"/> as JSON, or the empty text when none was saved yet.
/// </summary>
public sealed class UpdateItemTable
{
    [SqlModeSetting(true, true, "map", "int", false, false)]
    public int map;

    [SqlModeSetting(true, false, "areaData", "text", false, false)]
    public string areaData = string.Empty;
}
