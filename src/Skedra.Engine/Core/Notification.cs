namespace Skedra.Engine;

/// <summary>
/// Multicast callback that keeps its subscribers in order. Raising it without subscribers does nothing,
/// and a subscriber removed while the notification is being raised is not called afterwards.
/// </summary>
public sealed class Notification
{
    private readonly List<Action> handlers = new();
    public int Count => handlers.Count;
    public void Add(Action handler) => handlers.Add(handler);
    public void Remove(Action handler) => handlers.Remove(handler);
    public void Clear() => handlers.Clear();
    public void Raise()
    {
        // A handler removed by an earlier one during the raise is skipped.
        PooledSnapshot.ForEach(handlers, handlers, static (live, h) => { if (live.Contains(h)) h(); });
    }
}

public sealed class Notification<T>
{
    private readonly List<Action<T>> handlers = new();
    public int Count => handlers.Count;
    public void Add(Action<T> handler) => handlers.Add(handler);
    public void Remove(Action<T> handler) => handlers.Remove(handler);
    public void Clear() => handlers.Clear();
    public void Raise(T value)
    {
        PooledSnapshot.ForEach(handlers, (handlers, value), static (s, h) => { if (s.handlers.Contains(h)) h(s.value); });
    }
}

public sealed class Notification<T1, T2>
{
    private readonly List<Action<T1, T2>> handlers = new();
    public int Count => handlers.Count;
    public void Add(Action<T1, T2> handler) => handlers.Add(handler);
    public void Remove(Action<T1, T2> handler) => handlers.Remove(handler);
    public void Clear() => handlers.Clear();
    public void Raise(T1 a, T2 b)
    {
        PooledSnapshot.ForEach(handlers, (handlers, a, b), static (s, h) => { if (s.handlers.Contains(h)) h(s.a, s.b); });
    }
}
