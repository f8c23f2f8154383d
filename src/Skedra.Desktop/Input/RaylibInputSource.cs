/*
 * Turns raylib's input state into the engine's input frame. Poll maps the mouse through Layout,
 * then reads the button, the wheel, the character queue and the mapped keys. Layout must match the
 * current window before Poll runs, since the pointer position is computed from it. Pointer fields
 * are overwritten, while wheel, text and keys are added to what the frame already holds.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Skedra.Engine;

namespace Skedra.Desktop;

/// <summary>Feeds the window's mouse (position, left button, wheel), typed characters and editing keys to the engine once per frame.</summary>
internal sealed class RaylibInputSource : IInputSource
{
    private readonly StringBuilder typed = new();
    /// <summary>
    /// Two raylib keys may share an engine key: Enter and KpEnter pressed in one frame add
    /// Key.Enter twice.
    /// </summary>
    private static readonly (KeyboardKey Raylib, Key Engine)[] KeyMap =
    {
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Z, Key.Z), (KeyboardKey.Y, Key.Y), (KeyboardKey.R, Key.R), (KeyboardKey.F1, Key.F1),
        (KeyboardKey.B, Key.B), (KeyboardKey.C, Key.C), (KeyboardKey.E, Key.E), (KeyboardKey.F, Key.F), (KeyboardKey.G, Key.G),
        (KeyboardKey.H, Key.H), (KeyboardKey.I, Key.I), (KeyboardKey.J, Key.J), (KeyboardKey.K, Key.K), (KeyboardKey.L, Key.L),
        (KeyboardKey.M, Key.M), (KeyboardKey.N, Key.N), (KeyboardKey.O, Key.O), (KeyboardKey.P, Key.P), (KeyboardKey.Q, Key.Q),
        (KeyboardKey.T, Key.T), (KeyboardKey.U, Key.U), (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X),
        (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal), (KeyboardKey.KpSubtract, Key.Minus), (KeyboardKey.KpAdd, Key.Equal),
        (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
    };

    public ViewportLayout Layout { get; set; }

    public void Poll(ref InputFrame frame)
    {
        var window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        frame.PointerPosition = Layout.WindowToScreen(Raylib.GetMousePosition(), window);
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A click shorter than one frame still counts as a press and a release.
        frame.PressedAndReleased = Raylib.IsMouseButtonPressed(MouseButton.Left) && Raylib.IsMouseButtonReleased(MouseButton.Left);
        frame.PointerDown = down;
        // raylib's wheel: y positive when turned away from the user, as the engine counts it.
        frame.ScrollDelta += Raylib.GetMouseWheelMoveV();

        // The builder is reused between polls, so it is emptied first or the last frame's text
        // would be typed again.
        typed.Clear();
        // GetCharPressed takes one code point off raylib's queue and gives 0 once it is empty, so
        // the loop drains fast typing. Code points above U+FFFF become surrogate pairs, which a
        // cast to char would cut.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) frame.TypedText = (frame.TypedText ?? "") + typed;

        // A held key is added again at the repeat rate; with no hit, Keys stays as it came,
        // possibly null.
        foreach (var (rk, ek) in KeyMap)
            if (Raylib.IsKeyPressed(rk) || Raylib.IsKeyPressedRepeat(rk)) (frame.Keys ??= new List<Key>()).Add(ek);
    }
}
