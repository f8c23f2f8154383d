/*
 * Checks that a data directory has one lock holder at a time, first with two attempts in one
 * process, then with a game process started on a directory that the test itself holds.
 */
using Skedra.Desktop.Platform;

namespace Skedra.Desktop.Tests.Platform;

[Collection(ProcessServices.Name)]
public class DataDirectoryLockTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skedra-lock-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void OneHolderAtATime()
    {
        using (var first = DataDirectoryLock.TryAcquire(dir, out _))
        {
            Assert.NotNull(first);
            Assert.Null(DataDirectoryLock.TryAcquire(dir, out var problem));
            Assert.Contains("already running on the data directory", problem);
        }
        // Leaving the using block disposed the first lock, so success here shows that disposal
        // frees the directory.
        using var again = DataDirectoryLock.TryAcquire(dir, out _);
        Assert.NotNull(again);
    }

    [WindowFact]
    public void ASecondGameOnTheSameDataDirectorySaysSoAndExits()
    {
        using var held = DataDirectoryLock.TryAcquire(dir, out _);
        var result = DesktopProcess.Run(new[] { "--scene", "test", "--frames", "5", "--data-dir", dir }, VirtualScreen.Display(), TimeSpan.FromSeconds(90));
        Assert.Equal(DataDirectoryLock.InUseExitCode, result.ExitCode);
        Assert.Contains("another Skedra is already running", result.Error);
    }
}
