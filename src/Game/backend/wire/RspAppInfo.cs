/*
 * Keeps buildingPropS as unparsed JSON; a missing key leaves its kind Undefined.
 */
using System.Text.Json;

namespace Fernhollow.Backend.Wire;

public sealed class RspAppInfo
{
    public long time;
    public JsonElement buildingPropS;
}
