/*
 * Turns raw arguments into one command run and its exit code. Run takes out the content option,
 * builds the table through CreateCommands, then either prints help or looks up the command and
 * runs it with a new ToolContext.
 */
using Skedra.Tools.Commands;

namespace Skedra.Tools;

/// <summary>
/// The designer's command line: <c>skedra-tools [--content DIR] COMMAND ...</c>. Exit codes: 0 done,
/// 1 a fault in the data or the input, 2 a usage error.
/// </summary>
public static class ToolApp
{
    public static CommandTable CreateCommands()
    {
        var table = new CommandTable();
        LevelCommands.Register(table);
        SolverCommands.Register(table);
        FuzzCommands.Register(table);
        SoakCommands.Register(table);
        return table;
    }

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string? contentRoot = null;
        var rest = new List<string>(args);
        // The option may stand anywhere: "level --content data encode" leaves "level encode". Only
        // its first occurrence is taken out.
        int contentAt = rest.IndexOf("--content");
        if (contentAt >= 0)
        {
            if (contentAt + 1 >= rest.Count)
            {
                error.WriteLine("error: --content needs a folder");
                return ToolContext.UsageError;
            }

            // A relative folder is resolved against the current directory.
            contentRoot = Path.GetFullPath(rest[contentAt + 1]);
            rest.RemoveRange(contentAt, 2);
        }

        var table = CreateCommands();
        // Tested before the lookup, so a command starting with one of these words could not be
        // reached. No arguments prints the same help but returns the usage error code.
        if (rest.Count == 0 || rest[0] is "help" or "--help" or "-h")
        {
            PrintHelp(table, output);
            return rest.Count == 0 ? ToolContext.UsageError : ToolContext.Ok;
        }

        if (table.Find([.. rest]) is not { } found)
        {
            error.WriteLine($"error: unknown command \"{string.Join(' ', rest)}\"");
            PrintHelp(table, error);
            return ToolContext.UsageError;
        }

        // The command gets only the arguments left after its own words.
        return found.Command.Run(new ToolContext(output, error, contentRoot, found.Command), found.Arguments);
    }

    private static void PrintHelp(CommandTable table, TextWriter writer)
    {
        writer.WriteLine("usage: skedra-tools [--content DIR] COMMAND");
        writer.WriteLine();
        foreach (var command in table.Commands)
        {
            writer.WriteLine($"  {command.Usage}");
            writer.WriteLine($"      {command.Summary}");
        }
    }
}
