using System.Collections.Concurrent;
using Skedra.Game.Frame;

namespace Skedra.Game.Online;

/// <summary>The platform sign-in classes by configured class name; the desktop registers its own at start.</summary>
[StaticUnload]
public static class CredentialBridgeRegistry
{
    private static readonly ConcurrentDictionary<string, INativeCredentialBridge> bridges = new(StringComparer.Ordinal);

    public static void Register(string className, INativeCredentialBridge bridge)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        bridges[className] = bridge ?? throw new ArgumentNullException(nameof(bridge));
    }

    /// <summary>The class registered under the name; throws when there is none.</summary>
    public static INativeCredentialBridge Resolve(string className) =>
        bridges.TryGetValue(className ?? "", out var bridge)
            ? bridge
            : throw new InvalidOperationException($"Sign-in class '{className}' is not available on this platform.");

    public static void UnloadStatic() => bridges.Clear();
}
