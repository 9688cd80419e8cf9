/*
 * Sends areaData as text, with the map number that qualifies the area.
 */
namespace Fernhollow.Backend.Wire;

public sealed class ReqUpdateAreaInfo
{
    public int map;
    public int area;
    public string? areaData;
}
