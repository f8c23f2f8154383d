using Skedra.Game.Board;

namespace Skedra.Solver;

/// <summary>
/// A way out from one position: every cell along one side of the block's box is a gate the block may
/// pass, and <see cref="Swept"/> holds the cells its trailing part crosses on the way out, which
/// another block must not cover.
/// </summary>
public readonly record struct ExitCandidate(GateDirection.Type Side, int Gate, UInt128 Swept);
