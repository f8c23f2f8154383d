using Skedra.Game.Board;
using Skedra.Game.Content;

namespace Skedra.Tools;

/// <summary>What a command works with: its output streams and the content folder.</summary>
public sealed class ToolContext(TextWriter output, TextWriter error, string? contentRoot, ToolCommand command)
{
    public const int Ok = 0;
    public const int Fault = 1;
    public const int UsageError = 2;

    public TextWriter Out { get; } = output;

    /// <summary>The command being run.</summary>
    public ToolCommand Command { get; } = command;

    public TextWriter Error { get; } = error;

    /// <summary>The content folder given with --content, else the one found above the tool.</summary>
    public string? ContentRoot { get; } = contentRoot ?? ContentPaths.Root;

    /// <summary>Loads and validates the board content; on a fault prints the first one and answers null.</summary>
    public BoardContent? LoadContent()
    {
        if (ContentRoot is null)
        {
            Error.WriteLine("error: no content folder found; pass --content DIR");
            return null;
        }

        var result = BoardContentLoader.Load(ContentRoot);
        if (result.Succeeded)
        {
            return result.Value;
        }

        Error.WriteLine($"error: {result.Errors[0]}");
        if (result.Errors.Count > 1)
        {
            Error.WriteLine($"({result.Errors.Count - 1} more {(result.Errors.Count == 2 ? "fault" : "faults")} after this one)");
        }

        return null;
    }

    /// <summary>Prints a usage fault and answers the usage exit code.</summary>
    public int Usage(string problem)
    {
        Error.WriteLine($"error: {problem}");
        Error.WriteLine($"usage: skedra-tools {Command.Usage}");
        return UsageError;
    }
}
