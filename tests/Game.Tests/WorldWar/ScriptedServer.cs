/*
 * Accepts loopback connections in a background loop and serves each in a task of its own: read the
 * head, record it, read the body, ask Reply for a script, then wait, drop or answer. One token
 * stops the loop and the reads, delays and writes still under way. A connection carries a single
 * request.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tervalor.Game.Tests.WorldWar;

/// <summary>
/// A misbehaving web server on a loopback port: each request gets what <see cref="Reply"/> scripts for its path
/// (any status, headers and body, after any delay, or a connection dropped without an answer). It records the
/// request lines and headers it saw.
/// </summary>
public sealed class ScriptedServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system choose, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// The accept loop, kept so that DisposeAsync can wait for its end.
    /// </summary>
    private readonly Task accepting;

    /// <summary>
    /// Reply is set and the listener started before the loop begins, so the first request already
    /// finds a script and BaseUrl a real port.
    /// </summary>
    public ScriptedServer(Func<string, Script> reply)
    {
        Reply = reply;
        listener.Start();
        accepting = AcceptAsync();
    }

    /// <summary>What to answer a request for a path ("/SelectAllFlags.php").</summary>
    public sealed record Script(int Status, string Body = "", TimeSpan Delay = default, bool Drop = false, string Headers = "");

    /// <summary>
    /// Read anew for each request, so a test can swap it between two requests. It runs on the
    /// serving task, not on the test's own flow.
    /// </summary>
    public Func<string, Script> Reply { get; set; }

    public Uri BaseUrl => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");

    /// <summary>Each request's head (request line and headers), in arrival order.</summary>
    public ConcurrentQueue<string> Heads { get; } = new();

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                // Not awaited, so a delayed answer does not keep other connections waiting.
                // ServeAsync handles the expected failures itself.
                _ = ServeAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHeadAsync(stream);
                Heads.Enqueue(head);
                // The second word of the request line: "GET /SelectAllFlags.php HTTP/1.1" gives
                // "/SelectAllFlags.php".
                var path = head.Split(' ')[1];
                // Splitting at the first colon alone keeps values that contain colons whole. A
                // request without the header gives 0, and no body is read.
                var length = head.Split("\r\n").Select(l => l.Split(':', 2)).Where(p => p.Length == 2 && p[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                    .Select(p => int.Parse(p[1].Trim(), System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
                var body = new byte[length];
                // The body is taken in before answering, since closing a socket with unread data
                // can reset the connection and lose the answer.
                await stream.ReadExactlyAsync(body, stop.Token);
                var script = Reply(path.Split('?')[0]);
                if (script.Delay > TimeSpan.Zero)
                {
                    await Task.Delay(script.Delay, stop.Token);
                }

                // Leaving here closes the connection through the using block, after the full
                // request but without one byte of reply.
                if (script.Drop)
                {
                    return;
                }

                var content = Encoding.UTF8.GetBytes(script.Body);
                // The length counts UTF-8 bytes, not characters. Script.Headers must end each
                // header with a line break, because the one added after it forms the blank line
                // that ends the head.
                var answer = $"HTTP/1.1 {script.Status} {Reason(script.Status)}\r\nContent-Type: text/plain; charset=utf-8\r\n" +
                    $"Content-Length: {content.Length}\r\nConnection: close\r\n{script.Headers}\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(answer), stop.Token);
                await stream.WriteAsync(content, stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>
    /// These phrases reach the game's warnings, where tests compare them, so changing one breaks
    /// those tests.
    /// </summary>
    private static string Reason(int status) => status switch
    {
        200 => "OK",
        304 => "Not Modified",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };

    /// <summary>
    /// Reads byte by byte up to the blank line, so that nothing of the body is swallowed before
    /// ServeAsync reads it.
    /// </summary>
    private async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (!(bytes.Count >= 4 && bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n'))
        {
            // Zero bytes means that the client closed early. The exception ends this connection
            // quietly in ServeAsync, and no head is recorded.
            if (await stream.ReadAsync(one, stop.Token) == 0)
            {
                throw new IOException("closed before the request's head ended");
            }

            bytes.Add(one[0]);
        }

        return Encoding.ASCII.GetString([.. bytes]);
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling comes first to release the pending accept; the token source is disposed only
        // after the loop has ended, as the loop uses its token.
        await stop.CancelAsync();
        listener.Stop();
        await accepting;
        stop.Dispose();
    }
}
