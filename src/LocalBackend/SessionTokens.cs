using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Fernhollow.LocalBackend;

/// <summary>
/// Login tokens: 256 random bits per device validation, written as 64 hexadecimal characters. The database keeps only
/// their SHA-256 hash, and it alone says which account a token belongs to: there is no copy that could outlive a
/// retirement. Every request looks its token up; every write looks it up again inside its own savepoint, in the same
/// serial order as the validation or login that retires or moves it, so a write never lands with a retired token.
/// </summary>
internal static class SessionTokens
{
    private const string AccountOfHash = "SELECT account_id FROM devices WHERE token_hash = $p0";

    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>True when the text has the form of a token (64 characters); anything else is unknown without a query.</summary>
    public static bool HasTokenForm(string? token) => token is { Length: 64 };

    /// <summary>The account of a token, or 0 when the token is missing, malformed or unknown.</summary>
    public static long Resolve(BackendDatabase db, string? token)
    {
        if (!HasTokenForm(token))
        {
            return 0;
        }

        var hash = Hash(token!);
        return db.Read(c => AccountOf(c, null, hash));
    }

    /// <summary>The account a token hash belongs to at this point of a read or a write, or 0.</summary>
    public static long AccountOf(SqliteConnection c, SqliteTransaction? tx, string hash) => c.Long(tx, AccountOfHash, hash);
}
