/*
 * Gives a store test its own database on disk and a second way to look into it. The constructor
 * makes the folder, hooks the tip callback to `Tips` and normally opens the store. `Scalar` and
 * `Exec` bypass the store, each on a short-lived connection from `Raw`.
 */
using Fernhollow.Framework.Store;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Game.Tests.Store;

/// <summary>A temp data folder with a store opened on it, and the tips the store showed.</summary>
internal sealed class StoreFolder : IDisposable
{
    /// <summary>
    /// With `open` false the caller must open `Store` on `Path` itself.
    /// </summary>
    public StoreFolder(bool open = true)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fernhollow-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Store = new SqlManager { showTipCB = (id, name) => Tips.Add((id, name)) };
        if (open)
        {
            Store.Open(Path);
        }
    }

    public string Path { get; }

    public string DbPath => System.IO.Path.Combine(Path, "SaveData.db");

    public SqlManager Store { get; }

    public List<(int Id, string Type)> Tips { get; } = [];

    /// <summary>A separate plain connection for looking at the file as SQLite sees it.</summary>
    public SqliteConnection Raw()
    {
        // Without pooling, disposing the connection really closes the file, so no idle handle
        // blocks the folder's deletion.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    public object? Scalar(string sql, params (string Name, object Value)[] args)
    {
        using var c = Raw();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            cmd.Parameters.AddWithValue(name, value);
        }

        return cmd.ExecuteScalar();
    }

    public void Exec(string sql)
    {
        using var c = Raw();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        // Closed first, since an open database file can make the delete fail; a remaining
        // IOException only leaves the folder behind.
        Store.Close();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
