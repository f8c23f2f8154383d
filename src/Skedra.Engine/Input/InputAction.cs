using System.Numerics;

namespace Skedra.Engine;

/// <summary>
/// A named input action. "Point" reads the pointer position in pixels; "Click" reports the primary press.
/// A press that an interface element took is not reported to world consumers of "Click".
/// </summary>
public sealed class InputAction
{
    private readonly InputState state;

    internal InputAction(string name, InputState state)
    {
        Name = name;
        this.state = state;
    }

    public string Name { get; }
    public bool Enabled { get; private set; }
    public void Enable() => Enabled = true;
    public void Disable() => Enabled = false;

    public Vector2 ReadPointer() => Enabled ? state.PointerPosition : Vector2.Zero;
    public bool IsPressed() => Enabled && state.IsPressed;
    public bool WasPressedThisFrame() => Enabled && state.WasPressedThisFrame && !state.PressTakenByInterface;
    public bool WasReleasedThisFrame() => Enabled && state.WasReleasedThisFrame;
}

public sealed class InputActionSet
{
    private readonly Dictionary<string, InputAction> actions = new(StringComparer.Ordinal);

    internal InputActionSet(InputState state)
    {
        foreach (var name in new[] { "Point", "Click" }) actions[name] = new InputAction(name, state);
    }

    /// <summary>The action with the name, or null (logged) when the set has none.</summary>
    public InputAction? FindAction(string name)
    {
        if (actions.TryGetValue(name, out var a)) return a;
        Log.Error($"Input action '{name}' not found.");
        return null;
    }
}
