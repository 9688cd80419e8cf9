using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Fernhollow.LocalBackend;

/// <summary>
/// Small helpers over Microsoft.Data.Sqlite. Values always go in as parameters ($p0, $p1, ...). Each connection keeps
/// one prepared command per statement text, so a statement is compiled once per connection rather than per request; a
/// connection is only ever used by one request at a time, so its commands are too.
/// </summary>
internal static class Sql
{
    private static readonly ConditionalWeakTable<SqliteConnection, Dictionary<string, SqliteCommand>> Prepared = new();

    /// <summary>Runs a query; dispose the reader before the same statement runs again on this connection.</summary>
    public static SqliteDataReader Query(this SqliteConnection c, SqliteTransaction? tx, string sql, params object?[] args) =>
        Command(c, tx, sql, args).ExecuteReader();

    public static int Exec(this SqliteConnection c, SqliteTransaction? tx, string sql, params object?[] args) =>
        Command(c, tx, sql, args).ExecuteNonQuery();

    public static long Long(this SqliteConnection c, SqliteTransaction? tx, string sql, params object?[] args) =>
        LongOrNull(c, tx, sql, args) ?? 0;

    public static long? LongOrNull(this SqliteConnection c, SqliteTransaction? tx, string sql, params object?[] args)
    {
        var v = Command(c, tx, sql, args).ExecuteScalar();
        return v is null or DBNull ? null : Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string? Text(this SqliteConnection c, SqliteTransaction? tx, string sql, params object?[] args)
    {
        var v = Command(c, tx, sql, args).ExecuteScalar();
        return v is null or DBNull ? null : Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Drops the prepared commands of a connection that is being closed.</summary>
    public static void Forget(SqliteConnection c)
    {
        if (Prepared.TryGetValue(c, out var commands))
        {
            foreach (var cmd in commands.Values)
            {
                cmd.Dispose();
            }

            Prepared.Remove(c);
        }
    }

    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql, object?[] args)
    {
        var commands = Prepared.GetOrCreateValue(c);
        if (!commands.TryGetValue(sql, out var cmd))
        {
            cmd = c.CreateCommand();
            cmd.CommandText = sql;
            for (var i = 0; i < args.Length; i++)
            {
                cmd.Parameters.Add(new SqliteParameter(ParamName(i), DBNull.Value));
            }

            commands[sql] = cmd;
        }

        if (cmd.Parameters.Count != args.Length)
        {
            throw new ArgumentException("A statement is always called with the same number of values.", nameof(args));
        }

        cmd.Transaction = tx;
        for (var i = 0; i < args.Length; i++)
        {
            cmd.Parameters[i].Value = args[i] ?? DBNull.Value;
        }

        return cmd;
    }

    private static readonly string[] Names = Enumerable.Range(0, 16).Select(i => "$p" + i).ToArray();

    private static string ParamName(int i) => i < Names.Length ? Names[i] : "$p" + i;
}
