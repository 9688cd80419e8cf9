namespace Fernhollow.Framework.Records;

/// <summary>
/// The compact upload form of a house row: the money fields in the compact text form, and <see cref="buildState"/>
/// in place of the two construction flags (0 not bought, 1 bought and under construction, 2 complete).
/// </summary>
public sealed class BuildingConfigUploadType2
{
    public int level;
    public string buildPower = string.Empty;
    public string buildingYield = string.Empty;
    public float buildingYieldOffset;
    public string updatePrice = string.Empty;
    public string viewUpdatePrice = string.Empty;
    public int extraMul;
    public int buildState;
    public bool isAuto;
    public string type = string.Empty;
}
