using System.Text.Json;

namespace Fernhollow.Backend;

/// <summary>Lookups in a reply's data object by the same lenient rules.</summary>
public static class WireData
{
    public static bool Has(this Dictionary<string, JsonElement> data, string key) => data.ContainsKey(key);

    public static bool TryGetInt(this Dictionary<string, JsonElement> data, string key, out int value)
    {
        value = 0;
        return data.TryGetValue(key, out var v) && WireJson.TryInt(v, out value);
    }

    /// <summary>A count or a time: an integer of 0 or more (a number or a decimal text); 0 and false otherwise.</summary>
    public static bool TryGetCount(this Dictionary<string, JsonElement> data, string key, out int value)
    {
        if (data.TryGetInt(key, out value) && value >= 0)
        {
            return true;
        }

        value = 0;
        return false;
    }

    /// <summary>A 64-bit count or time: an integer of 0 or more (a number or a decimal text); 0 and false otherwise.</summary>
    public static bool TryGetLongCount(this Dictionary<string, JsonElement> data, string key, out long value)
    {
        if (data.TryGetLong(key, out value) && value >= 0)
        {
            return true;
        }

        value = 0;
        return false;
    }

    public static bool TryGetLong(this Dictionary<string, JsonElement> data, string key, out long value)
    {
        value = 0;
        return data.TryGetValue(key, out var v) && WireJson.TryLong(v, out value);
    }

    public static bool TryGetBool(this Dictionary<string, JsonElement> data, string key, out bool value)
    {
        value = false;
        return data.TryGetValue(key, out var v) && WireJson.TryBool(v, out value);
    }

    /// <summary>The text form of an entry; null when absent or JSON null.</summary>
    public static string? GetText(this Dictionary<string, JsonElement> data, string key) =>
        data.TryGetValue(key, out var v) ? WireJson.Text(v) : null;

    public static bool TryGetObject(this Dictionary<string, JsonElement> data, string key, out Dictionary<string, JsonElement> obj)
    {
        if (data.TryGetValue(key, out var v))
        {
            return WireJson.TryReadObject(v, out obj);
        }

        obj = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        return false;
    }

    public static bool TryGetRecord<T>(this Dictionary<string, JsonElement> data, string key, out T record)
        where T : class, new()
    {
        if (data.TryGetValue(key, out var v) && (v.ValueKind == JsonValueKind.Object || v.ValueKind == JsonValueKind.String))
        {
            record = WireJson.Read<T>(v);
            return v.ValueKind == JsonValueKind.Object || WireJson.TryParse(v.GetString(), out _);
        }

        record = new T();
        return false;
    }

    public static bool TryGetList<T>(this Dictionary<string, JsonElement> data, string key, out List<T> list)
        where T : class, new()
    {
        if (data.TryGetValue(key, out var v))
        {
            return WireJson.TryReadList(v, out list);
        }

        list = [];
        return false;
    }
}
