/*
 * Turns levels into compressed strings and back, and checks the whole stored level set. Encode and
 * Validate both pass their strings through RoundTrips, which decodes them again and compares the
 * JSON, so a string that loses something is reported as an error. Decode goes the other way and
 * can lay the string over a copy of a stored level. Validate adds the solver's checks on top,
 * since a level can survive the round trip and still have no solution. Results go to the context's
 * output, errors and warnings to its error stream.
 */
using System.Globalization;
using Skedra.Game.Board;

namespace Skedra.Tools.Commands;

/// <summary>Level commands: the compressed level strings of remote overrides, and content validation.</summary>
public static class LevelCommands
{
    public static void Register(CommandTable table)
    {
        table.Add(new ToolCommand(
            ["level", "encode"],
            "level encode (--index N | --file LEVEL.json)",
            "Print the compressed level string of a stored level, or of a level JSON file.",
            Encode));
        table.Add(new ToolCommand(
            ["level", "decode"],
            "level decode (STRING | -) [--onto-index N]",
            "Print the JSON of a compressed level string (- reads it from standard input). With --onto-index\n" +
            "      the string overwrites a copy of that stored level, as a remote override does.",
            Decode));
        table.Add(new ToolCommand(
            ["level", "validate"],
            "level validate",
            "Check the content files and every level; exit 1 at the first fault, naming it.",
            Validate));
    }

    private static int Encode(ToolContext context, string[] args)
    {
        if (args.Length != 2 || args[0] is not ("--index" or "--file"))
        {
            return context.Usage("give --index N or --file LEVEL.json");
        }

        // The content is loaded for --file as well, because validating a level read from a file
        // needs the figures in content.Visuals.
        var content = context.LoadContent();
        if (content is null)
        {
            return ToolContext.Fault;
        }

        LevelData level;
        if (args[0] == "--index")
        {
            if (!int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
            {
                return context.Usage($"\"{args[1]}\" is not a level index");
            }

            if (content.LevelDatabase.GetLevel(index) is not { } stored)
            {
                context.Error.WriteLine($"error: there is no level {index}; the content holds levels 0 to {content.LevelDatabase.AmountOfLevels - 1}");
                return ToolContext.Fault;
            }

            level = stored;
        }
        else
        {
            string json;
            try
            {
                // Only I/O and access errors become a message here; any other exception passes
                // through to the caller.
                json = File.ReadAllText(args[1]);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                context.Error.WriteLine($"error: {args[1]}: {ex.Message}");
                return ToolContext.Fault;
            }

            level = new LevelData();
            // The file is read onto a blank level with unknown keys refused, so a misspelt key
            // ends in an error instead of a string that silently lacks the setting.
            if (!level.TryOverwriteFromJson(json, out string? error, rejectUnknownKeys: true))
            {
                context.Error.WriteLine($"error: {args[1]}: {error}");
                return ToolContext.Fault;
            }

            // A level from a file has not been through the content loading above, so it is
            // validated here. Only the first problem is printed, even when the list holds more.
            var problems = LevelValidator.Validate(level, content.Visuals.FindFigure);
            if (problems.Count > 0)
            {
                context.Error.WriteLine($"error: {args[1]}: {problems[0]}");
                return ToolContext.Fault;
            }
        }

        string encoded = level.GetCompressedLevelString();
        // Checked before anything is printed, so a caller that captures the output gets either a
        // string that decodes to the same level or nothing.
        if (!RoundTrips(level, encoded, out string? fault))
        {
            context.Error.WriteLine($"error: the encoded string does not decode to the same level: {fault}");
            return ToolContext.Fault;
        }

        context.Out.WriteLine(encoded);
        return ToolContext.Ok;
    }

    private static int Decode(ToolContext context, string[] args)
    {
        string? input = null;
        int? ontoIndex = null;
        for (int i = 0; i < args.Length; i++)
        {
            // When the number is missing or does not parse, this test fails and the option falls
            // to the last branch, because it starts with "--". A lone "-" passes the second test
            // and is kept as the input; a second plain argument is refused.
            if (args[i] == "--onto-index" && i + 1 < args.Length
                && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
            {
                ontoIndex = index;
                i++;
            }
            else if (input is null && !args[i].StartsWith("--", StringComparison.Ordinal))
            {
                input = args[i];
            }
            else
            {
                return context.Usage($"unexpected argument \"{args[i]}\"");
            }
        }

        if (input is null)
        {
            return context.Usage("give the compressed level string, or - to read it from standard input");
        }

        // Standard input is read only after all arguments have been accepted, so a usage error
        // never waits for input.
        if (input == "-")
        {
            input = Console.In.ReadToEnd();
        }

        // Without --onto-index the string is applied to a blank level and no content is loaded, so
        // the command then works without a content folder.
        var level = new LevelData();
        if (ontoIndex is { } onto)
        {
            var content = context.LoadContent();
            if (content is null)
            {
                return ToolContext.Fault;
            }

            if (content.LevelDatabase.GetLevel(onto) is not { } stored)
            {
                context.Error.WriteLine($"error: there is no level {onto}; the content holds levels 0 to {content.LevelDatabase.AmountOfLevels - 1}");
                return ToolContext.Fault;
            }

            // A copy, so that the override is shown on the authored level without touching it.
            level.TryOverwriteFromJson(stored.ToJson(), out _);
        }

        // Trim drops the line break that text piped from standard input usually ends with. The
        // decompression writes into the level prepared above, be it blank or a copy of the stored
        // one.
        if (!level.TryDecompressLevel(input.Trim(), out string? error))
        {
            context.Error.WriteLine($"error: {error}");
            return ToolContext.Fault;
        }

        context.Out.WriteLine(level.ToJson(indented: true));
        return ToolContext.Ok;
    }

    /// <summary>
    /// Runs the cheap round trips first, then prints warnings, then solves every level. A failed
    /// round trip returns at once, so the solver never starts on a set that does not encode
    /// properly.
    /// </summary>
    private static int Validate(ToolContext context, string[] args)
    {
        if (args.Length != 0)
        {
            return context.Usage($"unexpected argument \"{args[0]}\"");
        }

        var content = context.LoadContent();
        if (content is null)
        {
            return ToolContext.Fault;
        }

        var levels = content.LevelDatabase;
        for (int index = 0; index < levels.AmountOfLevels; index++)
        {
            // The index stays below AmountOfLevels, which is why the result is taken as not null.
            var level = levels.GetLevel(index)!;
            if (!RoundTrips(level, level.GetCompressedLevelString(), out string? fault))
            {
                context.Error.WriteLine($"error: {BoardContentLoader.LevelsFile}: level {index}: its compressed string does not decode to the same level: {fault}");
                return ToolContext.Fault;
            }
        }

        // Warnings go to the error stream but leave the exit code alone; a set with warnings and
        // no faults still passes.
        for (int index = 0; index < levels.AmountOfLevels; index++)
        {
            foreach (string warning in Skedra.Solver.LevelSetCheck.GroupWarnings(index, levels.GetLevel(index)!))
            {
                context.Error.WriteLine($"warning: {warning}");
            }
        }

        // Well formed is not enough: every level must be shown to be solvable.
        var faults = Skedra.Solver.LevelSetCheck.Faults(Skedra.Solver.LevelSetCheck.Run(content))
            .Concat(Skedra.Solver.MirroredLevels.Find(levels.Levels, content.Visuals.FindFigure))
            .ToList();
        // Solver faults and mirrored levels are gathered in one list and all printed before
        // failing, unlike the round trips, where the first fault ends the command.
        if (faults.Count > 0)
        {
            foreach (string fault in faults)
            {
                context.Error.WriteLine($"error: {fault}");
            }

            return ToolContext.Fault;
        }

        context.Out.WriteLine($"{levels.AmountOfLevels} levels, {content.Visuals.Blocks.Count} figures and {content.Visuals.Colors.Count} colours are valid; every level is solvable.");
        return ToolContext.Ok;
    }

    /// <summary>Decodes the string onto a fresh record and compares the level JSON of both.</summary>
    private static bool RoundTrips(LevelData level, string encoded, out string? fault)
    {
        // Decoding starts from a blank record so that a value missing from the string cannot be
        // hidden by one already present in the level.
        var decoded = new LevelData();
        if (!decoded.TryDecompressLevel(encoded, out fault))
        {
            return false;
        }

        // The comparison is on JSON text, so it covers exactly what ToJson writes: a field that
        // ToJson leaves out could differ unnoticed.
        if (decoded.ToJson() != level.ToJson())
        {
            fault = "the decoded level differs from the original";
            return false;
        }

        return true;
    }
}
