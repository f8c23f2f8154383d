using System.Numerics;
using System.Text;

namespace Skedra.Engine;

public enum Key { Backspace, Delete, Enter, Escape, Tab, Left, Right, Home, End, Up, Down, Space, W, A, S, D, Z, Y, R, F1,
    B, C, E, F, G, H, I, J, K, L, M, N, O, P, Q, T, U, V, X, Minus, Equal, PageUp, PageDown }

/// <summary>What a platform reports for one frame: pointer in screen pixels (origin bottom-left), button, typed text.</summary>
public struct InputFrame
{
    public Vector2 PointerPosition;
    public bool PointerDown;
    /// <summary>Set when a press and its release both happened since the last frame.</summary>
    public bool PressedAndReleased;
    public string? TypedText;
    public List<Key>? Keys;
    /// <summary>Wheel movement since the last frame, in notches (y up = away from the user).</summary>
    public Vector2 ScrollDelta;
}

public interface IInputSource
{
    void Poll(ref InputFrame frame);
}

/// <summary>
/// Pointer, button and text input of the current frame. Platforms feed it through <see cref="IInputSource"/>;
/// tests call <see cref="MovePointer"/>, <see cref="Press"/>, <see cref="Release"/> and <see cref="TypeText"/>
/// before stepping a frame.
/// </summary>
public sealed class InputState
{
    private InputFrame next;
    private readonly StringBuilder typed = new();
    private readonly List<Key> keys = new();
    private bool wasDown;

    public InputState()
    {
        Actions = new InputActionSet(this);
    }

    public Vector2 PointerPosition { get; private set; }
    public bool IsPressed { get; private set; }
    public bool WasPressedThisFrame { get; private set; }
    public bool WasReleasedThisFrame { get; private set; }
    public string TypedText { get; private set; } = "";
    public IReadOnlyList<Key> KeysPressed => keys;
    /// <summary>Wheel notches this frame (y > 0: scrolled up).</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Set by the interface's event system when an interface element took this frame's press.</summary>
    public bool PressTakenByInterface { get; set; }
    /// <summary>Set by the interface's event system while the pointer is over an interface element that blocks input.</summary>
    public bool PointerOverInterface { get; set; }

    /// <summary>The designers' action set: "Point" and "Click".</summary>
    public InputActionSet Actions { get; }

    // ---- injection (tests, scripted runs) ----
    public void MovePointer(Vector2 screenPixels) => next.PointerPosition = screenPixels;
    public void Press() => next.PointerDown = true;
    public void Release() => next.PointerDown = false;
    public void Click() { next.PressedAndReleased = true; next.PointerDown = false; }
    public void TypeText(string text) => next.TypedText = (next.TypedText ?? "") + text;
    public void PressKey(Key key) => (next.Keys ??= new List<Key>()).Add(key);
    public void Scroll(Vector2 notches) => next.ScrollDelta += notches;

    /// <summary>
    /// Polled after the platform's source each frame, so it may stand in for the pointer (the keyboard player's
    /// carried block goes through the same drag as a finger's).
    /// </summary>
    public IInputSource? Overlay { get; set; }

    internal void BeginFrame(IInputSource? source, ScreenState screen)
    {
        source?.Poll(ref next);
        Overlay?.Poll(ref next);
        PointerPosition = next.PointerPosition;
        var down = next.PointerDown;
        if (next.PressedAndReleased)
        {
            WasPressedThisFrame = true;
            WasReleasedThisFrame = true;
            down = false;
        }
        else
        {
            WasPressedThisFrame = down && !wasDown;
            WasReleasedThisFrame = !down && wasDown;
        }
        IsPressed = down;
        wasDown = down;
        typed.Clear();
        if (next.TypedText != null) typed.Append(next.TypedText);
        TypedText = typed.ToString();
        keys.Clear();
        if (next.Keys != null) { keys.AddRange(next.Keys); next.Keys.Clear(); }
        ScrollDelta = next.ScrollDelta;
        next.ScrollDelta = Vector2.Zero;
        next.TypedText = null;
        next.PressedAndReleased = false;
        PressTakenByInterface = false;
    }

    internal void EndFrame() { }
}

/// <summary>Static access to the current host's input.</summary>
public static class Input
{
    private static InputState State => EngineHost.Current.Input;
    public static Vector2 PointerPosition => State.PointerPosition;
    public static bool IsPressed => State.IsPressed;
    public static bool WasPressedThisFrame => State.WasPressedThisFrame;
    public static bool WasReleasedThisFrame => State.WasReleasedThisFrame;
    public static string TypedText => State.TypedText;
    public static InputActionSet Actions => State.Actions;
}
