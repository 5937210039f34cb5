/*
 * Starts what the flag server tests run on: a server over a fresh database, with a clock, a log
 * store, a protocol client and a stalling relay. A test calls ServerUnderTest.StartAsync, which
 * makes the database, starts the host and points an HttpClient at it; the Protocol helpers then
 * send forms through that client and read the answers. Options, Clock and Logs belong to the
 * ServerUnderTest and outlive a restart, while the running host and the client are replaced.
 * StallingProxy sits between server and PostgreSQL when its redirected connection string is used,
 * and a shared gate decides whether bytes pass. Disposal stops the server before its database is
 * dropped.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Reflection;
using Microsoft.Extensions.Logging;
using Npgsql;
using Xunit.Sdk;

namespace Tervalor.FlagServer.Tests;

/// <summary>
/// Theory rows carry this value into ServerUnderTest.StartAsync, so one test body runs against
/// either database.
/// </summary>
public enum StoreKind
{
    Sqlite,
    Postgres,
}

/// <summary>A theory row for PostgreSQL, skipped with a reason when no test server is configured.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class PostgresDataAttribute : DataAttribute
{
    /// <summary>
    /// Read in two places: here to decide on skipping, and in ServerUnderTest, which throws when it
    /// is unset. Both go through this constant, so they look at the same variable.
    /// </summary>
    public const string Variable = "TERVALOR_TEST_POSTGRES";

    /// <summary>
    /// The skip is decided as the attribute is built. With the variable set, Skip stays null and
    /// the row runs; unset and empty count the same.
    /// </summary>
    public PostgresDataAttribute(params object[] extra)
    {
        Extra = extra;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
            Skip = $"PostgreSQL tests need {Variable} (a connection string of a role that may create databases); .ci/run sets it.";
    }

    public object[] Extra { get; }

    /// <summary>
    /// The store kind comes first and the extra values follow, so the test's parameters must be in
    /// that order: [PostgresData(5)] gives the row (Postgres, 5).
    /// </summary>
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreKind.Postgres, .. Extra]];
}

/// <summary>A clock the tests move by hand.</summary>
public sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// Starts on the day that Protocol.Flag uses as its default CreateDate; keep the two in step.
    /// Time stands still between calls to Advance, so results don't depend on when the tests run.
    /// </summary>
    private DateTimeOffset now = new(2026, 12, 25, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}

/// <summary>Keeps every log line, its structured values and exceptions included.</summary>
public sealed class CapturingLoggerProvider : ILoggerProvider
{
    /// <summary>
    /// One queue is shared by the loggers of all categories, so lines stand in order of arrival. It
    /// is concurrent because the server may log from several threads at once.
    /// </summary>
    private readonly ConcurrentQueue<string> lines = new();

    /// <summary>
    /// A live view: lines logged later show up in it. Enumerating it while the server still logs is
    /// allowed and walks a snapshot.
    /// </summary>
    public IReadOnlyCollection<string> Lines => lines;

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, lines);

    /// <summary>
    /// Does nothing, so the lines can still be read after the host that used this provider has
    /// stopped.
    /// </summary>
    public void Dispose()
    {
    }

    private sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        /// <summary>
        /// Notes the scope's state when it opens, so that values held only in a scope can be found
        /// too. Returning null means that its end leaves no line.
        /// </summary>
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull
        {
            lines.Enqueue($"{category} scope: {state}");
            return null;
        }

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Log templates pass their arguments as key/value pairs. For "Saved {Id}" with 7 the
            // line holds both the text "Saved 7" and "Id=7" in the brackets. A state of another
            // type leaves the brackets empty.
            var values = state is IEnumerable<KeyValuePair<string, object?>> pairs ? string.Join(" ", pairs.Select(p => $"{p.Key}={p.Value}")) : "";
            lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} [{values}] {exception}");
        }
    }
}

/// <summary>
/// A real flag server on a loopback port over a real database (a fresh SQLite file or a fresh PostgreSQL database),
/// with a real HTTP client. Restartable on the same database.
/// </summary>
public sealed class ServerUnderTest : IAsyncDisposable
{
    /// <summary>
    /// The GUID gives each instance a folder of its own, so tests running side by side don't share
    /// a database or settings file.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tervalor-flags-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null for SQLite. StartAsync and DisposeAsync test this field to decide whether there is a
    /// database to create and drop.
    /// </summary>
    private readonly string? postgresDatabase;
    private readonly string? adminConnection;
    /// <summary>
    /// Null before the start and after StopAsync. BaseUrl, Store and Services dereference it, so
    /// they throw while the server is stopped.
    /// </summary>
    private RunningFlagServer? running;

    /// <summary>
    /// Only prepares folder and options; nothing listens until StartAsync goes on. Clock and Logs
    /// are property initializers, which run before this body, so the options can already refer to
    /// them.
    /// </summary>
    private ServerUnderTest(StoreKind kind, Action<FlagServerOptions>? configure)
    {
        Directory.CreateDirectory(folder);
        Options = new FlagServerOptions
        {
            Database = Path.Combine(folder, "flags.db"),
            RemoteSettingsFile = Path.Combine(folder, "remote-settings.json"),
            TimeProvider = Clock,
            ConfigureLogging = logging =>
            {
                logging.SetMinimumLevel(LogLevel.Trace);
                logging.AddProvider(Logs);
            },
        };
        if (kind == StoreKind.Postgres)
        {
            adminConnection = Environment.GetEnvironmentVariable(PostgresDataAttribute.Variable)
                ?? throw new InvalidOperationException(PostgresDataAttribute.Variable + " is not set");
            postgresDatabase = "tervalor_flags_" + Guid.NewGuid().ToString("N");
            // Keeps host, role and password of the administrator's string and swaps only the
            // database name, so the server connects to the test's own database.
            Options.Postgres = new NpgsqlConnectionStringBuilder(adminConnection) { Database = postgresDatabase, Pooling = true }.ToString();
        }
        // Runs last, so a test can override any option set above, the PostgreSQL string included.
        configure?.Invoke(Options);
    }

    public FlagServerOptions Options { get; }

    public ManualClock Clock { get; } = new();

    public CapturingLoggerProvider Logs { get; } = new();

    /// <summary>
    /// Replaced on each start. After RestartAsync read it again, since a reference taken earlier is
    /// to a disposed client.
    /// </summary>
    public HttpClient Client { get; private set; } = null!;

    public Uri BaseUrl => running!.BaseUrl;

    internal Storage.IFlagStore Store => (Storage.IFlagStore)running!.Services.GetService(typeof(Storage.IFlagStore))!;

    internal IServiceProvider Services => running!.Services;

    /// <summary>The administrator's connection string of the test's PostgreSQL server.</summary>
    public string? AdminConnection => adminConnection;

    public string Folder => folder;

    /// <summary>
    /// The database must exist before the server connects to it, hence the order. If either step
    /// fails the caller gets no object to dispose, so the cleanup is done here and the exception
    /// passed on.
    /// </summary>
    public static async Task<ServerUnderTest> StartAsync(StoreKind kind, Action<FlagServerOptions>? configure = null)
    {
        var server = new ServerUnderTest(kind, configure);
        try
        {
            if (server.postgresDatabase is not null)
                await server.AdminAsync($"CREATE DATABASE \"{server.postgresDatabase}\"");
            await server.StartServerAsync();
            return server;
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
    }

    private async Task StartServerAsync()
    {
        // The client takes its address from the running host, so it follows the server wherever
        // that listens after a restart.
        running = await FlagServerHost.StartAsync(Options);
        Client = new HttpClient { BaseAddress = running.BaseUrl };
    }

    /// <summary>
    /// Starts again with the same Options, so the database, clock and log store carry over, and
    /// Logs holds the lines of both runs.
    /// </summary>
    public async Task RestartAsync()
    {
        await StopAsync();
        await StartServerAsync();
    }

    public async Task StopAsync()
    {
        // May be null when the start failed, as DisposeAsync comes through here as well. Clearing
        // the running field afterwards makes a second stop harmless.
        Client?.Dispose();
        if (running is not null)
            await running.StopAsync();
        running = null;
    }

    /// <summary>
    /// Connects with the administrator's own string, not the test database, because PostgreSQL
    /// can't drop the database a session is connected to. Send one statement per call: CREATE and
    /// DROP DATABASE refuse to run in a transaction block.
    /// </summary>
    private async Task AdminAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(adminConnection);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        if (postgresDatabase is not null)
        {
            // Pooled connections stay open after the server stops and would block the drop.
            // Clearing the pools closes the idle ones, and FORCE ends sessions that remain. IF
            // EXISTS covers a start that failed before the database was made.
            NpgsqlConnection.ClearAllPools();
            await AdminAsync($"DROP DATABASE IF EXISTS \"{postgresDatabase}\" WITH (FORCE)");
        }
        // A file still held open leaves the folder in the temp directory instead of failing a test
        // that has passed.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Requests as the game sends them.</summary>
public static class Protocol
{
    /// <summary>
    /// The order counts: SelectAllAsync compares each flag's members with "FlagId" followed by this
    /// list, in sequence.
    /// </summary>
    public static readonly string[] Fields = ["FlagCountry", "FlagPosition", "OwnerName", "OwnerData", "CreateDate"];

    /// <summary>
    /// Builds a new dictionary per call, so a test may add to it, as an update does with "FlagId".
    /// </summary>
    public static Dictionary<string, string> Flag(string country = "Turkey", string position = "10.5 -4.25 0", string owner = "Ali",
        string army = "Soldier_Type1,Tank_Type3,,,,,,,,", string date = "25.12.2026") => new()
        {
            ["FlagCountry"] = country,
            ["FlagPosition"] = position,
            ["OwnerName"] = owner,
            ["OwnerData"] = army,
            ["CreateDate"] = date,
        };

    /// <summary>
    /// Sends the pairs URL-encoded: the position "10.5 -4.25 0" travels as "10.5+-4.25+0".
    /// </summary>
    public static Task<HttpResponseMessage> PostAsync(this HttpClient client, string endpoint, IEnumerable<KeyValuePair<string, string>> form) =>
        client.PostAsync(endpoint, new FormUrlEncodedContent(form));

    /// <summary>
    /// Takes the first run of digits in the answer as the new id, whatever text surrounds it. An
    /// answer without digits makes the parse throw, which fails the test.
    /// </summary>
    public static async Task<long> InsertAsync(this HttpClient client, Dictionary<string, string> flag)
    {
        using var response = await client.PostAsync("InsertFlag.php", flag);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"insert answered {(int)response.StatusCode}: {body}");
        return long.Parse(System.Text.RegularExpressions.Regex.Match(body, "[0-9]+").Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Every flag the server lists, in its order; empty for "veriyok".</summary>
    public static async Task<List<Dictionary<string, string>>> SelectAllAsync(this HttpClient client)
    {
        using var response = await client.GetAsync("SelectAllFlags.php");
        var body = await response.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The marker for an empty list isn't JSON, so it has to be caught before parsing.
        if (body == "veriyok")
            return [];
        using var document = System.Text.Json.JsonDocument.Parse(body);
        var flags = new List<Dictionary<string, string>>();
        foreach (var item in document.RootElement.EnumerateArray())
        {
            var flag = new Dictionary<string, string>();
            foreach (var member in item.EnumerateObject())
            {
                // Numbers must arrive as strings too, "FlagId" among them; this also rules out
                // null before GetString.
                Assert.Equal(System.Text.Json.JsonValueKind.String, member.Value.ValueKind);
                flag[member.Name] = member.Value.GetString()!;
            }
            Assert.Equal(["FlagId", .. Fields], flag.Keys);
            flags.Add(flag);
        }
        return flags;
    }

    /// <summary>
    /// For tests that need only the status: it awaits the request and disposes the response for
    /// them.
    /// </summary>
    public static async Task<HttpStatusCode> StatusAsync(this Task<HttpResponseMessage> request)
    {
        using var response = await request;
        return response.StatusCode;
    }
}

/// <summary>
/// A TCP relay between the flag server and PostgreSQL that can stop passing bytes on, as a database paused by
/// SIGSTOP does: connections stay open and new ones are accepted, but nothing comes back until it resumes, and what
/// was sent meanwhile is delivered then.
/// </summary>
public sealed class StallingProxy : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Port can report once the constructor has
    /// started the listener.
    /// </summary>
    private readonly System.Net.Sockets.TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly string upstreamHost;
    private readonly int upstreamPort;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Holds both ends of the relayed connections, so that DisposeAsync can close them.
    /// </summary>
    private readonly ConcurrentBag<System.Net.Sockets.TcpClient> sockets = [];
    private readonly Task acceptLoop;
    /// <summary>
    /// The gate: completed while bytes may pass, pending during a stall. Stall swaps the object
    /// while pumps run on other threads, so it is volatile and read afresh for each chunk.
    /// </summary>
    private volatile TaskCompletionSource flowing = Open();

    public StallingProxy(string upstreamHost, int upstreamPort)
    {
        this.upstreamHost = upstreamHost;
        this.upstreamPort = upstreamPort;
        listener.Start();
        acceptLoop = AcceptAsync();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>A connection string like the given one that goes through this relay.</summary>
    public string Redirect(string connectionString) =>
        new NpgsqlConnectionStringBuilder(connectionString) { Host = "127.0.0.1", Port = Port }.ToString();

    public static StallingProxy To(string connectionString)
    {
        var target = new NpgsqlConnectionStringBuilder(connectionString);
        return new StallingProxy(target.Host ?? "127.0.0.1", target.Port);
    }

    /// <summary>
    /// Stops chunks that reach the gate from now on; one already past it is still written.
    /// Continuations run asynchronously so that the pumps don't resume inside the caller of Resume.
    /// </summary>
    public void Stall() => flowing = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// The Try form makes this harmless when nothing is stalled, as when DisposeAsync calls it.
    /// </summary>
    public void Resume() => flowing.TrySetResult();

    private static TaskCompletionSource Open()
    {
        var open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        open.SetResult();
        return open;
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                sockets.Add(client);
                // Not awaited, so that further connections are accepted while this one is open.
                _ = RelayAsync(client);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or System.Net.Sockets.SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task RelayAsync(System.Net.Sockets.TcpClient client)
    {
        using var upstream = new System.Net.Sockets.TcpClient();
        try
        {
            // A connection accepted during a stall waits here before the database is contacted, so
            // the server sees an open socket that doesn't answer.
            await flowing.Task.WaitAsync(stop.Token);
            await upstream.ConnectAsync(upstreamHost, upstreamPort, stop.Token);
            sockets.Add(upstream);
            // When either direction ends, the relay does too. Disposing both sockets then makes
            // the other pump's pending read fail, and that pump swallows the error.
            await Task.WhenAny(PumpAsync(client.GetStream(), upstream.GetStream()), PumpAsync(upstream.GetStream(), client.GetStream()));
        }
        catch (Exception ex) when (ex is OperationCanceledException or IOException or System.Net.Sockets.SocketException or ObjectDisposedException)
        {
        }
        finally
        {
            client.Dispose();
        }
    }

    private async Task PumpAsync(Stream from, Stream to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await from.ReadAsync(buffer, stop.Token)) > 0)
            {
                // The wait lies between read and write, so a chunk taken during a stall is held
                // and delivered on resume. Of 40 KB sent meanwhile, at most 16 KB sit in this
                // buffer; the rest waits in the sockets.
                await flowing.Task.WaitAsync(stop.Token);
                await to.WriteAsync(buffer.AsMemory(0, read), stop.Token);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or IOException or System.Net.Sockets.SocketException or ObjectDisposedException)
        {
        }
    }

    /// <summary>
    /// Cancelling and closing the listener end the accept loop, which is awaited before the token
    /// source is disposed because the loop uses its token.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Resume();
        await stop.CancelAsync();
        listener.Stop();
        foreach (var socket in sockets)
            socket.Dispose();
        await acceptLoop;
        stop.Dispose();
    }
}

/// <summary>
/// What the game does to the answer of "SelectAllFlags.php" before it places flags, with the game's own code: every
/// character outside U+0020 … U+007E is removed, then the array is wrapped as {"Items": …} and read by member name
/// into the game's flag records.
/// </summary>
public static class GameCleaning
{
    public static string CleanString(string input) => Game.MySQLManager.CleanString(input);

    /// <summary>
    /// Wraps the array with FixJson before parsing. The keys match those of SelectAllAsync, so the
    /// two results can be compared directly.
    /// </summary>
    public static List<Dictionary<string, string>> ReadFlags(string cleaned) =>
        [.. Game.MySQLManager.JsonHelper.FromJson<Game.MySQLManager.FlagObject>(Game.MySQLManager.JsonHelper.FixJson(cleaned))
            .Select(f => new Dictionary<string, string>
            {
                ["FlagId"] = f!.FlagId,
                ["FlagCountry"] = f.FlagCountry,
                ["FlagPosition"] = f.FlagPosition,
                ["OwnerName"] = f.OwnerName,
                ["OwnerData"] = f.OwnerData,
                ["CreateDate"] = f.CreateDate,
            })];
}
