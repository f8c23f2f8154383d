using Skedra.Game.Board;

namespace Skedra.Solver;

/// <summary>A block a recipe asks for; without an anchor the generator chooses where it stands.</summary>
public sealed record BlockSpec(BlockType Type, BlockColor Color, CellPosition? Anchor = null, BlockEffectData[]? Effects = null);

/// <summary>Effects on the gate whose run starts at a sketch cell (y counted from the bottom row).</summary>
public sealed record GateEffectSpec(CellPosition Cell, GateEffectData[] Effects);

/// <summary>
/// What a designer wants of one level: the outline and gates drawn as a <see cref="LevelSketch"/>, the
/// blocks, and how many moves its best solution should take. The generator places the free blocks.
/// </summary>
public sealed record LevelRecipe(
    string Note,
    string[] Rows,
    BlockSpec[] Blocks,
    int MinMoves,
    int MaxMoves,
    LevelType Type = LevelType.Normal,
    bool Teaching = false,
    int Seed = 1,
    int Tries = 300,
    GateEffectSpec[]? GateEffects = null);
