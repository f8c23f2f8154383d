using Skedra.Game.Board;

namespace Skedra.Solver;

/// <summary>
/// The search played by the board model's own rules: the state's mechanic bytes are the model's compact
/// key of its effects, loaded before each question, and every answer (may the block be picked, does
/// the gate let it through, what its leaving changes) is the model's, the same functions the game calls.
/// </summary>
public sealed class BoardRules : ISolverRules
{
    private readonly BoardModel model;
    private readonly int blockCount;
    private readonly byte[] initial;
    private readonly bool hasCarriers;

    // Whole seconds, one a move: far apart for any cooldown, the same for the exits of one move.
    private double moment;

    public BoardRules(SolverBoard board)
    {
        model = board.Model;
        model.Clock = () => moment;
        blockCount = board.Blocks.Count;
        initial = new byte[model.StateBytes];
        model.WriteState(initial);
        // With no rule that can change, leaving at once never costs; the search keeps its shortcut. Combined
        // pairs keep it too: the search moves a pair only by its own drags and takes the other exits at once
        // (it falls back to the full search should both members of a pair ever leave in one drag).
        hasCarriers = model.Blocks.Any(b => model.CarriedWith(b).Count > 0);
        ExitsNeverHurt = model.Effects.All(e => e.Rule is null or { ExitsNeverHurt: true } or Skedra.Game.Mechanics.CombineRule)
            && model.Blocks.All(b => model.CarriedWith(b).Count <= 1);
    }

    public int ExtraStateBytes => model.StateBytes;

    public bool ExitsNeverHurt { get; }

    public void InitExtraState(SolverBoard board, Span<byte> extra) => initial.CopyTo(extra);

    public bool CanPick(SolverBoard board, int block, ReadOnlySpan<byte> state)
    {
        Load(state);
        return model.CanPick(model.Blocks[block]);
    }

    public ExitCandidate? FindExit(SolverBoard board, int block, int position, UInt128 occupiedByOthers, ReadOnlySpan<byte> state)
    {
        var exits = board.Blocks[block].Exits[position];
        if (exits.Length == 0)
        {
            return null;
        }

        Load(state);
        var piece = model.Blocks[block];
        foreach (var exit in exits)
        {
            var gate = model.Gates[exit.Gate];
            if ((exit.Swept & occupiedByOthers) == 0 && model.BlockMayPass(piece, gate) && model.GateLetsPass(gate, piece))
            {
                return exit;
            }
        }

        return null;
    }

    public UInt128 Barred(SolverBoard board, int block, ReadOnlySpan<byte> state)
    {
        if (model.Obstacles.Count == 0)
        {
            return 0;
        }

        Load(state);
        UInt128 barred = 0;
        var piece = model.Blocks[block];
        foreach (var obstacle in model.Obstacles)
        {
            if (model.Contains(obstacle.Cell) && !model.IsMovable(obstacle, piece))
            {
                barred |= UInt128.One << board.CellIndex(obstacle.Cell);
            }
        }

        return barred;
    }

    public IReadOnlyList<int> CarriedWith(SolverBoard board, int block, ReadOnlySpan<byte> state)
    {
        if (!hasCarriers)
        {
            return [];
        }

        Load(state);
        return [.. model.CarriedWith(model.Blocks[block]).Select(b => b.Index)];
    }

    public void BeginMove() => moment++;

    public void OnExit(SolverBoard board, int block, int position, ExitCandidate exit, Span<byte> state)
    {
        Load(state);
        var piece = model.Blocks[block];
        BoardModel.RestoreGone(piece, false);
        var gate = model.Gates[exit.Gate];
        if (model.EnterGate(piece, gate))
        {
            model.Collect(piece, gate);
        }
        else
        {
            // Something else left instead (a layer): the block stays where it stood.
            state[block] = (byte)position;
        }

        model.WriteState(state[blockCount..]);
    }

    private void Load(ReadOnlySpan<byte> state)
    {
        var blocks = state[..blockCount];
        model.ReadState(state[blockCount..]);
        foreach (var piece in model.Blocks)
        {
            BoardModel.RestoreGone(piece, blocks[piece.Index] == StateKey.Gone);
        }
    }
}
