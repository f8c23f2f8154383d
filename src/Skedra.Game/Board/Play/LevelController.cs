using Skedra.Engine;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame;

namespace Skedra.Game.Board;

/// <summary>
/// Builds the level of the game scene and runs it: the board, the drag, the exits and the level clock.
/// One per game scene; its state is process-wide because one level is played at a time.
/// </summary>
[Skedra.Game.Frame.StaticUnload]
public sealed class LevelController : Component
{
    private static LevelState State => GameContext.Current.Service<LevelState>();

    /// <summary>Seconds of exit slide per cell along the gate.</summary>
    public const float BLOCK_MOVE_DURATION = 0.25f;

    public const Ease.Type BLOCK_MOVE_EASE_TYPE = Ease.Type.QuadIn;

    private static LevelController? levelController { get => State.levelController; set => State.levelController = value; }
    private static BlockMovementManager? movementManager { get => State.movementManager; set => State.movementManager = value; }
    private static ILevelFlow? flow { get => State.flow; set => State.flow = value; }
    private static int exitsInProgress { get => State.exitsInProgress; set => State.exitsInProgress = value; }

    /// <summary>The environment templates.</summary>
    public EnvironmentData EnvironmentData { get; set; } = new();

    /// <summary>The mechanics' rules the board is played by: every mechanic of the game unless told.</summary>
    public BoardRuleSet Rules { get; set; } = BoardRuleSet.Default;

    public static LevelController? Instance => levelController;

    public static LevelDatabase? LevelDatabase { get => State.LevelDatabase; private set => State.LevelDatabase = value; }

    public static BlocksVisualsData? BlocksVisualsData { get => State.BlocksVisualsData; private set => State.BlocksVisualsData = value; }

    public static LevelRepresentation? LevelRepresentation { get => State.LevelRepresentation; private set => State.LevelRepresentation = value; }

    public static bool IsLevelLoaded { get => State.IsLevelLoaded; private set => State.IsLevelLoaded = value; }

    public static BlockMovementManager? MovementManager => movementManager;

    public static GameplayTimer GameplayTimer { get => State.GameplayTimer; private set => State.GameplayTimer = value; }

    public static Notification LevelLoaded => State.LevelLoaded;

    public static Notification<LevelScenario> LevelScenarioChanged => State.LevelScenarioChanged;

    /// <summary>The game flow this level reports to.</summary>
    public static ILevelFlow? Flow
    {
        get => flow;
        set => flow = value;
    }

    /// <summary>Forgets the process-wide state (tests, and a fresh game scene).</summary>
    public static void UnloadStatic() => Reset();

    public static void Reset()
    {
        levelController = null;
        movementManager = null;
        flow = null;
        exitsInProgress = 0;
        LevelDatabase = null;
        BlocksVisualsData = null;
        LevelRepresentation = null;
        IsLevelLoaded = false;
        GameplayTimer = new GameplayTimer();
        LevelLoaded.Clear();
        LevelScenarioChanged.Clear();
    }

    /// <summary>Takes the level database and builds the player's current level.</summary>
    public void Init(LevelDatabase? levelDatabase)
    {
        levelController = this;
        if (levelDatabase == null)
        {
            Log.Error("Level database is not set in the game data.");
            return;
        }

        if (flow == null)
        {
            Log.Error("Level controller has no game flow to report to.");
            return;
        }

        LevelDatabase = levelDatabase;
        levelDatabase.Init(flow.Records);
        // The last board's drag grid is handed on: a board of the same size drags through it instead of a new one.
        movementManager = new BlockMovementManager(movementManager?.SpareMatrix);
        GameplayTimer = new GameplayTimer();
        GameplayTimer.OnTimerFinished.Add(OnGameplayTimerFinished);
        IsLevelLoaded = false;
        exitsInProgress = 0;
        BlocksVisualsData = flow.GetSelectedBlocksVisuals();
        BlocksVisualsData.Init();
        int displayed = flow.DisplayLevelIndex;
        int index = flow.GetLevelIndex(displayed);
        LoadLevel(displayed, index, flow.FirstStart);
    }

    /// <summary>Builds a level in its fixed order and announces it. The clock waits for play to start.</summary>
    public void LoadLevel(int displayedLevelIndex, int levelIndex, bool firstStart)
    {
        _ = firstStart;
        if (IsLevelLoaded)
        {
            UnloadLevel();
        }

        var level = LevelDatabase?.GetLevel(levelIndex);
        if (level == null)
        {
            Log.Error($"Level {levelIndex} not found in level database.");
            return;
        }

        ApplyRemoteOverride(level, displayedLevelIndex);
        MechanicsLevelHooks.ResetLevelRegistries.Raise();
        var representation = new LevelRepresentation(level, EnvironmentData, Rules);
        LevelRepresentation = representation;
        representation.SpawnEnvironment();
        representation.SpawnInteractiveObjects();
        representation.SpawnBlocks();
        movementManager?.SetLevelRepresentation(representation);
        RepositionCamera(representation);
        GameplayTimer.SetMaxTime(level.Duration);
        IsLevelLoaded = true;
        LevelLoaded.Raise();
        LevelScenarioChanged.Raise(LevelScenario.LevelStarted);
        flow?.OnLevelStarted(level);
    }

    /// <summary>
    /// A remote override replaces the level's content and then its time limit; it stays on the database's
    /// record for the rest of the run. Content that cannot be decoded is logged and the authored layout is
    /// played, with the override's time limit when that one is valid.
    /// </summary>
    private static void ApplyRemoteOverride(LevelData level, int displayedLevelIndex)
    {
        var remote = flow?.GetLevelOverride(LevelRemoteConfigData.KeyFor(displayedLevelIndex));
        if (remote != null && !remote.TryApplyTo(level, BlocksVisualsData is { } visuals ? visuals.FindFigure : null, out string? error))
        {
            Log.Error($"Remote override {LevelRemoteConfigData.KeyFor(displayedLevelIndex)} has a level string that cannot be decoded, playing the authored layout: {error}");
        }
    }

    public static void UnloadLevel()
    {
        if (!IsLevelLoaded)
        {
            return;
        }

        LevelLoaded.Clear();
        IsLevelLoaded = false;
    }

    /// <summary>Runs the callback now when a level is loaded, else once it is.</summary>
    public static void InvokeOrWait(Action callback)
    {
        if (IsLevelLoaded)
        {
            callback();
        }
        else
        {
            LevelLoaded.Add(callback);
        }
    }

    public static void InvokeScenario(LevelScenario scenario) => LevelScenarioChanged.Raise(scenario);

    // ---- game phases ----

    /// <summary>Play starts: the clock runs and the effects hear of it.</summary>
    public static void OnGameActivated()
    {
        GameplayTimer.Start();
        ForEveryEffectOfBlocksWithActiveEffects(static e => e.OnGameStarted());
    }

    /// <summary>Won or lost: input off, a held block put down and offered to the gates, the clock held.</summary>
    public static void HandleGameEnd()
    {
        RaycastController.Disable();
        OnObjectReleased();
        BoardFeedback.Sound(BoardFeedback.SOUND_BLOCK_PICK);
        GameplayTimer.Pause(GameplayTimer.REASON_DEFAULT);
        ForEveryEffectOfBlocksWithActiveEffects(static e => e.OnGameEnded());
    }

    public static void OnGameCompleted() => flow?.OnLevelCompleted();

    public static void OnRevived(int seconds)
    {
        GameplayTimer.AdjustTime(seconds);
        GameplayTimer.Resume(GameplayTimer.REASON_DEFAULT);
        RaycastController.Enable();
        ForEveryEffectOfBlocksWithActiveEffects(static e => e.OnRevived());
    }

    public static void OnLevelFailed() { }

    private static void OnGameplayTimerFinished()
    {
        if (LevelRepresentation is { AllBlocksCleared: false })
        {
            flow?.GameOver(true, 0f);
        }
    }

    protected override void Update() => GameplayTimer.Update(Time.DeltaTime);

    protected override void FixedUpdate() => MovementUpdate();

    protected override void OnDestroy()
    {
        if (levelController == this)
        {
            levelController = null;
        }
    }

    // ---- pick, drag and release ----

    public static void OnObjectPicked(LevelBlockBehavior block)
    {
        if (block.IsCollected || movementManager == null)
        {
            return;
        }

        movementManager.PickObject(block);
        if (block.MoveMultiplyObjects())
        {
            movementManager.LinkObjects(block.GetLinkedBlocks());
        }

        if (movementManager.IsBlockPicked && LevelRepresentation != null)
        {
            var interactables = LevelRepresentation.InteractableObjects;
            for (int i = 0; i < interactables.Count; i++)
            {
                interactables[i].OnBlockPicked(block);
            }
        }
    }

    /// <summary>Puts the held block down and offers it, and every block carried with it, to the gates.</summary>
    public static void OnObjectReleased()
    {
        var manager = movementManager;
        if (manager is not { IsBlockPicked: true } || manager.BlockBehavior == null || manager.MovementMatrix == null)
        {
            return;
        }

        var held = manager.BlockBehavior;
        var matrix = manager.MovementMatrix;
        manager.SnapToClosestPosition();
        TryToCollectBlock(held, matrix);
        var interactables = LevelRepresentation?.InteractableObjects ?? [];
        if (manager.LinkedObjects.Count > 0)
        {
            foreach (var linked in manager.LinkedObjects.ToArray())
            {
                TryToCollectBlock(linked.Block, matrix);
                TellReleased(interactables, linked.Block);
            }
        }

        TellReleased(interactables, held);

        manager.ReleaseObject();
        BoardFeedback.Sound(BoardFeedback.SOUND_BLOCK_PICK);
    }

    private static void TellReleased(IReadOnlyList<InteractableObjectBehavior> interactables, LevelBlockBehavior block)
    {
        for (int i = 0; i < interactables.Count; i++)
        {
            interactables[i].OnBlockReleased(block);
        }
    }

    /// <summary>
    /// One physics step of the drag, then the gate watch: every third physics step the held block (or one
    /// carried with it) that stands at a gate that takes it is let go, so it leaves without the finger lifting.
    /// </summary>
    public static void MovementUpdate()
    {
        var manager = movementManager;
        if (manager == null || !manager.IsBlockPicked)
        {
            return;
        }

        if (BlockMovementManager.TryGetTouchPoint(out var point))
        {
            manager.MoveToPosition(point);
        }

        // Counted in physics steps, not rendered frames: at some frame rates every physics step would
        // land on a frame whose number is not a multiple of three and the watch would never run.
        if (!manager.IsBlockPicked || Time.FixedStepCount % 3 != 0 || manager.BlockBehavior == null)
        {
            return;
        }

        var held = manager.BlockBehavior;
        if (IsAcceptedByNearGate(held, manager.MovementMatrix!))
        {
            OnObjectReleased();
            return;
        }

        if (!held.MoveMultiplyObjects())
        {
            return;
        }

        foreach (var linked in held.GetLinkedBlocks())
        {
            if (IsAcceptedByNearGate(linked, manager.MovementMatrix!))
            {
                OnObjectReleased();
                return;
            }
        }
    }

    private static bool IsAcceptedByNearGate(LevelBlockBehavior block, MovementMatrix matrix)
    {
        if (LevelRepresentation == null)
        {
            return false;
        }

        var spawner = LevelRepresentation.EnvironmentSpawner;
        for (int i = 0; i < GateDirection.DIRECTIONS.Count; i++)
        {
            var direction = GateDirection.DIRECTIONS[i];
            if (spawner.NearGate(block, matrix, direction) is { } gate && block.OnGateEntered(gate, direction))
            {
                return true;
            }
        }

        return false;
    }

    // ---- exits ----

    /// <summary>Lets the block leave through the first gate next to it that takes it; false when none does.</summary>
    public static bool TryToCollectBlock(LevelBlockBehavior block, MovementMatrix matrix, Action? callback = null)
    {
        var level = LevelRepresentation;
        if (level == null || block.IsCollected)
        {
            return false;
        }

        for (int i = 0; i < GateDirection.DIRECTIONS.Count; i++)
        {
            var direction = GateDirection.DIRECTIONS[i];
            if (level.EnvironmentSpawner.NearGate(block, matrix, direction) is { } gate && block.OnGateEntered(gate, direction))
            {
                Collect(level, block, gate, direction, callback);
                return true;
            }
        }

        return false;
    }

    private static void Collect(LevelRepresentation level, LevelBlockBehavior block, GateBehavior gate, GateDirection direction, Action? callback)
    {
        var exit = BlockExit.Take(State.keptExits);
        exit.Begin(level, block, gate, direction, callback);
        int aligned = direction.GetAlignedSize(block.Figure);
        block.OnBlockCollected();

        exitsInProgress++;
        var target = block.Transform.Position + direction.GetMoveOffset(block.Figure);
        exit.SlideTo(target, BLOCK_MOVE_DURATION * aligned, BLOCK_MOVE_EASE_TYPE, static (e, l, b, c) => ExitFinished(e, l, b, c));
        level.OnBlockDestructed(block);
        AnnounceGatePassed(level, block, gate);
    }

    /// <summary>The slide of an exit has ended and the block is put away: the exit is kept for the next one.</summary>
    private static void ExitFinished(BlockExit exit, LevelRepresentation level, LevelBlockBehavior block, Action? callback)
    {
        exitsInProgress--;
        State.keptExits.Push(exit);
        // The win waits until the last leaving block has finished its slide.
        if (LevelRepresentation == level && level.AllBlocksCleared && exitsInProgress == 0)
        {
            flow?.GameComplete();
        }

        callback?.Invoke();
    }

    /// <summary>
    /// What the board hears when something passes a gate: every block's and gate's effects are told the
    /// block is gone from there, the hard haptic, then that it entered the gate, and the exit sound. A
    /// block leaving runs this after its collection hooks; a layer leaving its block runs it alone.
    /// </summary>
    public static void AnnounceGatePassed(LevelRepresentation level, LevelBlockBehavior block, GateBehavior gate)
    {
        AnnounceDestructed(level, block);
        BoardFeedback.Hard();
        PooledSnapshot.ForEach(level.ActiveBlocks, (block, gate), static (passed, other) => other.ForEachActiveEffect(passed, static (p, e) => e.OnBlockEnteredGate(p.block, p.gate)));
        PooledSnapshot.ForEach(level.EnvironmentSpawner.Gates, block, static (passed, g) => g.OnBlockEntered(passed));
        BoardFeedback.Sound(BoardFeedback.SOUND_BLOCK_DESTROY);
    }

    /// <summary>Every block's and gate's effects are told the block is gone from the board.</summary>
    public static void AnnounceDestructed(LevelRepresentation level, LevelBlockBehavior block)
    {
        PooledSnapshot.ForEach(level.ActiveBlocks, block, static (gone, other) => other.ForEachActiveEffect(gone, static (b, e) => e.OnBlockDestructed(b)));
        PooledSnapshot.ForEach(level.EnvironmentSpawner.Gates, block, static (gone, g) => g.OnBlockDestructed(gone));
    }

    /// <summary>
    /// Takes a block off the board without a gate (a power-up's doing): its collection hooks run as for an exit
    /// (keys fly, ice counts it), then it leaves the board's list and everyone hears it is gone. The caller hides
    /// it and disables its effects once its own animation is over. False when the block had already left.
    /// </summary>
    public static bool RemoveFromBoard(LevelBlockBehavior block)
    {
        var level = LevelRepresentation;
        if (level == null || block.IsCollected || !level.ActiveBlocks.Contains(block))
        {
            return false;
        }

        block.OnBlockCollected();
        level.OnBlockDestructed(block);
        AnnounceDestructed(level, block);
        return true;
    }

    /// <summary>Blocks still sliding out through a gate; the level is won only once they are done.</summary>
    public static int ExitsInProgress => exitsInProgress;

    /// <summary>Called when a power-up's removal is over: the level is won if nothing is left and nothing is still leaving.</summary>
    public static void CompleteIfCleared()
    {
        if (LevelRepresentation is { AllBlocksCleared: true } && exitsInProgress == 0)
        {
            flow?.GameComplete();
        }
    }

    // ---- lookups for the mechanics ----

    public static LevelBlockEffectData? GetEffectData(BlockEffectType type) => LevelDatabase?.GetEffectData(type);

    public static LevelGateEffectData? GetEffectData(GateEffectType type) => LevelDatabase?.GetEffectData(type);

    public static LevelInteractableObjectData? GetInteractableObject(InteractableObjectType type) => LevelDatabase?.GetInteractableObjectData(type);

    public static BlockData? GetBlockData(BlockType type) => BlocksVisualsData?.GetBlockData(type);

    public static BlockColorData? GetBlockColorData(BlockColor color) => BlocksVisualsData?.GetColorData(color);

    public static BlocksVisualsData? GetBlocksVisualsData() => BlocksVisualsData;

    // ---- camera ----

    private static void RepositionCamera(LevelRepresentation level)
    {
        var camera = Camera.Main;
        var framing = camera?.GetComponent<LevelCameraBehavior>();
        if (framing == null)
        {
            return;
        }

        var bounds = level.LevelBounds;
        framing.Reposition(bounds.Center, bounds.Size);
    }

    private static void ForEveryEffectOfBlocksWithActiveEffects(Action<BlockEffectBehavior> action)
    {
        if (LevelRepresentation == null)
        {
            return;
        }

        PooledSnapshot.ForEach(LevelRepresentation.ActiveBlocks, action, static (call, block) =>
        {
            if (block.HasActiveEffect())
            {
                block.ForEachEffect(call);
            }
        });
    }
}
