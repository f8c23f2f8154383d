namespace Skedra.Engine;

/// <summary>A component that takes messages sent to its object by name through <see cref="NativeBridge.SendMessage"/>.</summary>
public interface IMessageReceiver
{
    /// <summary>Handles the message; returns false when this receiver does not know the method.</summary>
    bool ReceiveMessage(string method, string argument);
}
