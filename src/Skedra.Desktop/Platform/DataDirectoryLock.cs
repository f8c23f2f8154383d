namespace Skedra.Desktop.Platform;

/// <summary>
/// One game process per data directory: two would overwrite each other's preferences, save and session.
/// The lock is an exclusively opened file held for the life of the process; the system drops it when the
/// process ends, however it ends.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "skedra.lock";
    public const int InUseExitCode = 5;

    private readonly FileStream stream;

    private DataDirectoryLock(FileStream stream) => this.stream = stream;

    /// <summary>The lock, or null when another process holds it (<paramref name="problem"/> says so).</summary>
    public static DataDirectoryLock? TryAcquire(string dataDirectory, out string problem)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            problem = "";
            return new DataDirectoryLock(new FileStream(path, options));
        }
        catch (IOException)
        {
            problem = $"another Skedra is already running on the data directory '{dataDirectory}'; close it first, or start this one with --data-dir DIR.";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"the data directory '{dataDirectory}' cannot be locked: {e.Message}";
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
