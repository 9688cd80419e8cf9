namespace Fernhollow.Framework.Records;

/// <summary>
/// Upload form of a house row: the fields of <see cref="BuildingConfig"/> with the same names, order and kinds, except
/// that the four money fields hold the plain decimal digits. Sent as a JSON object whose keys are the field names in
/// this order.
/// </summary>
public sealed class BuildingConfigUploadType
{
    public int level;
    public string buildPower = string.Empty;
    public string buildingYield = string.Empty;
    public float buildingYieldOffset;
    public string updatePrice = string.Empty;
    public string viewUpdatePrice = string.Empty;
    public int extraMul;
    public bool isBuild;
    public bool isBuildComplete;
    public bool isAuto;
    public string type = string.Empty;
}
