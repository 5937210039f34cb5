using System.Diagnostics;
using System.Globalization;
using Npgsql;
using NpgsqlTypes;

namespace Tervalor.FlagServer.Storage;

/// <summary>
/// Flags in PostgreSQL, shared by any number of server processes.
///
/// Writes queue up and go to the database in batches, each batch one transaction in one round trip, at most two
/// at a time; a write is answered after its batch has committed.
///
/// Every process keeps all flags in memory and brings them up to date from the database before a read is answered:
/// each write stamps its rows (and the tombstone a delete leaves) with its transaction id, and the process fetches
/// only what the database snapshot of its last fetch could not see yet. A read is answered after a fetch that
/// started after it arrived: a few fetches run side by side, each serving every read that joined it, and when all
/// are busy, the next one waits for the first to end and then serves every read that came meanwhile.
///
/// When the database does not answer within the time-out, reads get the last flags fetched, marked stale, and
/// writes are refused until a probe (at most one a second) finds the database again.
/// </summary>
internal sealed partial class PostgresFlagStore : IFlagStore
{
    private const string Columns = "id, country, position, owner_name, owner_data, create_date";

    // The writing transaction's id. Kept as bigint (ids stay far below 2^63), whose statistics let the planner use
    // the index for "newer than"; xid8's do not.
    private const string Stamp = "pg_current_xact_id()::text::bigint";

    // What a snapshot ($1) could not see: transactions that had not started yet, and those still open then. Two
    // index lookups, usually empty, however long another transaction of the cluster stays open.
    private const string Unseen = """
        SELECT {0} FROM {1} WHERE xact >= pg_snapshot_xmax($1::pg_snapshot)::text::bigint
        UNION ALL
        SELECT {0} FROM {1} WHERE xact = ANY(ARRAY(SELECT pg_snapshot_xip($1::pg_snapshot)::text::bigint))
        """;

    private static readonly string UnseenFlags = string.Format(CultureInfo.InvariantCulture, Unseen, Columns, "flags");
    private static readonly string UnseenDeletions = string.Format(CultureInfo.InvariantCulture, Unseen, "id", "flag_deletions");
    private const int MaxBatch = 512;
    private const int BatchesInFlight = 2;
    private const int FetchesInFlight = 3;

    // Tombstones are kept a day; a process whose last fetch is older than the oldest purge reads everything again.
    private const string TombstoneLife = "1 day";

    private static readonly TimeSpan ProbeInterval = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan PurgeInterval = TimeSpan.FromMinutes(10);

    private readonly NpgsqlDataSource dataSource;
    private readonly TimeSpan timeout;
    private readonly TimeSpan loadTimeout;
    private readonly ILogger logger;
    private readonly Lock scheduling = new();
    private readonly Queue<WriteOp> writes = new();
    private readonly List<int> running = [];
    private volatile bool closed;
    private readonly Lock gate = new();
    private readonly Lock publishing = new();
    private Round? waiting;
    private int fetchesRunning;
    private long mostRoundsWaited;
    private volatile Known? known;
    private volatile Outage? outage;
    private long lastProbe;
    private long lastPurge;

    public PostgresFlagStore(string connectionString, TimeSpan timeout, ILogger logger)
    {
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        var settings = builder.ConnectionStringBuilder;
        // Npgsql's builder knows every keyword, set or not; what the operator wrote shows in a plain one.
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString }.Keys
            .Cast<string>().Select(k => k.Replace(" ", "", StringComparison.Ordinal).ToUpperInvariant()).ToHashSet();
        var seconds = Math.Max(1, (int)Math.Ceiling(timeout.TotalSeconds));
        // The store bounds every call itself; these keep abandoned calls from lingering long after it gave up, and
        // let the statements it sends over and over be prepared once per connection.
        if (!given.Contains("TIMEOUT"))
            settings.Timeout = seconds;
        if (!given.Contains("COMMANDTIMEOUT"))
            settings.CommandTimeout = seconds;
        if (!given.Contains("CANCELLATIONTIMEOUT"))
            settings.CancellationTimeout = -1;
        if (!given.Contains("MAXAUTOPREPARE"))
            settings.MaxAutoPrepare = 16;
        // The store keeps no session state (no temporary tables, session locks or listens), so a connection going
        // back to the pool needs no reset statements in front of its next batch.
        if (!given.Contains("NORESETONCLOSE"))
            settings.NoResetOnClose = true;
        dataSource = builder.Build();
        this.timeout = timeout;
        loadTimeout = TimeSpan.FromTicks(Math.Max(timeout.Ticks * 10, TimeSpan.FromSeconds(30).Ticks));
        this.logger = logger;
    }

    /// <summary>
    /// The most fetches a read has waited for before its own could start: none while a slot is free, else the first
    /// of the running ones to end.
    /// </summary>
    internal long MostFetchesWaited
    {
        get
        {
            lock (gate)
                return mostRoundsWaited;
        }
    }

    public async Task InitializeAsync(CancellationToken ct)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(loadTimeout);
        try
        {
            await CreateSchemaAsync(limit.Token).ConfigureAwait(false);
            Publish(await FetchAsync(null, limit.Token).ConfigureAwait(false));
        }
        catch (OperationCanceledException ex) when (!ct.IsCancellationRequested)
        {
            throw new InvalidOperationException($"The PostgreSQL database did not answer within {loadTimeout.TotalSeconds:0} s.", ex);
        }
        catch (NpgsqlException ex) when (ex is not PostgresException)
        {
            throw new InvalidOperationException("The PostgreSQL database cannot be reached: " + ex.Message, ex);
        }
    }

    private async Task CreateSchemaAsync(CancellationToken ct)
    {
        await using var connection = await dataSource.OpenConnectionAsync(ct).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(ct).ConfigureAwait(false);
        // Several processes may start at once; the lock keeps their schema changes apart. Tables made by earlier
        // versions get the transaction stamp (their rows count as written before any fetch) and the tombstones.
        await using (var command = new NpgsqlCommand($"""
            SELECT pg_advisory_xact_lock(7306531);
            CREATE TABLE IF NOT EXISTS flags (
                id bigint GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
                country text NOT NULL,
                position text NOT NULL,
                owner_name text NOT NULL,
                owner_data text NOT NULL,
                create_date text NOT NULL);
            DO $$BEGIN
                IF NOT EXISTS (SELECT FROM pg_attribute WHERE attrelid = 'flags'::regclass AND attname = 'xact' AND NOT attisdropped) THEN
                    ALTER TABLE flags ADD COLUMN xact bigint NOT NULL DEFAULT {Stamp};
                END IF;
            END$$;
            CREATE INDEX IF NOT EXISTS flags_xact ON flags (xact);
            CREATE TABLE IF NOT EXISTS flag_deletions (
                id bigint NOT NULL,
                xact bigint NOT NULL DEFAULT {Stamp},
                deleted_at timestamptz NOT NULL DEFAULT now());
            CREATE INDEX IF NOT EXISTS flag_deletions_xact ON flag_deletions (xact);
            CREATE TABLE IF NOT EXISTS flag_store (
                single boolean PRIMARY KEY DEFAULT true CHECK (single),
                purged_before timestamptz NOT NULL DEFAULT '-infinity');
            INSERT INTO flag_store DEFAULT VALUES ON CONFLICT DO NOTHING;
            """, connection, transaction))
        {
            await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        await transaction.CommitAsync(ct).ConfigureAwait(false);
    }

    // ---- reads ----

    public async Task<FlagView> ReadAsync(CancellationToken ct)
    {
        if (outage is not null)
        {
            ProbeIfDue();
            return StaleView();
        }
        return await JoinRound().WaitAsync(ct).ConfigureAwait(false);
    }

    // A read joins the fetch waiting for a slot, if there is one (it starts after the read arrived), else starts
    // one of its own when a slot is free, else becomes the waiting fetch that starts as the next slot frees.
    private Task<FlagView> JoinRound()
    {
        Round? start = null;
        Round joined;
        lock (gate)
        {
            if (waiting is not null)
            {
                joined = waiting;
                mostRoundsWaited = Math.Max(mostRoundsWaited, 1);
            }
            else if (fetchesRunning < FetchesInFlight)
            {
                fetchesRunning++;
                joined = start = new Round();
            }
            else
            {
                joined = waiting = new Round();
                mostRoundsWaited = Math.Max(mostRoundsWaited, 1);
            }
        }
        if (start is not null)
            _ = RunRoundsAsync(start);
        return joined.Done.Task;
    }

    private async Task RunRoundsAsync(Round? round)
    {
        while (round is not null)
        {
            round.Done.TrySetResult(await RefreshAsync().ConfigureAwait(false));
            lock (gate)
            {
                round = waiting;
                waiting = null;
                if (round is null)
                    fetchesRunning--;
            }
        }
    }

    // Never throws: when the database does not answer, the last flags fetched go out, marked stale.
    private async Task<FlagView> RefreshAsync()
    {
        var previous = known;
        using var cancel = new CancellationTokenSource();
        var work = FetchAsync(previous, cancel.Token);
        try
        {
            var fetched = await work.WaitAsync(previous is null ? loadTimeout : timeout).ConfigureAwait(false);
            var now = Publish(fetched);
            MarkAvailable();
            PurgeIfDue();
            return new FlagView(now.Flags, null);
        }
        catch (Exception ex)
        {
            await cancel.CancelAsync().ConfigureAwait(false);
            Forget(work);
            MarkUnavailable(ex);
            return StaleView();
        }
    }

    // Fetches run side by side and may end in any order. The changes a fetch brings are everything its base could
    // not see and its own snapshot could, so they bring any state between the two up to its snapshot; a fetch whose
    // snapshot is older than the one already kept changes nothing.
    private Known Publish(Fetched fetched)
    {
        lock (publishing)
        {
            var current = known;
            if (current is not null && !fetched.Full && !current.Snapshot.IsSeenBy(fetched.Snapshot))
                return current;
            var basis = current?.Flags ?? FlagSet.Empty;
            var flags = fetched.Full ? basis.Cleared().Apply(fetched.Changes) : basis.Apply(fetched.Changes);
            var next = new Known(flags, fetched.Snapshot, fetched.DatabaseTime, fetched.At);
            known = next;
            return next;
        }
    }

    private FlagView StaleView()
    {
        var last = known!;
        return new FlagView(last.Flags, Stopwatch.GetElapsedTime(last.FetchedAt));
    }

    // One read-only snapshot: its own description, then what the previous snapshot could not see.
    private async Task<Fetched> FetchAsync(Known? previous, CancellationToken ct)
    {
        await using var connection = await dataSource.OpenConnectionAsync(ct).ConfigureAwait(false);
        await using var batch = new NpgsqlBatch(connection);
        batch.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN ISOLATION LEVEL REPEATABLE READ, READ ONLY"));
        batch.BatchCommands.Add(new NpgsqlBatchCommand("SELECT pg_current_snapshot()::text, now(), (SELECT purged_before FROM flag_store)"));
        if (previous is null)
        {
            batch.BatchCommands.Add(new NpgsqlBatchCommand($"SELECT {Columns} FROM flags"));
        }
        else
        {
            batch.BatchCommands.Add(new NpgsqlBatchCommand(UnseenFlags) { Parameters = { Text(previous.Snapshot.Text) } });
            batch.BatchCommands.Add(new NpgsqlBatchCommand(UnseenDeletions) { Parameters = { Text(previous.Snapshot.Text) } });
        }
        batch.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));

        string snapshot;
        DateTime now, purgedBefore;
        var changes = new List<FlagChange>();
        await using (var reader = await batch.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            await reader.ReadAsync(ct).ConfigureAwait(false);
            snapshot = reader.GetString(0);
            now = reader.GetDateTime(1);
            purgedBefore = reader.GetDateTime(2);
            await reader.NextResultAsync(ct).ConfigureAwait(false);
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                var fields = new FlagFields(reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetString(5));
                changes.Add(new FlagChange(reader.GetInt64(0), FlagJson.Flag(reader.GetInt64(0), fields)));
            }
            // Ids are never reused, so a tombstone always wins over a row read in the same fetch.
            if (previous is not null && await reader.NextResultAsync(ct).ConfigureAwait(false))
            {
                while (await reader.ReadAsync(ct).ConfigureAwait(false))
                    changes.Add(new FlagChange(reader.GetInt64(0), null));
            }
        }

        if (previous is not null && purgedBefore >= previous.DatabaseTime)
            return await FetchAsync(null, ct).ConfigureAwait(false);
        return new Fetched(Snapshot.Parse(snapshot), now, previous is null, changes, Stopwatch.GetTimestamp());
    }

    private static NpgsqlParameter Text(string value) => new NpgsqlParameter<string> { TypedValue = value, NpgsqlDbType = NpgsqlDbType.Text };

    private void PurgeIfDue()
    {
        var last = Interlocked.Read(ref lastPurge);
        if (last != 0 && Stopwatch.GetElapsedTime(last) < PurgeInterval)
            return;
        if (Interlocked.CompareExchange(ref lastPurge, Stopwatch.GetTimestamp(), last) != last)
            return;
        _ = Task.Run(async () =>
        {
            try
            {
                using var limit = new CancellationTokenSource(timeout);
                await using var command = dataSource.CreateCommand($"""
                    WITH gone AS (DELETE FROM flag_deletions WHERE deleted_at < now() - interval '{TombstoneLife}')
                    UPDATE flag_store SET purged_before = greatest(purged_before, now() - interval '{TombstoneLife}')
                    """);
                await command.ExecuteNonQueryAsync(limit.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is NpgsqlException or OperationCanceledException or TimeoutException)
            {
                LogPurgeFailed(logger, ex);
            }
        });
    }

    // ---- writes ----

    public Task<long> InsertAsync(FlagFields fields, CancellationToken ct) => Enqueue(new WriteOp(WriteKind.Insert, 0, fields));

    public async Task<bool> UpdateAsync(long id, FlagFields fields, CancellationToken ct) => await Enqueue(new WriteOp(WriteKind.Update, id, fields)).ConfigureAwait(false) > 0;

    public async Task<bool> DeleteAsync(long id, CancellationToken ct) => await Enqueue(new WriteOp(WriteKind.Delete, id, null)).ConfigureAwait(false) > 0;

    public Task<long> DeleteAllAsync(CancellationToken ct) => Enqueue(new WriteOp(WriteKind.DeleteAll, 0, null));

    // A queued write is not cancelled with its request: once accepted it is carried out, unless no batch has taken
    // it within the time-out.
    private Task<long> Enqueue(WriteOp op)
    {
        if (outage is { } down)
        {
            ProbeIfDue();
            return Task.FromException<long>(new StoreUnavailableException($"The database has not answered for {Stopwatch.GetElapsedTime(down.Since).TotalSeconds:0} s."));
        }
        if (closed)
            throw new ObjectDisposedException(nameof(PostgresFlagStore), "The flag store is shutting down.");
        lock (scheduling)
            writes.Enqueue(op);
        var result = op.WaitAsync(timeout);
        StartBatches();
        return result;
    }

    // Starts the next batch when it should go, on the calling thread up to the batch's first wait: each new write
    // calls it, and so does each batch as it ends. With nothing in flight a batch takes everything queued. While one
    // commits, the next goes out once it holds as many writes as that one: the database flushes the two commits one
    // after the other anyway, and a second batch sent with one write would take a whole flush for it while the
    // writes arriving behind it wait for two. Held back, the writes gather, and each flush carries several.
    private void StartBatches()
    {
        while (true)
        {
            List<WriteOp> batch;
            lock (scheduling)
            {
                if (writes.Count == 0 || running.Count >= BatchesInFlight || (running.Count > 0 && !closed && writes.Count < running[^1]))
                    return;
                batch = new List<WriteOp>(Math.Min(writes.Count, MaxBatch));
                while (batch.Count < MaxBatch && writes.TryDequeue(out var op))
                {
                    if (op.TryTake())
                        batch.Add(op);
                }
                if (batch.Count == 0)
                    continue;
                running.Add(batch.Count);
            }
            _ = RunBatchAsync(batch);
        }
    }

    private async Task RunBatchAsync(List<WriteOp> batch)
    {
        try
        {
            if (!await TryCommitAsync(batch).ConfigureAwait(false))
            {
                // Something in the batch failed: run each write alone so one bad write fails only itself.
                foreach (var op in batch)
                    await TryCommitAsync([op]).ConfigureAwait(false);
            }
        }
        finally
        {
            lock (scheduling)
                running.Remove(batch.Count);
            StartBatches();
        }
    }

    // False when the batch should be split; every other outcome is handed to the waiting requests.
    private async Task<bool> TryCommitAsync(List<WriteOp> batch)
    {
        using var cancel = new CancellationTokenSource();
        var work = CommitAsync(batch, cancel.Token);
        try
        {
            var results = await work.WaitAsync(timeout).ConfigureAwait(false);
            MarkAvailable();
            for (var i = 0; i < batch.Count; i++)
                batch[i].Done.TrySetResult(results[i]);
            return true;
        }
        catch (Exception ex) when (ex is TimeoutException || IsUnavailable(ex))
        {
            await cancel.CancelAsync().ConfigureAwait(false);
            MarkUnavailable(ex);
            var failure = new StoreUnavailableException("The database did not confirm the write in time; it may or may not be stored.", ex);
            foreach (var op in batch)
                op.Done.TrySetException(failure);
            // The slot stays taken until the abandoned call has ended, so stalled calls cannot pile up.
            await Settle(work).ConfigureAwait(false);
            return true;
        }
        catch (Exception) when (batch.Count > 1)
        {
            return false;
        }
        catch (Exception ex)
        {
            LogWriteFailed(logger, ex);
            batch[0].Done.TrySetException(ex);
            return true;
        }
    }

    // One transaction in one round trip: the statements of a batch share the implicit transaction that ends with
    // its single sync, so either all of them commit or none. Inserts that follow each other go in one statement.
    // Each statement returns rows, so results line up.
    private async Task<long[]> CommitAsync(List<WriteOp> batch, CancellationToken ct)
    {
        await using var connection = await dataSource.OpenConnectionAsync(ct).ConfigureAwait(false);
        await using var commands = new NpgsqlBatch(connection);
        var runs = new List<(int Start, int Count)>();
        for (var i = 0; i < batch.Count;)
        {
            var end = i + 1;
            if (batch[i].Kind == WriteKind.Insert)
            {
                while (end < batch.Count && batch[end].Kind == WriteKind.Insert)
                    end++;
            }
            commands.BatchCommands.Add(end - i > 1 ? Inserts(batch, i, end - i) : Command(batch[i]));
            runs.Add((i, end - i));
            i = end;
        }

        var results = new long[batch.Count];
        await using (var reader = await commands.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            for (var r = 0; r < runs.Count; r++)
            {
                if (r > 0)
                    await reader.NextResultAsync(ct).ConfigureAwait(false);
                (var start, var count) = runs[r];
                if (count > 1)
                {
                    // Ids come from the identity in the order the rows were inserted, the order of the arrays.
                    var ids = new List<long>(count);
                    while (await reader.ReadAsync(ct).ConfigureAwait(false))
                        ids.Add(reader.GetInt64(0));
                    ids.Sort();
                    if (ids.Count != count)
                        throw new InvalidOperationException($"{count} flags were inserted but {ids.Count} ids came back.");
                    ids.CopyTo(results, start);
                    continue;
                }
                long rows = 0;
                while (await reader.ReadAsync(ct).ConfigureAwait(false))
                    results[start] = batch[start].Kind is WriteKind.Insert or WriteKind.DeleteAll ? reader.GetInt64(0) : ++rows;
            }
            // Reading past the last result takes the commit's own answer; only then is the batch durable.
            while (await reader.NextResultAsync(ct).ConfigureAwait(false))
            {
            }
        }
        return results;
    }

    private static NpgsqlBatchCommand Inserts(List<WriteOp> batch, int start, int count)
    {
        var command = new NpgsqlBatchCommand("""
            INSERT INTO flags (country, position, owner_name, owner_data, create_date)
            SELECT * FROM unnest($1::text[], $2::text[], $3::text[], $4::text[], $5::text[]) RETURNING id
            """);
        var columns = new string[5][];
        for (var c = 0; c < 5; c++)
            columns[c] = new string[count];
        for (var i = 0; i < count; i++)
        {
            var f = batch[start + i].Fields!;
            columns[0][i] = f.FlagCountry;
            columns[1][i] = f.FlagPosition;
            columns[2][i] = f.OwnerName;
            columns[3][i] = f.OwnerData;
            columns[4][i] = f.CreateDate;
        }
        foreach (var column in columns)
            command.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = column, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        return command;
    }

    private static NpgsqlBatchCommand Command(WriteOp op)
    {
        const string fields = "country = $1, position = $2, owner_name = $3, owner_data = $4, create_date = $5";
        NpgsqlBatchCommand command = op.Kind switch
        {
            WriteKind.Insert => new("INSERT INTO flags (country, position, owner_name, owner_data, create_date) VALUES ($1, $2, $3, $4, $5) RETURNING id"),
            WriteKind.Update => new($"UPDATE flags SET {fields}, xact = {Stamp} WHERE id = $6 RETURNING id"),
            WriteKind.Delete => new("WITH gone AS (DELETE FROM flags WHERE id = $1 RETURNING id) INSERT INTO flag_deletions (id) SELECT id FROM gone RETURNING id"),
            _ => new("WITH gone AS (DELETE FROM flags RETURNING id), marked AS (INSERT INTO flag_deletions (id) SELECT id FROM gone) SELECT count(*) FROM gone"),
        };
        if (op.Fields is { } f)
        {
            foreach (var value in new[] { f.FlagCountry, f.FlagPosition, f.OwnerName, f.OwnerData, f.CreateDate })
                command.Parameters.Add(Text(value));
        }
        if (op.Kind is WriteKind.Update or WriteKind.Delete)
            command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = op.Id });
        return command;
    }

    // ---- health ----

    public async Task PingAsync(CancellationToken ct)
    {
        if (outage is { } down)
        {
            ProbeIfDue();
            throw new StoreUnavailableException($"The database has not answered for {Stopwatch.GetElapsedTime(down.Since).TotalSeconds:0} s ({down.Reason}); the flag list is served as last read.");
        }
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var work = PingOnceAsync(cancel.Token);
        try
        {
            await work.WaitAsync(timeout, ct).ConfigureAwait(false);
        }
        catch (Exception ex) when (!ct.IsCancellationRequested && (ex is TimeoutException || IsUnavailable(ex)))
        {
            await cancel.CancelAsync().ConfigureAwait(false);
            Forget(work);
            MarkUnavailable(ex);
            throw new StoreUnavailableException($"The database did not answer within {timeout.TotalSeconds:0.#} s.", ex);
        }
    }

    private async Task PingOnceAsync(CancellationToken ct)
    {
        await using var command = dataSource.CreateCommand("SELECT 1");
        await command.ExecuteScalarAsync(ct).ConfigureAwait(false);
    }

    private void ProbeIfDue()
    {
        var last = Interlocked.Read(ref lastProbe);
        if (Stopwatch.GetElapsedTime(last) < ProbeInterval || Interlocked.CompareExchange(ref lastProbe, Stopwatch.GetTimestamp(), last) != last)
            return;
        _ = JoinRound();
    }

    private void MarkUnavailable(Exception ex)
    {
        var reason = ex is TimeoutException ? $"no answer within {timeout.TotalSeconds:0.#} s" : ex.Message;
        if (Interlocked.CompareExchange(ref outage, new Outage(Stopwatch.GetTimestamp(), reason), null) is null)
        {
            Interlocked.Exchange(ref lastProbe, Stopwatch.GetTimestamp());
            LogUnavailable(logger, reason, ex);
        }
    }

    private void MarkAvailable()
    {
        if (outage is not null && Interlocked.Exchange(ref outage, null) is { } ended)
            LogAvailableAgain(logger, Stopwatch.GetElapsedTime(ended.Since).TotalSeconds);
    }

    // Busy, unreachable, shutting down or out of resources: worth trying again later.
    private static bool IsUnavailable(Exception ex) => ex switch
    {
        PostgresException pg => pg.SqlState[..2] is "08" or "53" or "57" or "58",
        NpgsqlException or OperationCanceledException or TimeoutException or IOException or System.Net.Sockets.SocketException => true,
        _ => false,
    };

    private static async Task Settle(Task work)
    {
        try
        {
            await work.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Its outcome has been handled; only its end matters here.
        }
    }

    private static void Forget(Task work) => _ = work.ContinueWith(t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);

    public async ValueTask DisposeAsync()
    {
        // Every accepted write is carried out before the store closes.
        closed = true;
        StartBatches();
        while (true)
        {
            lock (scheduling)
            {
                if (running.Count == 0 && writes.Count == 0)
                    break;
            }
            await Task.Delay(10).ConfigureAwait(false);
        }
        await dataSource.DisposeAsync().ConfigureAwait(false);
    }

    [LoggerMessage(Level = LogLevel.Error, Message = "A flag write failed")]
    private static partial void LogWriteFailed(ILogger logger, Exception ex);

    [LoggerMessage(Level = LogLevel.Error, Message = "The database does not answer ({Reason}): writes are refused and the flag list is served as last read until it answers again")]
    private static partial void LogUnavailable(ILogger logger, string reason, Exception ex);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The database answers again after {Seconds:0.0} s")]
    private static partial void LogAvailableAgain(ILogger logger, double seconds);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Old tombstones of deleted flags could not be purged")]
    private static partial void LogPurgeFailed(ILogger logger, Exception ex);

    /// <summary>The flags as of a database snapshot, and when they were fetched.</summary>
    private sealed record Known(FlagSet Flags, Snapshot Snapshot, DateTime DatabaseTime, long FetchedAt);

    /// <summary>What one fetch brought: every flag (full) or the changes its base could not see.</summary>
    private sealed record Fetched(Snapshot Snapshot, DateTime DatabaseTime, bool Full, List<FlagChange> Changes, long At);

    /// <summary>
    /// A database snapshot as text ("xmin:xmax:open,open,…"): it sees the transactions below xmax that were not open
    /// when it was taken.
    /// </summary>
    internal sealed record Snapshot(string Text, long Xmax, HashSet<long> Open)
    {
        public static Snapshot Parse(string text)
        {
            var parts = text.Split(':');
            if (parts.Length != 3)
                throw new FormatException("Not a database snapshot: " + text);
            var open = parts[2].Length == 0 ? [] : parts[2].Split(',').Select(x => long.Parse(x, CultureInfo.InvariantCulture)).ToHashSet();
            return new Snapshot(text, long.Parse(parts[1], CultureInfo.InvariantCulture), open);
        }

        /// <summary>Whether the other snapshot sees everything this one sees (it was taken at the same time or later).</summary>
        public bool IsSeenBy(Snapshot other) => other.Xmax >= Xmax && other.Open.Where(x => x < Xmax).All(Open.Contains);
    }

    private sealed record Outage(long Since, string Reason);

    /// <summary>One fetch for the reads that joined it.</summary>
    private sealed class Round
    {
        public TaskCompletionSource<FlagView> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
