/*
 * Sends houseData as ready-made text beside the numbers locating the house.
 */
namespace Fernhollow.Backend.Wire;

public sealed class ReqBuildingInfo
{
    public int map;
    public int area;
    public int house;
    public string? houseData;
}
