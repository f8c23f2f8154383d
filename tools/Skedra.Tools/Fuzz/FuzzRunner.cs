using System.Diagnostics;
using CsCheck;

namespace Skedra.Tools.Fuzz;

/// <summary>What one entry point went through: inputs tried and accepted, and the first fault with the file that holds its shrunk input, if any.</summary>
public sealed record FuzzReport(string Target, long Tried, long Accepted, TimeSpan Elapsed, string? Fault, string? FailingInputFile = null);

/// <summary>Feeds one entry point mutated seeds for a number of inputs or a number of seconds, on one thread (the entry points share process-wide state).</summary>
public static class FuzzRunner
{
    public static FuzzReport Run(FuzzTarget target, long iterations = -1, int seconds = -1, string? seed = null)
    {
        long tried = 0, accepted = 0;
        byte[]? smallestFailure = null;
        var clock = Stopwatch.StartNew();
        try
        {
            Mutation.Inputs(target.Seeds).Sample(
                input =>
                {
                    tried++;
                    try
                    {
                        if (target.Check(input))
                        {
                            accepted++;
                        }
                    }
                    catch (Exception)
                    {
                        if (smallestFailure is null || input.Length <= smallestFailure.Length)
                        {
                            smallestFailure = input;
                        }
                        throw;
                    }
                },
                writeLine: _ => { },
                seed: seed,
                iter: iterations < 0 ? 100 : iterations,
                time: seconds,
                threads: 1,
                print: Describe);
            return new FuzzReport(target.Name, tried, accepted, clock.Elapsed, null);
        }
        catch (CsCheckException e)
        {
            string file = Path.Combine(Path.GetTempPath(), $"skedra-fuzz-{string.Concat(target.Name.Where(char.IsAsciiLetterOrDigit))}.bin");
            File.WriteAllBytes(file, smallestFailure ?? []);
            return new FuzzReport(target.Name, tried, accepted, clock.Elapsed, $"{e.InnerException?.Message}\n{e.Message}", file);
        }
    }

    /// <summary>A failing input as text a developer can read (cut short) and as Base64 to replay it.</summary>
    private static string Describe(byte[] input)
    {
        string text = System.Text.Encoding.UTF8.GetString(input);
        string shown = text.Length <= 300 ? text : text[..300] + $"... ({input.Length} bytes)";
        string base64 = input.Length <= 4096 ? Convert.ToBase64String(input) : "(too long to print)";
        return $"{shown}\nbase64: {base64}";
    }
}
