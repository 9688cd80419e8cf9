namespace Fernhollow.Backend;

/// <summary>The outcome of one HTTP exchange: the body on a success status, else a short error text (no URL, no body).</summary>
public readonly record struct HttpResult(bool Ok, string Body, string Error, byte[]? Bytes = null)
{
    public static HttpResult Success(string body) => new(true, body, string.Empty);

    public static HttpResult Failure(string error) => new(false, string.Empty, error);
}
