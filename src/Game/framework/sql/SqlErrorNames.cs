/*
 * Turns a SQLite result code into its symbolic name by using the code's low byte as a table index.
 */
namespace Fernhollow.Framework.Sql;

/// <summary>Names of SQLite's primary result codes, for log lines.</summary>
public static class SqlErrorNames
{
    public const int Corrupt = 11;
    public const int NotADatabase = 26;

    /// <summary>
    /// Position is the code: SQLITE_CORRUPT must stay at index 11, so keep the order.
    /// </summary>
    private static readonly string[] Names =
    [
        "SQLITE_OK", "SQLITE_ERROR", "SQLITE_INTERNAL", "SQLITE_PERM", "SQLITE_ABORT", "SQLITE_BUSY", "SQLITE_LOCKED",
        "SQLITE_NOMEM", "SQLITE_READONLY", "SQLITE_INTERRUPT", "SQLITE_IOERR", "SQLITE_CORRUPT", "SQLITE_NOTFOUND",
        "SQLITE_FULL", "SQLITE_CANTOPEN", "SQLITE_PROTOCOL", "SQLITE_EMPTY", "SQLITE_SCHEMA", "SQLITE_TOOBIG",
        "SQLITE_CONSTRAINT", "SQLITE_MISMATCH", "SQLITE_MISUSE", "SQLITE_NOLFS", "SQLITE_AUTH", "SQLITE_FORMAT",
        "SQLITE_RANGE", "SQLITE_NOTADB",
    ];

    public static string Of(int code)
    {
        // Extended codes carry the primary one in the low byte: 2067 gives 19, SQLITE_CONSTRAINT;
        // 100 is past the table and gives "SQLITE_100".
        var primary = code & 0xFF;
        return primary < Names.Length ? Names[primary] : "SQLITE_" + code;
    }
}
