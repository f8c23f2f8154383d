namespace Skedra.Game.Board;

/// <summary>
/// One gate of the board model: a straight run of side-by-side gate cells of one colour on one wall,
/// the side its outside lies on, and the state of its mechanics.
/// </summary>
public sealed class BoardGate
{
    private readonly List<BoardEffect> effects = [];

    internal BoardGate(int index, LevelElementData first, GateDirection.Type side, CellPosition[] cells)
    {
        Index = index;
        Element = first;
        Side = side;
        Cells = cells;
    }

    public int Index { get; }

    /// <summary>The gate cell met first when the board is scanned; its colour and effects are the gate's.</summary>
    public LevelElementData Element { get; }

    public BlockColor Color => Element.BlockColor;

    public GateDirection.Type Side { get; }

    /// <summary>The run's cells, ordered along the wall.</summary>
    public IReadOnlyList<CellPosition> Cells { get; }

    public int Width => Cells.Count;

    public IReadOnlyList<BoardEffect> Effects => effects;

    internal void Add(BoardEffect effect) => effects.Add(effect);

    public override string ToString() => $"{Color} gate of {Width} at {Cells[0]}";
}
