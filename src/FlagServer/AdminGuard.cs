using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Tervalor.FlagServer;

/// <summary>The outcome of an administrator password check.</summary>
internal enum AdminCheck
{
    Accepted,
    NotConfigured,
    Wrong,
    Throttled,
}

/// <summary>
/// Checks the administrator password. Six digits are only a million values, so each client address may get a few
/// wrong; then it is locked out for a while and even the right password is refused until the lockout ends. Refusals
/// of a locked-out address are reported once per interval, so a client guessing in a loop cannot flood the log.
/// </summary>
internal sealed class AdminGuard : IDisposable
{
    /// <summary>At most one log line per client address and this many seconds about refused guesses.</summary>
    public const int RefusalReportSeconds = 60;

    private const int MaxTrackedClients = 100_000;

    private readonly byte[]? passwordHash;
    private readonly int attempts;
    private readonly TimeSpan lockout;
    private readonly TimeProvider clock;
    private readonly ConcurrentDictionary<string, ClientState> clients = new(StringComparer.Ordinal);
    private readonly ILogger? logger;
    private readonly ITimer? reporter;

    public AdminGuard(FlagServerOptions options, ILogger? logger = null)
    {
        if (options.AdminPassword is { } password)
            passwordHash = SHA256.HashData(Encoding.UTF8.GetBytes(password));
        attempts = Math.Max(1, options.PasswordAttempts);
        lockout = TimeSpan.FromSeconds(Math.Max(1, options.PasswordLockoutSeconds));
        clock = options.TimeProvider;
        this.logger = logger;
        if (passwordHash is not null && logger is not null)
        {
            var every = TimeSpan.FromSeconds(RefusalReportSeconds);
            reporter = clock.CreateTimer(_ => ReportPending(), null, every, every);
        }
    }

    /// <summary>Whether the text is an acceptable administrator password setting.</summary>
    public static bool IsValidPassword(string password) => password.Length == 6 && password.All(char.IsAsciiDigit);

    public AdminCheck Check(IPAddress? client, string? offered)
    {
        if (passwordHash is null)
            return AdminCheck.NotConfigured;

        var now = clock.GetUtcNow();
        var key = ClientKey(client);
        var state = clients.GetOrAdd(key, _ => new ClientState());
        lock (state)
        {
            if (state.LockedUntil > now)
                return AdminCheck.Throttled;
            if (state.WindowStart + lockout <= now)
            {
                state.WindowStart = now;
                state.Failures = 0;
            }

            // Hashing first makes the comparison independent of the offered text's length.
            var offeredHash = SHA256.HashData(Encoding.UTF8.GetBytes(offered ?? ""));
            if (CryptographicOperations.FixedTimeEquals(offeredHash, passwordHash))
            {
                state.Failures = 0;
                return AdminCheck.Accepted;
            }

            state.Failures++;
            if (state.Failures >= attempts)
            {
                state.LockedUntil = now + lockout;
                state.Failures = 0;
                state.WindowStart = state.LockedUntil;
            }
        }
        if (clients.Count > MaxTrackedClients)
            Prune(now);
        return AdminCheck.Wrong;
    }

    /// <summary>
    /// Whether this refused guess gets a log line: the first from an address does, then one per interval, each
    /// with the number of refusals left unreported since the line before.
    /// </summary>
    public bool ReportRefusal(IPAddress? client, out long unreported)
    {
        var now = clock.GetUtcNow();
        var state = clients.GetOrAdd(ClientKey(client), _ => new ClientState());
        lock (state)
        {
            if (now >= state.NextReport)
            {
                unreported = state.Unreported;
                state.Unreported = 0;
                state.NextReport = now + TimeSpan.FromSeconds(RefusalReportSeconds);
                return true;
            }
            state.Unreported++;
            unreported = 0;
            return false;
        }
    }

    // Refusals that came after the last line of their interval are reported when the interval is over, even when
    // the client stopped guessing.
    private void ReportPending()
    {
        var now = clock.GetUtcNow();
        foreach (var entry in clients)
        {
            long pending;
            lock (entry.Value)
            {
                if (entry.Value.Unreported == 0 || now < entry.Value.NextReport)
                    continue;
                pending = entry.Value.Unreported;
                entry.Value.Unreported = 0;
                entry.Value.NextReport = now + TimeSpan.FromSeconds(RefusalReportSeconds);
            }
            FlagEndpoints.LogThrottled(logger!, pending, entry.Key, RefusalReportSeconds);
        }
    }

    public void Dispose() => reporter?.Dispose();

    // IPv6 clients usually own a whole /64, so it counts as one address.
    private static string ClientKey(IPAddress? address)
    {
        if (address is null)
            return "unknown";
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
        {
            var bytes = address.GetAddressBytes();
            Array.Clear(bytes, 8, 8);
            return new IPAddress(bytes).ToString() + "/64";
        }
        return address.ToString();
    }

    private void Prune(DateTimeOffset now)
    {
        foreach (var entry in clients)
        {
            bool stale;
            lock (entry.Value)
                stale = entry.Value.LockedUntil <= now && entry.Value.WindowStart + lockout <= now && entry.Value.Unreported == 0;
            if (stale)
                clients.TryRemove(entry);
        }
    }

    private sealed class ClientState
    {
        public DateTimeOffset WindowStart { get; set; } = DateTimeOffset.MinValue;
        public DateTimeOffset LockedUntil { get; set; } = DateTimeOffset.MinValue;
        public int Failures { get; set; }

        public DateTimeOffset NextReport { get; set; } = DateTimeOffset.MinValue;

        public long Unreported { get; set; }
    }
}
