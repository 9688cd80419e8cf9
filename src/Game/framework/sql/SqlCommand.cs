using System.Globalization;
using System.Text;
using Fernhollow.Engine;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Framework.Sql;

/// <summary>
/// Builds the statements of a save record type from its column descriptors, runs them on the one connection and maps
/// result rows back into records. Every value travels as a bound parameter; table and column names come only from
/// the record's own descriptors (<see cref="SqlRecordMap{T}"/>), so no outside text ever reaches the statement text.
/// Statements other than table creation and removal are prepared once and reused, so a one-column write costs a
/// bind and a step. Engine failures (<see cref="SqliteException"/>) travel to the caller.
/// </summary>
public sealed class SqlCommand : IDisposable
{
    /// <summary>At most this many values are bound in one statement; a longer list insert is split.</summary>
    public const int MaxParameters = 999;

    /// <summary>The English number format, for any float ever written as text.</summary>
    public readonly CultureInfo cultureInfo = CultureInfo.GetCultureInfo("en");

    private readonly SqliteConnection connection;
    private readonly Dictionary<CommandKey, SqliteCommand> prepared = [];
    private SqliteTransaction? transaction;

    public SqlCommand(SqlConnection sqlConnection)
    {
        connection = sqlConnection.SqlConn ?? throw new InvalidOperationException("The save file is not open.");
    }

    private enum Op
    {
        Insert,
        InsertMany,
        SelectAll,
        SelectById,
        SelectColumn,
        UpdateRow,
        UpdateColumn,
        TableExists,
    }

    /// <summary>True between <see cref="BeginTransaction"/> and its commit or roll-back.</summary>
    public bool InTransaction => transaction != null;

    public int CreateTableByClassFields<T>(string tableName = "")
        where T : class, new()
    {
        var map = SqlRecordMap<T>.Shared;
        var table = map.Table(tableName);
        return RunSchemaChange(table, map.CreateTableText(table));
    }

    public int DeleteTableByClass<T>(string tableName = "")
        where T : class, new()
    {
        var table = SqlRecordMap<T>.Shared.Table(tableName);
        return RunSchemaChange(table, "drop table " + table);
    }

    public int InsertByFields<T>(T record, string tableName = "")
        where T : class, new()
    {
        var map = SqlRecordMap<T>.Shared;
        var key = new CommandKey(typeof(T), map.Table(tableName), Op.Insert, string.Empty, string.Empty, 1);
        var command = Get(key, map);
        var parameters = command.Parameters;
        for (var i = 0; i < map.Columns.Length; i++)
        {
            parameters[i].Value = map.ParameterValue(record, i);
        }

        return Execute(key, command);
    }

    /// <summary>One INSERT naming the columns once with one group of values per record, in list order.</summary>
    public int InsertListByFields<T>(IReadOnlyList<T> records, string tableName = "")
        where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(records);
        if (records.Count == 0)
        {
            throw new ArgumentException("The list to insert is empty.", nameof(records));
        }

        var map = SqlRecordMap<T>.Shared;
        var table = map.Table(tableName);
        var perStatement = Math.Max(1, MaxParameters / map.Columns.Length);
        if (records.Count > perStatement && transaction == null)
        {
            // A list longer than one statement still goes in all or not at all.
            BeginTransaction();
            try
            {
                var changed = InsertChunks(map, table, records, perStatement);
                Commit();
                return changed;
            }
            catch
            {
                Rollback();
                throw;
            }
        }

        return InsertChunks(map, table, records, perStatement);
    }

    public bool IsCreateTable<T>(string tableName = "")
        where T : class, new()
    {
        var table = SqlRecordMap<T>.Shared.Table(tableName);
        var key = new CommandKey(typeof(SqlCommand), string.Empty, Op.TableExists, string.Empty, string.Empty, 0);
        var command = Get(key, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = @name", 1, "@name");
        command.Parameters[0].Value = table;
        command.Transaction = transaction;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>Every row of the table in the order it was inserted.</summary>
    public List<T> SelectAllByField<T>(string tableName = "")
        where T : class, new()
    {
        var map = SqlRecordMap<T>.Shared;
        var table = map.Table(tableName);
        var key = new CommandKey(typeof(T), table, Op.SelectAll, string.Empty, string.Empty, 0);
        var command = Get(key, "SELECT * FROM " + table + " ORDER BY rowid", 0, null);
        var rows = new List<T>();
        using var reader = ExecuteReader(key, command);
        var ordinals = Ordinals(map, reader);
        while (reader.Read())
        {
            rows.Add(ReadRow(map, reader, ordinals, table));
        }

        return rows;
    }

    /// <summary>The first row whose key column equals <paramref name="keyValue"/>, or none.</summary>
    public T? SelectByIdByField<T>(int keyValue, string keyColumn, string tableName = "")
        where T : class, new()
    {
        var map = SqlRecordMap<T>.Shared;
        var table = map.Table(tableName);
        var keyName = map.Columns[map.ColumnIndex(keyColumn)].Name;
        var key = new CommandKey(typeof(T), table, Op.SelectById, keyName, string.Empty, 0);
        var command = Get(key, "SELECT * FROM " + table + " WHERE " + keyName + " = @k", 1, "@k");
        command.Parameters[0].Value = keyValue;
        using var reader = ExecuteReader(key, command);
        return reader.Read() ? ReadRow(map, reader, Ordinals(map, reader), table) : null;
    }

    /// <summary>
    /// One column of the first row whose key column equals <paramref name="keyValue"/>, as stored and typed by the
    /// column's declared type (a "bigint" column gives a 64-bit integer, a big integer its stored text); none when
    /// there is no row.
    /// </summary>
    public object? SelectSpecificDataById<T>(int keyValue, string keyColumn, string columnName, string tableName = "")
        where T : class, new()
    {
        var map = SqlRecordMap<T>.Shared;
        var table = map.Table(tableName);
        var keyName = map.Columns[map.ColumnIndex(keyColumn)].Name;
        var column = map.Columns[map.ColumnIndex(columnName)];
        var key = new CommandKey(typeof(T), table, Op.SelectColumn, keyName, column.Name, 0);
        var command = Get(key, "SELECT " + column.Name + " FROM " + table + " WHERE " + keyName + " = @k", 1, "@k");
        command.Parameters[0].Value = keyValue;
        using var reader = ExecuteReader(key, command);
        return reader.Read() ? SqlRecordMap<T>.ReadStored(column, reader, 0) : null;
    }

    public int UpdateDataByFields<T>(T record, int keyValue, string keyColumn, string tableName = "")
        where T : class, new() => UpdateRow(record, keyValue, keyColumn, tableName);

    public int UpdateDataByFields<T>(T record, string keyValue, string keyColumn, string tableName = "")
        where T : class, new() => UpdateRow(record, keyValue, keyColumn, tableName);

    public int UpdateSpecificDataByFields<T>(T record, int keyValue, string keyColumn, string fieldName, string tableName = "")
        where T : class, new() => UpdateColumn(record, keyValue, keyColumn, fieldName, tableName);

    public int UpdateSpecificDataByFields<T>(T record, string keyValue, string keyColumn, string fieldName, string tableName = "")
        where T : class, new() => UpdateColumn(record, keyValue, keyColumn, fieldName, tableName);

    /// <summary>Maps the reader's current row into a new record; fields without a column keep their zero value.</summary>
    public T? DataReaderToData<T>(SqliteDataReader reader)
        where T : class, new()
    {
        var map = SqlRecordMap<T>.Shared;
        return ReadRow(map, reader, Ordinals(map, reader), map.TypeName);
    }

    public void BeginTransaction()
    {
        if (transaction != null)
        {
            throw new InvalidOperationException("A transaction is already open.");
        }

        transaction = connection.BeginTransaction(deferred: false);
    }

    public void Commit()
    {
        var open = transaction ?? throw new InvalidOperationException("No transaction is open.");
        transaction = null;
        open.Commit();
        open.Dispose();
    }

    public void Rollback()
    {
        var open = transaction;
        transaction = null;
        if (open == null)
        {
            return;
        }

        try
        {
            open.Rollback();
        }
        catch (SqliteException e)
        {
            // SQLite may already have rolled back by itself (a full disk, an I/O error).
            Log.Info("数据库事务回滚：" + e.Message);
        }
        finally
        {
            open.Dispose();
        }
    }

    public void Dispose()
    {
        Rollback();
        foreach (var command in prepared.Values)
        {
            command.Dispose();
        }

        prepared.Clear();
    }

    internal int UpdateRow<T>(T record, object keyValue, string keyColumn, string tableName)
        where T : class, new()
    {
        var map = SqlRecordMap<T>.Shared;
        var table = map.Table(tableName);
        var keyIndex = map.ColumnIndex(keyColumn);
        var keyName = map.Columns[keyIndex].Name;

        // The key column is the row's identity and stays out of the SET list, so a save does not rewrite it and its
        // index for nothing; only a row moved to another key (the record's key differs from the row's) writes it.
        var keyValueOfRecord = map.ParameterValue(record, keyIndex);
        var moves = !Equals(keyValueOfRecord, keyValue);
        var key = new CommandKey(typeof(T), table, Op.UpdateRow, keyName, moves ? keyName : string.Empty, 0);
        if (!prepared.TryGetValue(key, out var command))
        {
            var text = new StringBuilder("UPDATE ").Append(table).Append(" SET ");
            var first = true;
            for (var i = 0; i < map.Columns.Length; i++)
            {
                if (i == keyIndex && !moves)
                {
                    continue;
                }

                text.Append(first ? string.Empty : ", ").Append(map.Columns[i].Name).Append(" = @p").Append(i);
                first = false;
            }

            text.Append(" WHERE ").Append(keyName).Append(" = @k");
            command = Add(key, text.ToString(), map.Columns.Length, null);
            command.Parameters.Add(new SqliteParameter("@k", null));
        }

        var parameters = command.Parameters;
        for (var i = 0; i < map.Columns.Length; i++)
        {
            parameters[i].Value = i == keyIndex ? keyValueOfRecord : map.ParameterValue(record, i);
        }

        parameters[map.Columns.Length].Value = keyValue;
        return Execute(key, command);
    }

    internal int UpdateColumn<T>(T record, object keyValue, string keyColumn, string fieldName, string tableName)
        where T : class, new()
    {
        var map = SqlRecordMap<T>.Shared;
        var table = map.Table(tableName);
        var keyName = map.Columns[map.ColumnIndex(keyColumn)].Name;
        var index = map.ColumnIndex(fieldName);
        var columnName = map.Columns[index].Name;
        var key = new CommandKey(typeof(T), table, Op.UpdateColumn, keyName, columnName, 0);
        if (!prepared.TryGetValue(key, out var command))
        {
            command = Add(key, "UPDATE " + table + " SET " + columnName + " = @v WHERE " + keyName + " = @k", 0, null);
            command.Parameters.Add(new SqliteParameter("@v", null));
            command.Parameters.Add(new SqliteParameter("@k", null));
        }

        command.Parameters[0].Value = map.ParameterValue(record, index);
        command.Parameters[1].Value = keyValue;
        return Execute(key, command);
    }

    private int InsertChunks<T>(SqlRecordMap<T> map, string table, IReadOnlyList<T> records, int perStatement)
        where T : class, new()
    {
        var changed = 0;
        for (var start = 0; start < records.Count; start += perStatement)
        {
            var count = Math.Min(perStatement, records.Count - start);
            var key = new CommandKey(typeof(T), table, Op.InsertMany, string.Empty, string.Empty, count);
            var command = Get(key, map, count);
            var parameters = command.Parameters;
            var p = 0;
            for (var r = 0; r < count; r++)
            {
                var record = records[start + r];
                for (var i = 0; i < map.Columns.Length; i++)
                {
                    parameters[p++].Value = map.ParameterValue(record, i);
                }
            }

            // Hundreds of bound values in one statement: the file keeps it, the console is spared.
            Log.Debug("表类型：" + map.TypeName + "---->" + command.CommandText);
            changed += Execute(key, command);
        }

        return changed;
    }

    private SqliteCommand Get<T>(CommandKey key, SqlRecordMap<T> map, int rows = 1)
        where T : class, new()
    {
        if (prepared.TryGetValue(key, out var command))
        {
            return command;
        }

        var text = new StringBuilder("INSERT INTO ").Append(key.Table).Append(" (");
        for (var i = 0; i < map.Columns.Length; i++)
        {
            text.Append(i == 0 ? string.Empty : ",").Append(map.Columns[i].Name);
        }

        text.Append(") VALUES ");
        var p = 0;
        for (var r = 0; r < rows; r++)
        {
            text.Append(r == 0 ? "(" : ",(");
            for (var i = 0; i < map.Columns.Length; i++)
            {
                text.Append(i == 0 ? "@p" : ",@p").Append(p++);
            }

            text.Append(')');
        }

        return Add(key, text.ToString(), p, null);
    }

    private SqliteCommand Get(CommandKey key, string text, int parameterCount, string? parameterName) =>
        prepared.TryGetValue(key, out var command) ? command : Add(key, text, parameterCount, parameterName);

    private SqliteCommand Add(CommandKey key, string text, int parameterCount, string? parameterName)
    {
        var command = connection.CreateCommand();
        command.CommandText = text;
        for (var i = 0; i < parameterCount; i++)
        {
            command.Parameters.Add(new SqliteParameter(parameterName ?? "@p" + i.ToString(CultureInfo.InvariantCulture), null));
        }

        prepared[key] = command;
        return command;
    }

    private int Execute(CommandKey key, SqliteCommand command) => Run(key, command, static c => c.ExecuteNonQuery());

    private SqliteDataReader ExecuteReader(CommandKey key, SqliteCommand command) => Run(key, command, static c => c.ExecuteReader());

    /// <summary>Runs a prepared statement in the open transaction; one that failed is not kept for reuse.</summary>
    private TResult Run<TResult>(CommandKey key, SqliteCommand command, Func<SqliteCommand, TResult> run)
    {
        try
        {
            command.Transaction = transaction;
            return run(command);
        }
        catch (SqliteException)
        {
            Forget(key);
            throw;
        }
    }

    private int RunSchemaChange(string table, string text)
    {
        // Statements prepared against the old shape of the table are let go.
        List<CommandKey>? stale = null;
        foreach (var key in prepared.Keys)
        {
            if (key.Table == table)
            {
                (stale ??= []).Add(key);
            }
        }

        if (stale != null)
        {
            foreach (var key in stale)
            {
                Forget(key);
            }
        }

        using var command = connection.CreateCommand();
        command.CommandText = text;
        command.Transaction = transaction;
        return command.ExecuteNonQuery();
    }

    private void Forget(CommandKey key)
    {
        if (prepared.Remove(key, out var command))
        {
            command.Dispose();
        }
    }

    private static int[] Ordinals<T>(SqlRecordMap<T> map, SqliteDataReader reader)
        where T : class, new()
    {
        var ordinals = new int[map.Columns.Length];
        Array.Fill(ordinals, -1);
        for (var i = 0; i < reader.FieldCount; i++)
        {
            var index = map.ResultColumnIndex(reader.GetName(i));
            if (index >= 0 && ordinals[index] < 0)
            {
                ordinals[index] = i;
            }
        }

        return ordinals;
    }

    private static T ReadRow<T>(SqlRecordMap<T> map, SqliteDataReader reader, int[] ordinals, string table)
        where T : class, new()
    {
        var record = new T();
        for (var i = 0; i < ordinals.Length; i++)
        {
            if (ordinals[i] >= 0)
            {
                map.ReadInto(record, i, reader, ordinals[i], table);
            }
        }

        return record;
    }

    private readonly record struct CommandKey(Type Type, string Table, Op Op, string KeyColumn, string Column, int Rows);
}
