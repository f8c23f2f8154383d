using Skedra.Game.Board;
using Skedra.Game.Tests.Board;
using Skedra.Game.Tests.Board.Play;
using Skedra.Solver;

namespace Skedra.Game.Tests.Solver;

/// <summary>
/// The solver's exit rule against the game's own gate search and exit test, position by position: every
/// block of a shipped plain level is put at each cell where it fits, once with the other blocks where the level
/// starts them and once with them parked off the board, and both must name the same way out (or none).
/// </summary>
public class ExitRuleAgreementTests
{
    public static TheoryData<int, bool> Cases()
    {
        var data = new TheoryData<int, bool>();
        // Plain levels only: with a layer or a lock the way out depends on the mechanic's state, which the
        // mechanics' own play tests check position by position against the solver's board rules.
        var levels = ShippedContent.Value.LevelDatabase.Levels;
        foreach (int index in Enumerable.Range(0, levels.Count).Where(i => !levels[i].LevelElements.Any(e => e.BlockEffects.Count > 0 || e.GateEffects.Count > 0)))
        {
            data.Add(index, true);
            data.Add(index, false);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_solver_and_the_game_agree_where_each_block_can_leave(int index, bool othersOnBoard)
    {
        var level = ShippedContent.Value.LevelDatabase.GetLevel(index)!;
        var board = SolverBoard.Build(level, ShippedContent.Value.Visuals.FindFigure);
        using var game = BoardHarness.Start(level);
        var blocks = game.Level.ActiveBlocks.ToList();
        Assert.Equal(board.Blocks.Count, blocks.Count);

        UInt128 everyone = 0;
        foreach (var solverBlock in board.Blocks)
        {
            everyone |= solverBlock.Footprints[solverBlock.StartPosition];
        }

        int exits = 0;
        for (int b = 0; b < blocks.Count; b++)
        {
            var block = blocks[b];
            var solverBlock = board.Blocks[b];
            Assert.Equal(solverBlock.Anchor, block.MatrixPosition + block.Figure.PivotPoint);
            var homes = blocks.Select(other => other.MatrixPosition).ToList();
            UInt128 others = 0;
            if (othersOnBoard)
            {
                others = everyone & ~solverBlock.Footprints[solverBlock.StartPosition];
            }
            else
            {
                // Far outside the grid, a block marks no cell of the matrix.
                foreach (var other in blocks.Where(other => other != block))
                {
                    other.PlaceAt(new CellPosition(-100, -100));
                }
            }

            for (int p = 0; p < solverBlock.Origins.Length; p++)
            {
                if ((solverBlock.Footprints[p] & others) != 0)
                {
                    continue;
                }

                block.PlaceAt(solverBlock.Origins[p]);
                // As at a pick-up: the grid of the board, with the held block's own cells freed.
                var matrix = MovementMatrixFactory.Create(game.Level, block);
                matrix.OverrideFigureStatus(block.Figure, block.MatrixPosition, MovementMatrix.STATUS_FREE);
                var gamePair = game.Level.EnvironmentSpawner.NearGates(block, matrix)
                    .Where(pair => pair.Direction != GateDirection.Type.None && block.OnGateEntered(pair.Gate, GateDirection.Get(pair.Direction)!))
                    .Select(pair => ((GateDirection.Type Direction, GateBehavior Gate)?)pair)
                    .FirstOrDefault();
                var solverExit = PlainRules.Instance.FindExit(board, b, p, others, []);

                Assert.True(gamePair?.Direction == solverExit?.Side, $"level {index}, {solverBlock} at origin {solverBlock.Origins[p]}: game {gamePair?.Direction.ToString() ?? "stays"}, solver {solverExit?.Side.ToString() ?? "stays"}");
                if (gamePair is { } taken)
                {
                    // The same gate: the game's run holds exactly the solver's cells.
                    var runCells = taken.Gate.Data!.UnifiedElements.Select(cell => cell.Position).ToHashSet();
                    Assert.True(runCells.SetEquals(board.Gates[solverExit!.Value.Gate].Cells), $"level {index}: gate cells differ at {solverBlock.Origins[p]}");
                    exits++;
                }
            }

            for (int o = 0; o < blocks.Count; o++)
            {
                blocks[o].PlaceAt(homes[o]);
            }
        }

        // Alone on the board every block has somewhere to leave; with the others in place some may not.
        Assert.True(othersOnBoard || exits >= blocks.Count, $"level {index}: only {exits} exit positions for {blocks.Count} blocks");
    }
}
