namespace Skedra.Tools;

/// <summary>
/// One command of the designer tool, addressed by its words ("level", "encode").
/// <paramref name="Run"/> gets the arguments after those words and returns the exit code.
/// </summary>
public sealed record ToolCommand(string[] Words, string Usage, string Summary, Func<ToolContext, string[], int> Run)
{
    public string Name => string.Join(' ', Words);
}
