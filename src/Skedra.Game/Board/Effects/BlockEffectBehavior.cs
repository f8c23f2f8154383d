using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>
/// Base of every block mechanic. A concrete effect is a component on a template object; attaching it
/// clones the template under the block. The board calls the hooks below. The defaults ask the mechanic's
/// rule in the board model (the rule the level solver plays by too), and with no rule leave a block
/// behaving as a plain one; a concrete effect adds what the player sees and hears around them.
/// </summary>
public abstract class BlockEffectBehavior : Component
{
    private bool isActive;

    public LevelBlockBehavior? LinkedBlock { get; internal set; }

    /// <summary>This effect's state in the board model: whether it is active and its counters.</summary>
    public BoardEffect? State { get; internal set; }

    /// <summary>The board model the effect's block belongs to.</summary>
    protected static BoardModel? Board => LevelController.LevelRepresentation?.Model;

    /// <summary>Index in the block's effect list when it was attached.</summary>
    public int OrderID { get; private set; }

    public bool IsActive
    {
        get => State?.IsActive ?? isActive;
        internal set
        {
            isActive = value;
            if (State != null)
            {
                State.IsActive = value;
            }
        }
    }

    public BlockEffectData? EffectData { get; internal set; }

    public BlockEffectType EffectType { get; internal set; }

    /// <summary>A per-type key the level tools order effects by; no game rule reads it.</summary>
    public virtual int EffectSortingOrder => 0;

    public virtual void OnCreated(LevelBlockBehavior block) { }

    public virtual void OnDisabled(LevelBlockBehavior block) { }

    public virtual void OnGameStarted() { }

    public virtual void OnGameEnded() { }

    public virtual void OnRevived() { }

    /// <summary>Its own block is leaving the board.</summary>
    public virtual void OnBlockCollected()
    {
        if (Rule() is { } rule)
        {
            rule.OnBlockCollected(Board!, State!);
        }
    }

    /// <summary>Some block, possibly its own, is leaving the board.</summary>
    public virtual void OnBlockCollectedGlobal(LevelBlockBehavior block)
    {
        if (Rule() is { } rule && block.Model != null)
        {
            rule.OnBlockCollectedGlobal(Board!, State!, block.Model);
        }
    }

    /// <summary>Whether its block may leave through the gate; may do work and still answer false.</summary>
    public virtual bool OnGateEntered(GateBehavior gate, GateDirection gateDirection)
    {
        if (LinkedBlock == null || !gate.CanGoThroughGate(LinkedBlock))
        {
            return false;
        }

        return Rule() is not { } rule || gate.Model == null || rule.OnGateEntered(Board!, State!, gate.Model);
    }

    public virtual void OnBlockEnteredGate(LevelBlockBehavior block, GateBehavior gate) { }

    /// <summary>May rewrite the movement matrix built for its block.</summary>
    public virtual void OverrideMovementMatrix(MovementMatrix matrix) => Rule()?.OverrideMovementMatrix(Board!, State!, matrix);

    public virtual bool IsClickable => Rule() is not { } rule || rule.IsClickable(Board!, State!);

    public virtual bool MoveMultiplyObjects => false;

    public virtual List<LevelBlockBehavior> GetLinkedBlocks() => LinkedBlock == null ? [] : [LinkedBlock];

    public virtual bool CanGoThroughGate(GateBehavior gate) =>
        LinkedBlock != null && gate.Color == LinkedBlock.GetActiveBlockColor()
        && (Rule() is not { } rule || gate.Model == null || rule.BlockMayPass(Board!, State!, gate.Model));

    public virtual BlockColor GetOverridedBlockColor() =>
        (Rule() is { } rule ? rule.BlockColorOverride(Board!, State!) : null) ?? LinkedBlock?.OwnColor ?? default;

    public virtual void OnBlockDestructed(LevelBlockBehavior block) { }

    public virtual void OnNewEffectAddedToBlock(BlockEffectBehavior effect) { }

    public virtual bool CanBeReapplied => true;

    public virtual void OnBlockSplit() { }

    public virtual BlockEffectData? GetCurrentEffectData() => EffectData;

    public void SetOrder(int orderID) => OrderID = orderID;

    /// <summary>The mechanic's rule, when the effect is part of a board model that has one.</summary>
    protected IBoardEffectRule? Rule() => State?.Rule != null && Board != null ? State.Rule : null;

    /// <summary>Turns the effect off for good: hidden, and its block told. A second call does nothing.</summary>
    public void DisableEffect()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        SceneObject.SetActive(false);
        LinkedBlock?.OnEffectDisabled(this);
    }

    /// <summary>
    /// Clones the effect template under the block, links it to the level's record (not a copy) and hands it
    /// to the block. Null, logged, when the template has no block effect.
    /// </summary>
    public static BlockEffectBehavior? ApplyEffect(string template, LevelBlockBehavior block, BlockEffectData data)
    {
        var clone = Templates.Instantiate(template, block.Transform);
        var effect = clone.GetComponent<BlockEffectBehavior>();
        if (effect == null)
        {
            Log.Error($"Effect template '{template}' for {data.Type} has no block effect.");
            SceneObject.Destroy(clone);
            return null;
        }

        ResetLocal(clone.Transform);
        effect.LinkedBlock = block;
        effect.EffectType = data.Type;
        effect.EffectData = data;
        effect.State = FindState(block, data);
        effect.IsActive = true;
        block.ApplyEffect(effect);
        return effect;
    }

    /// <summary>The model state made from the same record that no effect of the block has taken yet.</summary>
    private static BoardEffect? FindState(LevelBlockBehavior block, BlockEffectData data)
    {
        if (block.Model == null)
        {
            return null;
        }

        foreach (var state in block.Model.Effects)
        {
            if (ReferenceEquals(state.BlockData, data) && !block.Effects.Any(e => e.State == state))
            {
                return state;
            }
        }

        return null;
    }

    internal static void ResetLocal(Transform transform)
    {
        transform.LocalPosition = System.Numerics.Vector3.Zero;
        transform.LocalRotation = System.Numerics.Quaternion.Identity;
        transform.LocalScale = System.Numerics.Vector3.One;
    }
}
