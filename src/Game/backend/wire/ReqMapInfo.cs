/*
 * Sends a map's number with mapData, text the caller must serialise beforehand.
 */
namespace Fernhollow.Backend.Wire;

public sealed class ReqMapInfo
{
    public int map;
    public string? mapData;
}
