using System.Text.Json;
using System.Text.Json.Nodes;

namespace Fernhollow.LocalBackend;

/// <summary>The reply envelope every endpoint answers with: {"code", "message", "data"}.</summary>
internal sealed class Reply
{
    public const int Ok = 1;

    /// <summary>The code of every request the server cannot take at all: no or unknown token, a parameter that does
    /// not decrypt or parse, an id out of range. Every client operation treats 0 as a failure.</summary>
    public const int Invalid = 0;

    public Reply(int code, string message, JsonObject? data = null)
    {
        Code = code;
        Message = message;
        Data = data ?? new JsonObject();
    }

    public int Code { get; }

    public string Message { get; }

    public JsonObject Data { get; }

    public static Reply Success(JsonObject data) => new(Ok, "ok", data);

    public byte[] ToUtf8()
    {
        using var buffer = new MemoryStream(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("code", Code);
            w.WriteString("message", Message);
            w.WritePropertyName("data");
            Data.WriteTo(w);
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }
}
