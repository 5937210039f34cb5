using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Tervalor.Game;

/// <summary>
/// The flag server over HTTP: one <see cref="HttpClient"/> for the whole run, a time-out on every request, never a
/// retry. The flag list is asked for compressed (gzip or Brotli) and with the entity tag of the last list received,
/// so an unchanged map costs only the headers; the kept list is then handed out again. With a folder to keep it in
/// (<see cref="ListCacheFolder"/>), the last list outlives the run, so the first map of the next run is free too.
/// </summary>
public sealed class HttpFlagServerClient : IFlagServerClient, IDisposable
{
    /// <summary>The time-out when the settings give none.</summary>
    public const double DefaultTimeoutSeconds = 5;

    /// <summary>Answers larger than this are refused (10,000 flags are about 2 MB).</summary>
    public const int MaxAnswerBytes = 64 * 1024 * 1024;

    /// <summary>The header with the age of a list the server could not refresh from its database.</summary>
    public const string StaleHeader = "X-Flags-Stale";

    private readonly Task<Uri> baseUrl;
    private readonly HttpClient http;
    private readonly object gate = new();
    private string? listTag;
    private string? listText;
    private int disposed;
    private int cacheRead;

    /// <summary>The file of the kept flag list in <see cref="ListCacheFolder"/>.</summary>
    public const string ListCacheFileName = "flag-list.cache";

    /// <summary>Where the last flag list is kept between runs (the data folder); null: in memory only.</summary>
    public string? ListCacheFolder { get; init; }

    /// <summary>A client of the server at <paramref name="baseUrl"/> (see <see cref="TryParseBaseUrl"/>).</summary>
    public HttpFlagServerClient(Uri baseUrl, TimeSpan timeout, HttpMessageHandler? handler = null)
        : this(Task.FromResult(baseUrl ?? throw new ArgumentNullException(nameof(baseUrl))), timeout, handler)
    {
    }

    /// <summary>
    /// A client of a server whose address is known later (an embedded server still starting): requests wait for
    /// it, within their time-out; a faulted task fails every request with its reason.
    /// </summary>
    public HttpFlagServerClient(Task<Uri> baseUrl, TimeSpan timeout, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(baseUrl);
        if (!(timeout > TimeSpan.Zero))
        {
            throw new ArgumentOutOfRangeException(nameof(timeout), timeout, "The time-out must be above zero.");
        }

        this.baseUrl = baseUrl;
        Timeout = timeout;
        handler ??= new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Brotli,
            // Well under the server's keep-alive, so a request rarely meets a connection the server is closing
            // (the one case in which the transport itself sends a request again).
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(20),
            ConnectTimeout = timeout,
            AllowAutoRedirect = false,
        };
        http = new HttpClient(handler)
        {
            // Each request has its own time-out below; this one only must not cut it shorter.
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
    }

    /// <summary>The longest a request may take, connection included.</summary>
    public TimeSpan Timeout { get; }

    public string BaseUrl => baseUrl.IsCompletedSuccessfully ? baseUrl.Result.ToString() : "";

    /// <summary>
    /// Reads a base URL setting: an absolute http or https address without query or fragment; plain http only to
    /// this computer (loopback), since the delete-all password travels in the query. A missing final "/" is added.
    /// </summary>
    public static bool TryParseBaseUrl(string? text, out Uri? url, out string? problem)
    {
        url = null;
        problem = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "no address is set";
            return false;
        }

        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var parsed) ||
            (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps))
        {
            problem = $"\"{text}\" is not an http:// or https:// address";
            return false;
        }

        if (parsed.Query.Length > 0 || parsed.Fragment.Length > 0 || parsed.UserInfo.Length > 0)
        {
            problem = $"\"{text}\" must not carry a query, a fragment or a user name";
            return false;
        }

        if (parsed.Scheme == Uri.UriSchemeHttp && !parsed.IsLoopback)
        {
            problem = $"\"{text}\" uses plain http:// to another computer; the flag server must be reached over https://";
            return false;
        }

        url = parsed.AbsolutePath.EndsWith('/') ? parsed : new Uri(parsed + "/");
        return true;
    }

    public async Task<FlagServerAnswer> SendAsync(FlagServerRequest request, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (Volatile.Read(ref disposed) != 0)
        {
            return FlagServerAnswer.Failed("The flag server client is closed");
        }

        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        limit.CancelAfter(Timeout);
        try
        {
            Uri root;
            try
            {
                root = await baseUrl.WaitAsync(limit.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                return FlagServerAnswer.Failed("The flag server is not available: " + e.GetBaseException().Message);
            }

            using var message = Build(root, request);
            var isList = request.Method == FlagServerMethod.Get && request.Endpoint == FlagServerRequest.SelectAllFlags;
            string? keptTag = null;
            string? keptText = null;
            if (isList)
            {
                ReadKeptList(root);
                lock (gate)
                {
                    (keptTag, keptText) = (listTag, listText);
                }

                if (keptTag != null && EntityTagHeaderValue.TryParse(keptTag, out var tag))
                {
                    message.Headers.IfNoneMatch.Add(tag);
                }
            }

            using var response = await http.SendAsync(message, HttpCompletionOption.ResponseContentRead, limit.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            int? stale = response.Headers.TryGetValues(StaleHeader, out var values) &&
                int.TryParse(values.FirstOrDefault(), NumberStyles.None, CultureInfo.InvariantCulture, out var s)
                ? s
                : null;

            if (isList && response.StatusCode == HttpStatusCode.NotModified && keptText != null)
            {
                return FlagServerAnswer.Ok(keptText, status) with { Unchanged = true, StaleSeconds = stale };
            }

            if (!response.IsSuccessStatusCode)
            {
                return FlagServerAnswer.Failed(StatusLine(response), status, text);
            }

            if (isList)
            {
                var newTag = response.Headers.ETag?.ToString();
                lock (gate)
                {
                    (listTag, listText) = newTag != null ? (newTag, text) : (null, null);
                }

                KeepList(root, newTag, text);
            }

            return FlagServerAnswer.Ok(text, status) with { StaleSeconds = stale };
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            return FlagServerAnswer.Failed("The request was abandoned");
        }
        catch (OperationCanceledException)
        {
            return FlagServerAnswer.Failed(string.Create(CultureInfo.InvariantCulture,
                $"The flag server did not answer within {Timeout.TotalSeconds:0.#} s"));
        }
        catch (HttpRequestException e)
        {
            return FlagServerAnswer.Failed(Describe(e));
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or DecoderFallbackException or ObjectDisposedException)
        {
            return FlagServerAnswer.Failed(e.Message);
        }
    }

    // The kept list: its server's address on the first line, its tag on the second, then the list as received.
    private string? CachePath => ListCacheFolder == null ? null : Path.Combine(ListCacheFolder, ListCacheFileName);

    private void ReadKeptList(Uri root)
    {
        if (CachePath is not { } path || Interlocked.Exchange(ref cacheRead, 1) != 0)
        {
            return;
        }

        try
        {
            if (!File.Exists(path))
            {
                return;
            }

            var text = File.ReadAllText(path);
            var first = text.IndexOf('\n', StringComparison.Ordinal);
            var second = first < 0 ? -1 : text.IndexOf('\n', first + 1);
            if (second < 0 || text[..first] != root.ToString())
            {
                return;
            }

            lock (gate)
            {
                if (listTag == null)
                {
                    (listTag, listText) = (text[(first + 1)..second], text[(second + 1)..]);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the kept list the map is simply downloaded again.
        }
    }

    private void KeepList(Uri root, string? tag, string text)
    {
        if (CachePath is not { } path)
        {
            return;
        }

        var temporary = path + "." + Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture) + ".new";
        try
        {
            if (tag == null)
            {
                File.Delete(path);
                return;
            }

            Directory.CreateDirectory(ListCacheFolder!);
            File.WriteAllText(temporary, root + "\n" + tag + "\n" + text);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A list not kept costs one download next run.
        }
    }

    private static HttpRequestMessage Build(Uri root, FlagServerRequest request)
    {
        var address = new Uri(root, request.Endpoint);
        if (request.Method == FlagServerMethod.Get)
        {
            if (request.Fields.Count > 0)
            {
                var query = string.Join('&', request.Fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value ?? "")));
                address = new UriBuilder(address) { Query = query }.Uri;
            }

            return new HttpRequestMessage(HttpMethod.Get, address);
        }

        return new HttpRequestMessage(HttpMethod.Post, address)
        {
            Content = new FormUrlEncodedContent(request.Fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value ?? ""))),
        };
    }

    /// <summary>"HTTP/1.1 500 Internal Server Error", and when the server says so, when to come back.</summary>
    private static string StatusLine(HttpResponseMessage response)
    {
        var reason = string.IsNullOrEmpty(response.ReasonPhrase) ? response.StatusCode.ToString() : response.ReasonPhrase;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode} {reason}");
        if (response.Headers.RetryAfter?.Delta is { } delta)
        {
            line += string.Create(CultureInfo.InvariantCulture, $" (the server asks to come back in {delta.TotalSeconds:0} s)");
        }

        return line;
    }

    // The transport's message, with the socket's reason when it has one ("Connection refused").
    private static string Describe(HttpRequestException e) =>
        e.InnerException is System.Net.Sockets.SocketException s && !e.Message.Contains(s.Message, StringComparison.Ordinal)
            ? e.Message + " (" + s.Message + ")"
            : e.Message;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 0)
        {
            http.Dispose();
        }
    }
}
