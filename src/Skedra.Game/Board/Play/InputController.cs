using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame;

namespace Skedra.Game.Board;

/// <summary>
/// The game scene's pointer: takes the "Point" and "Click" actions of the designers' action set and
/// publishes the pointer position. The position is read at the start of each frame, before the physics
/// steps, so a drag step never works with the previous frame's pointer.
/// </summary>
public sealed class InputController : Component
{
    private static LevelState State => GameContext.Current.Service<LevelState>();

    private static InputAction? pointAction { get => State.pointAction; set => State.pointAction = value; }

    public static Vector2 MousePosition { get => State.MousePosition; private set => State.MousePosition = value; }

    /// <summary>The primary press, for the press and release tests.</summary>
    public static InputAction? ClickAction { get => State.ClickAction; private set => State.ClickAction = value; }

    public override int ExecutionOrder => -100;

    protected override void Awake()
    {
        var actions = EngineHost.Current.Input.Actions;
        pointAction = actions.FindAction("Point");
        ClickAction = actions.FindAction("Click");
        pointAction?.Enable();
        ClickAction?.Enable();
    }

    protected override void OnEnable()
    {
        EngineHost.Current.FrameStarted += ReadPointer;
        ReadPointer();
    }

    protected override void OnDisable()
    {
        if (EngineHost.Exists)
        {
            EngineHost.Current.FrameStarted -= ReadPointer;
        }
    }

    protected override void OnDestroy()
    {
        pointAction = null;
        ClickAction = null;
    }

    private static void ReadPointer()
    {
        if (pointAction != null)
        {
            MousePosition = pointAction.ReadPointer();
        }
    }
}
