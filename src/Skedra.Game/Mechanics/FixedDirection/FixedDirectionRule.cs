using Skedra.Game.Board;

namespace Skedra.Game.Mechanics;

/// <summary>
/// A block that slides along one axis only: once picked, every free cell outside the rows (or columns)
/// it stands on is blocked, so it can only move within them. Occupied cells keep their status.
/// </summary>
public sealed class FixedDirectionRule : IBoardEffectRule
{
    public static readonly FixedDirectionRule Instance = new();

    public bool ExitsNeverHurt => true;

    public void OverrideMovementMatrix(BoardModel model, BoardEffect effect, MovementMatrix matrix)
    {
        var block = effect.Block!;
        bool horizontal = effect.BlockData!.HorizontalDirection;
        var origin = block.Cell;
        var size = block.Figure.Size;
        int low = horizontal ? Math.Max(origin.Y, 0) : Math.Max(origin.X, 0);
        int high = horizontal ? Math.Min(matrix.Height - 1, origin.Y + size.Y - 1) : Math.Min(matrix.Width - 1, origin.X + size.X - 1);
        for (int x = 0; x < matrix.Width; x++)
        {
            for (int y = 0; y < matrix.Height; y++)
            {
                int along = horizontal ? y : x;
                if ((along < low || along > high) && matrix.Matrix[x, y] == MovementMatrix.STATUS_FREE)
                {
                    matrix.Matrix[x, y] = MovementMatrix.STATUS_BLOCKED;
                }
            }
        }
    }

    public void OnBlockCollected(BoardModel model, BoardEffect effect) => model.Disable(effect);
}
