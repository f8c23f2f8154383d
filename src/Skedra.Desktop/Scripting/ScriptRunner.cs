using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;

namespace Skedra.Desktop;

/// <summary>
/// Plays an <see cref="InputScript"/> as the engine's pointer, one step per frame (waits and glides span
/// several). It stands in for the mouse while it runs; the window's own input is ignored.
/// </summary>
public sealed class ScriptRunner : IInputSource
{
    private readonly InputScript script;
    private int index;
    private int stepFrame;
    private Vector2 pointer;
    private Vector2 glideFrom;
    private bool down;
    private bool clickReleasePending;
    private string? typed;
    private Key? key;

    public ScriptRunner(InputScript script) => this.script = script;

    public bool Finished => index >= script.Steps.Count;
    public bool QuitRequested { get; private set; }

    /// <summary>Screenshots the current frame should write, in script order; the backend takes them after drawing and clears the list.</summary>
    public List<string> PendingScreenshots { get; } = new();

    /// <summary>A window size the script asked for; the backend applies it before the next frame and clears it.</summary>
    public (int Width, int Height)? PendingResize { get; set; }

    /// <summary>The step that failed (a scene or button that never came), or null.</summary>
    public string? Failure { get; private set; }

    public void Poll(ref InputFrame frame)
    {
        Advance();
        frame.PointerPosition = pointer;
        frame.PointerDown = down;
        if (typed != null) frame.TypedText = typed;
        typed = null;
        if (key is { } pressed) (frame.Keys ??= new List<Key>()).Add(pressed);
        key = null;
    }

    private void Advance()
    {
        if (clickReleasePending)
        {
            clickReleasePending = false;
            down = false;
            Next();
            return;
        }
        while (!Finished)
        {
            var step = script.Steps[index];
            switch (step.Verb)
            {
                case ScriptVerb.Wait:
                    if (++stepFrame >= step.Frames) Next();
                    return;
                case ScriptVerb.WaitScene:
                    if (EngineHost.Current.Scenes.ActiveScene.Name == step.Name) { Next(); continue; }
                    if (++stepFrame >= step.Frames) Fail($"scene '{step.Name}' did not load within {step.Frames} frames");
                    return;
                case ScriptVerb.Press:
                    pointer = Point(step);
                    down = true;
                    Next();
                    return;
                case ScriptVerb.Move:
                    if (stepFrame == 0) glideFrom = pointer;
                    stepFrame++;
                    pointer = Vector2.Lerp(glideFrom, Point(step), (float)stepFrame / step.Frames);
                    if (stepFrame >= step.Frames) Next();
                    return;
                case ScriptVerb.Release:
                    down = false;
                    Next();
                    return;
                case ScriptVerb.Click:
                    var target = FindButton(step.Name!);
                    if (target == null)
                    {
                        if (++stepFrame >= step.Frames) Fail($"no active button '{step.Name}' within {step.Frames} frames");
                        return;
                    }
                    pointer = target.Value;
                    down = true;
                    clickReleasePending = true;
                    return;
                case ScriptVerb.Resize:
                    PendingResize = ((int)step.X, (int)step.Y);
                    Next();
                    return;
                case ScriptVerb.Type:
                    // Typed into whatever field has the focus, as one frame's keystrokes.
                    typed = step.Name;
                    Next();
                    return;
                case ScriptVerb.Key:
                    key = Enum.Parse<Key>(step.Name!);
                    Next();
                    return;
                case ScriptVerb.Screenshot:
                    PendingScreenshots.Add(step.Name!);
                    Next();
                    continue;
                case ScriptVerb.Quit:
                    QuitRequested = true;
                    index = script.Steps.Count;
                    return;
            }
        }
    }

    private void Next()
    {
        index++;
        stepFrame = 0;
    }

    private void Fail(string message)
    {
        Failure = message;
        Log.Error("Script: " + message);
        QuitRequested = true;
        index = script.Steps.Count;
    }

    private static Vector2 Point(ScriptStep step)
    {
        if (!step.Cell) return new Vector2(step.X, step.Y);
        var camera = Camera.Main;
        if (camera == null) return Vector2.Zero;
        var p = camera.WorldToScreenPoint(new Vector3(step.X, 0f, step.Y));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The screen centre of an active, interactable button of that object name that a press there would reach:
    /// a button of a hidden page (its canvas off), one under another page or one off the screen takes no press, so it is not found.
    /// "Row/Button" names the button "Button" whose parent is "Row", for buttons that share a name.
    /// </summary>
    internal static Vector2? FindButton(string name)
    {
        var path = name.Split('/');
        foreach (var button in SceneObject.FindObjectsOfType<Selectable>())
        {
            if (!IsNamed(button.Transform, path) || !button.IsInteractable()) continue;
            var rect = button.GetComponent<RectTransform>();
            if (rect == null) continue;
            var centre = rect.ScreenRect.Center;
            if (centre.X < 0f || centre.Y < 0f || centre.X >= Screen.Width || centre.Y >= Screen.Height) continue;
            if (EventSystem.Current?.Raycast(centre) is not { } hit || !hit.Transform.IsChildOf(button.Transform)) continue;
            return centre;
        }
        return null;
    }

    private static bool IsNamed(Transform? transform, string[] path)
    {
        for (var i = path.Length - 1; i >= 0; i--, transform = transform.Parent)
            if (transform == null || transform.SceneObject.Name != path[i]) return false;
        return true;
    }
}
