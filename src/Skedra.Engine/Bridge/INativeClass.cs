namespace Skedra.Engine;

/// <summary>A platform class reachable by name through the bridge. Throwing reports the call as failed with the exception's message.</summary>
public interface INativeClass
{
    object? CallStatic(string method, object?[] args);
}

/// <summary>A platform class built from one handler per method name.</summary>
public sealed class NativeClass : INativeClass
{
    private readonly Dictionary<string, Func<object?[], object?>> methods = new(StringComparer.Ordinal);

    public NativeClass Method(string name, Func<object?[], object?> handler)
    {
        methods[name] = handler;
        return this;
    }

    public NativeClass Method(string name, Action<object?[]> handler)
        => Method(name, args => { handler(args); return null; });

    public object? CallStatic(string method, object?[] args)
        => methods.TryGetValue(method, out var handler) ? handler(args) : throw new MissingMethodException($"No method '{method}'.");
}
