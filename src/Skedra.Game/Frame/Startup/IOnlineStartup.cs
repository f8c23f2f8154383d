namespace Skedra.Game.Frame.Startup;

/// <summary>The online start-up flow the loading sequence waits for (sign-in, purchases, cloud save).</summary>
public interface IOnlineStartup
{
    bool IsCompleted { get; }

    /// <summary>Starts the flow; <paramref name="onCompleted"/> runs once when it is done, on the main thread.</summary>
    void Start(Action onCompleted);
}

/// <summary>Stands in until the online layer exists: the flow counts as already done.</summary>
public sealed class CompletedOnlineStartup : IOnlineStartup
{
    public static readonly CompletedOnlineStartup Instance = new();

    public bool IsCompleted => true;

    public void Start(Action onCompleted) => onCompleted();
}
