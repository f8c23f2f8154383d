/*
 * Compares the held state of the pointer with that of the previous Poll to find presses and
 * releases. Poll fills a frame either from the script or from Raylib, then copies it into the
 * properties. It has to run once per frame, before the properties are read, as a second call would
 * lose the edges.
 */
using System.Numerics;
using Raylib_cs;
using Skedra.Engine;

namespace Skedra.Desktop.Editor;

/// <summary>One frame of the editor's input in window pixels (origin top-left): from the mouse and keys, or from an input script.</summary>
internal sealed class EditorInput
{
    private readonly ScriptRunner? script;
    private readonly RaylibInputSource keys = new();
    private bool wasDown;
    private bool wasRightDown;

    public EditorInput(ScriptRunner? script) => this.script = script;

    public Vector2 Mouse { get; private set; }
    public bool Down { get; private set; }
    public bool Pressed { get; private set; }
    public bool Released { get; private set; }
    public bool RightPressed { get; private set; }
    public float Wheel { get; private set; }
    public List<Key> Keys { get; } = [];

    public void Poll()
    {
        var frame = new InputFrame();
        bool rightDown = false;
        if (script != null)
        {
            script.Poll(ref frame);
            // Scripts count from the bottom-left, as the game's screen does.
            frame.PointerPosition = new Vector2(frame.PointerPosition.X, Raylib.GetRenderHeight() - frame.PointerPosition.Y);
        }
        else
        {
            keys.Layout = ViewportLayout.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            keys.Poll(ref frame);
            // Scaling by the DPI brings the mouse into the render pixels in which the layout is
            // measured.
            frame.PointerPosition = Raylib.GetMousePosition() * Raylib.GetWindowScaleDPI();
            rightDown = Raylib.IsMouseButtonDown(MouseButton.Right);
        }

        Mouse = frame.PointerPosition;
        Down = frame.PointerDown;
        // PressedAndReleased raises both edges at once, even if Down is false now and was false
        // before.
        Pressed = Down && !wasDown || frame.PressedAndReleased;
        Released = !Down && wasDown || frame.PressedAndReleased;
        RightPressed = rightDown && !wasRightDown;
        wasDown = Down;
        wasRightDown = rightDown;
        Wheel = frame.ScrollDelta.Y;
        // The same list is refilled, so a kept reference changes with the next Poll.
        Keys.Clear();
        if (frame.Keys != null)
        {
            Keys.AddRange(frame.Keys);
        }
    }
}
