/*
 * Sends the same four fields as ReqBuildingInfo, as a separate request type.
 */
namespace Fernhollow.Backend.Wire;

public sealed class ReqUnlockBuilding
{
    public int map;
    public int area;
    public int house;
    public string? houseData;
}
