/*
 * Issues and checks one kind of signed token with a single secret held by the instance. Issue
 * builds the claims JSON and passes it to SignPayload, which encodes it and appends an HMAC of the
 * encoded text. Verify goes the other way: it splits the token, decodes both parts, recomputes the
 * HMAC, and reads the payload once that matches. Nothing is stored per token, so a token verifies
 * wherever the same secret is used.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Fernhollow.LocalBackend;

/// <summary>
/// The desktop sign-in's ID tokens: base64url(payload JSON) + "." + base64url(HMAC-SHA256(secret, first part)).
/// The payload holds "sub", "email", "name", "picture", "aud" ("fernhollow-desktop"), "iat" and "exp" (Unix seconds,
/// iat + 3600). The secret is the install's own (<see cref="SigningKey"/>).
/// </summary>
internal sealed class IdTokenSigner
{
    public const string Audience = "fernhollow-desktop";
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(1);

    private readonly byte[] secret;

    public IdTokenSigner(byte[] secret)
    {
        ArgumentNullException.ThrowIfNull(secret);
        // The copy keeps a later change to the caller's array from altering the key. Fewer than 16
        // bytes is refused here, before any token can be signed.
        this.secret = secret.Length >= 16 ? (byte[])secret.Clone() : throw new ArgumentException("The signing secret is too short.", nameof(secret));
    }

    public enum Verdict
    {
        Valid,
        Malformed,
        Forged,
        Expired,
        WrongAudience,
    }

    /// <summary>Who a verified token says the user is.</summary>
    public readonly record struct Claims(string Sub, string Email, string Name, string Picture);

    public string Issue(Claims who, DateTimeOffset now)
    {
        var iat = now.ToUnixTimeSeconds();
        var payload = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["sub"] = who.Sub,
            ["email"] = who.Email,
            ["name"] = who.Name,
            ["picture"] = who.Picture,
            ["aud"] = Audience,
            ["iat"] = iat,
            ["exp"] = iat + (long)Lifetime.TotalSeconds,
        });
        return SignPayload(payload);
    }

    /// <summary>Signs any payload as a token; the tests use it to make tokens the rules must refuse.</summary>
    internal string SignPayload(byte[] payloadJson)
    {
        var first = Base64Url.EncodeToString(payloadJson);
        // The HMAC covers the encoded text, not the JSON bytes, so Verify can recompute it from
        // the token as received without re-serialising anything.
        return first + "." + Base64Url.EncodeToString(Sign(first));
    }

    /// <summary>Checks the signature first, then the payload's form, audience and expiry; only a valid token has claims.</summary>
    public Verdict Verify(string? token, DateTimeOffset now, out Claims claims)
    {
        // On any verdict but Valid the four strings stay null, so callers must look at the verdict
        // before the claims.
        claims = default;
        if (string.IsNullOrEmpty(token) || token.Length > 4096)
        {
            return Verdict.Malformed;
        }

        var dot = token.IndexOf('.');
        // Exactly one dot, with text on both sides: "a.b" goes on, while ".b", "a." and "a.b.c"
        // stop here.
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

        // The comparison takes no shortcut at the first differing byte, and a signature of another
        // length simply compares unequal.
        if (!CryptographicOperations.FixedTimeEquals(signature, Sign(first)))
        {
            return Verdict.Forged;
        }

        try
        {
            using var doc = JsonDocument.Parse(payload);
            var root = doc.RootElement;
            // IsReadable has to come before the GetString calls, which throw
            // InvalidOperationException on an escaped lone surrogate; the catch below takes
            // JsonException.
            if (root.ValueKind != JsonValueKind.Object || !JsonReading.IsReadable(root)
                || !root.TryGetProperty("sub", out var sub) || sub.ValueKind != JsonValueKind.String || sub.GetString()!.Length == 0
                || !root.TryGetProperty("exp", out var exp) || !exp.TryGetInt64(out var expSeconds))
            {
                return Verdict.Malformed;
            }

            if (!root.TryGetProperty("aud", out var aud) || aud.ValueKind != JsonValueKind.String || aud.GetString() != Audience)
            {
                return Verdict.WrongAudience;
            }

            // The expiry second itself is already too late: a token issued at 1000 has exp 4600,
            // passes at 4599 and is expired at 4600.
            if (now.ToUnixTimeSeconds() >= expSeconds)
            {
                return Verdict.Expired;
            }

            claims = new Claims(sub.GetString()!, TextOf(root, "email"), TextOf(root, "name"), TextOf(root, "picture"));
            return Verdict.Valid;
        }
        catch (JsonException)
        {
            return Verdict.Malformed;
        }
    }

    /// <summary>
    /// Optional claims: a missing or non-string value becomes "" and does not fail the token.
    /// </summary>
    private static string TextOf(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    private byte[] Sign(string first) => HMACSHA256.HashData(secret, Encoding.ASCII.GetBytes(first));
}
