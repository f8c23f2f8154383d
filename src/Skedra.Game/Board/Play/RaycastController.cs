using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame;

namespace Skedra.Game.Board;

/// <summary>
/// Turns presses into touches on the board once per frame: a press on a clickable object picks it (or
/// shakes it, or hands it to a selected power-up); a release puts the held block down.
/// </summary>
[Skedra.Game.Frame.StaticUnload]
public sealed class RaycastController : Component
{
    private static LevelState State => GameContext.Current.Service<LevelState>();

    private static bool isActive { get => State.raycastActive; set => State.raycastActive = value; }

    /// <summary>Touches are processed only while set.</summary>
    public static bool IsActive => isActive;

    /// <summary>A touch landed on a clickable object (the first one starts the level clock).</summary>
    public static Notification<IClickableObject> OnObjectTouched => State.OnObjectTouched;

    /// <summary>Input was enabled again.</summary>
    public static Notification OnInputActivated => State.OnInputActivated;

    /// <summary>Whether a pop-up page is open; touches wait while it is.</summary>
    public static Func<bool>? IsPopupOpen { get => State.IsPopupOpen; set => State.IsPopupOpen = value; }

    /// <summary>
    /// Offered every press on the board first, with what it hit (null for an empty spot); answers true when a
    /// selected power-up took it (the power-up controller plugs in here). An empty spot matters: a tap there
    /// unselects the power-up.
    /// </summary>
    public static Func<IClickableObject?, Vector3, bool>? PowerUpTouch { get => State.PowerUpTouch; set => State.PowerUpTouch = value; }

    public static void Enable()
    {
        isActive = true;
        OnInputActivated.Raise();
    }

    public static void Disable() => isActive = false;

    /// <summary>Forgets every subscriber and hook; the game scene does this when torn down.</summary>
    public static void ClearNotifications()
    {
        OnObjectTouched.Clear();
        OnInputActivated.Clear();
    }

    public static void UnloadStatic() => Reset();

    public static void Reset()
    {
        isActive = false;
        ClearNotifications();
        IsPopupOpen = null;
        PowerUpTouch = null;
    }

    protected override void Update()
    {
        if (!isActive || (IsPopupOpen?.Invoke() ?? false))
        {
            return;
        }

        var click = InputController.ClickAction;
        if (click == null)
        {
            return;
        }

        if (click.WasPressedThisFrame())
        {
            HandlePress();
            // A press and release inside one frame must not leave the block held with no finger on it.
            if (click.WasReleasedThisFrame())
            {
                LevelController.OnObjectReleased();
            }
        }
        else if (click.WasReleasedThisFrame())
        {
            LevelController.OnObjectReleased();
        }
    }

    protected override void OnDestroy() => ClearNotifications();

    private static void HandlePress()
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(InputController.MousePosition);
        bool hasHit = Physics.Raycast(ray, out var hit);
        var clickable = hasHit ? hit.SceneObject.GetComponentInParent<IClickableObject>() : null;
        if (clickable != null)
        {
            OnObjectTouched.Raise(clickable);
        }

        if (PowerUpTouch?.Invoke(clickable, hasHit ? hit.Point : ray.Origin) ?? false)
        {
            return;
        }

        if (clickable == null)
        {
            return;
        }

        if (clickable.CanBeClicked())
        {
            clickable.OnObjectClicked();
        }
        else
        {
            clickable.OnClickBlocked();
        }
    }
}
