using System.Text.Json;

namespace Fernhollow.Backend.Wire;

/// <summary>The envelope of every backend reply.</summary>
public sealed class RspGameData
{
    /// <summary>The result code; 1 means success for most operations.</summary>
    public int code;

    /// <summary>The server's text for the player or the log.</summary>
    public string message = string.Empty;

    /// <summary>The operation's results; an envelope without data has an empty object here.</summary>
    public Dictionary<string, JsonElement> data = new(StringComparer.Ordinal);
}
