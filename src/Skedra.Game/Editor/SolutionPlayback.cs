using System.Numerics;
using Skedra.Game.Board;

namespace Skedra.Game.Editor;

/// <summary>
/// The solver's solution shown on the editor's board: each move carries its block cell by cell along its path,
/// then, when it leaves, slides it one more cell out and fades it. Where every block stands is a function of
/// the time since the start, so the view only asks.
/// </summary>
public sealed class SolutionPlayback
{
    /// <summary>Seconds one cell of a path takes.</summary>
    public const float SecondsPerCell = 0.16f;

    /// <summary>Seconds between two moves, and the fade of a leaving block.</summary>
    public const float Pause = 0.3f;

    private readonly List<(CellPosition Start, List<(float From, float To, CellPosition[] Path, bool Leaves, CellPosition Out)> Moves)> blocks = [];

    public SolutionPlayback(LevelData level, IReadOnlyList<SolutionStep> steps)
    {
        var where = new Dictionary<CellPosition, int>();
        foreach (var element in level.LevelElements.Where(e => e.IsBlock))
        {
            where[element.Position] = blocks.Count;
            blocks.Add((element.Position, []));
        }

        float time = 0f;
        foreach (var step in steps)
        {
            if (!where.Remove(step.From, out int block))
            {
                throw new ArgumentException($"no block stands at {step.From} when the solution moves one from there");
            }

            var path = step.Path.ToArray();
            var last = path[^1];
            float duration = (path.Length - 1) * SecondsPerCell + (step.Leaves ? SecondsPerCell + Pause : 0f);
            blocks[block].Moves.Add((time, time + duration, path, step.Leaves, last + step.Outward));
            time += duration + Pause;
            if (!step.Leaves)
            {
                where[last] = block;
            }
        }

        Duration = time;
    }

    /// <summary>Seconds the whole solution takes.</summary>
    public float Duration { get; }

    /// <summary>Every block of the level by where it stood at the start: its pivot position now (in cells, between cells while moving) and how opaque it is (0 once gone).</summary>
    public IEnumerable<(CellPosition Start, Vector2 Position, float Opacity)> At(float seconds)
    {
        foreach (var (start, moves) in blocks)
        {
            var position = new Vector2(start.X, start.Y);
            float opacity = 1f;
            foreach (var move in moves)
            {
                if (seconds < move.From)
                {
                    break;
                }

                float cells = (seconds - move.From) / SecondsPerCell;
                var path = move.Path;
                if (cells < path.Length - 1)
                {
                    int i = (int)cells;
                    position = Vector2.Lerp(ToVector(path[i]), ToVector(path[i + 1]), cells - i);
                    break;
                }

                position = ToVector(path[^1]);
                if (move.Leaves)
                {
                    float outCells = Math.Min(cells - (path.Length - 1), 1f);
                    position = Vector2.Lerp(position, ToVector(move.Out), outCells);
                    opacity = Math.Clamp(1f - (seconds - move.From - (path.Length - 1) * SecondsPerCell) / (SecondsPerCell + Pause), 0f, 1f);
                }
            }

            yield return (start, position, opacity);
        }
    }

    private static Vector2 ToVector(CellPosition c) => new(c.X, c.Y);
}
