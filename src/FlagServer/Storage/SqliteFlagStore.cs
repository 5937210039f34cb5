/*
 * Turns each insert, update and delete into a WriteOp on a queue, where one long-running loop
 * picks it up, runs it against SQLite and completes it with a number the public method hands back
 * or turns into a bool. InitializeAsync must succeed first: it takes the lock, loads the table
 * into the flag set and starts the loop. From then on the loop alone uses the connection and
 * replaces the flag set, which ReadAsync merely picks up. Pings travel through the same queue, so
 * an answer shows that the loop is still turning. DisposeAsync closes the queue and lets the loop
 * drain it before it releases the file.
 */
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Tervalor.FlagServer.Storage;

/// <summary>
/// Flags in one SQLite file in WAL mode. All writes go through a single writer that commits whatever has queued up
/// in one transaction (group commit), so many concurrent inserts share one fsync and each is durable when answered.
/// One server process owns the file (a lock file next to it keeps a second one out) and keeps every flag in memory,
/// updated by the writer after each commit, so reads never touch the file and never wait for writes.
/// </summary>
internal sealed partial class SqliteFlagStore : IFlagStore
{
    /// <summary>
    /// Upper limit of one transaction. With 1500 writes waiting, the loop commits 1024 and then the
    /// other 476; pings do not count towards it.
    /// </summary>
    private const int MaxBatch = 1024;

    private readonly string path;
    private readonly string connectionString;
    private readonly TimeSpan timeout;
    private readonly ILogger logger;
    /// <summary>
    /// Unbounded, so TryWrite never fails for lack of room, only once the queue has been completed.
    /// SingleReader is a promise to the channel that WriteLoop keeps by being the one reader.
    /// </summary>
    private readonly Channel<WriteOp> writes = Channel.CreateUnbounded<WriteOp>(new UnboundedChannelOptions { SingleReader = true });
    private FileStream? lockFile;
    private SqliteConnection? writer;
    private Task? writerLoop;
    /// <summary>
    /// Replaced by assignment: first during loading, afterwards just by the writer loop. With a
    /// single thread replacing it, the read, apply and assign in TryCommit need no lock; volatile
    /// makes the new set visible to readers.
    /// </summary>
    private volatile FlagSet flags = FlagSet.Empty;
    /// <summary>
    /// The one request that all waiting pings share, or null when none waits. PingAsync sets it and
    /// WriteLoop takes it out.
    /// </summary>
    private volatile TaskCompletionSource? pingRequest;

    public SqliteFlagStore(string path, TimeSpan timeout, ILogger logger)
    {
        // Made absolute so that the database and its lock file stay in the same place if the
        // working directory changes later.
        this.path = Path.GetFullPath(path);
        this.timeout = timeout;
        // Pooling is off so that disposing the connection really closes the file before the lock
        // is released. The time-out is in whole seconds, where 0 would mean waiting without limit,
        // so it is rounded up and kept at 1 or more: 0.3 s gives 1, 2.5 s gives 3.
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = this.path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(timeout.TotalSeconds)),
        }.ToString();
        this.logger = logger;
    }

    public async Task InitializeAsync(CancellationToken ct)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // Taken before the database is opened, so a second server is turned away without touching
        // the file.
        lockFile = TakeLock(path);

        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(ct).ConfigureAwait(false);
            using (var command = connection.CreateCommand())
            {
                command.CommandText = "PRAGMA journal_mode=WAL;";
                var mode = (string?)await command.ExecuteScalarAsync(ct).ConfigureAwait(false);
                // SQLite does not fail when it cannot switch to WAL; it returns the mode that is
                // in force, so the answer has to be checked.
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                    throw new InvalidOperationException($"The SQLite file {path} cannot use WAL mode (got '{mode}').");
                // FULL: in WAL mode NORMAL may lose the last commits on power loss; an answered insert must survive.
                command.CommandText = """
                    PRAGMA synchronous=FULL;
                    CREATE TABLE IF NOT EXISTS flags (
                        id INTEGER PRIMARY KEY AUTOINCREMENT,
                        country TEXT NOT NULL,
                        position TEXT NOT NULL,
                        owner_name TEXT NOT NULL,
                        owner_data TEXT NOT NULL,
                        create_date TEXT NOT NULL);
                    """;
                // The synchronous setting belongs to the connection and is not stored in the file,
                // so it is set at every start, on the same connection the writer uses later.
                // AUTOINCREMENT keeps the ids of deleted flags from being given out again.
                await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);

                command.CommandText = "SELECT id, country, position, owner_name, owner_data, create_date FROM flags ORDER BY id";
                var loaded = new List<FlagChange>();
                await using (var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false))
                {
                    while (await reader.ReadAsync(ct).ConfigureAwait(false))
                    {
                        // Fields are matched by position: column 0 is the id, and 1 to 5 must
                        // follow the order of the SELECT list. They are all strings, so a swapped
                        // pair would go unnoticed by the compiler.
                        var fields = new FlagFields(reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetString(5));
                        loaded.Add(new FlagChange(reader.GetInt64(0), FlagJson.Flag(reader.GetInt64(0), fields)));
                    }
                }
                flags = FlagSet.Empty.Apply(loaded);
            }
        }
        catch
        {
            // The connection is closed before the lock is given up, so no other server can get in
            // while this one still has the file open. The writer fields are still null here, which
            // makes a later DisposeAsync skip them.
            await connection.DisposeAsync().ConfigureAwait(false);
            await lockFile.DisposeAsync().ConfigureAwait(false);
            lockFile = null;
            throw;
        }
        writer = connection;
        // The loop blocks its thread for the whole life of the store, hence a thread of its own
        // instead of one from the pool. It starts last because it needs the writer connection and
        // the loaded flags. The start-up token does not reach it.
        writerLoop = Task.Factory.StartNew(WriteLoop, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    // The server keeps every flag in memory, so a second server on the same file would serve a list that never sees
    // the first one's writes. The lock is the operating system's: it goes away with the process, however it ends.
    private static FileStream TakeLock(string database)
    {
        var lockPath = database + ".lock";
        try
        {
            // The open handle with FileShare.None is the lock, not the existence of the file, so a
            // lock file left over from an earlier run does no harm.
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex)
        {
            throw new InvalidOperationException(
                $"The SQLite file {database} is in use by another running flag server (it holds {lockPath}). Stop that server first, or give this one another --database.", ex);
        }
    }

    /// <summary>
    /// The id is 0 because the database assigns it; the task yields the new id.
    /// </summary>
    public Task<long> InsertAsync(FlagFields fields, CancellationToken ct) => Enqueue(new WriteOp(WriteKind.Insert, 0, fields));

    /// <summary>
    /// The number is the count of rows changed, 1 or 0 as the id is the primary key, so false means
    /// there is no flag with that id.
    /// </summary>
    public async Task<bool> UpdateAsync(long id, FlagFields fields, CancellationToken ct) => await Enqueue(new WriteOp(WriteKind.Update, id, fields)).ConfigureAwait(false) > 0;

    public async Task<bool> DeleteAsync(long id, CancellationToken ct) => await Enqueue(new WriteOp(WriteKind.Delete, id, null)).ConfigureAwait(false) > 0;

    public Task<long> DeleteAllAsync(CancellationToken ct) => Enqueue(new WriteOp(WriteKind.DeleteAll, 0, null));

    // A queued write is not cancelled with its request: once accepted it is carried out, unless the writer has not
    // come to it within the time-out.
    private Task<long> Enqueue(WriteOp op)
    {
        if (!writes.Writer.TryWrite(op))
            throw new ObjectDisposedException(nameof(SqliteFlagStore), "The flag store is shutting down.");
        return op.WaitAsync(timeout);
    }

    public Task<FlagView> ReadAsync(CancellationToken ct) => Task.FromResult(new FlagView(flags, null));

    // The writer answers between two batches; a writer stuck on the disk does not.
    public async Task PingAsync(CancellationToken ct)
    {
        // Without asynchronous continuations, the code waiting for the ping could run on the
        // writer thread and hold up the writes.
        var request = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Gives back null if this request was installed, or the one already waiting, which is then
        // shared. It has to be in place before the ping is queued, or the loop could wake and find
        // nothing to answer.
        var waiting = Interlocked.CompareExchange(ref pingRequest, request, null);
        request = waiting ?? request;
        // Wakes an idle loop; the answer comes through the shared request, not through this op.
        writes.Writer.TryWrite(new WriteOp(WriteKind.Ping, 0, null));
        try
        {
            // A time-out or cancellation ends just this caller's wait. The shared request stays,
            // and later pings join it until the loop answers.
            await request.Task.WaitAsync(timeout, ct).ConfigureAwait(false);
        }
        catch (TimeoutException ex)
        {
            throw new StoreUnavailableException($"The SQLite writer has not answered for {timeout.TotalSeconds:0.#} s.", ex);
        }
    }

    private void WriteLoop()
    {
        var batch = new List<WriteOp>(MaxBatch);
        var statements = new Statements(writer!);
        var queue = writes.Reader;
        // False comes only when the queue is completed and empty, so writes accepted before
        // shutdown are still handled. AsTask is needed because a ValueTask that is not finished
        // must not be blocked on.
        while (queue.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.TryRead(out var op))
            {
                if (op.Kind == WriteKind.Ping)
                    continue;
                // An op that refuses to be taken is dropped here, before it reaches the database.
                if (op.TryTake())
                    batch.Add(op);
            }
            if (batch.Count > 0 && !TryCommit(statements, batch))
            {
                // Something in the batch failed: run each write alone so one bad write fails only itself.
                foreach (var op in batch)
                    TryCommit(statements, [op]);
            }
            // Taking the request out lets the next ping start a new one. It is answered even when
            // the batch failed or held nothing but pings: it tells that the loop moves, not that
            // writes succeed.
            Interlocked.Exchange(ref pingRequest, null)?.TrySetResult();
        }
        statements.Dispose();
    }

    /// <summary>
    /// Commits the batch as a whole or not at all. On failure a batch of several answers none of
    /// its ops and leaves that to the caller, which runs them singly: if the second of three is
    /// bad, the first and third still commit. A batch of one gets its exception here.
    /// </summary>
    private bool TryCommit(Statements statements, List<WriteOp> batch)
    {
        var results = new long[batch.Count];
        try
        {
            // Not deferred, so SQLite takes the write lock at the start and a busy file shows up
            // before any statement has run. Leaving the block without Commit rolls everything
            // back.
            using (var transaction = writer!.BeginTransaction(deferred: false))
            {
                statements.Enlist(transaction);
                for (var i = 0; i < batch.Count; i++)
                    results[i] = statements.Run(batch[i]);
                transaction.Commit();
            }
        }
        catch (Exception ex)
        {
            if (batch.Count == 1)
            {
                LogWriteFailed(logger, ex);
                batch[0].Done.TrySetException(IsUnavailable(ex) ? new StoreUnavailableException("The SQLite file cannot be written now.", ex) : ex);
            }
            return false;
        }

        // The kept flags change before any write is answered, so a read that starts after an answer sees its write.
        flags = Applied(flags, batch, results);
        for (var i = 0; i < batch.Count; i++)
            batch[i].Done.TrySetResult(results[i]);
        return true;
    }

    /// <summary>
    /// Repeats a committed batch on the flags in memory, in the order the statements ran. Updates
    /// and deletes that matched no row are skipped; an update of a missing id would otherwise put a
    /// flag in memory that the file does not have.
    /// </summary>
    private static FlagSet Applied(FlagSet set, List<WriteOp> batch, long[] results)
    {
        var changes = new List<FlagChange>(batch.Count);
        for (var i = 0; i < batch.Count; i++)
        {
            var op = batch[i];
            switch (op.Kind)
            {
                case WriteKind.Insert:
                    changes.Add(new FlagChange(results[i], FlagJson.Flag(results[i], op.Fields!)));
                    break;
                case WriteKind.Update when results[i] > 0:
                    changes.Add(new FlagChange(op.Id, FlagJson.Flag(op.Id, op.Fields!)));
                    break;
                case WriteKind.Delete when results[i] > 0:
                    changes.Add(new FlagChange(op.Id, null));
                    break;
                case WriteKind.DeleteAll:
                    // Earlier changes are folded in before the clear and the list starts again, so
                    // only later ones survive: insert 7, delete all, insert 8 leaves just flag 8.
                    set = set.Apply(changes).Cleared();
                    changes.Clear();
                    break;
            }
        }
        return set.Apply(changes);
    }

    // Busy, locked, out of disk or an I/O error: the file may work again later.
    private static bool IsUnavailable(Exception ex) => ex is SqliteException { SqliteErrorCode: 5 or 6 or 10 or 13 };

    /// <summary>
    /// The order matters: close the queue, wait for the loop to finish what is queued, close the
    /// connection it was using, and release the lock last. The null checks cover a store that was
    /// never initialized or failed to start.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        writes.Writer.TryComplete();
        if (writerLoop is not null)
            await writerLoop.ConfigureAwait(false);
        if (writer is not null)
            await writer.DisposeAsync().ConfigureAwait(false);
        if (lockFile is not null)
            await lockFile.DisposeAsync().ConfigureAwait(false);
    }

    [LoggerMessage(Level = LogLevel.Error, Message = "A flag write failed")]
    private static partial void LogWriteFailed(ILogger logger, Exception ex);

    /// <summary>Prepared statements of the writer connection, reused across batches.</summary>
    private sealed class Statements : IDisposable
    {
        private readonly SqliteCommand insert;
        private readonly SqliteCommand update;
        private readonly SqliteCommand delete;
        private readonly SqliteCommand deleteAll;

        public Statements(SqliteConnection connection)
        {
            // RETURNING makes the insert itself yield the new id, which Run reads as a scalar.
            insert = Create(connection, "INSERT INTO flags (country, position, owner_name, owner_data, create_date) VALUES ($c, $p, $n, $d, $t) RETURNING id", withFields: true, withId: false);
            update = Create(connection, "UPDATE flags SET country = $c, position = $p, owner_name = $n, owner_data = $d, create_date = $t WHERE id = $id", withFields: true, withId: true);
            delete = Create(connection, "DELETE FROM flags WHERE id = $id", withFields: false, withId: true);
            deleteAll = Create(connection, "DELETE FROM flags", withFields: false, withId: false);
        }

        /// <summary>
        /// Adds the parameters without values; Run fills them before each execution. The names must
        /// match those in the SQL text.
        /// </summary>
        private static SqliteCommand Create(SqliteConnection connection, string sql, bool withFields, bool withId)
        {
            var command = connection.CreateCommand();
            command.CommandText = sql;
            if (withFields)
            {
                foreach (var name in new[] { "$c", "$p", "$n", "$d", "$t" })
                    command.Parameters.Add(name, SqliteType.Text);
            }
            if (withId)
                command.Parameters.Add("$id", SqliteType.Integer);
            return command;
        }

        /// <summary>
        /// Must be called after each BeginTransaction and before Run, since the library refuses a
        /// command that does not carry the connection's current transaction.
        /// </summary>
        public void Enlist(SqliteTransaction transaction)
        {
            insert.Transaction = transaction;
            update.Transaction = transaction;
            delete.Transaction = transaction;
            deleteAll.Transaction = transaction;
        }

        /// <summary>
        /// Gives the new id for an insert and the number of affected rows for the rest. Applied
        /// relies on this meaning, and so do the callers waiting for the result.
        /// </summary>
        public long Run(WriteOp op)
        {
            switch (op.Kind)
            {
                case WriteKind.Insert:
                    SetFields(insert, op.Fields!);
                    return (long)insert.ExecuteScalar()!;
                case WriteKind.Update:
                    SetFields(update, op.Fields!);
                    update.Parameters["$id"].Value = op.Id;
                    return update.ExecuteNonQuery();
                case WriteKind.Delete:
                    delete.Parameters["$id"].Value = op.Id;
                    return delete.ExecuteNonQuery();
                // Stands for DeleteAll. Pings must be filtered out beforehand, as WriteLoop does,
                // because any other kind that got here would empty the table.
                default:
                    return deleteAll.ExecuteNonQuery();
            }
        }

        /// <summary>
        /// Sets all five values on every call, so nothing from the previous op stays behind in the
        /// reused command.
        /// </summary>
        private static void SetFields(SqliteCommand command, FlagFields f)
        {
            command.Parameters["$c"].Value = f.FlagCountry;
            command.Parameters["$p"].Value = f.FlagPosition;
            command.Parameters["$n"].Value = f.OwnerName;
            command.Parameters["$d"].Value = f.OwnerData;
            command.Parameters["$t"].Value = f.CreateDate;
        }

        public void Dispose()
        {
            insert.Dispose();
            update.Dispose();
            delete.Dispose();
            deleteAll.Dispose();
        }
    }
}
