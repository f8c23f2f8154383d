namespace Skedra.Game.Board;

/// <summary>The board look one game draws in (a service of the game context); null is the built-in look.</summary>
public sealed class BoardStyleChoice
{
    public BoardStyle? Style { get; set; }
}
