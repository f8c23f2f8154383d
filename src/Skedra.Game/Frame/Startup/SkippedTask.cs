using Skedra.Engine;

namespace Skedra.Game.Frame.Startup;

/// <summary>A start-up task for a service this build leaves out: it logs why and finishes as skipped.</summary>
public sealed class SkippedTask(string reason) : LoadingTask
{
    public string Reason { get; } = reason;

    protected override void OnTaskActivated()
    {
        Log.Info(Reason);
        CompleteTask(CompleteStatus.Skipped);
    }
}
