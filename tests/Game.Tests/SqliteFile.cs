using Microsoft.Data.Sqlite;

namespace Fernhollow.Game.Tests;

/// <summary>
/// Statements a test runs straight on a database file (the save, the local backend's own), each on a connection of
/// its own without pooling, so that the file is free again afterwards.
/// </summary>
internal static class SqliteFile
{
    /// <summary>Runs <paramref name="sql"/> on the file at <paramref name="path"/>.</summary>
    public static void Exec(string path, string sql)
    {
        using var c = new SqliteConnection("Data Source=" + path + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>The first value <paramref name="sql"/> reads from the file at <paramref name="path"/>, opened read-only.</summary>
    public static object? Scalar(string path, string sql)
    {
        using var c = new SqliteConnection("Data Source=" + path + ";Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
