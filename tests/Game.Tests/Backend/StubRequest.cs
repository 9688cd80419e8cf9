namespace Fernhollow.Game.Tests.Backend;

/// <summary>One request as it reached the stub, target and body exactly as sent.</summary>
public sealed record StubRequest(string Method, string Target, Dictionary<string, string> Headers, string Body)
{
    public string Path => Target.Split('?')[0];

    public string? Header(string name) => Headers.TryGetValue(name.ToLowerInvariant(), out var v) ? v : null;
}
