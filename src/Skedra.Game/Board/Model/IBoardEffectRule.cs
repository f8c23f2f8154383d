namespace Skedra.Game.Board;

/// <summary>
/// The rule of one mechanic over the board model. The game's effect behaviours and the level solver both
/// call these, so a mechanic states its rule once. Defaults leave a block or gate plain.
/// </summary>
public interface IBoardEffectRule
{
    /// <summary>
    /// True when the rule's answers never change as blocks leave, or change only to allow more, so leaving
    /// the moment a way out opens can never make the level longer (the solver then takes every open exit at once).
    /// </summary>
    bool ExitsNeverHurt => false;

    /// <summary>Sets the counters from the level's record when the model is built.</summary>
    void Init(BoardModel model, BoardEffect effect) { }

    /// <summary>Whether the player may pick up the effect's block.</summary>
    bool IsClickable(BoardModel model, BoardEffect effect) => true;

    /// <summary>The colour the effect gives its block, or null to leave it.</summary>
    BlockColor? BlockColorOverride(BoardModel model, BoardEffect effect) => null;

    /// <summary>Block side of the pass test (the colours are compared apart from this).</summary>
    bool BlockMayPass(BoardModel model, BoardEffect effect, BoardGate gate) => true;

    /// <summary>Gate side of the pass test, for a gate effect.</summary>
    bool GateLetsPass(BoardModel model, BoardEffect effect, BoardBlock block) => true;

    /// <summary>Asked in effect order once the gate has accepted the block; false keeps the block on the board.</summary>
    bool OnGateEntered(BoardModel model, BoardEffect effect, BoardGate gate) => true;

    /// <summary>Its own block is leaving the board.</summary>
    void OnBlockCollected(BoardModel model, BoardEffect effect) { }

    /// <summary>Some block, possibly its own, is leaving the board.</summary>
    void OnBlockCollectedGlobal(BoardModel model, BoardEffect effect, BoardBlock leaving) { }

    /// <summary>The blocks a pick of its block carries along (its own block may be among them; it is skipped).</summary>
    IReadOnlyList<BoardBlock> CarriedBlocks(BoardModel model, BoardEffect effect) => [];

    /// <summary>May rewrite the movement matrix built for its block.</summary>
    void OverrideMovementMatrix(BoardModel model, BoardEffect effect, MovementMatrix matrix) { }
}
