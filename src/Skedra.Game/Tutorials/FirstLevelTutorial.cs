using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Flow;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Tutorials;

/// <summary>
/// The first level's guide: a message under the header and a hand that drags the first block towards the
/// gate of its colour; once that block is out, the same for the second. It runs whenever level 1 is played.
/// A first level with one block is guided through that block alone; one with none is left unguided.
/// </summary>
public sealed class FirstLevelTutorial : BaseTutorial
{
    /// <summary>The message card's place: this far below the top edge, centred.</summary>
    public const float MESSAGE_OFFSET = 360f;

    public string firstMessage = "<color={0}>Drag</color> the block to the gate of its colour!";
    public string secondMessage = "Now <color={0}>drag</color> the other block<br>out through its gate!";

    private LevelBlockBehavior? firstBlock, secondBlock;
    private bool firstCollected, secondCollected;
    private bool running, interrupted;
    private TweenCase? startCase;

    public FirstLevelTutorial() => tutorialId = TutorialID.FirstLevel;

    public override bool IsActive => running;
    public override bool IsFinished => save?.isFinished ?? false;
    public override int Progress => save?.progress ?? 0;

    public LevelBlockBehavior? FirstBlock => firstBlock;
    public LevelBlockBehavior? SecondBlock => secondBlock;

    public override void Init()
    {
        if (isInitialised) return;
        isInitialised = true;
        LoadSave();
        LevelController.InvokeOrWait(OnLevelLoaded);
    }

    private void OnLevelLoaded()
    {
        LevelController.LevelLoaded.Remove(OnLevelLoaded);
        if (ActiveSession.Current.DisplayLevelIndex != 0) return;
        startCase = Tween.NextFrame(StartTutorial);
    }

    public override void StartTutorial()
    {
        startCase = null;
        if (running || LevelController.LevelRepresentation is not { } level) return;
        var blocks = level.ActiveBlocks;
        if (blocks.Count == 0)
        {
            Log.Warning("[Tutorial]: the first level has no block to guide the player through; it plays without its tutorial.");
            return;
        }
        firstBlock = blocks[0];
        secondBlock = blocks.Count > 1 ? blocks[1] : null;
        firstCollected = secondCollected = false;
        firstBlock.BlockCollected.Add(OnFirstCollected);
        secondBlock?.BlockCollected.Add(OnSecondCollected);
        running = true;
        save!.isActive = true;
        PointAt(firstBlock, firstMessage, first: true);
    }

    private void PointAt(LevelBlockBehavior block, string message, bool first)
    {
        if (MessageBox.Instance is { } box)
        {
            box.Activate(FormatMessage(message), MESSAGE_FONT_SIZE, keepBoardClear: true);
            TutorialCanvasController.AlignToCorner(box.Rect, UIAnchorCorner.TopCenter, new Vector2(0f, -MESSAGE_OFFSET));
            box.ActivateTutorial();
        }
        TutorialCanvasController.ActivatePointer(BlockCentre(block), SwipeFor(block, first));
    }

    private void OnFirstCollected()
    {
        firstCollected = true;
        save!.progress = Math.Max(save.progress, 1);
        Hide();
        if (secondBlock == null || secondCollected) FinishTutorial();
        else PointAt(secondBlock, secondMessage, first: false);
    }

    private void OnSecondCollected()
    {
        secondCollected = true;
        if (firstCollected)
        {
            Hide();
            FinishTutorial();
        }
        else if (MessageBox.Instance is { } box)
        {
            box.Activate(FormatMessage(secondMessage), MESSAGE_FONT_SIZE, keepBoardClear: true);
        }
    }

    public override void FinishTutorial()
    {
        if (!running) return;
        running = false;
        interrupted = false;
        StopListening();
        save!.isActive = false;
        save.isFinished = true;
        save.progress = 2;
        SaveController.MarkAsSaveIsRequired();
    }

    public override void OnLevelEnded()
    {
        if (!running) return;
        interrupted = true;
        Hide();
    }

    public override void OnLevelResumed()
    {
        if (!running || !interrupted) return;
        interrupted = false;
        if (!firstCollected && firstBlock != null) PointAt(firstBlock, firstMessage, first: true);
        else if (!secondCollected && secondBlock != null) PointAt(secondBlock, secondMessage, first: false);
    }

    public override void Unload()
    {
        LevelController.LevelLoaded.Remove(OnLevelLoaded);
        startCase.KillActive();
        startCase = null;
        StopListening();
        if (running) Hide();
        running = interrupted = false;
        isInitialised = false;
    }

    protected override void Update()
    {
        // While the player holds a block the hand steps aside; it starts its stroke again once the block is let go.
        if (running && TutorialCanvasController.Instance?.Pointer is { } pointer)
            pointer.IsHeldBack = LevelController.MovementManager?.IsBlockPicked ?? false;
    }

    private void StopListening()
    {
        firstBlock?.BlockCollected.Remove(OnFirstCollected);
        secondBlock?.BlockCollected.Remove(OnSecondCollected);
    }

    private static void Hide()
    {
        MessageBox.Instance?.Disable();
        TutorialCanvasController.ResetTutorialCanvas();
    }

    /// <summary>The middle of the block's cells, on its top face.</summary>
    public static Vector3 BlockCentre(LevelBlockBehavior block)
    {
        var cells = block.Figure.FilledCells().ToList();
        if (cells.Count == 0) return block.Transform.Position;
        var local = new Vector3((float)cells.Average(c => c.X), BoardLook.BLOCK_TOP, (float)cells.Average(c => c.Y));
        return block.Transform.TransformPoint(local);
    }

    /// <summary>
    /// The swipe towards the side of the block's gate (the first block's stroke goes down, the second's up,
    /// when no gate of its colour is found).
    /// </summary>
    public static string SwipeFor(LevelBlockBehavior block, bool first)
    {
        var gates = SceneObject.FindObjectsOfType<GateBehavior>().Where(g => g.Color == block.OwnColor).ToList();
        var gate = gates.FirstOrDefault(block.CanGoThroughGate) ?? gates.FirstOrDefault();
        return gate?.Direction switch
        {
            GateDirection.Type.Top => TutorialCanvasController.POINTER_SWIPE_UP,
            GateDirection.Type.Bottom => TutorialCanvasController.POINTER_SWIPE_DOWN,
            GateDirection.Type.Left => TutorialCanvasController.POINTER_SWIPE_LEFT,
            GateDirection.Type.Right => TutorialCanvasController.POINTER_SWIPE_RIGHT,
            _ => first ? TutorialCanvasController.POINTER_SWIPE_DOWN : TutorialCanvasController.POINTER_SWIPE_UP,
        };
    }
}
