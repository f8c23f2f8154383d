using System.Globalization;
using System.Text;
using Skedra.Game.Board;
using Skedra.Game.Content;
using Skedra.Solver;

namespace Skedra.Desktop.Tests;

/// <summary>The solver's answer to a shipped level as an input script of pointer drags.</summary>
internal static class SolutionScript
{
    private static readonly Lazy<BoardContent> Shipped = new(() => BoardContentLoader.Load(ContentPaths.Find(AppContext.BaseDirectory)!).Value!);

    public static BoardContent Content => Shipped.Value;

    /// <summary>
    /// Press on a filled cell of each block and glide it along the solution's cells, then let go.
    /// <paramref name="settleFrames"/> pass after each release (a key's flight or a layer's peel runs its
    /// course before a player's next drag); <paramref name="afterMove"/> may add lines after each move's
    /// release, given the move's number from 1.
    /// </summary>
    public static string For(int levelIndex, int settleFrames = 20, Func<int, string>? afterMove = null)
    {
        var level = Content.LevelDatabase.GetLevel(levelIndex)!;
        var result = LevelSolver.Solve(level, Content.Visuals.FindFigure);
        Assert.True(result.Solved, $"level {levelIndex + 1}: {result.Reason}");
        var script = new StringBuilder();
        for (int m = 0; m < result.Moves.Count; m++)
        {
            var move = result.Moves[m];
            // Two shapes can share an origin cell (a cross leaves its corner empty), so match the shape too.
            var type = level.LevelElements.Single(e => e.IsBlock && e.Position == move.Anchor).BlockType;
            var filled = Content.Visuals.FindFigure(type)!.FilledCells().First();
            string Cell(CellPosition c) => string.Create(CultureInfo.InvariantCulture, $"{c.X + filled.X} {c.Y + filled.Y}");
            script.AppendLine($"press-cell {Cell(move.Path[0])}");
            foreach (var cell in move.Path.Skip(1)) script.AppendLine($"move-cell {Cell(cell)} 8");
            script.AppendLine("wait 10");
            script.AppendLine("release");
            if (afterMove != null) script.Append(afterMove(m + 1));
            script.AppendLine($"wait {settleFrames}");
        }
        return script.ToString();
    }
}
