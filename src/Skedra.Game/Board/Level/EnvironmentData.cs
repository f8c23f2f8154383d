namespace Skedra.Game.Board;

/// <summary>The names of the templates the board's surroundings are built from.</summary>
public sealed class EnvironmentData
{
    public string BorderPiece { get; set; } = BoardTemplates.BORDER;

    public string CornerPiece { get; set; } = BoardTemplates.CORNER;

    public string GatePiece { get; set; } = BoardTemplates.GATE;

    public string InnerObstacle { get; set; } = BoardTemplates.OBSTACLE;

    public string InnerTile { get; set; } = BoardTemplates.FLOOR;

    /// <summary>Floor strip under straight pieces and gates.</summary>
    public string BorderInnerGround { get; set; } = BoardTemplates.BORDER_INNER_GROUND;

    public string CornerInnerGroundConvex { get; set; } = BoardTemplates.CORNER_INNER_GROUND_CONVEX;

    public string CornerInnerGroundConcave { get; set; } = BoardTemplates.CORNER_INNER_GROUND_CONCAVE;
}
