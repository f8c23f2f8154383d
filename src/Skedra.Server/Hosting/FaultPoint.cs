using System.Diagnostics;

namespace Skedra.Server.Hosting;

/// <summary>
/// Test-only crash switch: with Testing:KillAfterGrants=N the process kills itself (SIGKILL, no cleanup)
/// right after the N-th grant is committed, before the store is told and before the answer goes out:
/// the worst moment for a crash. Off (0) unless set.
/// </summary>
public sealed class FaultPoint(IConfiguration config)
{
    readonly int killAfterGrants = int.TryParse(config["Testing:KillAfterGrants"], out var n) ? n : 0;
    int grants;

    public void GrantCommitted()
    {
        if (killAfterGrants > 0 && Interlocked.Increment(ref grants) >= killAfterGrants)
            Process.GetCurrentProcess().Kill();
    }
}
