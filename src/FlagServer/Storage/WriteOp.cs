namespace Tervalor.FlagServer.Storage;

internal enum WriteKind { Insert, Update, Delete, DeleteAll, Ping }

/// <summary>
/// A write waiting for its group commit. A request gives up on it after the time-out: if no batch has taken it
/// yet it is dropped and certainly not stored; once taken its outcome is up to the database.
/// </summary>
internal sealed class WriteOp(WriteKind kind, long id, FlagFields? fields)
{
    private const int Queued = 0;
    private const int Taken = 1;
    private const int Dropped = 2;

    private int state;

    public WriteKind Kind { get; } = kind;

    public long Id { get; } = id;

    public FlagFields? Fields { get; } = fields;

    public TaskCompletionSource<long> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Claims the write for a batch; false when its request has given up on it.</summary>
    public bool TryTake() => Interlocked.CompareExchange(ref state, Taken, Queued) == Queued;

    /// <summary>Waits for the write's commit, at most <paramref name="timeout"/>.</summary>
    public async Task<long> WaitAsync(TimeSpan timeout)
    {
        try
        {
            return await Done.Task.WaitAsync(timeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            if (Interlocked.CompareExchange(ref state, Dropped, Queued) == Queued)
                throw new StoreUnavailableException("The database did not take the write in time; it was not stored.");
            throw new StoreUnavailableException("The database did not confirm the write in time; it may or may not be stored.");
        }
    }
}
