namespace Skedra.Game.Board;

/// <summary>
/// A way out by geometry alone: every cell along one side of a block's box belongs to this gate.
/// Whether the block may take it is the model's pass test; whether the path is clear, its trailing cells.
/// </summary>
public readonly record struct GateSide(GateDirection Direction, BoardGate Gate);
