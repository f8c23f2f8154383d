using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>
/// Base of every block mechanic. A concrete effect is a component on a template object; attaching it
/// clones the template under the block. The board calls the hooks below; the defaults leave a block
/// behaving as a plain one.
/// </summary>
public abstract class BlockEffectBehavior : Component
{
    public LevelBlockBehavior? LinkedBlock { get; internal set; }

    /// <summary>Index in the block's effect list when it was attached.</summary>
    public int OrderID { get; private set; }

    public bool IsActive { get; internal set; }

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
    public virtual void OnBlockCollected() { }

    /// <summary>Some block, possibly its own, is leaving the board.</summary>
    public virtual void OnBlockCollectedGlobal(LevelBlockBehavior block) { }

    /// <summary>Whether its block may leave through the gate; may do work and still answer false.</summary>
    public virtual bool OnGateEntered(GateBehavior gate, GateDirection gateDirection) =>
        LinkedBlock != null && gate.CanGoThroughGate(LinkedBlock);

    public virtual void OnBlockEnteredGate(LevelBlockBehavior block, GateBehavior gate) { }

    /// <summary>May rewrite the movement matrix built for its block.</summary>
    public virtual void OverrideMovementMatrix(MovementMatrix matrix) { }

    public virtual bool IsClickable => true;

    public virtual bool MoveMultiplyObjects => false;

    public virtual List<LevelBlockBehavior> GetLinkedBlocks() => LinkedBlock == null ? [] : [LinkedBlock];

    public virtual bool CanGoThroughGate(GateBehavior gate) =>
        LinkedBlock != null && gate.Color == LinkedBlock.GetActiveBlockColor();

    public virtual BlockColor GetOverridedBlockColor() => LinkedBlock?.OwnColor ?? default;

    public virtual void OnBlockDestructed(LevelBlockBehavior block) { }

    public virtual void OnNewEffectAddedToBlock(BlockEffectBehavior effect) { }

    public virtual bool CanBeReapplied => true;

    public virtual void OnBlockSplit() { }

    public virtual BlockEffectData? GetCurrentEffectData() => EffectData;

    public void SetOrder(int orderID) => OrderID = orderID;

    /// <summary>Turns the effect off for good: hidden, and its block told.</summary>
    public void DisableEffect()
    {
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
        effect.IsActive = true;
        block.ApplyEffect(effect);
        return effect;
    }

    internal static void ResetLocal(Transform transform)
    {
        transform.LocalPosition = System.Numerics.Vector3.Zero;
        transform.LocalRotation = System.Numerics.Quaternion.Identity;
        transform.LocalScale = System.Numerics.Vector3.One;
    }
}
