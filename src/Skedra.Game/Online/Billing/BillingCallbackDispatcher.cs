using Skedra.Engine;

namespace Skedra.Game.Online;

/// <summary>
/// Store callbacks arrive on the store's threads; they are queued here under one lock and run on the main
/// thread, once per frame, one at a time and outside the lock (an action may queue another).
/// </summary>
public sealed class BillingCallbackDispatcher : Component
{
    public const string ObjectName = "GooglePlayBillingDispatcher";

    private readonly object gate = new();
    private readonly Queue<Action> actions = new();

    public static BillingCallbackDispatcher Create()
    {
        var obj = new SceneObject(ObjectName);
        obj.DontDestroyOnLoad();
        return obj.AddComponent<BillingCallbackDispatcher>();
    }

    /// <summary>Safe from any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate) actions.Enqueue(action);
    }

    public int PendingCount
    {
        get { lock (gate) return actions.Count; }
    }

    protected override void Update() => Drain();

    public void Drain()
    {
        while (true)
        {
            Action next;
            lock (gate)
            {
                if (actions.Count == 0) return;
                next = actions.Dequeue();
            }
            next();
        }
    }
}
