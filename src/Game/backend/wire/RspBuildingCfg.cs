/*
 * Receives a house's state; a missing or unreadable reward flag reads as false.
 */
namespace Fernhollow.Backend.Wire;

public sealed class RspBuildingCfg
{
    public int map;
    public int area;
    public int house;
    public bool getReward;
    public bool tripleReward;
    public string? houseData;
}
