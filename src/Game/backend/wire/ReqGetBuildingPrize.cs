/*
 * Locates a house by three numbers; map and area qualify house.
 */
namespace Fernhollow.Backend.Wire;

public sealed class ReqGetBuildingPrize
{
    public int map;
    public int area;
    public int house;
}
