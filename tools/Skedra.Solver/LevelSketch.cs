using Skedra.Game.Board;

namespace Skedra.Solver;

/// <summary>
/// A level drawn as text, for fixtures and the level generator. Rows are given top row first:
/// <c>#</c> wall, <c>.</c> floor, a space empty, <c>O</c> obstacle, a colour letter a gate of that
/// colour (see <see cref="ColorLetters"/>), and a digit a colour obstacle of the colour at that place in
/// <see cref="ColorLetters"/> (<c>0</c> red, <c>8</c> blue). Blocks are placed by anchor cell on floor.
/// </summary>
public sealed class LevelSketch
{
    /// <summary>Gate letters: one per colour.</summary>
    public const string ColorLetters = "roylgtdcbpk";

    private readonly List<(BlockType Type, BlockColor Color, CellPosition Anchor)> blocks = [];
    private readonly Dictionary<CellPosition, List<BlockEffectData>> blockEffects = [];
    private readonly Dictionary<CellPosition, List<GateEffectData>> gateEffects = [];

    public LevelSketch(params string[] rows)
    {
        if (rows.Length == 0 || rows.Any(r => r.Length != rows[0].Length))
        {
            throw new ArgumentException("a sketch needs rows of one length", nameof(rows));
        }

        Rows = rows;
    }

    public IReadOnlyList<string> Rows { get; }

    public CellPosition Size => new(Rows[0].Length, Rows.Count);

    public IReadOnlyList<(BlockType Type, BlockColor Color, CellPosition Anchor)> Blocks => blocks;

    public LevelSketch Block(BlockType type, BlockColor color, int x, int y, params BlockEffectData[] effects)
    {
        blocks.Add((type, color, new CellPosition(x, y)));
        if (effects.Length > 0)
        {
            blockEffects[new CellPosition(x, y)] = [.. effects];
        }

        return this;
    }

    /// <summary>Puts effects on the gate cell at (x, y); a gate's effects are those of the cell its run starts at.</summary>
    public LevelSketch GateEffect(int x, int y, params GateEffectData[] effects)
    {
        gateEffects[new CellPosition(x, y)] = [.. effects];
        return this;
    }

    public static BlockColor ColorOf(char letter)
    {
        int index = ColorLetters.IndexOf(letter);
        return index >= 0 ? (BlockColor)index : throw new ArgumentException($"'{letter}' is not a gate colour letter");
    }

    public static char LetterOf(BlockColor color) => ColorLetters[(int)color];

    /// <summary>The character at a board cell (y counted from the bottom).</summary>
    public char At(int x, int y) => Rows[Size.Y - 1 - y][x];

    public LevelData ToLevel(float duration = 60f, LevelType type = LevelType.Normal, string? note = null, bool useInRandomizer = true)
    {
        var level = new LevelData { Size = Size, Duration = duration, Type = type, SpecialNote = note, UseInRandomizer = useInRandomizer };
        for (int y = 0; y < Size.Y; y++)
        {
            for (int x = 0; x < Size.X; x++)
            {
                var cell = new CellPosition(x, y);
                char c = At(x, y);
                var element = new LevelElementData { Position = cell };
                switch (c)
                {
                    case '#': element.Type = ElementType.Border; break;
                    case '.': element.Type = ElementType.InnerTile; break;
                    case ' ': element.Type = ElementType.Empty; break;
                    case 'O': element.Type = ElementType.Obstacle; break;
                    case >= '0' and <= '9':
                        element.Type = ElementType.InteractableObject;
                        element.InteractableObjectData = new InteractableObjectData { Type = InteractableObjectType.ColorObstacle, ObstacleColor = (BlockColor)(c - '0') };
                        break;
                    default:
                        element.Type = ElementType.Gate;
                        element.BlockColor = ColorOf(c);
                        break;
                }

                foreach (var block in blocks.Where(b => b.Anchor == cell))
                {
                    element.Type = ElementType.Block;
                    element.BlockType = block.Type;
                    element.BlockColor = block.Color;
                    element.BlockEffects = blockEffects.TryGetValue(cell, out var effects) ? [.. effects.Select(e => e.Copy())] : [];
                }

                if (element.IsGate && gateEffects.TryGetValue(cell, out var onGate))
                {
                    element.GateEffects = [.. onGate.Select(e => e.Copy())];
                }

                level.LevelElements.Add(element);
            }
        }

        return level;
    }
}
