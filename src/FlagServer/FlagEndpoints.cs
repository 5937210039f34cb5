/*
 * Turns HTTP requests into calls on the flag store and turns the outcomes into plain text, JSON or
 * error statuses. Map wires the routes once; the flag routes form a group behind a filter that
 * converts an unavailable store into a 503, while the settings route stays outside it. The
 * handlers that take a form read and check it first, so bad input is answered before the store is
 * touched. Deleting everything takes no form and goes through AdminGuard instead, whose verdict
 * decides between a refusal and the deletion.
 */
using System.Globalization;
using System.Net.Http.Headers;
using Tervalor.FlagServer.Storage;

namespace Tervalor.FlagServer;

/// <summary>The six endpoints of the world-war protocol and the remote settings.</summary>
internal static partial class FlagEndpoints
{
    private const string JsonType = "application/json; charset=utf-8";
    private const string TextType = "text/plain; charset=utf-8";

    /// <summary>Seconds a client is asked to wait before trying again while the database does not answer.</summary>
    public const int RetryAfterSeconds = 5;

    /// <summary>
    /// The prefix must end with a slash: the group drops it because its routes bring their own, but
    /// the settings route is joined on directly. With "/war/" the results are "/war/InsertFlag.php"
    /// and "/war/RemoteSettings.json".
    /// </summary>
    public static void Map(WebApplication app, string prefix)
    {
        var flags = app.MapGroup(prefix.TrimEnd('/'));
        // Applies to the routes mapped on this group. The settings route is mapped on app because
        // it reads no flags and has to answer even while the database does not.
        flags.AddEndpointFilter(RefuseWhileUnavailable);
        flags.MapPost("/InsertFlag.php", InsertAsync);
        flags.MapPost("/SelectFlag.php", SelectAsync);
        flags.MapGet("/SelectAllFlags.php", SelectAllAsync);
        flags.MapPost("/UpdateFlag.php", UpdateAsync);
        flags.MapPost("/DeleteFlag.php", DeleteAsync);
        flags.MapGet("/DeleteAllFlags.php", DeleteAllAsync);
        app.MapGet(prefix + "RemoteSettings.json", RemoteSettingsAnswer);
    }

    // A database that does not answer is the server's trouble, not the client's: 503 and when to come back.
    private static async ValueTask<object?> RefuseWhileUnavailable(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        try
        {
            // The await has to stay inside the try: returning the task unawaited would let a
            // failure that comes after the handler's first suspension escape the catch. Results
            // run after the filter has returned, so only the handler's own work is covered here.
            return await next(context).ConfigureAwait(false);
        }
        catch (StoreUnavailableException ex)
        {
            context.HttpContext.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
            return Results.Text("The flag database does not answer; try again later. " + ex.Message, TextType, statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    private static async Task<IResult> InsertAsync(HttpContext context, IFlagStore store, FlagValidator validator)
    {
        (var form, var failure) = await ReadFormAsync(context).ConfigureAwait(false);
        // ReadFormAsync fills exactly one half of its pair, so failure is not null here.
        if (form is null)
            return failure!;
        var fields = validator.Read(form, out var error);
        if (fields is null)
            return BadRequest(error!);
        var id = await store.InsertAsync(fields, context.RequestAborted).ConfigureAwait(false);
        return Text($"Flag {id} inserted");
    }

    private static async Task<IResult> SelectAsync(HttpContext context, IFlagStore store)
    {
        (var form, var failure) = await ReadFormAsync(context).ConfigureAwait(false);
        if (form is null)
            return failure!;
        if (!FlagValidator.TryReadId(form, out var id, out var error))
            return BadRequest(error!);
        var view = await store.ReadAsync(context.RequestAborted).ConfigureAwait(false);
        // Set before the lookup so that a 404 from an old view carries the age as well; the flag
        // may have been added since.
        MarkStale(context, view);
        var flag = view.Flags.Find(id);
        return flag is null ? NotFound(id) : Results.Bytes(flag, JsonType);
    }

    private static async Task<IResult> SelectAllAsync(HttpContext context, IFlagStore store, FlagListAnswers answers)
    {
        var view = await store.ReadAsync(context.RequestAborted).ConfigureAwait(false);
        // The result object is given the view's age itself, so MarkStale is not called here.
        return new FlagListResult(answers.For(view.Flags), answers, view.StaleFor);
    }

    private static void MarkStale(HttpContext context, FlagView view)
    {
        // No age means no header. The cast drops the fraction, so 12.9 seconds is sent as 12.
        if (view.StaleFor is { } age)
            context.Response.Headers[FlagListResult.StaleHeader] = ((long)age.TotalSeconds).ToString(CultureInfo.InvariantCulture);
    }

    private static async Task<IResult> UpdateAsync(HttpContext context, IFlagStore store, FlagValidator validator)
    {
        (var form, var failure) = await ReadFormAsync(context).ConfigureAwait(false);
        if (form is null)
            return failure!;
        // The id is checked before the other fields, so a form wrong in both gets the message
        // about the id.
        if (!FlagValidator.TryReadId(form, out var id, out var error))
            return BadRequest(error!);
        var fields = validator.Read(form, out error);
        if (fields is null)
            return BadRequest(error!);
        var found = await store.UpdateAsync(id, fields, context.RequestAborted).ConfigureAwait(false);
        // The store's false means that no flag had this id, which becomes a 404.
        return found ? Text($"Flag {id} updated") : NotFound(id);
    }

    private static async Task<IResult> DeleteAsync(HttpContext context, IFlagStore store)
    {
        (var form, var failure) = await ReadFormAsync(context).ConfigureAwait(false);
        if (form is null)
            return failure!;
        if (!FlagValidator.TryReadId(form, out var id, out var error))
            return BadRequest(error!);
        var found = await store.DeleteAsync(id, context.RequestAborted).ConfigureAwait(false);
        return found ? Text($"Flag {id} deleted") : NotFound(id);
    }

    private static async Task<IResult> DeleteAllAsync(HttpContext context, IFlagStore store, AdminGuard guard, ILogger<AdminGuard> logger)
    {
        var offered = context.Request.Query["password"];
        // A repeated password is turned away before the guard sees it, so it does not count as a
        // wrong attempt.
        if (offered.Count > 1)
            return BadRequest("password is given more than once");
        // A missing password is passed as null, which the guard hashes as empty text and counts
        // like another wrong guess. Each refusal returns from the switch; only Accepted falls
        // through to the deletion.
        switch (guard.Check(context.Connection.RemoteIpAddress, offered.Count == 1 ? offered[0] : null))
        {
            case AdminCheck.NotConfigured:
                return Results.Text("Deleting all flags is switched off on this server", TextType, statusCode: StatusCodes.Status403Forbidden);
            // The guard's count leaves out the present refusal, hence the + 1: after 7 silent
            // refusals the next line says 8, unless the guard's timer has already reported those
            // 7.
            case AdminCheck.Throttled:
                // A client that keeps guessing gets one line per address and interval, not one per guess.
                if (guard.ReportRefusal(context.Connection.RemoteIpAddress, out var unreported))
                    LogThrottled(logger, unreported + 1, context.Connection.RemoteIpAddress?.ToString() ?? "-", AdminGuard.RefusalReportSeconds);
                else
                    RequestLog.Quiet(context);
                return Results.Text("Too many wrong passwords; try again later", TextType, statusCode: StatusCodes.Status429TooManyRequests);
            case AdminCheck.Wrong:
                LogWrongPassword(logger, context.Connection.RemoteIpAddress?.ToString() ?? "-");
                return Results.Text("Wrong password", TextType, statusCode: StatusCodes.Status401Unauthorized);
        }
        var count = await store.DeleteAllAsync(context.RequestAborted).ConfigureAwait(false);
        // Logged once the store has returned, so a deletion that throws leaves no such line.
        LogDeletedAll(logger, count, context.Connection.RemoteIpAddress?.ToString() ?? "-");
        return Text($"{count} flags deleted");
    }

    private static IResult RemoteSettingsAnswer(RemoteSettings settings, ILogger<RemoteSettings> logger)
    {
        byte[]? body;
        try
        {
            body = settings.Read();
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            // The game keeps its cached or default values; the operator finds the reason in the log.
            LogBadSettings(logger, ex);
            return Results.Text("The remote settings cannot be read", TextType, statusCode: StatusCodes.Status503ServiceUnavailable);
        }
        // Null means there are no settings to serve, a 404, as distinct from settings that exist
        // but fail to load, a 503.
        return body is null ? Results.Text("No remote settings", TextType, statusCode: StatusCodes.Status404NotFound) : Results.Bytes(body, JsonType);
    }

    /// <summary>
    /// Returns either the form or the finished error answer, never both. Media type and charset are
    /// checked before the body is read.
    /// </summary>
    private static async Task<(IFormCollection? Form, IResult? Failure)> ReadFormAsync(HttpContext context)
    {
        var request = context.Request;
        // A missing or malformed Content-Type fails to parse and is refused too.
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !string.Equals(type.MediaType, "application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            return (null, BadRequest("the body must be application/x-www-form-urlencoded"));
        }

        // A form that names no charset passes, and quotes are trimmed so that charset="utf-8" is
        // accepted.
        if (type.CharSet is { Length: > 0 } charset && !string.Equals(charset.Trim('"'), "utf-8", StringComparison.OrdinalIgnoreCase))
            return (null, BadRequest("the form must be UTF-8"));
        // Sized for the body it announces (the server's limit still applies), so a form is copied once.
        var body = new MemoryStream(request.ContentLength is > 0 and <= 65536 ? (int)request.ContentLength.Value : 256);
        try
        {
            // The server's body size limit applies while copying.
            await request.Body.CopyToAsync(body, context.RequestAborted).ConfigureAwait(false);
        }
        catch (BadHttpRequestException ex)
        {
            // The exception's own status is passed on; only 413 gets a specific text.
            return (null, Results.Text(ex.StatusCode == StatusCodes.Status413PayloadTooLarge ? "the form is too large" : "Bad request body", TextType, statusCode: ex.StatusCode));
        }
        // GetBuffer exposes the whole backing array without copying, so it is cut to the written
        // length: a 20-byte body in a 256-byte buffer would otherwise bring 236 unused bytes into
        // the parser.
        var fields = StrictForm.Parse(body.GetBuffer().AsSpan(0, (int)body.Length), out var error);
        return fields is null ? (null, BadRequest(error!)) : (new FormCollection(fields), null);
    }

    private static IResult Text(string text) => Results.Text(text, TextType);

    private static IResult BadRequest(string error) => Results.Text(error, TextType, statusCode: StatusCodes.Status400BadRequest);

    private static IResult NotFound(long id) => Results.Text($"There is no flag {id}", TextType, statusCode: StatusCodes.Status404NotFound);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Wrong administrator password from {Client}")]
    private static partial void LogWrongPassword(ILogger logger, string client);

    /// <summary>
    /// Internal because AdminGuard's timer writes the same line for refusals still pending when an
    /// interval ends.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Administrator password refused {Count} times from {Client} since the last such line: locked out after too many wrong ones (at most one such line per {Interval} s)")]
    internal static partial void LogThrottled(ILogger logger, long count, string client, int interval);

    [LoggerMessage(Level = LogLevel.Warning, Message = "All {Count} flags deleted by the administrator from {Client}")]
    private static partial void LogDeletedAll(ILogger logger, long count, string client);

    [LoggerMessage(Level = LogLevel.Error, Message = "The remote settings file cannot be served")]
    private static partial void LogBadSettings(ILogger logger, Exception ex);
}
