/*
 * Puts the solver and the level builder behind three commands. Solve checks one stored level and
 * prints its shortest solution, with Describe wording each move. Report checks the whole set and
 * prints a table, then its faults. Generate rebuilds the set from the recipes: it reads the stored
 * keys, builds, writes the levels, loads them back and writes new keys, and that order matters
 * because the keys are made from the levels as loaded. With --only it tries a single recipe and
 * writes nothing.
 */
using System.Globalization;
using Skedra.Game.Board;
using Skedra.Solver;
using Skedra.Tools.LevelSet;

namespace Skedra.Tools.Commands;

/// <summary>Level commands built on the solver: solve one level, report the set, rebuild the set.</summary>
public static class SolverCommands
{
    public static void Register(CommandTable table)
    {
        table.Add(new ToolCommand(
            ["level", "solve"],
            "level solve --index N",
            "Solve a stored level: fewest moves, states explored and one solution, move by move.",
            Solve));
        table.Add(new ToolCommand(
            ["level", "report"],
            "level report [--hammer]",
            "Solve every stored level and print the level-set table (board, blocks, gates, fewest moves, states, time, type); with --hammer also the most moves one hammer saves on each and on which block.",
            Report));
        table.Add(new ToolCommand(
            ["level", "generate"],
            "level generate [--only N] [--jobs N] [--fresh]",
            "Rebuild the shipped levels from their recipes (tools/Skedra.Tools/LevelSet) into levels.json, searching only\n" +
            "      recipes that changed since the last build (levels.recipes.txt), N at a time (--jobs, default half the cores);\n" +
            "      --fresh searches every recipe again; --only N prints what recipe N gives without writing.",
            Generate));
    }

    private static int Solve(ToolContext context, string[] args)
    {
        // The number is parsed last in the chain, so index has a value whenever the code gets past
        // this test.
        if (args.Length != 2 || args[0] != "--index" || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
        {
            return context.Usage("give --index N");
        }

        var content = context.LoadContent();
        if (content is null)
        {
            return ToolContext.Fault;
        }

        if (content.LevelDatabase.GetLevel(index) is not { } level)
        {
            context.Error.WriteLine($"error: there is no level {index}; the content holds levels 0 to {content.LevelDatabase.AmountOfLevels - 1}");
            return ToolContext.Fault;
        }

        var check = LevelSetCheck.Check(index, level, content.Visuals.FindFigure);
        var result = check.Result;
        // An unsolved result has no move list worth printing, so the status, in lower case, and
        // the solver's reason are given instead.
        if (!result.Solved)
        {
            context.Error.WriteLine($"error: level {index}: {result.Status.ToString().ToLowerInvariant()}: {result.Reason}");
            return ToolContext.Fault;
        }

        // Formatted invariantly so that the figures look the same under any system language, such
        // as a point in "12.5 ms".
        context.Out.WriteLine(FormattableString.Invariant(
            $"level {index}: {level.Size.X} x {level.Size.Y}, {check.Blocks} blocks, {check.Gates} gates, {level.Type}"));
        context.Out.WriteLine(FormattableString.Invariant(
            $"fewest moves {result.FewestMoves}, {result.StatesExplored} states explored in {result.Elapsed.TotalMilliseconds:F1} ms"));
        for (int i = 0; i < result.Moves.Count; i++)
        {
            context.Out.WriteLine($"{i + 1,3}. {Describe(result.Moves[i], level)}");
        }

        return ToolContext.Ok;
    }

    private static int Report(ToolContext context, string[] args)
    {
        // The pattern matches one argument exactly, so "--hammer" followed by anything else is a
        // usage error.
        bool hammer = args is ["--hammer"];
        if (args.Length != 0 && !hammer)
        {
            return context.Usage($"unexpected argument \"{args[0]}\"");
        }

        var content = context.LoadContent();
        if (content is null)
        {
            return ToolContext.Fault;
        }

        var checks = LevelSetCheck.Run(content);
        // The hammer column is worked out by a callback per level, or left out when null is
        // passed. The savings are measured against the fewest moves, and an unsolved level passes
        // -1 because it has no such number.
        context.Out.Write(LevelSetCheck.FormatTable(checks, hammer
            ? c => LevelSetCheck.FormatHammer(c.Level, LevelSetCheck.HammerSavings(c.Level, content.Visuals.FindFigure, c.Result.Solved ? c.Result.FewestMoves : -1))
            : null));
        // The table is written first, so it is complete even when faults follow. Mirrored levels
        // count as faults here just as in level validate, and any fault makes the command fail.
        var faults = LevelSetCheck.Faults(checks).Concat(MirroredLevels.Find(content.LevelDatabase.Levels, content.Visuals.FindFigure)).ToList();
        foreach (string fault in faults)
        {
            context.Error.WriteLine($"error: {fault}");
        }

        return faults.Count == 0 ? ToolContext.Ok : ToolContext.Fault;
    }

    private static int Generate(ToolContext context, string[] args)
    {
        int? only = null;
        bool fresh = false;
        // Half the cores, but at least one: 8 cores give 4 jobs, and a single core gives 1 / 2 =
        // 0, raised to 1.
        int jobs = Math.Max(1, Environment.ProcessorCount / 2);
        for (int i = 0; i < args.Length; i++)
        {
            // A negative number is accepted at this point; the range is checked once the recipes
            // are known. For --jobs, zero and below fail the test and end in the usage message.
            if (args[i] == "--only" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            {
                only = n;
                i++;
            }
            else if (args[i] == "--jobs" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int j) && j > 0)
            {
                jobs = j;
                i++;
            }
            else if (args[i] == "--fresh")
            {
                fresh = true;
            }
            else
            {
                return context.Usage($"unexpected argument \"{args[i]}\"; give --only N, --jobs N or --fresh");
            }
        }

        var content = context.LoadContent();
        if (content is null)
        {
            return ToolContext.Fault;
        }

        var recipes = ShippedLevelRecipes.All;
        // This branch returns before the keys are read or any file is written, so --jobs and
        // --fresh have no effect together with --only.
        if (only is { } single)
        {
            if (single < 0 || single >= recipes.Count)
            {
                return context.Usage($"there are recipes 0 to {recipes.Count - 1}");
            }

            var candidate = LevelGenerator.Generate(recipes[single], content.Visuals.FindFigure);
            if (candidate is null)
            {
                context.Error.WriteLine($"error: recipe {single} gave no level in its range of moves");
                return ToolContext.Fault;
            }

            // The duration depends on the fewest moves, so it can only be set once the generator
            // has solved the level, and it must be set before the JSON is printed.
            candidate.Level.Duration = LevelSetBuilder.Duration(candidate.Result.FewestMoves, candidate.Level);
            context.Out.WriteLine($"fewest moves {candidate.Result.FewestMoves}, {candidate.Result.StatesExplored} states");
            context.Out.WriteLine(candidate.Level.ToJson(indented: true));
            return ToolContext.Ok;
        }

        string root = context.ContentRoot!;
        // With no keys, no recipe can be recognised as unchanged, which is how --fresh forces a
        // new search for each.
        var keys = fresh ? [] : LevelSetBuilder.ReadKeys(root);
        // The stored levels go in with the keys so that unchanged ones can be kept. In the
        // progress text the missing level is tested first, so a recipe without a result is never
        // shown as unchanged or built.
        var built = LevelSetBuilder.Build(recipes, content.Visuals.FindFigure, content.LevelDatabase.Levels, keys, jobs, (i, b) =>
            context.Out.WriteLine(b switch
            {
                { Level: null } => $"{i}: no level in range",
                { Kept: true } => $"{i}: unchanged",
                _ => $"{i}: {b.FewestMoves} moves, {b.StatesExplored} states",
            }));
        // One recipe without a level stops the whole write. Levels are paired with recipes by
        // position, so leaving one out would shift all that follow: without recipe 3, the level of
        // recipe 4 would become level 3.
        var missing = built.Select((b, i) => (b, i)).Where(x => x.b.Level is null).Select(x => x.i).ToList();
        if (missing.Count > 0)
        {
            context.Error.WriteLine($"error: recipes {string.Join(", ", missing)} gave no level in their range of moves; levels.json is unchanged");
            return ToolContext.Fault;
        }

        string path = Path.Combine(root, BoardContentLoader.LevelsFile);
        // The check above has ruled out null levels, so each entry can be written. The keys come
        // afterwards, from a fresh load of this file.
        LevelSetBuilder.WriteLevels(path, [.. built.Select(b => b.Level!)]);
        // Keyed by the levels as written, so a later hand edit of levels.json is noticed and rebuilt.
        var written = BoardContentLoader.Load(root).Value!.LevelDatabase.Levels;
        // Pairs recipe i with the level loaded at index i, which holds only while building,
        // writing and loading all keep the recipe order.
        LevelSetBuilder.WriteKeys(root, [.. built.Select((b, i) => (b.Recipe, written[i]))]);
        context.Out.WriteLine($"{built.Count} levels written to {path} ({built.Count(b => !b.Kept)} built, {built.Count(b => b.Kept)} unchanged)");
        return ToolContext.Ok;
    }

    private static string Describe(SolverMove move, LevelData level)
    {
        // Finds the block by the position of its anchor, so the level must be the one the move was
        // solved for; First throws when no block stands there. Colour and type are printed because
        // they are easier to find on a board than the solver's block number.
        var anchor = level.LevelElements.First(e => e.IsBlock && e.Position == move.Anchor);
        string path = string.Join(" ", move.Path.Select(c => FormattableString.Invariant($"({c.X},{c.Y})")));
        string what = $"{anchor.BlockColor} {anchor.BlockType} from anchor {move.Anchor}";
        // The path lists the starting cell too, so a block going one cell up and out reads "(2,1)
        // (2,2) then out" and the side. A plain carry ends with the path.
        return move.Kind switch
        {
            MoveKind.Exit => $"{what}: {path} then out {move.Side}",
            MoveKind.Shed => $"{what}: {path} then its layer out {move.Side}",
            _ => $"{what}: {path}",
        };
    }
}
