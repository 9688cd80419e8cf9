using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Fernhollow.LocalBackend;

/// <summary>
/// The bind links this backend hands out, as the website would: each carries the web id encrypted with a fresh
/// random key part, so no two links are alike, and each is good for one bind before it expires. A bind is accepted
/// only for a link issued here, unused and unexpired; the bind uses it up in the same write.
/// </summary>
internal static class BindLinks
{
    /// <summary>What comes before the encrypted web id in a link.</summary>
    public const string Prefix = "fernhollow://link/bind?wid=";

    /// <summary>How long an issued link can be used.</summary>
    public static readonly TimeSpan DefaultLifetime = TimeSpan.FromMinutes(30);

    /// <summary>Web ids are 1 to 64 printable characters (a ":" in one is fine: only the first splits the plain text).</summary>
    public const int MaxWebIdLength = 64;

    /// <summary>Issues a link for <paramref name="webId"/>, good for <paramref name="lifetime"/> from now.</summary>
    public static string Issue(BackendService service, string webId, TimeSpan lifetime)
    {
        ArgumentNullException.ThrowIfNull(service);
        ArgumentNullException.ThrowIfNull(webId);
        if (webId.Length is 0 or > MaxWebIdLength || !AccountEndpoints.IsPrintable(webId) || webId.Trim().Length != webId.Length
            || webId == "0" || string.Equals(webId, "null", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException("A web id is 1 to 64 printable characters without blanks at its ends, and not \"0\" or \"null\" (which the game reads as no web account).", nameof(webId));
        }

        if (lifetime <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(lifetime), "A link must be good for some time.");
        }

        // The key part before ":" is free: a random one makes every link's cipher text its own.
        string cipherText = service.Cipher.Encrypt("wid." + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)) + ":" + webId + "}");
        long expires = service.Now.Add(lifetime).ToUnixTimeMilliseconds();
        service.Db.WriteAsync((c, tx) => c.Exec(tx, "INSERT INTO bind_links (cipher, web_id, expires_at) VALUES ($p0, $p1, $p2)", cipherText, webId, expires))
            .GetAwaiter().GetResult();
        return Prefix + cipherText;
    }

    /// <summary>Uses up the issued link with this cipher text for its web id; a refusal (code 0) for any other.</summary>
    public static string Redeem(SqliteConnection c, SqliteTransaction tx, string cipherText, string webId, long nowMs)
    {
        using (var r = c.Query(tx, "SELECT web_id, expires_at, used_at FROM bind_links WHERE cipher = $p0", cipherText))
        {
            if (!r.Read() || r.GetString(0) != webId)
            {
                throw Refusal.Invalid("This link was not issued for binding.");
            }

            if (!r.IsDBNull(2))
            {
                throw Refusal.Invalid("This link has been used already.");
            }

            if (r.GetInt64(1) <= nowMs)
            {
                throw Refusal.Invalid("This link has expired.");
            }
        }

        c.Exec(tx, "UPDATE bind_links SET used_at = $p1 WHERE cipher = $p0", cipherText, nowMs);
        return webId;
    }
}
