using Skedra.Game.Board;

namespace Skedra.Game.Mechanics;

/// <summary>A coloured cell only a block of that colour may cross; a layered block counts as its layer's colour.</summary>
public sealed class ColorObstacleRule : IBoardObstacleRule
{
    public static readonly ColorObstacleRule Instance = new();

    public bool IsMovable(BoardModel model, BoardObstacle obstacle, BoardBlock picked) =>
        model.ActiveColor(picked) == obstacle.Data.ObstacleColor;

    // Only a colour the block can show (its own, a layer's) ever opens the pane to it.
    public bool EverMovable(BoardModel model, BoardObstacle obstacle, BoardBlock block) =>
        model.PossibleColors(block).Contains(obstacle.Data.ObstacleColor);
}
