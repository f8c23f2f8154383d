/*
 * Parses the options of the fuzz command, silences the console log, picks entry points from
 * FuzzTargets and hands them one after another to FuzzRunner.Run. Each entry point gets an equal
 * share of the time and gives back a report, printed as one row. A fault does not end the loop:
 * the remaining entry points still run, and the count of faults decides the exit code at the end.
 */
using System.Globalization;
using Skedra.Engine;
using Skedra.Tools.Fuzz;

namespace Skedra.Tools.Commands;

/// <summary>The long fuzz run over every entry point that reads outside data.</summary>
public static class FuzzCommands
{
    public static void Register(CommandTable table)
    {
        table.Add(new ToolCommand(
            ["fuzz"],
            "fuzz [--minutes N] [--only NAME] [--seed SEED]",
            "Feed mutated inputs to the level codec, the content loaders, the remote configuration, the save\n" +
            "      reader and the preferences store for N minutes (default 1) shared among them; prints the\n" +
            "      inputs tried and the faults found per entry point, and fails on any fault.",
            Fuzz));
    }

    private static int Fuzz(ToolContext context, string[] args)
    {
        double minutes = 1;
        string? only = null;
        string? seed = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                // The three cases share one body, which skips the value just read. A missing value
                // is null, which fails each guard, so "--only" as the last argument lands in the
                // default case and prints the usage.
                case "--minutes" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out minutes) && minutes > 0:
                case "--only" when (only = value) is not null:
                case "--seed" when (seed = value) is not null:
                    i++;
                    break;
                default:
                    return context.Usage($"unexpected \"{args[i]}\"");
            }
        }
        if (context.ContentRoot is null)
        {
            context.Error.WriteLine("error: no content folder found; pass --content DIR");
            return ToolContext.Fault;
        }

        // The flag is process-wide, so the old value is kept and put back in the finally block,
        // also when a usage error returns early or a run throws.
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false; // refused inputs are logged by design; thousands of lines say nothing
        try
        {
            using var targets = new FuzzTargets(context.ContentRoot);
            var chosen = targets.All().Where(t => only is null || t.Name.Contains(only, StringComparison.OrdinalIgnoreCase)).ToList();
            if (chosen.Count == 0)
            {
                return context.Usage($"no entry point matches \"{only}\"");
            }

            // Whole seconds, rounded down but at least 1: one minute over 7 entry points gives 8 s
            // each, while over 100 it gives 1 s each and the run outlasts the minute.
            int seconds = Math.Max(1, (int)(minutes * 60 / chosen.Count));
            context.Out.WriteLine($"{chosen.Count} entry points, {seconds} s each");
            int faults = 0;
            foreach (var target in chosen)
            {
                // The huge iteration count leaves the time as the limit; the runner turns its
                // default of -1 into 100 inputs.
                var report = FuzzRunner.Run(target, iterations: long.MaxValue, seconds: seconds, seed: seed);
                context.Out.WriteLine(FormattableString.Invariant(
                    $"{report.Target,-34} {report.Tried,9} inputs ({report.Accepted} accepted)  {report.Tried / Math.Max(report.Elapsed.TotalSeconds, 1e-3),6:0} /s  faults: {(report.Fault is null ? 0 : 1)}"));
                if (report.Fault is not null)
                {
                    faults++;
                    context.Error.WriteLine($"fault in {report.Target}: {report.Fault}");
                    context.Error.WriteLine($"the smallest failing input is in {report.FailingInputFile}");
                }
            }
            context.Out.WriteLine($"faults found: {faults}");
            return faults == 0 ? ToolContext.Ok : ToolContext.Fault;
        }
        finally
        {
            Log.ConsoleEnabled = console;
        }
    }
}
