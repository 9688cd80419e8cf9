using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Fernhollow.Engine;

namespace Fernhollow.Framework.Util;

/// <summary>
/// Objects to JSON text and back. Writing: compact, members under their declared names (fields included), absent
/// values as null, non-ASCII text as it is, big integers as decimal strings, and a member that refers back to an
/// object already being written is left out. Reading is lenient: names in any letter case, numbers written as
/// text, numbers and booleans read into text members, comments and trailing commas. Untyped values read as plain
/// values: text, long or double, bool, null, Dictionary&lt;string, object?&gt; and List&lt;object?&gt;.
/// </summary>
public static class JsonUtil
{
    [ThreadStatic]
    private static List<object>? writing;

    /// <summary>The settings every conversion uses.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static string ObjToJson(object? obj)
    {
        writing?.Clear();
        return JsonSerializer.Serialize(obj, obj?.GetType() ?? typeof(object), Options);
    }

    /// <summary>The object the text describes, or null for the literal null or a value that is not a <typeparamref name="T"/>. Malformed JSON throws <see cref="JsonException"/>.</summary>
    public static T? JsonToObj<T>(string text) =>
        IsNullLiteral(text) ? default : JsonSerializer.Deserialize<T>(text, Options) is T value ? value : default;

    /// <summary>The text's object as a dictionary from its keys to <typeparamref name="T"/>, or null for the literal null.</summary>
    public static Dictionary<string, T?>? JsonToDictionary<T>(string text) => JsonSerializer.Deserialize<Dictionary<string, T?>>(text, Options);

    /// <summary>The text's array as a list of <typeparamref name="T"/>, or null for the literal null.</summary>
    public static List<T?>? JsonToList<T>(string text) => JsonSerializer.Deserialize<List<T?>>(text, Options);

    /// <summary>The text is the JSON literal null (blanks around it allowed): an absent value of any kind, numbers included.</summary>
    private static bool IsNullLiteral(string text) => text.AsSpan().Trim().SequenceEqual("null");

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(DeclarationOrder);
        resolver.Modifiers.Add(LeaveOutBackReferences);
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        options.Converters.Add(new LenientStringConverter());
        options.Converters.Add(new BigIntegerConverter());
        options.Converters.Add(new PlainObjectConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    // Members in the order they are written in the source, base class first: the serializer on its own puts
    // properties before fields and a derived class's members before its base's. An auto-property stands where its
    // backing field stands; a property without one follows the fields of its class.
    private static void DeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2)
        {
            return;
        }

        var members = new List<(int Depth, long Position, int Index, JsonPropertyInfo Property)>(info.Properties.Count);
        for (int i = 0; i < info.Properties.Count; i++)
        {
            var property = info.Properties[i];
            int depth = int.MaxValue;
            long position = long.MaxValue;
            if (property.AttributeProvider is MemberInfo member && member.DeclaringType is { } declaring)
            {
                depth = 0;
                for (var t = declaring.BaseType; t != null; t = t.BaseType)
                {
                    depth++;
                }

                var field = member as FieldInfo
                    ?? declaring.GetField("<" + member.Name + ">k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                position = field != null ? field.MetadataToken : (1L << 32) + member.MetadataToken;
            }

            members.Add((depth, position, i, property));
        }

        members.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth)
            : a.Position != b.Position ? a.Position.CompareTo(b.Position)
            : a.Index.CompareTo(b.Index));
        info.Properties.Clear();
        foreach (var m in members)
        {
            info.Properties.Add(m.Property);
        }
    }

    // Keeps the chain of objects being written and leaves out a member whose value is one of them.
    private static void LeaveOutBackReferences(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Type.IsValueType)
        {
            return;
        }

        var before = info.OnSerializing;
        var after = info.OnSerialized;
        info.OnSerializing = obj =>
        {
            (writing ??= []).Add(obj);
            before?.Invoke(obj);
        };
        info.OnSerialized = obj =>
        {
            after?.Invoke(obj);
            var chain = writing;
            if (chain is { Count: > 0 })
            {
                chain.RemoveAt(chain.Count - 1);
            }
        };
        foreach (var property in info.Properties)
        {
            if (property.PropertyType.IsValueType)
            {
                continue;
            }

            var previous = property.ShouldSerialize;
            property.ShouldSerialize = (owner, value) =>
                (previous == null || previous(owner, value)) && (value == null || !IsBeingWritten(value));
        }
    }

    private static bool IsBeingWritten(object value)
    {
        var chain = writing;
        if (chain == null)
        {
            return false;
        }

        for (int i = 0; i < chain.Count; i++)
        {
            if (ReferenceEquals(chain[i], value))
            {
                return true;
            }
        }

        return false;
    }

    private static string RawText(ref Utf8JsonReader reader) => System.Text.Encoding.UTF8.GetString(
        reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan);

    /// <summary>Text members also accept numbers and booleans, as their text ("12", "true").</summary>
    private sealed class LenientStringConverter : JsonConverter<string>
    {
        public override bool HandleNull => false;

        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString(),
            JsonTokenType.Number => RawText(ref reader),
            JsonTokenType.True => "true",
            JsonTokenType.False => "false",
            _ => throw new JsonException("Expected a text value, found " + reader.TokenType + "."),
        };

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
    }

    /// <summary>Big integers as decimal strings; read from a string or a number.</summary>
    private sealed class BigIntegerConverter : JsonConverter<BigInteger>
    {
        public override BigInteger Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            string text = reader.TokenType switch
            {
                JsonTokenType.String => reader.GetString() ?? string.Empty,
                JsonTokenType.Number => RawText(ref reader),
                _ => throw new JsonException("Expected a big integer, found " + reader.TokenType + "."),
            };
            if (!DigitText.TryParse(text, out var n, out bool capped))
            {
                throw new JsonException("Not a big integer: " + DigitText.Shorten(text));
            }

            if (capped)
            {
                Log.Error("A big integer of more than " + DigitText.MaxDigits + " digits was read as the largest one: " + DigitText.Shorten(text));
            }

            return n;
        }

        public override void Write(Utf8JsonWriter writer, BigInteger value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Untyped values: read as plain values; written by their run-time type.</summary>
    private sealed class PlainObjectConverter : JsonConverter<object>
    {
        public override object? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    return reader.GetString();
                case JsonTokenType.Number:
                    if (reader.TryGetInt64(out long l))
                    {
                        return l;
                    }

                    return reader.GetDouble();
                case JsonTokenType.True:
                    return true;
                case JsonTokenType.False:
                    return false;
                case JsonTokenType.Null:
                    return null;
                case JsonTokenType.StartArray:
                {
                    var list = new List<object?>();
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        list.Add(Read(ref reader, typeof(object), options));
                    }

                    return list;
                }

                case JsonTokenType.StartObject:
                {
                    var dict = new Dictionary<string, object?>(StringComparer.Ordinal);
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        string key = reader.GetString() ?? string.Empty;
                        reader.Read();
                        dict[key] = Read(ref reader, typeof(object), options);
                    }

                    return dict;
                }

                default:
                    throw new JsonException("Unexpected " + reader.TokenType + ".");
            }
        }

        public override void Write(Utf8JsonWriter writer, object value, JsonSerializerOptions options)
        {
            var type = value.GetType();
            if (type == typeof(object))
            {
                writer.WriteStartObject();
                writer.WriteEndObject();
                return;
            }

            JsonSerializer.Serialize(writer, value, type, options);
        }
    }
}
