using Fernhollow.Engine;
using Fernhollow.Engine.Platform;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Sql;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Framework.Store;

/// <summary>
/// The single entry to the local save tables. It owns the run's connection and statement builder, and turns every
/// failure of the database engine into a log line, a tip through <see cref="showTipCB"/> (tip id and the record
/// type's name) and a neutral result. Writes answer true when they went through; callers may ignore the answer.
/// One thread at a time uses the connection; a transaction handed to a worker (<see cref="RunInTransactionInOrder"/>)
/// keeps its place: every store call made after it waits until it is written, so a later change is never
/// overwritten by an earlier one.
/// </summary>
public sealed class SqlManager : ManagerRoot
{
    public const int TipSelect = 86;
    public const int TipUpdate = 87;
    public const int TipInsert = 89;
    public const int TipDropTable = 90;
    public const int TipCreateTable = 91;

    private static SqlManager? _instance;

    /// <summary>The connection of the file "SaveData".</summary>
    public SqlConnection? sqlConnection;

    /// <summary>The statement builder on that connection.</summary>
    public SqlCommand? sqlCommand;

    /// <summary>Shows a store failure to the player: the tip id and the record type's name. May be empty.</summary>
    public Action<int, string>? showTipCB;

    private readonly object gate = new();
    private readonly object queueGate = new();
    private int transactionDepth;
    private bool transactionFailed;
    private Task<bool> queued = Task.FromResult(true);
    private Action<Action>? postTip;

    /// <summary>The store, or none before <see cref="InitMgr"/> ran.</summary>
    public static SqlManager? Instance => _instance;

    /// <summary>The folder of the save file; when not set, <see cref="InitMgr"/> uses the device's persistent data folder.</summary>
    public string? DataFolder { get; set; }

    public SqlStoreState State { get; private set; }

    /// <summary>What was wrong with the save file when it opened, or none.</summary>
    public string? OpenProblem { get; private set; }

    /// <summary>Where a damaged save file was kept, or none.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>True when a statement can run.</summary>
    public bool IsUsable => sqlCommand != null;

    /// <summary>Forgets the static instance and closes its file (a fresh game in the same process).</summary>
    public static void ResetInstance()
    {
        _instance?.Close();
        _instance = null;
    }

    /// <summary>Opens the store and becomes the static instance; a failure to open is logged once and does not stop it.</summary>
    public override void InitMgr()
    {
        base.InitMgr();
        Open(DataFolder ?? Device.PersistentDataPath);
        _instance = this;
        Log.Info("数据库启动成功！");
    }

    /// <summary>
    /// Opens "SaveData.db" in <paramref name="folder"/>, checks it, and sets <see cref="State"/>. A file that is not a
    /// database, is damaged, or lacks a column of a save table is kept beside under a new name and replaced by an
    /// empty file. Returns true only when the existing save opened sound.
    /// </summary>
    public bool Open(string folder)
    {
        WaitForQueued();
        lock (gate)
        {
            return OpenFile(folder);
        }
    }

    private bool OpenFile(string folder)
    {
        CloseConnection();
        OpenProblem = null;
        DamagedCopyPath = null;
        sqlConnection = new SqlConnection(SqlSaveTables.DatabaseName, folder, FindSchemaDamage);
        var damage = sqlConnection.Damage;
        if (damage != null)
        {
            OpenProblem = damage;
            DamagedCopyPath = sqlConnection.SetAsideAndStartEmpty(damage);
        }
        else if (!sqlConnection.IsOpen)
        {
            OpenProblem = "数据库无法打开：" + sqlConnection.dBPath;
        }

        if (sqlConnection.IsOpen)
        {
            sqlCommand = new SqlCommand(sqlConnection);
        }

        State = !sqlConnection.IsOpen ? SqlStoreState.Unavailable : damage != null ? SqlStoreState.Recovered : SqlStoreState.Open;
        return State == SqlStoreState.Open;
    }

    /// <summary>Closes the file. The game itself never does; tests and tools do.</summary>
    public void Close()
    {
        WaitForQueued();
        lock (gate)
        {
            CloseConnection();
        }
    }

    private void CloseConnection()
    {
        sqlCommand?.Dispose();
        sqlCommand = null;
        sqlConnection?.Dispose();
        sqlConnection = null;
        transactionDepth = 0;
        transactionFailed = false;
        State = SqlStoreState.Closed;
    }

    public bool CreateTableByClassFields<T>(string tableName = "")
        where T : class, new() => Write<T>(TipCreateTable, c => c.CreateTableByClassFields<T>(tableName));

    public bool DeleteTableByClass<T>(string tableName = "")
        where T : class, new() => Write<T>(TipDropTable, c => c.DeleteTableByClass<T>(tableName));

    public bool InserByField<T>(T record, string tableName = "")
        where T : class, new() => Write<T>(TipInsert, c => c.InsertByFields(record, tableName));

    /// <summary>Inserts the rows in list order in one statement; an empty list has nothing to insert.</summary>
    public bool InserListByFields<T>(IReadOnlyList<T> records, string tableName = "")
        where T : class, new() => records.Count == 0 || Write<T>(TipInsert, c => c.InsertListByFields(records, tableName));

    public bool UpdateDataByFields<T>(T record, int keyValue, string keyColumn, string tableName = "")
        where T : class, new() => Update(record, keyValue, keyColumn, null, tableName);

    public bool UpdateDataByFields<T>(T record, string keyValue, string keyColumn, string tableName = "")
        where T : class, new() => Update(record, keyValue, keyColumn, null, tableName);

    /// <summary>Writes one column of one row: the hot write of every state change, on a prepared statement.</summary>
    public bool UpdateSpecificDataByField<T>(T record, int keyValue, string keyColumn, string fieldName, string tableName = "")
        where T : class, new() => Update(record, keyValue, keyColumn, fieldName, tableName);

    /// <summary>Writes one column of one row keyed by a text (a house row by its name).</summary>
    public bool UpdateSpecificDataByField<T>(T record, string keyValue, string keyColumn, string fieldName, string tableName = "")
        where T : class, new() => Update(record, keyValue, keyColumn, fieldName, tableName);

    /// <summary>Every row in insertion order; an empty list after a failure.</summary>
    public List<T> SelectAllByField<T>(string tableName = "")
        where T : class, new() => Query<T, List<T>>(c => c.SelectAllByField<T>(tableName)) ?? [];

    public T? SelectByIdByField<T>(int keyValue, string keyColumn, string tableName = "")
        where T : class, new() => Query<T, T>(c => c.SelectByIdByField<T>(keyValue, keyColumn, tableName));

    public object? SelectSpecificDataById<T>(int keyValue, string keyColumn, string columnName, string tableName = "")
        where T : class, new() => Query<T, object>(c => c.SelectSpecificDataById<T>(keyValue, keyColumn, columnName, tableName));

    /// <summary>Whether the table exists. Engine failures are not caught here; without a file the answer is false.</summary>
    public bool IsCreateTable<T>(string tableName = "")
        where T : class, new()
    {
        WaitForQueued();
        lock (gate)
        {
            return IsUsable && sqlCommand!.IsCreateTable<T>(tableName);
        }
    }

    /// <summary>
    /// Hands <paramref name="change"/> to a worker as one transaction (see <see cref="RunInTransaction"/>), behind
    /// the transactions handed over before it. Its place is taken now: a store call made after this one, on any
    /// thread, waits until it is written. The answer is true when it committed; an exception thrown by the change
    /// rolls it back and is logged. A failure's tip is handed to <paramref name="toMainThread"/> (the frame loop's
    /// post), or shown on the worker when there is none.
    /// </summary>
    public Task<bool> RunInTransactionInOrder(Action change, Action<Action>? toMainThread)
    {
        ArgumentNullException.ThrowIfNull(change);
        lock (queueGate)
        {
            queued = queued.ContinueWith(_ => RunQueued(change, toMainThread), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            return queued;
        }
    }

    /// <summary>Waits until every transaction handed to a worker is written (on any thread but one that runs them).</summary>
    public void WaitForQueued()
    {
        if (Monitor.IsEntered(gate))
        {
            return;
        }

        Task<bool> last;
        lock (queueGate)
        {
            last = queued;
        }

        if (!last.IsCompleted)
        {
            last.Wait();
        }
    }

    private bool RunQueued(Action change, Action<Action>? toMainThread)
    {
        lock (gate)
        {
            postTip = toMainThread;
            try
            {
                return Transaction(change);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The change itself broke: it was rolled back; the game goes on and the next save writes again.
                Log.Exception(e, "存档操作失败");
                return false;
            }
            finally
            {
                postTip = null;
            }
        }
    }

    /// <summary>
    /// Runs <paramref name="change"/> as one transaction: every store operation inside commits together or not at
    /// all. After a failing operation the rest of the change is skipped and everything is rolled back; the answer is
    /// false. An exception thrown by the change rolls back and travels on. Calls nest: the outermost one commits.
    /// </summary>
    public bool RunInTransaction(Action change)
    {
        ArgumentNullException.ThrowIfNull(change);
        WaitForQueued();
        lock (gate)
        {
            return Transaction(change);
        }
    }

    private bool Transaction(Action change)
    {
        if (!IsUsable)
        {
            return false;
        }

        if (transactionDepth > 0)
        {
            transactionDepth++;
            try
            {
                change();
            }
            finally
            {
                transactionDepth--;
            }

            return !transactionFailed;
        }

        try
        {
            sqlCommand!.BeginTransaction();
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            Log.Error("存档操作失败：" + e.Message);
            return false;
        }

        transactionDepth = 1;
        transactionFailed = false;
        try
        {
            change();
        }
        catch
        {
            End(commit: false);
            throw;
        }

        return End(commit: !transactionFailed);
    }

    /// <summary>
    /// Replaces a table with the given rows in one transaction: drops it when it exists, creates it and inserts the
    /// rows in list order (a map's 36 houses in one statement). On any failure the table keeps what it had.
    /// </summary>
    public bool ReplaceTableRows<T>(IReadOnlyList<T> rows, string tableName = "")
        where T : class, new()
    {
        return RunInTransaction(() =>
        {
            if (IsCreateTable<T>(tableName))
            {
                DeleteTableByClass<T>(tableName);
            }

            if (CreateTableByClassFields<T>(tableName))
            {
                InserListByFields(rows, tableName);
            }
        });
    }

    private bool End(bool commit)
    {
        transactionDepth = 0;
        transactionFailed = false;
        if (!commit)
        {
            sqlCommand?.Rollback();
            return false;
        }

        try
        {
            sqlCommand!.Commit();
            return true;
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            Log.Error("存档操作失败：" + e.Message);
            sqlCommand!.Rollback();
            return false;
        }
    }

    private bool Update<T>(T record, object keyValue, string keyColumn, string? fieldName, string tableName)
        where T : class, new()
    {
        WaitForQueued();
        lock (gate)
        {
            if (!Ready())
            {
                return false;
            }

            try
            {
                if (fieldName == null)
                {
                    sqlCommand!.UpdateRow(record, keyValue, keyColumn, tableName);
                }
                else
                {
                    sqlCommand!.UpdateColumn(record, keyValue, keyColumn, fieldName, tableName);
                }

                return true;
            }
            catch (Exception e) when (IsStoreFailure(e))
            {
                return Failed<T>(TipUpdate, e);
            }
        }
    }

    private bool Ready() => IsUsable && !(transactionDepth > 0 && transactionFailed);

    private bool Write<T>(int tip, Func<SqlCommand, int> statement)
    {
        WaitForQueued();
        lock (gate)
        {
            if (!Ready())
            {
                return false;
            }

            try
            {
                statement(sqlCommand!);
                return true;
            }
            catch (Exception e) when (IsStoreFailure(e))
            {
                return Failed<T>(tip, e);
            }
        }
    }

    private TResult? Query<T, TResult>(Func<SqlCommand, TResult?> query)
        where TResult : class
    {
        WaitForQueued();
        lock (gate)
        {
            if (!Ready())
            {
                return null;
            }

            try
            {
                return query(sqlCommand!);
            }
            catch (Exception e) when (IsStoreFailure(e))
            {
                Failed<T>(TipSelect, e);
                return null;
            }
        }
    }

    private bool Failed<T>(int tip, Exception e)
    {
        if (transactionDepth > 0)
        {
            transactionFailed = true;
        }

        Log.Error("存档操作失败：" + e.Message);
        if (showTipCB is { } show)
        {
            string name = typeof(T).Name;
            if (postTip is { } post)
            {
                post(() => show(tip, name));
            }
            else
            {
                show(tip, name);
            }
        }

        return false;
    }

    /// <summary>
    /// A failure of the store, not of the program: the engine's own, and a value or a name the statement cannot take
    /// (a NaN float, a column or table the record does not have). Each is an ordinary failed operation.
    /// </summary>
    private static bool IsStoreFailure(Exception e) =>
        e is SqliteException or InvalidOperationException or ArgumentException or FormatException or OverflowException or InvalidCastException;

    private static string? FindSchemaDamage(SqliteConnection connection)
    {
        // Every save table that exists must have every column its record reads; a missing one means the file
        // cannot be trusted as a save. The tutorial's row is the exception: it holds no progress of the game, so a
        // damaged one is dropped alone and made again at the next map start.
        try
        {
            DropDamagedGuideStep(connection);
            return MissingColumns<MapSaveData>(connection, nameof(MapSaveData))
                ?? MissingColumns<BuildingConfig>(connection, SqlSaveTables.HousesInLand)
                ?? MissingColumns<BuildingConfig>(connection, SqlSaveTables.HousesSeaSide)
                ?? MissingColumns<BuildingConfig>(connection, SqlSaveTables.HousesCity)
                ?? MissingColumns<UpdateItemTable>(connection, nameof(UpdateItemTable))
                ?? MissingColumns<SettingAndTimeData>(connection, nameof(SettingAndTimeData))
                ?? MissingColumns<SaveOwner>(connection, nameof(SaveOwner));
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            return "表结构读取失败：" + e.Message;
        }
    }

    private static void DropDamagedGuideStep(SqliteConnection connection)
    {
        if (MissingColumns<GuideStep>(connection, nameof(GuideStep)) is not { } damage)
        {
            return;
        }

        Log.Warn(damage + "：教程记录已删除，将重新创建");
        using var command = connection.CreateCommand();
        command.CommandText = "DROP TABLE IF EXISTS " + nameof(GuideStep);
        command.ExecuteNonQuery();
    }

    private static string? MissingColumns<T>(SqliteConnection connection, string table)
        where T : class, new()
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info(@t)";
        command.Parameters.AddWithValue("@t", table);
        var present = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                present.Add(reader.GetString(0));
            }
        }

        if (present.Count == 0)
        {
            return null; // the table does not exist: no save of that kind, not damage
        }

        List<string>? missing = null;
        foreach (var column in SqlRecordMap<T>.Shared.Columns)
        {
            if (!present.Contains(column.Name))
            {
                (missing ??= []).Add(column.Name);
            }
        }

        return missing == null ? null : "表" + table + "缺少列：" + string.Join(",", missing);
    }
}
