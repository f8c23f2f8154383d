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
        if (handlers.Count == 0) return;
        var snapshot = PooledSnapshot.Take(handlers, out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var h = snapshot[i];
                if (handlers.Contains(h)) h();
            }
        }
        finally
        {
            PooledSnapshot.Give(snapshot, count);
        }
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
        if (handlers.Count == 0) return;
        var snapshot = PooledSnapshot.Take(handlers, out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var h = snapshot[i];
                if (handlers.Contains(h)) h(value);
            }
        }
        finally
        {
            PooledSnapshot.Give(snapshot, count);
        }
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
        if (handlers.Count == 0) return;
        var snapshot = PooledSnapshot.Take(handlers, out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var h = snapshot[i];
                if (handlers.Contains(h)) h(a, b);
            }
        }
        finally
        {
            PooledSnapshot.Give(snapshot, count);
        }
    }
}
