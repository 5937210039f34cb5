/*
 * Writes and reads take separate paths. A write becomes a WriteOp on a channel; the loop started
 * by InitializeAsync takes queued ones in batches, commits them on one long-lived connection and
 * then completes their tasks. Reads use pooled connections of their own, which WAL mode lets run
 * beside the writer. Each commit raises a version number, which makes the cached list of all flags
 * stale. InitializeAsync must finish before other calls, and DisposeAsync empties the queue before
 * closing.
 */
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Tervalor.FlagServer.Storage;

/// <summary>
/// Flags in one SQLite file in WAL mode. All writes go through a single writer that commits whatever has queued up
/// in one transaction (group commit), so many concurrent inserts share one fsync and each is durable when answered.
/// One server process owns the file.
/// </summary>
internal sealed partial class SqliteFlagStore : IFlagStore
{
    /// <summary>
    /// Bounds one transaction, and so how long its first write waits for an answer. With 2500
    /// writes queued, the batches are 1024, 1024 and 452.
    /// </summary>
    private const int MaxBatch = 1024;

    private readonly string connectionString;
    private readonly ILogger logger;
    /// <summary>
    /// SingleReader is a promise that only WriteLoopAsync reads; a second reader would break it.
    /// </summary>
    private readonly Channel<WriteOp> writes = Channel.CreateUnbounded<WriteOp>(new UnboundedChannelOptions { SingleReader = true });
    private readonly SemaphoreSlim rebuild = new(1, 1);
    private SqliteConnection? writer;
    private Task? writerLoop;
    /// <summary>
    /// Counts committed transactions, not single writes, and is only compared for equality.
    /// </summary>
    private long version;
    /// <summary>
    /// Version and body are swapped as one immutable object, so a reader without the lock cannot
    /// see one without the other.
    /// </summary>
    private volatile CachedAnswer? cache;

    public SqliteFlagStore(string path, ILogger logger)
    {
        // Resolved once, so a later change of the working directory does not lead to another file.
        string full = Path.GetFullPath(path);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        this.logger = logger;
    }

    public async Task InitializeAsync(CancellationToken ct)
    {
        // SQLite creates a missing file but not a missing folder.
        string? folder = Path.GetDirectoryName(new SqliteConnectionStringBuilder(connectionString).DataSource);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct).ConfigureAwait(false);
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA journal_mode=WAL;";
            string? mode = (string?)await command.ExecuteScalarAsync(ct).ConfigureAwait(false);
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                await connection.DisposeAsync().ConfigureAwait(false);
                throw new InvalidOperationException($"The SQLite file {connection.DataSource} cannot use WAL mode (got '{mode}').");
            }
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
            // The synchronous setting belongs to this connection, the one that does the writing.
            // AUTOINCREMENT keeps the id of a deleted flag from being given out again, so an old
            // id held by a client cannot hit a newer flag.
            await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        // Set only after the set-up succeeded, and before the loop, which uses it at once.
        writer = connection;
        // The token covers the start only; the loop runs until the channel is completed and empty.
        writerLoop = Task.Run(WriteLoopAsync, CancellationToken.None);
    }

    /// <summary>
    /// The id of 0 is a filler; the task's result is the id SQLite assigns.
    /// </summary>
    public Task<long> InsertAsync(FlagFields fields, CancellationToken ct) => Enqueue(new WriteOp(WriteKind.Insert, 0, fields));

    /// <summary>
    /// The result is the number of rows changed, so false means that no flag has this id.
    /// </summary>
    public async Task<bool> UpdateAsync(long id, FlagFields fields, CancellationToken ct) => await Enqueue(new WriteOp(WriteKind.Update, id, fields)).ConfigureAwait(false) > 0;

    public async Task<bool> DeleteAsync(long id, CancellationToken ct) => await Enqueue(new WriteOp(WriteKind.Delete, id, null)).ConfigureAwait(false) > 0;

    public Task<long> DeleteAllAsync(CancellationToken ct) => Enqueue(new WriteOp(WriteKind.DeleteAll, 0, null));

    // A queued write is not cancelled with its request: once accepted it is carried out.
    private Task<long> Enqueue(WriteOp op)
    {
        // The channel is unbounded, so this fails only after DisposeAsync has completed it.
        if (!writes.Writer.TryWrite(op))
            throw new ObjectDisposedException(nameof(SqliteFlagStore), "The flag store is shutting down.");
        return op.Done.Task;
    }

    /// <summary>
    /// Sees committed rows only. An insert is answered after its commit, so a client can find its
    /// flag as soon as it knows the id.
    /// </summary>
    public async Task<FlagRecord?> SelectAsync(long id, CancellationToken ct)
    {
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, country, position, owner_name, owner_data, create_date FROM flags WHERE id = $id";
        command.Parameters.AddWithValue("$id", id);
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        if (!await reader.ReadAsync(ct).ConfigureAwait(false))
            return null;
        return new FlagRecord(reader.GetInt64(0), new FlagFields(reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetString(5)));
    }

    public async Task<byte[]?> SelectAllJsonAsync(CancellationToken ct)
    {
        CachedAnswer? current = cache;
        // The usual path takes no lock. A null body is a valid cached answer too: the table had no
        // rows.
        if (current is not null && current.Version == Volatile.Read(ref version))
            return current.Body;

        // One rebuild at a time: after a write, the waiting readers share the fresh answer.
        await rebuild.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            // Checked again after the wait, since another caller may have rebuilt the answer
            // meanwhile.
            long seen = Volatile.Read(ref version);
            current = cache;
            if (current is not null && current.Version == seen)
                return current.Body;

            // The version is read before the snapshot, so the answer holds at least every write up to it.
            await using var connection = new SqliteConnection(connectionString);
            await connection.OpenAsync(ct).ConfigureAwait(false);
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT id, country, position, owner_name, owner_data, create_date FROM flags ORDER BY id";
            await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
            byte[]? body = await FlagJson.ArrayAsync(reader, ct).ConfigureAwait(false);
            // Stored under the version read earlier. If that was 7 and a commit makes it 8 during
            // the query, the next call finds 7 against 8 and rebuilds, at worst once too often.
            cache = new CachedAnswer(seen, body);
            return body;
        }
        finally
        {
            // Released on failure and cancellation too, or later readers would wait forever.
            rebuild.Release();
        }
    }

    public async Task PingAsync(CancellationToken ct)
    {
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // Naming the table makes the ping fail when it is missing; an empty table still passes.
        command.CommandText = "SELECT 1 FROM flags LIMIT 1";
        await command.ExecuteScalarAsync(ct).ConfigureAwait(false);
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<WriteOp>(MaxBatch);
        var statements = new Statements(writer!);
        ChannelReader<WriteOp> queue = writes.Reader;
        // Turns false only when the channel is completed and empty, so writes accepted before
        // shutdown are still handled.
        while (await queue.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            // Takes what is there without waiting for more. A lone write commits at once, and
            // writes arriving during that commit form the next batch.
            while (batch.Count < MaxBatch && queue.TryRead(out WriteOp? op))
                batch.Add(op);
            if (!TryCommit(statements, batch))
            {
                // Something in the batch failed: run each write alone so one bad write fails only itself.
                foreach (WriteOp op in batch)
                    TryCommit(statements, [op]);
            }
        }
        statements.Dispose();
    }

    /// <summary>
    /// Runs the batch in one transaction and completes the waiting tasks after the commit. On false
    /// nothing was committed, because leaving the using block without a commit rolls back.
    /// </summary>
    private bool TryCommit(Statements statements, List<WriteOp> batch)
    {
        var results = new long[batch.Count];
        try
        {
            // Not deferred: the write lock is taken at the start, so a lock conflict shows up
            // before any statement runs.
            using (SqliteTransaction transaction = writer!.BeginTransaction(deferred: false))
            {
                statements.Enlist(transaction);
                for (int i = 0; i < batch.Count; i++)
                    results[i] = statements.Run(batch[i]);
                transaction.Commit();
            }
        }
        catch (Exception ex)
        {
            // A larger batch fails silently here, as its writes are about to be tried one by one.
            // Only a write on its own gets the exception.
            if (batch.Count == 1)
            {
                LogWriteFailed(logger, ex);
                batch[0].Done.TrySetException(ex);
            }
            return false;
        }
        // Must come before the tasks complete: a client that has its answer and then asks for all
        // flags must not get the older cached list.
        Interlocked.Increment(ref version);
        for (int i = 0; i < batch.Count; i++)
            batch[i].Done.TrySetResult(results[i]);
        return true;
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: refuse new writes, let the loop finish the queue, and only then close
        // the connection it uses.
        writes.Writer.TryComplete();
        if (writerLoop is not null)
            await writerLoop.ConfigureAwait(false);
        if (writer is not null)
        {
            await writer.DisposeAsync().ConfigureAwait(false);
            // Readers share this connection string, so clearing the pool also closes their idle
            // connections and lets go of the file.
            SqliteConnection.ClearPool(writer);
        }
        rebuild.Dispose();
    }

    [LoggerMessage(Level = LogLevel.Error, Message = "A flag write failed")]
    private static partial void LogWriteFailed(ILogger logger, Exception ex);

    private sealed record CachedAnswer(long Version, byte[]? Body);

    private enum WriteKind { Insert, Update, Delete, DeleteAll }

    private sealed class WriteOp(WriteKind kind, long id, FlagFields? fields)
    {
        public WriteKind Kind { get; } = kind;
        public long Id { get; } = id;
        /// <summary>
        /// Null for both kinds of delete; inserts and updates must have it, as Run relies on that.
        /// </summary>
        public FlagFields? Fields { get; } = fields;
        /// <summary>
        /// Without this option the waiting request's code could run inside TrySetResult, on the
        /// writer loop, and hold up the next batch.
        /// </summary>
        public TaskCompletionSource<long> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>Prepared statements of the writer connection, reused across batches.</summary>
    private sealed class Statements : IDisposable
    {
        private readonly SqliteCommand insert;
        private readonly SqliteCommand update;
        private readonly SqliteCommand delete;
        private readonly SqliteCommand deleteAll;

        public Statements(SqliteConnection connection)
        {
            // RETURNING delivers the new id from the insert itself, with no second query.
            insert = Create(connection, "INSERT INTO flags (country, position, owner_name, owner_data, create_date) VALUES ($c, $p, $n, $d, $t) RETURNING id", withFields: true, withId: false);
            update = Create(connection, "UPDATE flags SET country = $c, position = $p, owner_name = $n, owner_data = $d, create_date = $t WHERE id = $id", withFields: true, withId: true);
            delete = Create(connection, "DELETE FROM flags WHERE id = $id", withFields: false, withId: true);
            deleteAll = Create(connection, "DELETE FROM flags", withFields: false, withId: false);
        }

        /// <summary>
        /// Parameters are created once with their types; Run only fills in values. The flags must
        /// match the placeholders in the SQL.
        /// </summary>
        private static SqliteCommand Create(SqliteConnection connection, string sql, bool withFields, bool withId)
        {
            SqliteCommand command = connection.CreateCommand();
            command.CommandText = sql;
            if (withFields)
            {
                foreach (string name in new[] { "$c", "$p", "$n", "$d", "$t" })
                    command.Parameters.Add(name, SqliteType.Text);
            }
            if (withId)
                command.Parameters.Add("$id", SqliteType.Integer);
            return command;
        }

        /// <summary>
        /// The provider requires a command to carry its connection's open transaction, so this is
        /// called for each new one before Run.
        /// </summary>
        public void Enlist(SqliteTransaction transaction)
        {
            insert.Transaction = transaction;
            update.Transaction = transaction;
            delete.Transaction = transaction;
            deleteAll.Transaction = transaction;
        }

        /// <summary>
        /// Gives the new id for an insert and the number of affected rows otherwise. The commands
        /// are shared and changed in place, so only the writer loop may call this.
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
                default:
                    // The default case means DeleteAll, so a new WriteKind needs its own case
                    // above or it would empty the table.
                    return deleteAll.ExecuteNonQuery();
            }
        }

        /// <summary>
        /// Sets all five values each time, so nothing from the previous write remains in the reused
        /// command.
        /// </summary>
        private static void SetFields(SqliteCommand command, FlagFields f)
        {
            command.Parameters["$c"].Value = f.FlagCountry;
            command.Parameters["$p"].Value = f.FlagPosition;
            command.Parameters["$n"].Value = f.OwnerName;
            command.Parameters["$d"].Value = f.OwnerData;
            command.Parameters["$t"].Value = f.CreateDate;
        }

        /// <summary>
        /// Called when the loop ends, while the writer connection is still open.
        /// </summary>
        public void Dispose()
        {
            insert.Dispose();
            update.Dispose();
            delete.Dispose();
            deleteAll.Dispose();
        }
    }
}
