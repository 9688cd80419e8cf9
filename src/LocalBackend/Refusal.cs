using System.Text.Json.Nodes;

namespace Fernhollow.LocalBackend;

/// <summary>A request the rules refuse. Thrown inside a write transaction it rolls the transaction back.</summary>
internal sealed class Refusal : Exception
{
    public Refusal(int code, string message, JsonObject? data = null)
        : base(message)
    {
        Code = code;
        Entries = data;
    }

    public int Code { get; }

    /// <summary>Entries a refusal still carries (for example the unchanged skin list).</summary>
    public JsonObject? Entries { get; }

    public static Refusal Invalid(string message) => new(Reply.Invalid, message);
}
