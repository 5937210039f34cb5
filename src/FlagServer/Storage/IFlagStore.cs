namespace Tervalor.FlagServer.Storage;

/// <summary>Where flags live. Every write is durable when its task completes.</summary>
internal interface IFlagStore : IAsyncDisposable
{
    Task InitializeAsync(CancellationToken ct);

    Task<long> InsertAsync(FlagFields fields, CancellationToken ct);

    Task<FlagRecord?> SelectAsync(long id, CancellationToken ct);

    /// <summary>The answer of "SelectAllFlags.php" as UTF-8 bytes, or null when there are no flags.</summary>
    Task<byte[]?> SelectAllJsonAsync(CancellationToken ct);

    Task<bool> UpdateAsync(long id, FlagFields fields, CancellationToken ct);

    Task<bool> DeleteAsync(long id, CancellationToken ct);

    Task<long> DeleteAllAsync(CancellationToken ct);

    Task PingAsync(CancellationToken ct);
}
