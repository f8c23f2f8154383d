using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>
/// One entry of the shape catalogue: the block type, the name of the template a block of this
/// shape is built from, and the figure of that template.
/// </summary>
public sealed class BlockData
{
    public BlockType Type { get; set; }

    /// <summary>Name of the block template; empty means the shared rounded-block template.</summary>
    public string Template { get; set; } = "";

    /// <summary>The cells the shape covers; null until the catalogue has it.</summary>
    public LevelFigure? Figure { get; set; }

    /// <summary>True once <see cref="Init"/> found a usable figure.</summary>
    public bool IsResolved { get; private set; }

    /// <summary>Resolves the entry; one without a figure is logged and stays unresolved.</summary>
    public void Init()
    {
        IsResolved = Figure is not null;
        if (!IsResolved)
        {
            Log.Error($"Block template for {Type} has no figure.");
        }
    }
}
