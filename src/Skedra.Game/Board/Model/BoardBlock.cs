namespace Skedra.Game.Board;

/// <summary>
/// One block of the board model: its shape, its own colour, the cell of its figure's origin and the
/// state of its mechanics. The model owns the cell; the block's view follows it.
/// </summary>
public sealed class BoardBlock
{
    private readonly List<BoardEffect> effects = [];

    internal BoardBlock(int index, LevelElementData element, LevelFigure figure)
    {
        Index = index;
        Element = element;
        Figure = figure;
        Cell = element.Position - figure.PivotPoint;
    }

    /// <summary>Position in the level's block list (spawn order).</summary>
    public int Index { get; }

    public LevelElementData Element { get; }

    public BlockType Type => Element.BlockType;

    public BlockColor OwnColor => Element.BlockColor;

    public LevelFigure Figure { get; }

    /// <summary>The cell of the figure's origin (local cell 0, 0).</summary>
    public CellPosition Cell { get; internal set; }

    /// <summary>Set once the block has started leaving the board.</summary>
    public bool IsGone { get; internal set; }

    /// <summary>The block's effects in list order, active or not.</summary>
    public IReadOnlyList<BoardEffect> Effects => effects;

    internal void Add(BoardEffect effect) => effects.Add(effect);

    /// <summary>The board cells the figure covers at <see cref="Cell"/>.</summary>
    public IEnumerable<CellPosition> OccupiedCells()
    {
        var origin = Cell;
        foreach (var local in Figure.FilledCells())
        {
            yield return origin + local;
        }
    }

    public override string ToString() => $"{OwnColor} {Type} at {Element.Position}";
}
