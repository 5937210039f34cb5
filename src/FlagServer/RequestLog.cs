/*
 * Measures each request and logs it once, whether the rest of the pipeline returns or throws.
 * InvokeAsync calls Log on both paths and leaves exceptions to the outer layers.
 */
using System.Diagnostics;

namespace Tervalor.FlagServer;

/// <summary>One structured line per request. The query string is never logged: it may carry the administrator password.</summary>
internal sealed partial class RequestLog(RequestDelegate next, ILogger<RequestLog> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        long start = Stopwatch.GetTimestamp();
        // Set before the endpoint runs, because headers are fixed once the response has started.
        context.Response.Headers.XContentTypeOptions = "nosniff";
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (Exception) when (Log(context, start, StatusCodes.Status500InternalServerError))
        {
            // Not reached: Log returns false, so the filter logs the exception and lets it travel
            // on uncaught. The line says 500 because the response status may not be set yet.
            throw;
        }
        Log(context, start, context.Response.StatusCode);
    }

    /// <summary>
    /// The result exists only for the exception filter; returning true would make the catch block
    /// run.
    /// </summary>
    private bool Log(HttpContext context, long start, int status)
    {
        HttpRequest request = context.Request;
        LogRequest(logger, request.Method, request.PathBase.Add(request.Path).ToString(), status,
            Stopwatch.GetElapsedTime(start).TotalMilliseconds, context.Connection.RemoteIpAddress?.ToString() ?? "-");
        return false;
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} answered {StatusCode} in {ElapsedMs:0.0} ms for {Client}")]
    private static partial void LogRequest(ILogger logger, string method, string path, int statusCode, double elapsedMs, string client);
}
