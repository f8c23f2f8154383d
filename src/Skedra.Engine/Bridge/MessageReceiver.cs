/*
 * Looks up a handler by exact, case-sensitive method name when NativeBridge offers a message, and
 * runs it before returning.
 */
namespace Skedra.Engine;

/// <summary>Routes messages to handlers registered by method name: <c>receiver.On("OnSignInResult", json => ...)</c>.</summary>
public sealed class MessageReceiver : Component, IMessageReceiver
{
    private readonly Dictionary<string, Action<string>> handlers = new(StringComparer.Ordinal);

    public MessageReceiver On(string method, Action<string> handler)
    {
        // Registering a name again replaces its earlier handler.
        handlers[method] = handler;
        return this;
    }

    public void Remove(string method) => handlers.Remove(method);

    public bool ReceiveMessage(string method, string argument)
    {
        // On false, the bridge logs a warning unless another component handled the message.
        if (!handlers.TryGetValue(method, out var handler)) return false;
        handler(argument);
        return true;
    }
}
