using Skedra.Engine;

namespace Skedra.Game.Frame.Startup;

/// <summary>
/// Holds the online start-up back until background work is done (the server the game starts for itself),
/// so that work overlaps the loading screen instead of delaying the window. The wrapped flow starts on the
/// main thread whether the work succeeded or failed: a failure leaves it without a server, which is offline play.
/// </summary>
public sealed class AfterTaskOnlineStartup : IOnlineStartup
{
    private readonly Task prerequisite;
    private readonly IOnlineStartup inner;

    public AfterTaskOnlineStartup(Task prerequisite, IOnlineStartup inner)
    {
        this.prerequisite = prerequisite;
        this.inner = inner;
    }

    public bool IsCompleted => prerequisite.IsCompleted && inner.IsCompleted;

    public void Start(Action onCompleted)
    {
        if (prerequisite.IsCompleted)
        {
            inner.Start(onCompleted);
            return;
        }
        prerequisite.ContinueWith(_ => MainThread.Post(() => inner.Start(onCompleted)), TaskScheduler.Default);
    }
}
