using System.Diagnostics;

namespace Skedra.Server.Hosting;

/// <summary>
/// One structured line per request: method, path, status, time. The query string and bodies are left
/// out on purpose: they carry order numbers, codes, tokens and save values.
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
                log.LogInformation("Request {Method} {Path} answered {Status} in {ElapsedMs:0.0} ms",
                    context.Request.Method, context.Request.Path.Value, context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }
}
