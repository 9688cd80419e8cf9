/*
 * Opens the SQLite file, creates its tables and separates reading from writing. Read lends out one
 * connection per call from a bag that grows on demand. WriteAsync puts a job into a channel;
 * WriterLoop, the channel's one consumer, runs waiting jobs in a shared transaction, commits, and
 * only then completes the tasks their callers await. The writer connection is used by the
 * constructor, then by the loop, and by Dispose once the loop has ended, so two threads never use
 * it at once.
 */
using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Fernhollow.LocalBackend;

/// <summary>
/// The server's SQLite file. Readers take a pooled connection and run side by side (write-ahead log); writes run one
/// after another on one connection, batched into shared transactions with a savepoint each, so a refused request (an
/// exception inside its work) changes nothing. Every value goes in as a bound parameter.
/// </summary>
internal sealed class BackendDatabase : IDisposable
{
    /// <summary>
    /// Stored in the meta table under the key 'schema' when that row doesn't exist yet; a file that
    /// already has the row keeps its own value.
    /// </summary>
    private const int SchemaVersion = 1;

    private readonly string connectionString;
    private readonly SqliteConnection writer;
    /// <summary>
    /// Upper limit of jobs in one transaction, so that the first caller of a long queue doesn't
    /// wait for all of it: 300 waiting writes commit as 128, 128 and 44.
    /// </summary>
    private const int MaxBatch = 128;
    private readonly System.Threading.Channels.Channel<WriteJob> queue =
        System.Threading.Channels.Channel.CreateUnbounded<WriteJob>(new() { SingleReader = true });
    private readonly Task writerLoop;
    /// <summary>
    /// Holds idle connections only. A connection in use is out of the bag, so no two reads share
    /// one, and the number of connections grows to the highest number of simultaneous reads.
    /// </summary>
    private readonly ConcurrentBag<SqliteConnection> readers = new();
    private bool disposed;

    public BackendDatabase(string path)
    {
        Path = path;

        // The database, and the journals the engine makes with its rights, are the player's alone.
        OwnerOnlyFiles.Narrow(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        OwnerOnlyFiles.Create(path);
        OwnerOnlyFiles.Narrow(path);
        OwnerOnlyFiles.Narrow(path + "-wal");
        OwnerOnlyFiles.Narrow(path + "-shm");
        // Pooling is off because the readers bag does that work, and so that disposing a
        // connection really closes its file handle. The timeout is in seconds.
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
            DefaultTimeout = 10,
        }.ToString();
        writer = Open();
        // Journal mode can't be switched to WAL inside a transaction, so this comes before
        // CreateSchema. The mode is stored in the file, which is why Open doesn't set it again for
        // the readers.
        Execute(writer, "PRAGMA journal_mode=WAL;");
        CreateSchema();
        // Started last, when the tables exist: from here on the loop owns the writer connection.
        writerLoop = Task.Run(WriterLoop);
    }

    /// <summary>
    /// Hides the System.IO.Path class within this type, so path helpers are called by their full
    /// name here.
    /// </summary>
    public string Path { get; }

    /// <summary>Writes waiting for the writer connection.</summary>
    internal int QueuedWrites => Volatile.Read(ref queued);

    /// <summary>
    /// Changed through Interlocked only, as callers and the loop touch it from different threads. A
    /// job stops counting once it is taken into a batch, even though it hasn't run or committed
    /// yet.
    /// </summary>
    private int queued;

    /// <summary>Runs a read on a pooled connection.</summary>
    public T Read<T>(Func<SqliteConnection, T> work)
    {
        // The work runs synchronously on the caller's thread. It must finish with the connection
        // before it returns: a lazy result or an open data reader would go on using a connection
        // that another read may already have taken.
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!readers.TryTake(out var connection))
        {
            connection = Open();
        }

        try
        {
            return work(connection);
        }
        finally
        {
            // A read that was still running when Dispose set the flag closes its connection itself
            // instead of returning it to the bag. In the other case the connection goes back even
            // if the work threw.
            if (disposed)
            {
                Sql.Forget(connection);
                connection.Dispose();
            }
            else
            {
                readers.Add(connection);
            }
        }
    }

    /// <summary>
    /// Runs a write. Writes queue up for the one writer connection, which takes every write waiting at that moment into
    /// one transaction (group commit), each inside its own savepoint: an exception rolls back that write alone and
    /// reaches its caller; the others commit together.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        // The work runs later, on the loop's thread, and must use the connection and transaction
        // it is given. It must not block on another WriteAsync: that job would wait for the loop,
        // and the loop for this work. A Read inside it uses another connection and doesn't see the
        // uncommitted changes.
        ObjectDisposedException.ThrowIf(disposed, this);
        var job = new WriteJob<T>(work);
        // Counted before the job is queued; otherwise the loop could take the job and decrement
        // first, and the count would drop below zero for a moment.
        Interlocked.Increment(ref queued);
        // An unbounded channel refuses a job only once it is completed, which Dispose does; the
        // count is then taken back.
        if (!queue.Writer.TryWrite(job))
        {
            Interlocked.Decrement(ref queued);
            throw new ObjectDisposedException(nameof(BackendDatabase));
        }

        return job.Task;
    }

    /// <summary>
    /// The base without a type parameter lets one queue and one batch hold jobs with different
    /// result types.
    /// </summary>
    private abstract class WriteJob
    {
        /// <summary>Runs on the writer connection inside its own savepoint; a throwing work is rolled back to it and its
        /// exception kept for <see cref="Complete"/>.</summary>
        public abstract void Run(SqliteConnection c, SqliteTransaction tx);

        /// <summary>
        /// Called only after the commit, so a caller that sees a result can rely on its change
        /// being committed.
        /// </summary>
        public abstract void Complete();

        /// <summary>
        /// Called when the shared transaction fails. It replaces whatever Run kept, a result or an
        /// error, because nothing of the batch was stored.
        /// </summary>
        public abstract void Fail(Exception e);
    }

    private sealed class WriteJob<T> : WriteJob
    {
        private readonly Func<SqliteConnection, SqliteTransaction, T> work;
        /// <summary>
        /// Callers' continuations run elsewhere, not inside Complete. Otherwise they would hold up
        /// the writer loop, and one that blocked on a further write would stop it for good.
        /// </summary>
        private readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? result;
        private Exception? error;

        public WriteJob(Func<SqliteConnection, SqliteTransaction, T> work) => this.work = work;

        public Task<T> Task => done.Task;

        public override void Run(SqliteConnection c, SqliteTransaction tx)
        {
            // The same name serves each job, because both ways out below release the savepoint
            // before the next job sets its own.
            tx.Save("w");
            try
            {
                result = work(c, tx);
                tx.Release("w");
            }
            catch (Exception e)
            {
                // Rolling back to a savepoint undoes the work but leaves the savepoint in place,
                // so it still has to be released.
                tx.Rollback("w");
                tx.Release("w");
                error = e;
            }
        }

        public override void Complete()
        {
            if (error != null)
            {
                done.TrySetException(error);
            }
            else
            {
                done.TrySetResult(result!);
            }
        }

        public override void Fail(Exception e) => done.TrySetException(e);
    }

    private async Task WriterLoop()
    {
        var batch = new List<WriteJob>(MaxBatch);
        var reader = queue.Reader;
        // Gives false only when the channel is completed and empty, so jobs queued before Dispose
        // still run.
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            // Takes what is waiting now and doesn't wait for more: a lone write commits at once,
            // while a backlog shares one commit.
            while (batch.Count < MaxBatch && reader.TryRead(out var job))
            {
                Interlocked.Decrement(ref queued);
                batch.Add(job);
            }

            try
            {
                // Leaving this block without a commit rolls the transaction back, so that is done
                // before the handler below tells the callers. A work's own exception doesn't get
                // here, since Run keeps it.
                using (var tx = writer.BeginTransaction())
                {
                    foreach (var job in batch)
                    {
                        job.Run(writer, tx);
                    }

                    tx.Commit();
                }

                foreach (var job in batch)
                {
                    job.Complete();
                }
            }
            catch (Exception e)
            {
                // The commit itself failed (disk full, file damaged): none of the batch is stored.
                foreach (var job in batch)
                {
                    job.Fail(e);
                }
            }
        }
    }

    /// <summary>"ok" when the file is sound.</summary>
    public string IntegrityCheck() => Read(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check;";
        // Only the first row is read: for a damaged file that is the first problem SQLite reports,
        // not the full list.
        return Convert.ToString(cmd.ExecuteScalar()) ?? "";
    });

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // The order matters: new calls are turned away first, then the queue is closed and the
        // loop drained, then idle readers are closed. Only then is the writer free for use on this
        // thread. The call blocks until the queued writes are done.
        disposed = true;
        queue.Writer.TryComplete();
        writerLoop.Wait();
        while (readers.TryTake(out var c))
        {
            Sql.Forget(c);
            c.Dispose();
        }

        try
        {
            // Copies the log into the main file and cuts the log to zero length. It comes after
            // the readers are closed because an open read can hold a checkpoint back.
            Execute(writer, "PRAGMA wal_checkpoint(TRUNCATE);");
        }
        catch (SqliteException)
        {
            // A busy checkpoint is retried by SQLite on the next open; nothing is lost.
        }

        Sql.Forget(writer);
        writer.Dispose();
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        // These settings belong to a connection, not to the file, so each new one needs them.
        // SQLite leaves foreign keys unchecked by default. NORMAL with a write-ahead log can lose
        // the last commits in a power cut, but doesn't damage the file. The busy timeout is in
        // milliseconds, the same 10 seconds as above.
        Execute(c, "PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=10000;");
        return c;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void CreateSchema()
    {
        // One transaction covers the tables and the version row, so a start that breaks off leaves
        // neither. IF NOT EXISTS makes this harmless to repeat, but it also leaves an existing
        // table as it is: a column added to the text below doesn't reach files that already have
        // that table.
        using var tx = writer.BeginTransaction();
        using (var cmd = writer.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = """
                CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS accounts (
                    id INTEGER PRIMARY KEY,
                    user_name TEXT NOT NULL,
                    status INTEGER NOT NULL DEFAULT 0,
                    gold INTEGER NOT NULL,
                    diamond INTEGER NOT NULL,
                    ticket INTEGER NOT NULL,
                    invite_code TEXT NOT NULL,
                    icon TEXT NOT NULL DEFAULT '',
                    email TEXT NOT NULL DEFAULT '',
                    google_id TEXT UNIQUE,
                    cur_map INTEGER NOT NULL DEFAULT 1001,
                    cur_skin TEXT NOT NULL DEFAULT 'A',
                    skins TEXT NOT NULL DEFAULT 'A',
                    is_activation INTEGER NOT NULL DEFAULT 0,
                    wid TEXT UNIQUE,
                    wheel_total INTEGER NOT NULL DEFAULT 0,
                    box_ready_at INTEGER NOT NULL DEFAULT 0,
                    created_at INTEGER NOT NULL
                );
                CREATE TABLE IF NOT EXISTS devices (
                    device_id TEXT PRIMARY KEY,
                    account_id INTEGER NOT NULL REFERENCES accounts(id),
                    token_hash TEXT UNIQUE,
                    validated_at INTEGER NOT NULL
                );
                CREATE TABLE IF NOT EXISTS maps (
                    account_id INTEGER NOT NULL REFERENCES accounts(id),
                    map INTEGER NOT NULL,
                    data TEXT NOT NULL,
                    PRIMARY KEY (account_id, map)
                );
                CREATE TABLE IF NOT EXISTS areas (
                    account_id INTEGER NOT NULL REFERENCES accounts(id),
                    map INTEGER NOT NULL,
                    area INTEGER NOT NULL,
                    data TEXT NOT NULL,
                    PRIMARY KEY (account_id, map, area)
                );
                CREATE TABLE IF NOT EXISTS houses (
                    account_id INTEGER NOT NULL REFERENCES accounts(id),
                    map INTEGER NOT NULL,
                    area INTEGER NOT NULL,
                    house INTEGER NOT NULL,
                    data TEXT NOT NULL DEFAULT '',
                    get_reward INTEGER NOT NULL DEFAULT 0,
                    triple_reward INTEGER NOT NULL DEFAULT 0,
                    reward_sign INTEGER NOT NULL DEFAULT 0,
                    reward_gold INTEGER NOT NULL DEFAULT 0,
                    PRIMARY KEY (account_id, map, area, house)
                );
                CREATE TABLE IF NOT EXISTS counters (
                    account_id INTEGER NOT NULL REFERENCES accounts(id),
                    day INTEGER NOT NULL,
                    kind TEXT NOT NULL,
                    count INTEGER NOT NULL,
                    PRIMARY KEY (account_id, day, kind)
                );
                CREATE TABLE IF NOT EXISTS props (
                    account_id INTEGER NOT NULL REFERENCES accounts(id),
                    map INTEGER NOT NULL,
                    prop_id INTEGER NOT NULL,
                    created_at INTEGER NOT NULL,
                    expires_at INTEGER NOT NULL,
                    PRIMARY KEY (account_id, map, prop_id)
                );
                CREATE TABLE IF NOT EXISTS signins (
                    email TEXT PRIMARY KEY,
                    user_id TEXT NOT NULL UNIQUE,
                    name TEXT NOT NULL,
                    salt BLOB NOT NULL,
                    hash BLOB NOT NULL,
                    iterations INTEGER NOT NULL,
                    attempts INTEGER NOT NULL DEFAULT 0,
                    locked_until INTEGER NOT NULL DEFAULT 0,
                    created_at INTEGER NOT NULL
                );
                CREATE TABLE IF NOT EXISTS bind_links (
                    cipher TEXT PRIMARY KEY,
                    web_id TEXT NOT NULL,
                    expires_at INTEGER NOT NULL,
                    used_at INTEGER
                );
                CREATE TABLE IF NOT EXISTS sunshine (
                    account_id INTEGER PRIMARY KEY REFERENCES accounts(id),
                    type INTEGER NOT NULL,
                    num INTEGER NOT NULL,
                    offered_at INTEGER NOT NULL
                );
                """;
            cmd.ExecuteNonQuery();
        }

        using (var cmd = writer.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT OR IGNORE INTO meta (key, value) VALUES ('schema', $v);";
            cmd.Parameters.AddWithValue("$v", SchemaVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));
            cmd.ExecuteNonQuery();
        }

        tx.Commit();
    }
}
