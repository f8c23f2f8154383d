using System.Numerics;
using Skedra.Game.Board;
using Skedra.Game.Tests.Board.Play;

namespace Skedra.Game.Tests.Board;

public sealed class EnvironmentSpawnerTests
{
    private static BoardHarness Build(params string[] rows) => BoardHarness.Start(TestLevels.FromRows(rows));

    private static BorderData Cell(BoardHarness board, int x, int y) => board.Level.EnvironmentSpawner.GetMatrixElement(x, y)!;

    [Fact]
    public void Adjacent_gate_cells_of_one_colour_on_a_side_form_one_gate_and_colours_split_them()
    {
        using var board = Build(
            "######",
            "0____#",
            "0____#",
            "0____8",
            "#____0",
            "######");
        var gates = board.Level.EnvironmentSpawner.Gates;
        Assert.Equal(3, gates.Count);

        var left = Cell(board, 0, 2).GateBehavior!;
        Assert.Same(left, Cell(board, 0, 3).GateBehavior);
        Assert.Same(left, Cell(board, 0, 4).GateBehavior);
        Assert.Equal(3f, left.Data!.SpawnSize);
        Assert.Equal(GateDirection.Type.Left, left.Direction);
        Assert.Single(new[] { 2, 3, 4 }, y => Cell(board, 0, y).ShoulBeSpawned);

        var blue = Cell(board, 5, 2).GateBehavior!;
        var red = Cell(board, 5, 1).GateBehavior!;
        Assert.NotSame(blue, red);
        Assert.Equal((BlockColor.Blue, 1f, GateDirection.Type.Right), (blue.Color, blue.Data!.SpawnSize, blue.Direction));
        Assert.Equal((BlockColor.Red, 1f), (red.Color, red.Data!.SpawnSize));
        Assert.Equal(new Vector3(0.25f, 0f, 3f), left.Transform.Position);
    }

    [Fact]
    public void Corners_turn_outward_at_the_board_edge_and_inward_at_a_notch_and_only_inward_ones_lengthen_walls()
    {
        // An L-shaped room: the notch at the top right makes (3, 3) an inward (concave) corner.
        using var board = Build(
            "#####...",
            "#___#...",
            "#___####",
            "#______#",
            "#______#",
            "########");
        Assert.Equal((true, true), (Cell(board, 0, 0).IsCorner, Cell(board, 0, 0).IsConvex));
        Assert.Equal(EnvironmentSpawner.RIGHT_TOP_OFFSET, Cell(board, 0, 0).Offset);
        Assert.Equal((true, true), (Cell(board, 4, 5).IsCorner, Cell(board, 4, 5).IsConvex));
        var notch = Cell(board, 4, 3);
        Assert.Equal((true, false), (notch.IsCorner, notch.IsConvex));
        Assert.Equal(EnvironmentSpawner.LEFT_BOTTOM_OFFSET, notch.Offset);

        // The wall above the notch (x = 4, y = 4) meets the concave corner below and the convex one above.
        var upper = Cell(board, 4, 4);
        Assert.True(upper.ShoulBeSpawned);
        Assert.Equal(1.5f, upper.SpawnSize);
        Assert.Equal(new Vector3(4f, 0f, 3.75f), upper.SpawnPosition);
        // The long bottom wall runs between two convex corners: not lengthened.
        Assert.Equal(6f, Cell(board, 1, 0).SpawnSize);
        // The right part of the notch's wall (x = 5, 6 at y = 3) meets the concave corner at its start.
        Assert.Equal(2.5f, Cell(board, 5, 3).SpawnSize);
        Assert.Equal(new Vector3(5.25f, 0f, 3f), Cell(board, 5, 3).SpawnPosition);
    }

    [Fact]
    public void Gates_are_ordered_clockwise_from_the_top_with_nearer_ones_first_on_equal_angles()
    {
        // Centre (3, 3). Gates: top (3, 6), right (6, 3), bottom (3, 0), left (0, 3), and on the same ray
        // as the right gate an inner one at (4, 3) that a notch in the floor exposes.
        using var board = Build(
            "###0###",
            "#_____#",
            "#_____#",
            "0___1.2",
            "#_____#",
            "#_____#",
            "###3###");
        var gates = board.Level.EnvironmentSpawner.Gates;
        var order = gates.Select(g => g.Data!.Position).ToList();
        Assert.Equal(
            [new CellPosition(3, 6), new CellPosition(4, 3), new CellPosition(6, 3), new CellPosition(3, 0), new CellPosition(0, 3)],
            order);
        for (int i = 0; i < gates.Count; i++)
        {
            Assert.Same(gates[(i + 1) % gates.Count], gates[i].NextGate);
            Assert.Same(gates[(i + gates.Count - 1) % gates.Count], gates[i].PreviousGate);
        }
    }

    [Fact]
    public void Bounds_span_the_wall_pieces()
    {
        using var board = Build(
            "#####",
            "#___#",
            "#___#",
            "#___#",
            "#___#",
            "#####");
        var bounds = board.Level.EnvironmentSpawner.GetBounds();
        Assert.Equal(new Vector3(2f, 0f, 2.5f), bounds.Center);
        Assert.Equal(new Vector3(3.5f, 0f, 4.5f), bounds.Size);
    }
}
