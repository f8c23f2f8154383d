namespace Skedra.Game.Board;

/// <summary>
/// The state of one mechanic on a block or a gate: whether it is still active and its counter (turns of
/// ice, keys still to come, doors open or shut, a layer peeling). The level's record is never written:
/// counters live here. What the counter means is the mechanic's rule.
/// </summary>
public sealed class BoardEffect
{
    internal BoardEffect(int index, BlockEffectData? blockData, GateEffectData? gateData, BoardBlock? block, BoardGate? gate, IBoardEffectRule? rule)
    {
        Index = index;
        BlockData = blockData;
        GateData = gateData;
        Block = block;
        Gate = gate;
        Rule = rule;
        IsActive = true;
    }

    /// <summary>Position among all effects of the model, blocks' first, in build order.</summary>
    public int Index { get; }

    /// <summary>The level's record for a block effect (read, never written).</summary>
    public BlockEffectData? BlockData { get; }

    public GateEffectData? GateData { get; }

    /// <summary>The block it sits on, for a block effect.</summary>
    public BoardBlock? Block { get; }

    /// <summary>The gate it sits on, for a gate effect.</summary>
    public BoardGate? Gate { get; }

    /// <summary>The mechanic's rule; none for a type whose mechanic is not built, which then acts as a plain one.</summary>
    public IBoardEffectRule? Rule { get; }

    public bool IsActive { get; set; }

    public int Counter { get; set; }

    /// <summary>
    /// A second, mechanic-defined value for what the game spreads over an animation (a lock's keys still
    /// to arrive, a layer that has started peeling, the lock a key flies to). Not part of the compact key:
    /// with time abstracted it always equals <see cref="Counter"/>.
    /// </summary>
    public int Aux { get; set; }

    /// <summary>A moment of game time the mechanic waits for (a door that has just flipped ignores exits until then).</summary>
    public double Until { get; set; } = double.NegativeInfinity;

    public override string ToString() =>
        Block != null ? $"{BlockData!.Type} on {Block}" : $"{GateData!.Type} on {Gate}";
}
