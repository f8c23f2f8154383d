using Skedra.Tools.Soak;

namespace Skedra.Game.Tests.Frame.Save;

/// <summary>
/// A real child process saves in a loop and is killed with SIGKILL at random moments; every
/// time, the file left behind must load whole, with one save's state throughout, no older than
/// the last save the child saw land (the soak command runs the same rounds a thousand times).
/// </summary>
public class SaveKillTests : IDisposable
{
    private const int RecordCount = 40;
    private readonly SaveTestEnvironment env = new();

    public void Dispose() => env.Dispose();

    [Fact]
    public void AKilledWriterAlwaysLeavesTheLastOrThePreviousWholeSave()
    {
        string child = Path.Combine(AppContext.BaseDirectory, "Skedra.SaveKillChild.dll");
        var faults = new List<string>();

        var figures = new SaveKillSoak(child, env.Directory, RecordCount).Run(10, seed: 6, fault: (kill, what) => faults.Add($"kill {kill}: {what}"));

        Assert.Empty(faults);
        Assert.Equal(0, figures.Faults);
        Assert.True(figures.LastCounter > 0, "the child never got a save to disk");
    }
}
