/*
 * Runs the save-kill soak: it reads the options, finds the child program beside the tool, prepares
 * a data directory and leaves the killing and checking to SaveKillSoak.Run. That run reports
 * faults and progress through two callbacks while it works and returns the totals, from which the
 * summary and the exit code are made. A directory created here is deleted at the end, one given by
 * the user stays.
 */
using System.Globalization;
using Skedra.Tools.Soak;

namespace Skedra.Tools.Commands;

/// <summary>The kill-and-restart soak of the save writer.</summary>
public static class SoakCommands
{
    /// <summary>
    /// Looked up by this name in the tool's own base directory, so the build has to place the
    /// child's assembly there.
    /// </summary>
    public const string ChildFile = "Skedra.SaveKillChild.dll";

    public static void Register(CommandTable table)
    {
        table.Add(new ToolCommand(
            ["soak", "save-kill"],
            "soak save-kill [--kills N] [--seed S] [--dir DIR]",
            "Kill a save-writing child with SIGKILL N times (default 1000) at random moments, loading and\n" +
            "      checking the save after each; prints the figures and fails on any unreadable, mixed or stale save.",
            SaveKill));
    }

    private static int SaveKill(ToolContext context, string[] args)
    {
        // The default seed differs from run to run; it is printed below, so a run's seed can be
        // passed again with --seed.
        int kills = 1000, seed = Environment.TickCount;
        string? directory = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--kills" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out kills) && kills > 0:
                case "--seed" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed):
                case "--dir" when (directory = value) is not null:
                    i++;
                    break;
                default:
                    return context.Usage($"unexpected \"{args[i]}\"");
            }
        }

        // Checked before any directory is made, so a missing child leaves nothing behind.
        string child = Path.Combine(AppContext.BaseDirectory, ChildFile);
        if (!File.Exists(child))
        {
            context.Error.WriteLine($"error: the save-writing child is missing at {child}");
            return ToolContext.Fault;
        }
        // Has to be read before the next line fills in directory; afterwards the two cases could
        // not be told apart and a user's directory might be deleted.
        bool temporary = directory is null;
        directory ??= Directory.CreateTempSubdirectory("skedra-soak-").FullName;
        Directory.CreateDirectory(directory);
        context.Out.WriteLine($"{kills} kills, seed {seed}, data in {directory}");
        try
        {
            var figures = new SaveKillSoak(child, directory).Run(
                kills,
                seed,
                fault: (kill, what) => context.Error.WriteLine($"kill {kill}: {what}"),
                progress: kill =>
                {
                    if (kill % 100 == 0)
                    {
                        context.Out.WriteLine($"  {kill} kills");
                    }
                });
            context.Out.WriteLine(FormattableString.Invariant(
                $"kills: {figures.Kills}, unreadable saves: {figures.UnreadableSaves}, mixed saves: {figures.MixedSaves}, stale saves: {figures.StaleSaves}, damaged backups: {figures.DamagedBackups}, child errors: {figures.ChildErrors}"));
            // The cast keeps the fraction: a last counter of 2500 after 1000 kills prints 2.5.
            context.Out.WriteLine(FormattableString.Invariant(
                $"last counter {figures.LastCounter} ({figures.LastCounter / (double)figures.Kills:0.0} saves landed per run), {figures.Elapsed.TotalSeconds:0} s"));
            return figures.Faults == 0 ? ToolContext.Ok : ToolContext.Fault;
        }
        finally
        {
            // Runs after faults and exceptions too, so the data of a failed run survives only when
            // --dir was given.
            if (temporary)
            {
                Directory.Delete(directory, recursive: true);
            }
        }
    }
}
