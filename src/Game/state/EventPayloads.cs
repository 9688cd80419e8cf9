using System.Globalization;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;

namespace Fernhollow.State;

/// <summary>
/// The payload checks the state commands share. A handler that meets a value of the wrong kind logs it and leaves
/// the model alone: a failing handler would end the whole drain and hold back every event queued behind it.
/// </summary>
internal static class EventPayloads
{
    internal static void Ignored(EvtID evt, string what, object? value) =>
        Log.Error("Ignored " + evt + ": " + what + " is " + (value == null ? "missing" : value.GetType().Name + " " + Convert.ToString(value, CultureInfo.InvariantCulture)));

    internal static bool TryInt(EvtID evt, string what, object? value, out int result)
    {
        if (value is int i)
        {
            result = i;
            return true;
        }

        result = 0;
        Ignored(evt, what, value);
        return false;
    }

    /// <summary>A money amount: a big integer, the money holder, or a plain integer.</summary>
    internal static bool IsMoney(object? value, out BigInteger result)
    {
        switch (value)
        {
            case BigInteger b:
                result = b;
                return true;
            case BigInt holder:
                result = holder.BigValue;
                return true;
            case int i:
                result = i;
                return true;
            case long l:
                result = l;
                return true;
            default:
                result = BigInteger.Zero;
                return false;
        }
    }

    internal static bool TryHouseTuple(EvtID evt, object? value, out (MapType map, string plot, int place) house)
    {
        if (value is ValueTuple<MapType, string, int> t && t.Item2 != null)
        {
            house = t;
            return true;
        }

        house = default;
        Ignored(evt, "the house", value);
        return false;
    }
}
