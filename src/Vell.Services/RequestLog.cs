using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Vell.Services.Storage;

namespace Vell.Services;

/// <summary>How the standalone service writes its log to the console.</summary>
public enum LogFormat
{
    /// <summary>Nothing on the console (the game's own process, which keeps a log of its own).</summary>
    None,
    /// <summary>One readable line per entry.</summary>
    Console,
    /// <summary>One JSON object per line, for a log collector.</summary>
    Json,
}

/// <summary>
/// One line per request once it is answered: method, route, status, milliseconds and the request id. The
/// route is the endpoint's pattern, not the path, and neither headers nor the query are written: they carry
/// tokens, user ids and names. A request that throws is logged with its exception and answered 500.
/// </summary>
public sealed partial class RequestLog(RequestDelegate next, ILogger<RequestLog> log)
{
    public const string RequestIdHeader = "X-Request-Id";

    public async Task InvokeAsync(HttpContext context)
    {
        // A proxy's id carries on when it is short and plain; otherwise the server's own.
        if (context.Request.Headers[RequestIdHeader].ToString() is { Length: > 0 and <= 64 } given && given.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
            context.TraceIdentifier = given;
        context.Response.Headers[RequestIdHeader] = context.TraceIdentifier;
        long start = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        catch (StoreBusyException e) when (!context.Response.HasStarted)
        {
            // Not a fault: the pool is full. The caller tries again; the operator sees it counted and logged.
            string route = Route(context);
            Busy(log, context.Request.Method, route, context.TraceIdentifier, e.InnerException?.Message ?? "");
            context.Response.Clear();
            context.Response.Headers[RequestIdHeader] = context.TraceIdentifier;
            context.Response.Headers.RetryAfter = "1";
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            await context.Response.WriteAsJsonAsync(new { error = "The service is busy; try again shortly.", requestId = context.TraceIdentifier });
        }
        catch (Exception e) when (!context.RequestAborted.IsCancellationRequested)
        {
            string route = Route(context);
            Failed(log, context.Request.Method, route, context.TraceIdentifier, e);
            if (context.Response.HasStarted) throw;
            context.Response.Clear();
            context.Response.Headers[RequestIdHeader] = context.TraceIdentifier;
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            await context.Response.WriteAsJsonAsync(new { error = "The service failed; the operator's log has the request id.", requestId = context.TraceIdentifier });
        }
        finally
        {
            double milliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            string route = Route(context);
            Answered(log, context.Request.Method, route, context.Response.StatusCode, milliseconds, context.TraceIdentifier);
        }
    }

    static string Route(HttpContext context) => (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)";

    [LoggerMessage(EventId = 1, Level = LogLevel.Information, Message = "{Method} {Route} {Status} {Milliseconds:0.0} ms {RequestId}")]
    static partial void Answered(ILogger log, string method, string route, int status, double milliseconds, string requestId);

    [LoggerMessage(EventId = 3, Level = LogLevel.Warning, Message = "{Method} {Route} store busy {RequestId}: {Reason}")]
    static partial void Busy(ILogger log, string method, string route, string requestId, string reason);

    [LoggerMessage(EventId = 2, Level = LogLevel.Error, Message = "{Method} {Route} failed {RequestId}")]
    static partial void Failed(ILogger log, string method, string route, string requestId, Exception error);
}
