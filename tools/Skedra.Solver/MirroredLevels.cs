using System.Text;
using System.Text.Json;
using Skedra.Game.Board;

namespace Skedra.Solver;

/// <summary>
/// Finds levels that repeat an earlier one as it stands or mirrored (left to right, top to bottom, or both,
/// which is the board turned half round): the same outline, gates and blocks, whatever the shapes are called.
/// </summary>
public static class MirroredLevels
{
    private static readonly (bool FlipX, bool FlipY, string How)[] Views =
    [
        (false, false, "the same as"),
        (true, false, "mirrored left to right from"),
        (false, true, "mirrored top to bottom from"),
        (true, true, "turned half round from"),
    ];

    /// <summary>A fault line for each level that repeats an earlier one, naming both.</summary>
    public static IEnumerable<string> Find(IReadOnlyList<LevelData> levels, Func<BlockType, LevelFigure?> figures)
    {
        var seen = new Dictionary<string, int>();
        for (int index = 0; index < levels.Count; index++)
        {
            var views = Views.Select(v => Describe(levels[index], figures, v.FlipX, v.FlipY)).ToList();
            for (int v = 0; v < views.Count; v++)
            {
                if (seen.TryGetValue(views[v], out int earlier))
                {
                    yield return $"{BoardContentLoader.LevelsFile}: level {index} is {Views[v].How} level {earlier}";
                    break;
                }
            }

            seen.TryAdd(views[0], index);
        }
    }

    /// <summary>
    /// The level read cell by cell through a mirror. Blocks are told by their colour, effects and which cells
    /// they cover (numbered in reading order), so a mirrored shape matches its mirror image. Gate effects are
    /// listed for the whole level, since they sit on a run's first cell, which a mirror moves to its last.
    /// </summary>
    public static string Describe(LevelData level, Func<BlockType, LevelFigure?> figures, bool flipX, bool flipY)
    {
        int width = level.Size.X, height = level.Size.Y;
        var cells = new string?[width, height];
        var blockAt = new int[width, height];
        var blocks = new List<string>();
        var gateEffects = new List<string>();
        foreach (var element in level.LevelElements)
        {
            var p = element.Position;
            if (p.X < 0 || p.Y < 0 || p.X >= width || p.Y >= height)
            {
                continue;
            }

            switch (element.Type)
            {
                case ElementType.Block:
                    cells[p.X, p.Y] ??= "InnerTile";
                    if (figures(element.BlockType) is { } figure)
                    {
                        blocks.Add($"{element.BlockColor}{JsonSerializer.Serialize(element.BlockEffects)}");
                        var origin = p - figure.PivotPoint;
                        foreach (var local in figure.FilledCells())
                        {
                            var cell = origin + local;
                            if (cell.X >= 0 && cell.Y >= 0 && cell.X < width && cell.Y < height)
                            {
                                blockAt[cell.X, cell.Y] = blocks.Count;
                            }
                        }
                    }

                    break;
                case ElementType.Gate:
                    cells[p.X, p.Y] = $"Gate {element.BlockColor}";
                    if (element.GateEffects.Count > 0)
                    {
                        gateEffects.Add($"{element.BlockColor}{JsonSerializer.Serialize(element.GateEffects)}");
                    }

                    break;
                case ElementType.InteractableObject:
                    cells[p.X, p.Y] = $"{element.InteractableObjectData.Type} {element.InteractableObjectData.ObstacleColor}";
                    break;
                default:
                    cells[p.X, p.Y] ??= element.Type.ToString();
                    break;
            }
        }

        var text = new StringBuilder().Append(width).Append('x').Append(height).Append('|');
        var labels = new Dictionary<int, int>();
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int sx = flipX ? width - 1 - x : x, sy = flipY ? height - 1 - y : y;
                text.Append(cells[sx, sy] ?? "Empty");
                if (blockAt[sx, sy] is var block and > 0)
                {
                    if (!labels.TryGetValue(block, out int label))
                    {
                        labels[block] = label = labels.Count;
                    }

                    text.Append(" block ").Append(label).Append(' ').Append(blocks[block - 1]);
                }

                text.Append(';');
            }
        }

        gateEffects.Sort(StringComparer.Ordinal);
        return text.Append('|').AppendJoin(',', gateEffects).ToString();
    }
}
