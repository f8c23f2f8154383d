namespace Skedra.Game.Board;

/// <summary>Builds the occupancy grid of one drag from the board as it stands.</summary>
public static class MovementMatrixFactory
{
    /// <summary>
    /// The board model's grid for the picked block: level cells, then interactable objects (free when the
    /// picked block may cross them, as the object's behaviour says), then every block's cells, the picked
    /// one included; finally the picked block's effects may rewrite the grid.
    /// </summary>
    public static MovementMatrix Create(LevelRepresentation level, LevelBlockBehavior pickedBlock)
    {
        if (pickedBlock.Model == null)
        {
            return level.Model.CellsMatrix();
        }

        return level.Model.CreateMatrix(
            pickedBlock.Model,
            // An object the board was built without stands in no one's way.
            obstacle => InteractableAt(level, obstacle.Cell)?.IsMovable(pickedBlock) ?? true,
            matrix =>
            {
                if (!pickedBlock.HasActiveEffect())
                {
                    return;
                }

                foreach (BlockEffectBehavior effect in pickedBlock.Effects)
                {
                    effect.OverrideMovementMatrix(matrix);
                }
            });
    }

    private static InteractableObjectBehavior? InteractableAt(LevelRepresentation level, CellPosition cell)
    {
        foreach (var interactable in level.InteractableObjects)
        {
            if (interactable.Position == cell)
            {
                return interactable;
            }
        }

        return null;
    }
}
