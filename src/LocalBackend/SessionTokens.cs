using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Fernhollow.LocalBackend;

/// <summary>
/// Login tokens: 256 random bits per device validation, written as 64 hexadecimal characters. The database keeps only
/// their SHA-256 hash, and a cache maps known hashes to their account so that a request costs no query.
/// </summary>
internal sealed class SessionTokens
{
    private readonly ConcurrentDictionary<string, long> cache = new(StringComparer.Ordinal);

    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>The account of a token, or 0 when the token is missing, malformed or unknown.</summary>
    public long Resolve(BackendDatabase db, string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length != 64)
        {
            return 0;
        }

        var hash = Hash(token);
        if (cache.TryGetValue(hash, out var id))
        {
            return id;
        }

        id = db.Read(c => c.Long(null, "SELECT account_id FROM devices WHERE token_hash = $p0", hash));
        if (id != 0)
        {
            cache[hash] = id;
        }

        return id;
    }

    /// <summary>Forget a hash after its device got a new token or moved to another account.</summary>
    public void Forget(string? hash)
    {
        if (hash != null)
        {
            cache.TryRemove(hash, out _);
        }
    }
}
