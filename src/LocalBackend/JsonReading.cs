using System.Text.Json;

namespace Fernhollow.LocalBackend;

/// <summary>
/// Whether a parsed JSON value can be read whole. The parser accepts an escaped lone surrogate ("\ud800") in a text or
/// a name, and only reading that text throws; every request is checked once here, before any handler reads a field,
/// so such a request is refused like any other unreadable one instead of failing half-way.
/// </summary>
internal static class JsonReading
{
    /// <summary>True when every name and text in <paramref name="value"/> is valid Unicode.</summary>
    public static bool IsReadable(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in value.EnumerateObject())
                {
                    if (!CanRead(property) || !IsReadable(property.Value))
                    {
                        return false;
                    }
                }

                return true;
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray())
                {
                    if (!IsReadable(item))
                    {
                        return false;
                    }
                }

                return true;
            case JsonValueKind.String:
                try
                {
                    _ = value.GetString();
                    return true;
                }
                catch (InvalidOperationException)
                {
                    return false;
                }

            default:
                return true;
        }
    }

    private static bool CanRead(JsonProperty property)
    {
        try
        {
            _ = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
