/*
 * Receives a name and id; WireJson.Read also accepts id as text, "12".
 */
namespace Fernhollow.Backend.Wire;

public sealed class RspHouse
{
    public string? name;
    public int id;
}
