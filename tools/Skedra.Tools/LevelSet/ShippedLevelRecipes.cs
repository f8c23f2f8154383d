using Skedra.Game.Board;
using Skedra.Solver;
using static Skedra.Game.Board.BlockColor;
using static Skedra.Game.Board.BlockType;

namespace Skedra.Tools.LevelSet;

/// <summary>
/// The recipes of the shipped level set, in play order. Gate letters: r red, o orange, y yellow,
/// l light green, g dark green, t light turquoise, d dark turquoise, c light blue, b blue, p purple,
/// k pink; O is an obstacle, a space is outside the board. Rows are drawn top row first.
/// The set is told in chapters, one file each; a chapter is ten levels with its Hard levels fifth and tenth.
/// </summary>
public static partial class ShippedLevelRecipes
{
    private static BlockSpec B(BlockType type, BlockColor color) => new(type, color);

    private static BlockSpec At(BlockType type, BlockColor color, int x, int y) => new(type, color, new CellPosition(x, y));

    private static BlockSpec With(BlockType type, BlockColor color, params BlockEffectData[] effects) => new(type, color, Effects: effects);

    private static BlockEffectData Ice(int turns) => new() { Type = BlockEffectType.Ice, IceTurnsAmount = turns };

    private static BlockEffectData Chain(int keys) => new() { Type = BlockEffectType.Chain, KeysAmount = keys };

    private static BlockEffectData Key() => new() { Type = BlockEffectType.Key };

    private static BlockEffectData Layer(BlockColor color) => new() { Type = BlockEffectType.Layered, LayeredBlockColor = color };

    private static BlockEffectData Bomb(int seconds) => new() { Type = BlockEffectType.Bomb, BombDuration = seconds };

    private static BlockEffectData Fixed(bool horizontal) => new() { Type = BlockEffectType.FixedDirection, HorizontalDirection = horizontal };

    private static BlockEffectData Stars() => new() { Type = BlockEffectType.Stars };

    private static BlockEffectData Combined(int group) => new() { Type = BlockEffectType.Combines, CombineGroupID = group };

    private static BlockSpec AtWith(BlockType type, BlockColor color, int x, int y, params BlockEffectData[] effects) => new(type, color, new CellPosition(x, y), effects);

    private static GateEffectSpec StarGate(int x, int y) => new(new CellPosition(x, y), [new() { Type = GateEffectType.Stars }]);

    private static BlockEffectData Ropes(params BlockColor[] colors) => new() { Type = BlockEffectType.Ropes, RopesColors = [.. colors] };

    private static BlockEffectData Scissors(BlockColor color) => new() { Type = BlockEffectType.Scissors, ScissorsColor = color };

    private static GateEffectSpec FrozenGate(int x, int y, int turns) => new(new CellPosition(x, y), [new() { Type = GateEffectType.Ice, IceTurnsAmount = turns }]);

    private static GateEffectSpec ChainedGate(int x, int y, int keys) => new(new CellPosition(x, y), [new() { Type = GateEffectType.Chains, KeysAmount = keys }]);

    private static GateEffectSpec Doors(int x, int y, bool open) => new(new CellPosition(x, y), [new() { Type = GateEffectType.Doors, IsOpened = open }]);

    // The chapters are built when read, so this list never depends on the order in which the static
    // initialisers of the partial files run.
    public static IReadOnlyList<LevelRecipe> All { get; } =
    [
        .. PlainChapter,
        .. IceChapter,
        .. ChainChapter,
        .. LayerChapter,
        .. BombChapter,
        .. FixedChapter,
        .. StarChapter,
        .. ObstacleChapter,
        .. CombinedChapter,
        .. RopeChapter,
        .. DoorChapter,
        .. FinaleChapter,
    ];
}
