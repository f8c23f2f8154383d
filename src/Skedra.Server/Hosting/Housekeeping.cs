/*
 * Runs a background loop that asks SessionStore to delete expired rows on each timer tick until
 * shutdown cancels the wait; the first pass comes ten minutes after start.
 */
using Skedra.Server.Accounts;

namespace Skedra.Server.Hosting;

/// <summary>Deletes expired sessions and used nonces every ten minutes.</summary>
public sealed class Housekeeping(SessionStore sessions, ILogger<Housekeeping> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMinutes(10));
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                // A failed pass is logged and the loop goes on to the next tick.
                try { log.LogInformation("Housekeeping removed {Rows} expired rows", await sessions.DeleteExpiredAsync()); }
                catch (Exception e) when (e is not OperationCanceledException) { log.LogWarning(e, "Housekeeping failed"); }
            }
        }
        catch (OperationCanceledException) { }
    }
}
