using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Fernhollow.LocalBackend;

/// <summary>
/// The desktop sign-in's ID tokens: base64url(payload JSON) + "." + base64url(HMAC-SHA256(secret, first part)).
/// The payload holds "sub", "email", "name", "aud" ("fernhollow-desktop"), "iat" and "exp" (Unix seconds, iat + 3600).
/// </summary>
internal sealed class IdTokenSigner
{
    public const string Audience = "fernhollow-desktop";
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(1);

    private readonly byte[] secret;

    public IdTokenSigner(string signingSecret)
    {
        secret = Encoding.UTF8.GetBytes(signingSecret);
    }

    public enum Verdict
    {
        Valid,
        Malformed,
        Forged,
        Expired,
        WrongAudience,
        OtherAccount,
    }

    /// <summary>The stable user id of an e-mail address: 20 decimal digits, like the ids of the real sign-in.</summary>
    public string UserIdFor(string email)
    {
        var mac = HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes("user:" + email.Trim().ToLowerInvariant()));
        var n = BitConverter.ToUInt64(mac, 0) % 10_000_000_000_000_000_000UL;
        return "1" + n.ToString("D19", System.Globalization.CultureInfo.InvariantCulture);
    }

    public string Issue(string sub, string email, string name, DateTimeOffset now)
    {
        var iat = now.ToUnixTimeSeconds();
        var payload = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["sub"] = sub,
            ["email"] = email,
            ["name"] = name,
            ["aud"] = Audience,
            ["iat"] = iat,
            ["exp"] = iat + (long)Lifetime.TotalSeconds,
        });
        var first = Base64Url.EncodeToString(payload);
        return first + "." + Base64Url.EncodeToString(Sign(first));
    }

    /// <summary>Checks the signature first, then audience, expiry and that the token names <paramref name="expectedSub"/>.</summary>
    public Verdict Verify(string? token, string expectedSub, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 4096)
        {
            return Verdict.Malformed;
        }

        var dot = token.IndexOf('.');
        if (dot <= 0 || dot != token.LastIndexOf('.') || dot == token.Length - 1)
        {
            return Verdict.Malformed;
        }

        var first = token[..dot];
        byte[] signature;
        byte[] payload;
        try
        {
            signature = Base64Url.DecodeFromChars(token.AsSpan(dot + 1));
            payload = Base64Url.DecodeFromChars(first);
        }
        catch (FormatException)
        {
            return Verdict.Malformed;
        }

        if (!CryptographicOperations.FixedTimeEquals(signature, Sign(first)))
        {
            return Verdict.Forged;
        }

        try
        {
            using var doc = JsonDocument.Parse(payload);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("sub", out var sub) || sub.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("exp", out var exp) || !exp.TryGetInt64(out var expSeconds))
            {
                return Verdict.Malformed;
            }

            if (!root.TryGetProperty("aud", out var aud) || aud.ValueKind != JsonValueKind.String || aud.GetString() != Audience)
            {
                return Verdict.WrongAudience;
            }

            if (now.ToUnixTimeSeconds() >= expSeconds)
            {
                return Verdict.Expired;
            }

            return sub.GetString() == expectedSub ? Verdict.Valid : Verdict.OtherAccount;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a text of the payload is not valid Unicode.
            return Verdict.Malformed;
        }
    }

    private byte[] Sign(string first) => HMACSHA256.HashData(secret, Encoding.ASCII.GetBytes(first));
}
