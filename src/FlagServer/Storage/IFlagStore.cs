namespace Tervalor.FlagServer.Storage;

/// <summary>
/// Where flags live. Every write is durable when its task completes. A call that cannot reach the database within
/// the store's time-out throws <see cref="StoreUnavailableException"/>.
/// </summary>
internal interface IFlagStore : IAsyncDisposable
{
    Task InitializeAsync(CancellationToken ct);

    Task<long> InsertAsync(FlagFields fields, CancellationToken ct);

    Task<bool> UpdateAsync(long id, FlagFields fields, CancellationToken ct);

    Task<bool> DeleteAsync(long id, CancellationToken ct);

    Task<long> DeleteAllAsync(CancellationToken ct);

    /// <summary>
    /// The flags as of a moment at or after this call, so every write answered before it is in them. While the
    /// database does not answer: the last flags read from it, marked stale.
    /// </summary>
    Task<FlagView> ReadAsync(CancellationToken ct);

    /// <summary>Checks that the database answers within the time-out.</summary>
    Task PingAsync(CancellationToken ct);
}

/// <summary>A consistent state of the flags; <paramref name="StaleFor"/> is set when it may be out of date.</summary>
internal sealed record FlagView(FlagSet Flags, TimeSpan? StaleFor);

/// <summary>The database did not answer in time or cannot be reached; the request may be tried again later.</summary>
internal sealed class StoreUnavailableException : Exception
{
    public StoreUnavailableException()
    {
    }

    public StoreUnavailableException(string message)
        : base(message)
    {
    }

    public StoreUnavailableException(string message, Exception? inner)
        : base(message, inner)
    {
    }
}
