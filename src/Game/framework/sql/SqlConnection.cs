using System.Globalization;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Framework.Sql;

/// <summary>
/// Finds or creates the save file and opens the one connection of the run. The file is opened in write-ahead-log
/// mode with normal synchronisation: a commit survives the game being killed at any moment, and writing one column
/// costs a few microseconds.
/// </summary>
public sealed class SqlConnection : IDisposable
{
    /// <summary>The open connection, or none when the file could not be opened.</summary>
    public SqliteConnection? SqlConn;

    /// <summary>The file's full path.</summary>
    public readonly string dBPath;

    /// <summary>The base name passed to the constructor.</summary>
    public readonly string dBName;

    private readonly string dataFolder;
    private readonly Func<SqliteConnection, string?>? contentCheck;

    /// <summary>
    /// Opens (creating when missing) the file <paramref name="name"/>.db in <paramref name="folder"/>.
    /// <paramref name="contentCheck"/> looks at the content before anything is written and names what is wrong, if anything.
    /// </summary>
    public SqlConnection(string name, string folder, Func<SqliteConnection, string?>? contentCheck = null)
    {
        dBName = name;
        dataFolder = folder;
        this.contentCheck = contentCheck;
        dBPath = GetDBPath(name);
        GetSqlConnection(dBPath);
    }

    /// <summary>The connection text in its data-provider form: "URI=file:" followed by the path.</summary>
    public string ConnectionText => "URI=file:" + dBPath;

    /// <summary>True while a connection is open.</summary>
    public bool IsOpen => SqlConn?.State == System.Data.ConnectionState.Open;

    /// <summary>What was found wrong with the file's content while opening (not a database, damaged), or none.</summary>
    public string? Damage { get; private set; }

    public string GetDBPath(string name) => dataFolder + "/" + name + ".db";

    /// <summary>Makes sure the file's folder exists, then connects.</summary>
    public bool GetSqlConnection(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            try
            {
                Directory.CreateDirectory(folder);
                Log.Info("数据库文件目录创建成功：" + folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                Log.Error("数据库创建文件目录失败：" + e.Message);
            }
        }

        return Connect(path);
    }

    /// <summary>Creates the file when it is missing and opens it; true when a sound connection is open.</summary>
    public bool Connect(string path)
    {
        Damage = null;
        if (!File.Exists(path))
        {
            try
            {
                using (new FileStream(path, OwnerOnly.CreateOptions(FileMode.CreateNew, FileAccess.Write)))
                {
                }

                Log.Info("数据库文件创建成功：" + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                Log.Error("数据库创建文件失败：" + e.Message);
                return false;
            }
        }

        if (!File.Exists(path))
        {
            Log.Error("数据库文件不存在：" + path);
            return false;
        }

        // The engine gives its journal files the rights of the database file, so narrowing that one keeps them private too.
        OwnerOnly.Narrow(path);
        OwnerOnly.Narrow(path + "-wal");
        OwnerOnly.Narrow(path + "-shm");
        var connection = new SqliteConnection(ProviderConnectionString(ConnectionText));
        try
        {
            SqlConn = connection;
            Log.Info("SqlConn不为空");
            connection.Open();
            if (connection.State != System.Data.ConnectionState.Open)
            {
                Log.Info("数据库Open失败：" + connection.State);
                Close();
                return false;
            }

            Log.Info("数据库Open成功");
            Prepare(connection);
            return true;
        }
        catch (SqliteException e)
        {
            Log.Error("数据库连接失败：" + SqlErrorNames.Of(e.SqliteErrorCode) + "//" + e.Message);
            if ((e.SqliteErrorCode & 0xFF) is SqlErrorNames.Corrupt or SqlErrorNames.NotADatabase)
            {
                Damage = e.Message;
            }

            Close();
            return false;
        }
    }

    /// <summary>
    /// Puts the damaged file (with its write-ahead log) aside under a new name beside it, never deleting it, and
    /// opens a new empty file in its place. Returns the path of the kept copy, or none when it could not be moved.
    /// </summary>
    public string? SetAsideAndStartEmpty(string reason)
    {
        Close();
        var folder = Path.GetDirectoryName(dBPath) ?? ".";
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var copy = Path.Combine(folder, dBName + ".damaged-" + stamp + ".db");
        for (var n = 1; File.Exists(copy); n++)
        {
            copy = Path.Combine(folder, dBName + ".damaged-" + stamp + "-" + n + ".db");
        }

        try
        {
            File.Move(dBPath, copy);
            foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
            {
                if (File.Exists(dBPath + suffix))
                {
                    File.Move(dBPath + suffix, copy + suffix);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("数据库损坏文件无法另存：" + e.Message + "（" + reason + "）");
            return null;
        }

        Log.Error("数据库文件已损坏，已另存为：" + copy + "（" + reason + "）");
        Connect(dBPath);
        return copy;
    }

    public void Close()
    {
        var connection = SqlConn;
        SqlConn = null;
        connection?.Dispose();
    }

    public void Dispose() => Close();

    /// <summary>Turns the "URI=file:PATH" text into the provider's own connection string.</summary>
    internal static string ProviderConnectionString(string connectionText)
    {
        const string prefix = "URI=file:";
        var path = connectionText.StartsWith(prefix, StringComparison.Ordinal) ? connectionText[prefix.Length..] : connectionText;
        return new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString();
    }

    private void Prepare(SqliteConnection connection)
    {
        // The check reads every page first, so a damaged file is found before anything is written to it.
        var check = Scalar(connection, "PRAGMA quick_check") as string;
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            Damage = "quick_check: " + check;
            return;
        }

        Damage = contentCheck?.Invoke(connection);
        if (Damage != null)
        {
            return;
        }

        var mode = Scalar(connection, "PRAGMA journal_mode=WAL") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warn("数据库无法使用WAL日志模式：" + mode);
        }

        Scalar(connection, "PRAGMA synchronous=NORMAL");
    }

    private static object? Scalar(SqliteConnection connection, string text)
    {
        using var command = connection.CreateCommand();
        command.CommandText = text;
        return command.ExecuteScalar();
    }
}
