/*
 * Receives a map's text; WireJson.Read keeps a nested mapData object as JSON text.
 */
namespace Fernhollow.Backend.Wire;

public sealed class RspMapData
{
    public int map;
    public string? mapData;
}
