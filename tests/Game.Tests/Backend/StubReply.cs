namespace Fernhollow.Game.Tests.Backend;

/// <summary>What the stub answers: a status and body, raw bytes in place of the whole response, or nothing (the connection hangs).</summary>
public sealed record StubReply(int Status = 200, string Body = "", byte[]? Raw = null, bool Hang = false, string? Location = null, string ContentType = "application/json")
{
    public static StubReply Json(string body) => new(200, body);

    public static StubReply Status500 => new(500, "{\"code\":1}");

    public static StubReply Hanging => new(Hang: true);
}
