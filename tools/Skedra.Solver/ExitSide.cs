namespace Skedra.Solver;

/// <summary>The side of the board a block leaves through; the values and the search order match the game's gate directions.</summary>
public enum ExitSide
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
}
