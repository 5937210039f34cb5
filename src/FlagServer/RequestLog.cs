using System.Diagnostics;

namespace Tervalor.FlagServer;

/// <summary>One structured line per request. The query string is never logged: it may carry the administrator password.</summary>
internal sealed partial class RequestLog(RequestDelegate next, ILogger<RequestLog> logger)
{
    private static readonly object QuietKey = new();

    /// <summary>Leaves this request out of the log (its endpoint reports it in a summary instead).</summary>
    public static void Quiet(HttpContext context) => context.Items[QuietKey] = true;

    public async Task InvokeAsync(HttpContext context)
    {
        var start = Stopwatch.GetTimestamp();
        context.Response.Headers.XContentTypeOptions = "nosniff";
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (Exception) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away (closed or reset its connection) before it was answered: nobody is left to
            // tell, and it was no fault of the server.
            LogAbandoned(logger, context.Request.Method, PathOf(context), Stopwatch.GetElapsedTime(start).TotalMilliseconds, ClientOf(context));
            return;
        }
        catch (Exception) when (Log(context, start, StatusCodes.Status500InternalServerError))
        {
            throw;
        }
        if (context.RequestAborted.IsCancellationRequested && !context.Response.HasStarted)
            LogAbandoned(logger, context.Request.Method, PathOf(context), Stopwatch.GetElapsedTime(start).TotalMilliseconds, ClientOf(context));
        else if (!context.Items.ContainsKey(QuietKey))
            Log(context, start, context.Response.StatusCode);
    }

    private bool Log(HttpContext context, long start, int status)
    {
        LogRequest(logger, context.Request.Method, PathOf(context), status, Stopwatch.GetElapsedTime(start).TotalMilliseconds, ClientOf(context));
        return false;
    }

    private static string PathOf(HttpContext context) => context.Request.PathBase.Add(context.Request.Path).ToString();

    private static string ClientOf(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "-";

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} answered {StatusCode} in {ElapsedMs:0.0} ms for {Client}")]
    private static partial void LogRequest(ILogger logger, string method, string path, int statusCode, double elapsedMs, string client);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} abandoned by the client after {ElapsedMs:0.0} ms for {Client}")]
    private static partial void LogAbandoned(ILogger logger, string method, string path, double elapsedMs, string client);
}
