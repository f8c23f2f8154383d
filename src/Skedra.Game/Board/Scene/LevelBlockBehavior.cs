using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Board;

/// <summary>
/// One block on the board. Its world position is the position of its figure's origin (local cell 0, 0),
/// at height 0. Carries the block's effects and answers the questions the drag and the gates ask.
/// </summary>
public sealed class LevelBlockBehavior : Component, IClickableObject
{
    public const float SHAKE_MAGNITUDE = 0.05f;
    public const float SHAKE_DURATION = 0.15f;

    private readonly List<BlockEffectBehavior> effects = [];
    private TweenCase? shakeTweenCase;

    public BlockData? BlockData { get; private set; }

    public BlockColorData? ColorData { get; private set; }

    public LevelFigure Figure { get; private set; } = new();

    public MeshRenderer? MeshRenderer { get; set; }

    /// <summary>(pivot x, 0, pivot y) of the figure.</summary>
    public Vector3 FigurePivotOffset { get; private set; }

    public IReadOnlyList<BlockEffectBehavior> Effects => effects;

    public bool IsCollected { get; private set; }

    /// <summary>Raised once, when the block starts leaving the board.</summary>
    public Notification BlockCollected { get; } = new();

    /// <summary>The block's own colour; gates compare with <see cref="GetActiveBlockColor"/>.</summary>
    public BlockColor OwnColor => ColorData?.Type ?? default;

    /// <summary>The block in the board model; it owns the block's cell and its mechanics' state.</summary>
    public BoardBlock? Model { get; private set; }

    /// <summary>The cell of the figure's origin, as the board model holds it.</summary>
    public CellPosition MatrixPosition => Model?.Cell ?? CellPosition.Invalid;

    public void Init(BlockData blockData, BoardBlock? model = null)
    {
        Model = model;
        BlockData = blockData;
        Figure = blockData.Figure ?? new LevelFigure();
        FigurePivotOffset = new Vector3(Figure.PivotPoint.X, 0f, Figure.PivotPoint.Y);
        IsCollected = false;
        effects.Clear();
        BoardLook.DressBlock(this);
        BlockClip.Prepare(MeshRenderer);
    }

    public void SetColor(BlockColorData colorData)
    {
        ColorData = colorData;
        if (MeshRenderer != null)
        {
            MeshRenderer.Material = BoardLook.BlockMaterial(colorData);
        }
    }

    /// <summary>Moves the block to a cell at once: the model first, then the view.</summary>
    public void PlaceAt(CellPosition cell)
    {
        if (Model != null)
        {
            LevelController.LevelRepresentation?.Model.MoveBlock(Model, cell);
        }

        Transform.Position = cell.ToWorld();
    }

    public bool CanBeClicked()
    {
        foreach (var effect in effects)
        {
            if (effect.IsActive && !effect.IsClickable)
            {
                return false;
            }
        }

        return true;
    }

    public void OnObjectClicked() => LevelController.OnObjectPicked(this);

    public void OnClickBlocked()
    {
        // Finishing the running shake puts the block back where it stood before the new one starts.
        shakeTweenCase.CompleteActive();
        shakeTweenCase = Transform.DOShake(SHAKE_MAGNITUDE, SHAKE_DURATION);
    }

    /// <summary>Board cells of the filled points at <see cref="MatrixPosition"/>, rows from the bottom.</summary>
    public List<CellPosition> GetOccupiedCells()
    {
        var origin = MatrixPosition;
        var cells = new List<CellPosition>(Math.Max(0, Figure.ActivePoints));
        foreach (var cell in Figure.FilledCells())
        {
            cells.Add(origin + cell);
        }

        return cells;
    }

    // ---- effect queries ----

    public bool HasActiveEffect()
    {
        foreach (var effect in effects)
        {
            if (effect.IsActive)
            {
                return true;
            }
        }

        return false;
    }

    public bool HasEffect(BlockEffectType type) => GetEffect(type) != null;

    public BlockEffectBehavior? GetEffect(BlockEffectType type)
    {
        foreach (var effect in effects)
        {
            if (effect.IsActive && effect.EffectType == type)
            {
                return effect;
            }
        }

        return null;
    }

    /// <summary>The first active effect that colours the block differently decides; else its own colour.</summary>
    public BlockColor GetActiveBlockColor()
    {
        var own = OwnColor;
        foreach (var effect in effects)
        {
            if (!effect.IsActive)
            {
                continue;
            }

            var color = effect.GetOverridedBlockColor();
            if (color != own)
            {
                return color;
            }
        }

        return own;
    }

    public bool MoveMultiplyObjects()
    {
        foreach (var effect in effects)
        {
            if (effect.IsActive && effect.MoveMultiplyObjects)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The blocks that move with this one: every active effect's list, in effect order.</summary>
    public List<LevelBlockBehavior> GetLinkedBlocks()
    {
        var blocks = new List<LevelBlockBehavior>();
        foreach (var effect in effects)
        {
            if (effect.IsActive)
            {
                blocks.AddRange(effect.GetLinkedBlocks());
            }
        }

        return blocks;
    }

    /// <summary>Block side of the gate test, used while looking for gates next to the block.</summary>
    public bool CanGoThroughGate(GateBehavior gate)
    {
        foreach (var effect in effects)
        {
            if (effect.IsActive && !effect.CanGoThroughGate(gate))
            {
                return false;
            }
        }

        return gate.Color == GetActiveBlockColor();
    }

    /// <summary>Whether the block leaves through the gate; a true answer commits the exit.</summary>
    public bool OnGateEntered(GateBehavior gate, GateDirection gateDirection)
    {
        if (!gate.CanGoThroughGate(this))
        {
            return false;
        }

        foreach (var effect in effects)
        {
            if (effect.IsActive && !effect.OnGateEntered(gate, gateDirection))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Marks the block as leaving and tells its effects, every block's and every gate's. Once only.</summary>
    public void OnBlockCollected()
    {
        if (IsCollected)
        {
            return;
        }

        IsCollected = true;
        if (Model != null)
        {
            LevelController.LevelRepresentation?.Model.MarkCollected(Model);
        }

        BlockCollected.Raise();
        ForEachActiveEffect(0, static (_, effect) => effect.OnBlockCollected());

        var level = LevelController.LevelRepresentation;
        if (level == null)
        {
            return;
        }

        PooledSnapshot.ForEach(level.ActiveBlocks, this, static (collected, block) => block.ForEachActiveEffect(collected, static (c, e) => e.OnBlockCollectedGlobal(c)));
        var gates = level.EnvironmentSpawner.Gates;
        for (int i = 0; i < gates.Count; i++)
        {
            gates[i].ForEachActiveEffect(this, static (c, e) => e.OnBlockCollectedGlobal(c));
        }
    }

    /// <summary>Appends an effect, numbers it, creates it, and tells the earlier effects about it.</summary>
    public void ApplyEffect(BlockEffectBehavior effect)
    {
        int previousCount = effects.Count;
        effects.Add(effect);
        effect.SetOrder(previousCount);
        effect.OnCreated(this);
        for (int i = 0; i < previousCount; i++)
        {
            effects[i].OnNewEffectAddedToBlock(effect);
        }
    }

    public void OnEffectDisabled(BlockEffectBehavior effect) => effect.OnDisabled(this);

    /// <summary>Turns off and destroys every effect; run once the block has finished leaving.</summary>
    public void DisableEffects()
    {
        foreach (var effect in effects.ToArray())
        {
            if (effect.IsActive)
            {
                effect.IsActive = false;
                effect.OnDisabled(this);
            }

            SceneObject.Destroy(effect.SceneObject);
        }

        effects.Clear();
    }

    /// <summary>Calls the action on every active effect, in list order.</summary>
    public void ForEachActiveEffect(Action<BlockEffectBehavior> action) => ForEachActiveEffect(action, static (call, effect) => call(effect));

    /// <summary>The same, handing <paramref name="state"/> on: with a static action no closure is made for each call.</summary>
    public void ForEachActiveEffect<TState>(TState state, Action<TState, BlockEffectBehavior> action) =>
        PooledSnapshot.ForEach(effects, (state, action), static (s, effect) =>
        {
            if (effect.IsActive)
            {
                s.action(s.state, effect);
            }
        });

    /// <summary>Calls the action on every effect, active or not (game-state hooks).</summary>
    public void ForEachEffect(Action<BlockEffectBehavior> action) => PooledSnapshot.ForEach(effects, action, static (call, effect) => call(effect));

    protected override void OnDestroy() => shakeTweenCase.KillActive();
}
