using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Board;

/// <summary>The board of one game: the level controller with its movement manager, flow, timer and notifications, the touch and pointer input, the board's feedback hooks and the mechanics' level hooks.</summary>
public sealed class LevelState
{
    // LevelController
    internal LevelController? levelController;
    internal BlockMovementManager? movementManager;
    internal ILevelFlow? flow;
    internal int exitsInProgress;
    // Finished exits, reused by the next ones (of this board or a later one: an exit keeps nothing of its block).
    internal readonly Stack<BlockExit> keptExits = new();
    internal LevelDatabase? LevelDatabase;
    internal BlocksVisualsData? BlocksVisualsData;
    internal LevelRepresentation? LevelRepresentation;
    internal bool IsLevelLoaded;
    internal GameplayTimer GameplayTimer = new();
    internal readonly Notification LevelLoaded = new();
    internal readonly Notification<LevelScenario> LevelScenarioChanged = new();


    // RaycastController
    internal bool raycastActive;
    internal readonly Notification<IClickableObject> OnObjectTouched = new();
    internal readonly Notification OnInputActivated = new();
    internal Func<bool>? IsPopupOpen;
    internal Func<IClickableObject?, Vector3, bool>? PowerUpTouch;


    // InputController
    internal InputAction? pointAction;
    internal Vector2 MousePosition;
    internal InputAction? ClickAction;


    // BoardFeedback
    internal Action<string>? feedbackSound;
    internal Action? feedbackHaptic;


    // MechanicsLevelHooks
    internal readonly Notification ResetLevelRegistries = new();
    internal Action<IReadOnlyList<LevelBlockBehavior>>? CombineGroup;
}
