using System.Collections.Concurrent;

namespace Skedra.Engine;

/// <summary>
/// The bridge to platform code. The host registers platform classes by name (the desktop registers its
/// stand-ins); game code calls their static methods by name. Platform code answers with messages addressed
/// to a named scene object: <see cref="SendMessage"/> may be called from any thread and the message is
/// delivered on the main thread at the start of the next frame, in the order sent.
/// </summary>
public static class NativeBridge
{
    private static readonly ConcurrentDictionary<string, INativeClass> classes = new(StringComparer.Ordinal);

    /// <summary>What game code passes where a platform call wants the current activity; the host may set its own.</summary>
    public static object CurrentActivity { get; set; } = HostActivity.Instance;

    public static void RegisterClass(string className, INativeClass handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(handler);
        classes[className] = handler;
    }

    public static void RegisterClass(string className, Func<string, object?[], object?> handler)
        => RegisterClass(className, new DelegateClass(handler));

    public static bool UnregisterClass(string className) => classes.TryRemove(className, out _);
    public static bool IsRegistered(string className) => classes.ContainsKey(className);

    /// <summary>Calls a static method of a registered class. Never throws: failures come back as an error text.</summary>
    public static NativeCallResult CallStatic(string className, string method, params object?[]? args)
    {
        if (!classes.TryGetValue(className, out var handler))
            return NativeCallResult.Fail($"Native class '{className}' is not available on this platform.");
        try { return NativeCallResult.Ok(handler.CallStatic(method, args ?? Array.Empty<object?>())); }
        catch (Exception e) { return NativeCallResult.Fail(e.Message); }
    }

    /// <summary>
    /// Queues a message for the active scene object with the name; at the next frame every component of it that
    /// implements <see cref="IMessageReceiver"/> is offered the message. Unknown objects and methods are logged
    /// (the argument is not: it may carry tokens).
    /// </summary>
    public static void SendMessage(string objectName, string method, string argument)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(method);
        var arg = argument ?? "";
        MainThread.Post(() => Deliver(objectName, method, arg));
    }

    /// <summary>Forgets every registered class and restores the default activity (tests).</summary>
    public static void Reset()
    {
        classes.Clear();
        CurrentActivity = HostActivity.Instance;
    }

    private static void Deliver(string objectName, string method, string argument)
    {
        var target = EngineHost.Exists ? SceneObject.Find(objectName) : null;
        if (target == null)
        {
            Log.Warning($"NativeBridge: message dropped, no active object named '{objectName}'. method={method} argumentLength={argument.Length}");
            return;
        }
        var handled = false;
        var components = target.Components;
        // A receiver may add or remove components; walk a copy only when there is more than one.
        if (components.Count == 1)
            handled = Offer(components[0], method, argument);
        else
            foreach (var c in components.ToArray()) handled |= Offer(c, method, argument);
        if (!handled)
            Log.Warning($"NativeBridge: object '{objectName}' has no receiver for method '{method}'. argumentLength={argument.Length}");
    }

    private static bool Offer(Component c, string method, string argument)
        => !c.IsDestroyed && c is IMessageReceiver receiver && receiver.ReceiveMessage(method, argument);

    private sealed class DelegateClass(Func<string, object?[], object?> handler) : INativeClass
    {
        public object? CallStatic(string method, object?[] args) => handler(method, args);
    }
}

/// <summary>Stands for the platform activity on hosts that have none.</summary>
public sealed class HostActivity
{
    public static readonly HostActivity Instance = new();
    private HostActivity() { }
    public override string ToString() => "HostActivity";
}
