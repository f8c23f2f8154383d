namespace Skedra.Game.Board;

/// <summary>Builds the occupancy grid of one drag from the board as it stands.</summary>
public static class MovementMatrixFactory
{
    /// <summary>
    /// Level cells, then interactable objects (free when the picked block may cross them), then every block's
    /// cells, the picked one included; finally the picked block's effects may rewrite the grid.
    /// </summary>
    public static MovementMatrix Create(LevelRepresentation level, LevelBlockBehavior pickedBlock)
    {
        var matrix = MovementMatrix.FromLevelCells(level.LevelData);
        foreach (var interactable in level.InteractableObjects)
        {
            var cell = interactable.Position;
            if (matrix.Contains(cell))
            {
                matrix.Matrix[cell.X, cell.Y] = interactable.IsMovable(pickedBlock) ? MovementMatrix.STATUS_FREE : MovementMatrix.STATUS_OCCUPIED;
            }
        }

        foreach (var block in level.ActiveBlocks)
        {
            matrix.OverrideFigureStatus(block.Figure, block.MatrixPosition, MovementMatrix.STATUS_OCCUPIED);
        }

        if (pickedBlock.HasActiveEffect())
        {
            foreach (BlockEffectBehavior effect in pickedBlock.Effects)
            {
                effect.OverrideMovementMatrix(matrix);
            }
        }

        return matrix;
    }
}
