using System.Buffers;

namespace Skedra.Engine;

/// <summary>
/// A list as it is now, in an array borrowed from the shared pool, for walking it while what is called changes it
/// (notification handlers, a block's effects during a hook): once the pool holds an array of that size nothing
/// is allocated, and a walk inside a walk borrows its own. Give the array back when done.
/// </summary>
public static class PooledSnapshot
{
    public static T[] Take<T>(IReadOnlyList<T> items, out int count)
    {
        count = items.Count;
        var snapshot = ArrayPool<T>.Shared.Rent(count);
        if (items is List<T> list) list.CopyTo(snapshot);
        else for (var i = 0; i < count; i++) snapshot[i] = items[i];
        return snapshot;
    }

    public static void Give<T>(T[] snapshot, int count)
    {
        // Cleared so the pool keeps nothing alive.
        Array.Clear(snapshot, 0, count);
        ArrayPool<T>.Shared.Return(snapshot);
    }

    /// <summary>
    /// Calls the action on each item as the list stands now, so a call that changes the list does not disturb
    /// the walk; <paramref name="state"/> is handed on, so a static action makes no closure.
    /// </summary>
    public static void ForEach<T, TState>(IReadOnlyList<T> items, TState state, Action<TState, T> action)
    {
        if (items.Count == 0) return;
        var snapshot = Take(items, out var count);
        try
        {
            for (var i = 0; i < count; i++) action(state, snapshot[i]);
        }
        finally
        {
            Give(snapshot, count);
        }
    }
}
