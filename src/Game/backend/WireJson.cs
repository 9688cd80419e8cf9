using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Fernhollow.Backend.Wire;

namespace Fernhollow.Backend;

/// <summary>
/// Reading the backend's replies (requests are written by the framework's JsonUtil). Replies are read leniently
/// and never throw: a key matches its field exactly, else without regard to case;
/// unknown keys are ignored; a missing key or a value of the wrong kind leaves the field at 0, false or null;
/// numbers and booleans are also accepted as text ("12", "True"); nested JSON read into a text field keeps its JSON text.
/// </summary>
public static class WireJson
{
    /// <summary>Largest reply we read: anything bigger is treated as a broken reply.</summary>
    public const int MaxReplyChars = 4 * 1024 * 1024;

    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 32 };

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsOf = new();

    /// <summary>
    /// Reads a reply envelope. False when the text is empty, too large, not JSON, not an object, or has no
    /// readable integer "code": such a reply is broken, whatever its HTTP status.
    /// </summary>
    public static bool TryReadEnvelope(string? text, out RspGameData envelope)
    {
        envelope = new RspGameData();
        if (!TryParse(text, out var root) || root.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        if (!TryGetField(root, "code", out var code) || !TryInt(code, out envelope.code))
        {
            return false;
        }

        if (TryGetField(root, "message", out var message))
        {
            envelope.message = Text(message) ?? string.Empty;
        }

        if (TryGetField(root, "data", out var data) && data.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in data.EnumerateObject())
            {
                envelope.data[p.Name] = p.Value;
            }
        }

        return true;
    }

    /// <summary>
    /// Parses JSON text into a detached element; false for empty, oversized or malformed text, and for text with a
    /// string or key that cannot be read (a lone or reversed surrogate, escaped or not), so everything read from
    /// the element afterwards reads without an exception.
    /// </summary>
    public static bool TryParse(string? text, out JsonElement root)
    {
        root = default;
        if (string.IsNullOrEmpty(text) || text.Length > MaxReplyChars || !HasOnlyWholeCharacters(text))
        {
            return false;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, ReadOptions);
            root = doc.RootElement.Clone();
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// True when no UTF-16 surrogate of the text, raw or written as a \u escape, stands without its partner.
    /// Escapes are read in order, so an escaped backslash before "u" is not taken for an escape.
    /// </summary>
    public static bool HasOnlyWholeCharacters(ReadOnlySpan<char> text)
    {
        bool highPending = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            int unit;
            if (c == '\\' && i + 1 < text.Length)
            {
                if (text[i + 1] != 'u')
                {
                    if (highPending)
                    {
                        return false;
                    }

                    i++;
                    continue;
                }

                if (i + 5 >= text.Length || !int.TryParse(text.Slice(i + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out unit))
                {
                    return false;
                }

                i += 5;
            }
            else
            {
                unit = c;
            }

            if (highPending != char.IsLowSurrogate((char)unit))
            {
                return false;
            }

            highPending = char.IsHighSurrogate((char)unit);
        }

        return !highPending;
    }

    /// <summary>Reads a record from a JSON object (or from JSON text held in a string value).</summary>
    public static T Read<T>(JsonElement element)
        where T : class, new()
    {
        var record = new T();
        if (element.ValueKind == JsonValueKind.String && TryParse(element.GetString(), out var inner))
        {
            element = inner;
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            return record;
        }

        foreach (var field in FieldsOf.GetOrAdd(typeof(T), static t => t.GetFields(BindingFlags.Public | BindingFlags.Instance)))
        {
            if (TryGetField(element, field.Name, out var value) && TryConvert(value, field.FieldType, out object? converted))
            {
                field.SetValue(record, converted);
            }
        }

        return record;
    }

    /// <summary>Reads a list of records; false when the value is not a JSON array (or array text).</summary>
    public static bool TryReadList<T>(JsonElement element, out List<T> list)
        where T : class, new()
    {
        list = [];
        if (element.ValueKind == JsonValueKind.String && TryParse(element.GetString(), out var inner))
        {
            element = inner;
        }

        if (element.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        foreach (var item in element.EnumerateArray())
        {
            // A list of records holds records only: a number, a text or null among them makes the list unreadable.
            if (item.ValueKind != JsonValueKind.Object)
            {
                list.Clear();
                return false;
            }

            list.Add(Read<T>(item));
        }

        return true;
    }

    /// <summary>Reads a JSON object into a string-keyed dictionary (also from object text); false otherwise.</summary>
    public static bool TryReadObject(JsonElement element, out Dictionary<string, JsonElement> dict)
    {
        dict = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (element.ValueKind == JsonValueKind.String && TryParse(element.GetString(), out var inner))
        {
            element = inner;
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        foreach (var p in element.EnumerateObject())
        {
            dict[p.Name] = p.Value;
        }

        return true;
    }

    /// <summary>A member by exact name first, then ignoring case.</summary>
    public static bool TryGetField(JsonElement obj, string name, out JsonElement value)
    {
        if (obj.ValueKind != JsonValueKind.Object)
        {
            value = default;
            return false;
        }

        if (obj.TryGetProperty(name, out value))
        {
            return true;
        }

        foreach (var p in obj.EnumerateObject())
        {
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                value = p.Value;
                return true;
            }
        }

        value = default;
        return false;
    }

    /// <summary>A 32-bit integer from a JSON number or a decimal text.</summary>
    public static bool TryInt(JsonElement v, out int result)
    {
        result = 0;
        return v.ValueKind switch
        {
            JsonValueKind.Number => v.TryGetInt32(out result),
            JsonValueKind.String => int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out result),
            _ => false,
        };
    }

    /// <summary>A 64-bit integer from a JSON number or a decimal text.</summary>
    public static bool TryLong(JsonElement v, out long result)
    {
        result = 0;
        return v.ValueKind switch
        {
            JsonValueKind.Number => v.TryGetInt64(out result),
            JsonValueKind.String => long.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out result),
            _ => false,
        };
    }

    /// <summary>A boolean from JSON true/false or the text "true"/"false" in any letter case.</summary>
    public static bool TryBool(JsonElement v, out bool result)
    {
        result = false;
        switch (v.ValueKind)
        {
            case JsonValueKind.True:
                result = true;
                return true;
            case JsonValueKind.False:
                return true;
            case JsonValueKind.String:
                return bool.TryParse(v.GetString(), out result);
            default:
                return false;
        }
    }

    /// <summary>The text form of a value: strings as they are, anything else as its JSON text, null as null.</summary>
    public static string? Text(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.Null or JsonValueKind.Undefined => null,
        _ => v.GetRawText(),
    };

    private static bool TryConvert(JsonElement v, Type type, out object? result)
    {
        result = null;
        if (type == typeof(int))
        {
            bool ok = TryInt(v, out int i);
            result = i;
            return ok;
        }

        if (type == typeof(long))
        {
            bool ok = TryLong(v, out long l);
            result = l;
            return ok;
        }

        if (type == typeof(bool))
        {
            bool ok = TryBool(v, out bool b);
            result = b;
            return ok;
        }

        if (type == typeof(string))
        {
            result = Text(v);
            return true;
        }

        if (type == typeof(JsonElement))
        {
            result = v;
            return true;
        }

        if (type == typeof(Dictionary<string, int>))
        {
            if (v.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            var dict = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in v.EnumerateObject())
            {
                TryInt(p.Value, out int n);
                dict[p.Name] = n;
            }

            result = dict;
            return true;
        }

        return false;
    }
}
