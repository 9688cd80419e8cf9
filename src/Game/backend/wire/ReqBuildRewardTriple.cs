/*
 * Points at a house by map and area, with an aSign number.
 */
namespace Fernhollow.Backend.Wire;

public sealed class ReqBuildRewardTriple
{
    public int map;
    public int area;
    public int house;
    public int aSign;
}
