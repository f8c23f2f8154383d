using Skedra.Game.Board;

namespace Skedra.Solver;

/// <summary>One level of a level set as the solver saw it.</summary>
public sealed record LevelCheck(int Index, LevelData Level, int Blocks, int Gates, SolveResult Result);

/// <summary>
/// Runs the solver on every level of a loaded level set. The content loader has already rejected
/// malformed levels; what is left to prove is that each one can be cleared.
/// </summary>
public static class LevelSetCheck
{
    public static IReadOnlyList<LevelCheck> Run(BoardContent content, int maxStates = LevelSolver.DefaultMaxStates)
    {
        // Levels are independent: solve them side by side, report them in order.
        var levels = content.LevelDatabase;
        var checks = new LevelCheck[levels.AmountOfLevels];
        Parallel.For(0, checks.Length, index => checks[index] = Check(index, levels.GetLevel(index)!, content.Visuals.FindFigure, maxStates));
        return checks;
    }

    public static LevelCheck Check(int index, LevelData level, Func<BlockType, LevelFigure?> figures, int maxStates = LevelSolver.DefaultMaxStates)
    {
        int blocks = level.LevelElements.Count(e => e.IsBlock);
        try
        {
            var board = SolverBoard.Build(level, figures);
            var result = new LevelSolver(board, maxStates: maxStates).Solve();
            if (result.Solved && BombTooShort(board, result) is { } reason)
            {
                result = result with { Status = SolveStatus.Unsolvable, Reason = reason };
            }

            return new LevelCheck(index, level, blocks, board.Gates.Count, result);
        }
        catch (SolverSetupException ex)
        {
            return new LevelCheck(index, level, blocks, 0, new SolveResult(SolveStatus.Unsolvable, -1, 0, [], TimeSpan.Zero, ex.Message));
        }
    }

    /// <summary>
    /// A bomb is beaten when its block leaves before the bomb's seconds run out. The check plays the fewest
    /// moves at <see cref="Skedra.Game.Mechanics.BombRule.SecondsPerMove"/> seconds a move (a fair drag speed
    /// with a moment to think), counting every move up to and including the block's exit; the reason when
    /// a bomb cannot be beaten so, else null.
    /// </summary>
    public static string? BombTooShort(SolverBoard board, SolveResult result)
    {
        foreach (var block in board.Model.Blocks)
        {
            foreach (var effect in block.Effects.Where(e => e.BlockData?.Type == BlockEffectType.Bomb))
            {
                int moves = result.Moves.TakeWhile(m => !(m.Block == block.Index && m.Kind == MoveKind.Exit)).Count() + 1;
                float needed = Skedra.Game.Mechanics.BombRule.SecondsToBeat(moves);
                if (needed > effect.BlockData!.BombDuration)
                {
                    return System.FormattableString.Invariant(
                        $"the bomb on {block} goes off after {effect.BlockData.BombDuration} s, but its block leaves on move {moves} of the fewest ({needed:0.#} s at {Skedra.Game.Mechanics.BombRule.SecondsPerMove} s a move)");
                }
            }
        }

        return null;
    }

    /// <summary>The mechanics a level uses, by name, in a stable order; "-" for none.</summary>
    public static string Mechanics(LevelData level)
    {
        var names = level.LevelElements.SelectMany(e =>
                e.IsBlock ? e.BlockEffects.Select(f => f.Type.ToString())
                : e.IsGate ? e.GateEffects.Select(f => "gate " + f.Type)
                : e.Type == ElementType.InteractableObject ? [e.InteractableObjectData.Type.ToString()]
                : [])
            .Where(n => n != "None" && n != "gate None")
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();
        return names.Count == 0 ? "-" : string.Join(", ", names);
    }

    /// <summary>
    /// Warnings about combined groups a player would find unfair: the game asks only the picked member
    /// whether it may be picked and where it may go, so a member that is frozen, locked, roped or fixed in
    /// direction is dragged along anyway, and an obstacle only the picked member's colour may cross lets
    /// the others through. A group longer than the connectors' key can hold is warned of too.
    /// </summary>
    public static IEnumerable<string> GroupWarnings(int index, LevelData level)
    {
        var members = level.LevelElements.Where(e => e.IsBlock && e.BlockEffects.Any(f => f.Type == BlockEffectType.Combines)).ToList();
        if (members.Count == 0)
        {
            yield break;
        }

        string at = $"{BoardContentLoader.LevelsFile}: level {index}";
        BlockEffectType[] holding = [BlockEffectType.Ice, BlockEffectType.Chain, BlockEffectType.Ropes, BlockEffectType.FixedDirection];
        foreach (var member in members)
        {
            foreach (var effect in member.BlockEffects.Where(f => holding.Contains(f.Type)))
            {
                yield return $"{at}: the combined block at {member.Position} has {effect.Type}, which the group ignores when another member is picked";
            }
        }

        var obstacleColors = level.LevelElements.Where(e => e.Type == ElementType.InteractableObject && e.InteractableObjectData.Type == InteractableObjectType.ColorObstacle)
            .Select(e => e.InteractableObjectData.ObstacleColor).Distinct().ToList();
        foreach (var color in obstacleColors)
        {
            foreach (var member in members.Where(m => m.BlockColor != color || m.BlockEffects.Any(f => f.Type == BlockEffectType.Layered)))
            {
                yield return $"{at}: the combined block at {member.Position} cannot cross the {color} obstacle, yet is carried across it when another member is picked";
            }
        }

        foreach (var group in members.GroupBy(m => m.BlockEffects.First(f => f.Type == BlockEffectType.Combines).CombineGroupID))
        {
            if (group.Count() > Skedra.Game.Mechanics.CombineRule.MaxMembers)
            {
                yield return $"{at}: combined group {group.Key} has {group.Count()} blocks; only the first {Skedra.Game.Mechanics.CombineRule.MaxMembers} keep their connectors";
            }
        }
    }

    /// <summary>
    /// Moves the hammer saves on the level's best line, per block in level order: the fewest moves minus the
    /// fewest once that block is smashed before the first move (its leaving counted by the mechanics as the game
    /// counts it: ice thaws, its key flies). Null for a block whose smashing leaves the level unsolved or the
    /// search undecided; all null when the level itself is not solved.
    /// </summary>
    public static IReadOnlyList<int?> HammerSavings(LevelData level, Func<BlockType, LevelFigure?> figures, int fewest, int maxStates = LevelSolver.DefaultMaxStates)
    {
        var savings = new List<int?>();
        var probe = SolverBoard.Build(level, figures);
        for (int b = 0; b < probe.Blocks.Count; b++)
        {
            if (fewest < 0 || probe.Model.Gates.Count == 0)
            {
                savings.Add(null);
                continue;
            }

            var board = SolverBoard.Build(level, figures);
            board.Model.Collect(board.Model.Blocks[b], board.Model.Gates[0]);
            var result = new LevelSolver(board, maxStates: maxStates).Solve();
            savings.Add(result.Solved ? fewest - result.FewestMoves : null);
        }

        return savings;
    }

    /// <summary>The report's hammer cell: the most moves one hammer saves, and on which block; "-" when none is known.</summary>
    public static string FormatHammer(LevelData level, IReadOnlyList<int?> savings)
    {
        var blocks = level.LevelElements.Where(e => e.IsBlock).ToList();
        int best = -1;
        for (int i = 0; i < savings.Count && i < blocks.Count; i++)
        {
            if (savings[i] is { } s && (best < 0 || s > savings[best]!.Value))
            {
                best = i;
            }
        }

        return best < 0 ? "-" : System.FormattableString.Invariant($"{savings[best]} ({blocks[best].BlockColor} at {blocks[best].Position.X}, {blocks[best].Position.Y})");
    }

    /// <summary>A fault line per level that cannot be shown to be solvable, naming the level.</summary>
    public static IEnumerable<string> Faults(IEnumerable<LevelCheck> checks) =>
        checks.Where(c => !c.Result.Solved).Select(c => c.Result.Status == SolveStatus.GaveUp
            ? $"{BoardContentLoader.LevelsFile}: level {c.Index}: the solver {c.Result.Reason}"
            : $"{BoardContentLoader.LevelsFile}: level {c.Index}: unsolvable: {c.Result.Reason}");

    /// <summary>
    /// The level-set table for designers, as Markdown, with the curve of fewest moves drawn as a bar beside
    /// each level (a Hard level's bar ends in a diamond), and below it the average of each fifth and each ten.
    /// </summary>
    /// <param name="hammer">When given, a last column with what the hammer saves on each level (<see cref="FormatHammer"/>).</param>
    public static string FormatTable(IReadOnlyList<LevelCheck> checks, Func<LevelCheck, string>? hammer = null)
    {
        var text = new System.Text.StringBuilder();
        text.AppendLine("| level | type | board | blocks | gates | fewest moves | states explored | solve time | duration | mechanics | curve |" + (hammer == null ? "" : " hammer saves |"));
        text.AppendLine("|---:|---|---|---:|---:|---:|---:|---:|---:|---|---|" + (hammer == null ? "" : "---|"));
        foreach (var c in checks)
        {
            string moves = c.Result.Solved ? c.Result.FewestMoves.ToString(System.Globalization.CultureInfo.InvariantCulture) : c.Result.Status.ToString().ToLowerInvariant();
            string bar = c.Result.Solved ? new string('█', c.Result.FewestMoves) + (c.Level.Type == LevelType.Hard ? "◆" : "") : "";
            text.AppendLine(System.FormattableString.Invariant(
                $"| {c.Index} | {c.Level.Type} | {c.Level.Size.X} x {c.Level.Size.Y} | {c.Blocks} | {c.Gates} | {moves} | {c.Result.StatesExplored} | {c.Result.Elapsed.TotalMilliseconds:F1} ms | {c.Level.Duration:0} s | {Mechanics(c.Level)} | {bar} |")
                + (hammer == null ? "" : $" {hammer(c)} |"));
        }

        var solved = checks.Where(c => c.Result.Solved).Select(c => (double)c.Result.FewestMoves).ToList();
        if (solved.Count == checks.Count && solved.Count >= 5)
        {
            text.AppendLine();
            text.AppendLine("Average fewest moves by fifth of the set: " + string.Join(" → ", Averages(solved, solved.Count / 5, parts: 5)));
            text.AppendLine("and by ten levels: " + string.Join(" ", Averages(solved, 10, parts: (solved.Count + 9) / 10)));
        }

        return text.ToString();
    }

    // The last part takes what is left over, as the ramp's own check counts it.
    private static IEnumerable<string> Averages(List<double> moves, int size, int parts) =>
        Enumerable.Range(0, parts).Select(p => moves.Skip(p * size).Take(p == parts - 1 ? moves.Count : size).Average()
            .ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
}
