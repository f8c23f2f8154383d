namespace Skedra.Tools;

/// <summary>The commands of the tool. Each command family adds its commands in its own file.</summary>
public sealed class CommandTable
{
    private readonly List<ToolCommand> commands = [];

    public IReadOnlyList<ToolCommand> Commands => commands;

    public CommandTable Add(ToolCommand command)
    {
        if (commands.Any(c => c.Name == command.Name))
        {
            throw new InvalidOperationException($"command \"{command.Name}\" is registered twice");
        }

        commands.Add(command);
        return this;
    }

    /// <summary>The command whose words begin the arguments, the longest match first, and the rest of the arguments.</summary>
    public (ToolCommand Command, string[] Arguments)? Find(string[] args)
    {
        foreach (var command in commands.OrderByDescending(c => c.Words.Length))
        {
            if (args.Length >= command.Words.Length && command.Words.SequenceEqual(args.Take(command.Words.Length)))
            {
                return (command, args[command.Words.Length..]);
            }
        }

        return null;
    }
}
