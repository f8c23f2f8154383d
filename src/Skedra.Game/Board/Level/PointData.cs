namespace Skedra.Game.Board;

/// <summary>One local cell of a figure.</summary>
public sealed class PointData
{
    /// <summary>The block covers this cell.</summary>
    public bool IsFilled { get; set; }

    /// <summary>The cell takes part in the figure's horizontal centred bounds.</summary>
    public bool UseInHorizontalCenteredBounds { get; set; }

    /// <summary>The cell takes part in the figure's vertical centred bounds.</summary>
    public bool UseInVerticalCenteredBounds { get; set; }
}
