namespace Tervalor.Game;

/// <summary>How a request goes to the flag server.</summary>
public enum FlagServerMethod
{
    Get,
    Post,
}

/// <summary>
/// One request to the flag server: the endpoint's name (appended to the base URL) and its fields, the form of a
/// POST or the query of a GET, in the order they are sent.
/// </summary>
public sealed record FlagServerRequest(FlagServerMethod Method, string Endpoint, IReadOnlyList<KeyValuePair<string, string>> Fields)
{
    public const string InsertFlag = "InsertFlag.php";
    public const string SelectFlag = "SelectFlag.php";
    public const string SelectAllFlags = "SelectAllFlags.php";
    public const string UpdateFlag = "UpdateFlag.php";
    public const string DeleteFlag = "DeleteFlag.php";
    public const string DeleteAllFlags = "DeleteAllFlags.php";

    /// <summary>The game's remote settings, kept by the same server.</summary>
    public const string RemoteSettings = "RemoteSettings.json";

    /// <summary>Answers whenever the server runs (503 while its database does not).</summary>
    public const string Health = "health";

    public static FlagServerRequest Get(string endpoint, params KeyValuePair<string, string>[] query) => new(FlagServerMethod.Get, endpoint, query);

    public static FlagServerRequest Post(string endpoint, params KeyValuePair<string, string>[] form) => new(FlagServerMethod.Post, endpoint, form);

    /// <summary>The value of a field, or null when it is not sent.</summary>
    public string? Field(string name)
    {
        foreach (var (key, value) in Fields)
        {
            if (string.Equals(key, name, StringComparison.Ordinal))
            {
                return value;
            }
        }

        return null;
    }

    /// <summary>Never the fields: the delete-all password is one of them.</summary>
    public override string ToString() => $"{(Method == FlagServerMethod.Get ? "GET" : "POST")} {Endpoint}";
}

/// <summary>What came back from one request: the body on success, else the transport's or the status line's error.</summary>
public sealed record FlagServerAnswer
{
    /// <summary>The server answered with a success status.</summary>
    public bool Succeeded { get; init; }

    /// <summary>The body of the answer (also of an error status); "" without one.</summary>
    public string Text { get; init; } = "";

    /// <summary>Why the request failed ("" after a success): the transport's description or the status line.</summary>
    public string Error { get; init; } = "";

    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public int Status { get; init; }

    /// <summary>The flag list had not changed since the last one fetched; <see cref="Text"/> is that kept list.</summary>
    public bool Unchanged { get; init; }

    /// <summary>Seconds since the server last read its database, when it answered from older data.</summary>
    public int? StaleSeconds { get; init; }

    public static FlagServerAnswer Ok(string text, int status = 200) => new() { Succeeded = true, Text = text ?? "", Status = status };

    public static FlagServerAnswer Failed(string error, int status = 0, string text = "") =>
        new() { Succeeded = false, Error = error ?? "", Status = status, Text = text ?? "" };
}

/// <summary>
/// The flag server as the game sees it. Each request is sent once and never retried; the task never fails: every
/// problem (no server, refused connection, time-out, error status) comes back as a failed answer. Tasks may complete
/// on any thread; the game waits for them in routines, so their outcome is looked at on the main thread.
/// </summary>
public interface IFlagServerClient
{
    /// <summary>The base URL the endpoints are appended to ("" while it is not known yet).</summary>
    string BaseUrl { get; }

    /// <summary>Sends one request. <paramref name="cancellation"/> abandons it (the answer is then a failure).</summary>
    Task<FlagServerAnswer> SendAsync(FlagServerRequest request, CancellationToken cancellation = default);
}

/// <summary>The client of a run without a flag server: every request fails at once with the reason.</summary>
public sealed class NoFlagServer(string reason) : IFlagServerClient
{
    public const string NotConfigured = "No flag server is configured";

    public static NoFlagServer Instance { get; } = new(NotConfigured);

    public string Reason { get; } = reason;

    public string BaseUrl => "";

    public Task<FlagServerAnswer> SendAsync(FlagServerRequest request, CancellationToken cancellation = default) =>
        Task.FromResult(FlagServerAnswer.Failed(Reason));
}
