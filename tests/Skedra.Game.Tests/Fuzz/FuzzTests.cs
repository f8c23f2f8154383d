using Skedra.Engine;
using Skedra.Game.Content;
using Skedra.Tools.Fuzz;

namespace Skedra.Game.Tests.Fuzz;

/// <summary>
/// A short run of the fuzz layer over every entry point that reads outside data (the long run is
/// `skedra-tools fuzz --minutes N`). A fault prints the failing input and the seed that replays it.
/// </summary>
public sealed class FuzzTests : IDisposable
{
    private const int InputsPerEntryPoint = 250;

    private readonly bool consoleWasEnabled = Log.ConsoleEnabled;
    private readonly FuzzTargets targets;

    public FuzzTests()
    {
        Log.ConsoleEnabled = false;
        targets = new FuzzTargets(ContentPaths.Root!);
    }

    public static TheoryData<string> EntryPoints()
    {
        using var all = new FuzzTargets(ContentPaths.Root!);
        var names = new TheoryData<string>();
        foreach (var target in all.All())
        {
            names.Add(target.Name);
        }
        return names;
    }

    [Theory]
    [MemberData(nameof(EntryPoints))]
    public void MutatedInputsKeepEveryProperty(string entryPoint)
    {
        var target = targets.All().Single(t => t.Name == entryPoint);

        var report = FuzzRunner.Run(target, iterations: InputsPerEntryPoint);

        Assert.Null(report.Fault);
        Assert.Equal(InputsPerEntryPoint, report.Tried);
    }

    public void Dispose()
    {
        targets.Dispose();
        Log.ConsoleEnabled = consoleWasEnabled;
    }
}
