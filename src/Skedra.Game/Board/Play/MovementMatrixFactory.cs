namespace Skedra.Game.Board;

/// <summary>Builds the occupancy grid of one drag from the board as it stands.</summary>
public static class MovementMatrixFactory
{
    /// <summary>
    /// The board model's grid for the picked block: level cells, then interactable objects (free when the
    /// picked block may cross them, as the object's behaviour says), then every block's cells, the picked
    /// one included; finally the picked block's effects may rewrite the grid.
    /// </summary>
    public static MovementMatrix Create(LevelRepresentation level, LevelBlockBehavior pickedBlock) => Fill(null, level, pickedBlock);

    /// <summary>
    /// The same grid, written into <paramref name="reuse"/> when it has the board's size (every cell afresh, so
    /// nothing of the last drag or the last board stays), else into a new one. A drag reuses the last drag's grid,
    /// so picking a block up allocates nothing.
    /// </summary>
    public static MovementMatrix Fill(MovementMatrix? reuse, LevelRepresentation level, LevelBlockBehavior pickedBlock)
    {
        var model = level.Model;
        var matrix = model.FitsMatrix(reuse) ? reuse! : model.CellsMatrix();
        if (pickedBlock.Model == null)
        {
            return model.FillCellsMatrix(matrix);
        }

        return model.FillMatrix(
            matrix,
            pickedBlock.Model,
            (level, pickedBlock),
            // An object the board was built without stands in no one's way.
            static (s, obstacle) => InteractableAt(s.level, obstacle.Cell)?.IsMovable(s.pickedBlock) ?? true,
            static (s, matrix) =>
            {
                if (!s.pickedBlock.HasActiveEffect())
                {
                    return;
                }

                foreach (BlockEffectBehavior effect in s.pickedBlock.Effects)
                {
                    effect.OverrideMovementMatrix(matrix);
                }
            });
    }

    private static InteractableObjectBehavior? InteractableAt(LevelRepresentation level, CellPosition cell)
    {
        var interactables = level.InteractableObjects;
        for (int i = 0; i < interactables.Count; i++)
        {
            if (interactables[i].Position == cell)
            {
                return interactables[i];
            }
        }

        return null;
    }
}
