using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Board;
using Skedra.Game.Flow;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Save;
using Skedra.Game.PowerUps;
using Skedra.Game.PowerUps.UI;

namespace Skedra.Game.Tutorials;

/// <summary>
/// Teaches one power-up on the level where it unlocks: the board is dimmed and blocked, the power-up's button
/// is lifted above the dark layer with a hand pointing at it and a message over it. A selectable power-up
/// then asks for a tap on a block; an activated one is done with the press. The tutorial's own use is free:
/// the count goes back to what it was (a player with none is given one to learn with, and keeps it).
/// </summary>
public abstract class PUTutorial : BaseTutorial
{
    /// <summary>The first message's place above the bottom edge, and the second one's below the top edge.</summary>
    public const float HIGHLIGHT_MESSAGE_OFFSET = 755f;
    public const float SELECTED_MESSAGE_OFFSET = 340f;

    public string firstMessage = "";
    public string secondMessage = "";
    /// <summary>Where the hand points, from the button's centre (canvas units): a little up, so the hand does not hide the button.</summary>
    public Vector2 pointerOffset = new(0f, 40f);

    private PUBehavior? behavior;
    private bool running, waiting, used, interrupted, highlightPending, listeningUsed;
    private int storedAmount;

    public abstract PUType PowerUpType { get; }

    public override bool IsPowerUpTutorial => true;
    public override bool IsActive => running;
    public override bool IsFinished => save?.isFinished ?? false;
    public override int Progress => save?.progress ?? 0;

    /// <summary>Waiting for another power-up tutorial to end before it starts.</summary>
    public bool IsWaiting => waiting;

    /// <summary>The count the player had when the tutorial began (1 when they had none).</summary>
    public int StoredAmount => storedAmount;

    /// <summary>The power-up's button while it is lifted over the dimmed board, waiting for its press; else null.</summary>
    public Skedra.Engine.UI.Button? HighlightedButton =>
        running && !highlightPending && Button is { Button: { } button } ui && TutorialCanvasController.Instance is { IsDarkLayerShown: true } overlay
        && overlay.LiftedElements.Contains(UiFactory.RectOf(ui.SceneObject)) ? button : null;

    protected virtual float HighlightMessageOffset => HIGHLIGHT_MESSAGE_OFFSET;

    protected PUUIBehavior? Button => PUController.PowerUpsUIController?.ButtonOf(PowerUpType);

    private RectTransform? ButtonRect => Button is { IsDestroyed: false } b ? UiFactory.RectOf(b.SceneObject) : null;

    public override void Init()
    {
        if (isInitialised) return;
        isInitialised = true;
        LoadSave();
        if (IsFinished) return;
        behavior = PUController.GetPowerUpBehavior(PowerUpType);
        if (behavior == null) return;
        if (ActiveSession.Current.MaxReachedLevelIndex + 1 != behavior.Settings.requiredLevel) return;
        if (TutorialController.RunningPowerUpTutorial != null)
        {
            waiting = true;
            return;
        }
        StartTutorial();
    }

    internal override void StartIfWaiting()
    {
        if (!waiting || GameController.IsGameFinished) return;
        waiting = false;
        StartTutorial();
    }

    public override void StartTutorial()
    {
        // A hidden or locked button could never be pressed: the board would stay blocked for good.
        if (running || behavior == null || Button is not { IsLocked: false } button || !behavior.IsActive) return;
        running = true;
        used = false;
        save!.isActive = true;
        RaycastController.Disable();
        if (behavior.Amount <= 0) PUController.SetPowerUpAmount(PowerUpType, 1);
        storedAmount = behavior.Amount;
        button.Redraw();
        if (behavior.IsSelectable) behavior.SelectStateChanged.Add(OnSelectStateChanged);
        else ListenUsed(true);
        // Once the button has popped in (the level start's animation), the highlight comes.
        highlightPending = true;
    }

    protected override void Update()
    {
        if (!highlightPending || ButtonRect is not { } rect) return;
        if (!rect.SceneObject.ActiveInHierarchy || rect.Transform.LocalScale.X < 0.999f) return;
        highlightPending = false;
        Highlight();
    }

    private void Highlight()
    {
        if (ButtonRect is not { } rect) return;
        if (MessageBox.Instance is { } box)
        {
            box.Activate(FormatMessage(firstMessage), MESSAGE_FONT_SIZE);
            TutorialCanvasController.AlignToCorner(box.Rect, UIAnchorCorner.BottomCenter, new Vector2(0f, HighlightMessageOffset));
            box.ActivateTutorial();
        }
        TutorialCanvasController.ActivateTutorialCanvas(rect, keepPlace: true, fade: true);
        TutorialCanvasController.ActivatePointer(rect, pointerOffset, TutorialCanvasController.POINTER_SHOW_PU);
    }

    private void OnSelectStateChanged(bool selected)
    {
        if (used || !running) return;
        if (selected)
        {
            highlightPending = false;
            RaycastController.Enable();
            TutorialCanvasController.ResetTutorialCanvas();
            TutorialCanvasController.ResetPointer();
            if (MessageBox.Instance is { } box)
            {
                box.Activate(FormatMessage(secondMessage), MESSAGE_FONT_SIZE);
                TutorialCanvasController.AlignToCorner(box.Rect, UIAnchorCorner.TopCenter, new Vector2(0f, -SELECTED_MESSAGE_OFFSET));
            }
            ListenUsed(true);
        }
        else
        {
            RaycastController.Disable();
            Highlight();
            ListenUsed(false);
        }
    }

    private void OnUsed(PUType type)
    {
        if (type != PowerUpType) return;
        used = true;
        ListenUsed(false);
        MessageBox.Instance?.Disable();
        TutorialCanvasController.ResetPointer();
        if (!behavior!.IsSelectable)
        {
            TutorialCanvasController.ResetTutorialCanvas();
            RaycastController.Enable();
        }
        FinishTutorial();
    }

    public override void FinishTutorial()
    {
        if (!running) return;
        running = false;
        interrupted = highlightPending = false;
        StopListening();
        PUController.SetPowerUpAmount(PowerUpType, storedAmount);
        save!.isActive = false;
        save.isFinished = true;
        save.progress = 1;
        SaveController.MarkAsSaveIsRequired();
        TutorialController.OnPowerUpTutorialEnded();
    }

    /// <summary>The level ended: the highlight goes so the result page stands alone.</summary>
    public override void OnLevelEnded()
    {
        if (!running) return;
        interrupted = true;
        highlightPending = false;
        MessageBox.Instance?.Disable();
        TutorialCanvasController.ResetTutorialCanvas();
    }

    /// <summary>A revive: back to the highlight, the board blocked again until the power-up is chosen.</summary>
    public override void OnLevelResumed()
    {
        if (!running || !interrupted) return;
        interrupted = false;
        if (behavior is { IsSelectable: true, IsSelected: true }) PUController.UnselectPowerUp();
        RaycastController.Disable();
        highlightPending = true;
    }

    public override void Unload()
    {
        StopListening();
        running = waiting = interrupted = highlightPending = false;
        behavior = null;
        isInitialised = false;
    }

    private void StopListening()
    {
        behavior?.SelectStateChanged.Remove(OnSelectStateChanged);
        ListenUsed(false);
    }

    private void ListenUsed(bool listen)
    {
        if (listen == listeningUsed) return;
        listeningUsed = listen;
        if (listen) PUController.Used.Add(OnUsed);
        else PUController.Used.Remove(OnUsed);
    }
}
