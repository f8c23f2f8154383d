using System.Diagnostics;

namespace Skedra.Server.Hosting;

/// <summary>
/// One structured line per request: method, route, status, time. The route's pattern stands for the path
/// ("/store/v1/service/purchases/{token}"), and the query string and bodies are left out: they carry
/// purchase tokens, codes and save values.
/// </summary>
public sealed class RequestLog(RequestDelegate next, ILogger<RequestLog> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            if (log.IsEnabled(LogLevel.Information))
                log.LogInformation("Request {Method} {Route} answered {Status} in {ElapsedMs:0.0} ms",
                    context.Request.Method, (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)",
                    context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }
}
