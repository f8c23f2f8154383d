namespace Skedra.Game.Board;

/// <summary>The board's designer content, loaded and validated: the level store and the visual catalogue.</summary>
public sealed class BoardContent(LevelDatabase levelDatabase, BlocksVisualsData visuals)
{
    public LevelDatabase LevelDatabase { get; } = levelDatabase;

    public BlocksVisualsData Visuals { get; } = visuals;
}
