/*
 * Receives an area's text; WireJson.Read turns a JSON null areaData into null.
 */
namespace Fernhollow.Backend.Wire;

public sealed class RspAreaData
{
    public int map;
    public int area;
    public string? areaData;
}
