/*
 * Checks how Engine.Storage picks, creates and switches its data directory, and that PathFor keeps
 * names inside it. The tests change process-wide state, namely an environment variable or the
 * active directory, so each restores or resets it in a finally block, before deleting its
 * temporary directories.
 */
using Skedra.Engine;

namespace Skedra.Engine.Tests.Storage;

public class StorageTests
{
    /// <summary>
    /// A null expectation stands for the fallback below the user's home directory.
    /// </summary>
    [Theory]
    [InlineData("/tmp/xdg-data", "/tmp/xdg-data/Skedra")]
    [InlineData("relative/dir", null)] // relative values are ignored: the home fallback applies
    [InlineData("", null)]
    public void DefaultDirectoryFollowsXdgDataHome(string xdg, string? expected)
    {
        // The XDG rule is only checked on systems other than Windows and macOS.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected ?? Path.Combine(home, ".local", "share", "Skedra"), Engine.Storage.DefaultDataPath());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }

    /// <summary>
    /// Goes from a to b and back: the value must vanish from memory under b, create no file there,
    /// and be read again from a.
    /// </summary>
    [Fact]
    public void SwitchingDirectoriesWritesPendingChangesToTheOldOne()
    {
        var a = Directory.CreateTempSubdirectory("skedra-a-").FullName;
        var b = Directory.CreateTempSubdirectory("skedra-b-").FullName;
        try
        {
            Engine.Storage.Init(a);
            Preferences.SetString("auth_user_id", "42");
            Engine.Storage.Init(b);
            Assert.False(Preferences.HasKey("auth_user_id"));
            Assert.False(File.Exists(Path.Combine(b, Preferences.FileName)));
            Engine.Storage.Init(a);
            Assert.Equal("42", Preferences.GetString("auth_user_id"));
        }
        finally
        {
            Engine.Storage.Reset();
            Directory.Delete(a, recursive: true);
            Directory.Delete(b, recursive: true);
        }
    }

    [Fact]
    public void ConfiguredDirectoryIsCreatedAndNamesCannotLeaveIt()
    {
        var parent = Directory.CreateTempSubdirectory("skedra-storage-").FullName;
        try
        {
            var dir = Path.Combine(parent, "nested", "data");
            Engine.Storage.Init(dir);
            Assert.Equal(dir, Engine.Storage.PersistentDataPath);
            Assert.True(Directory.Exists(dir));
            // Only the owner may list, change or enter the directory.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
            Assert.Equal(Path.Combine(dir, "save.bin"), Engine.Storage.PathFor("save.bin"));
            Assert.Throws<ArgumentException>(() => Engine.Storage.PathFor("../escape.json"));
            // Path.Combine returns a rooted second argument alone, so an absolute name would drop
            // the data directory unless PathFor rejects it.
            Assert.Throws<ArgumentException>(() => Engine.Storage.PathFor("/etc/passwd"));
        }
        finally
        {
            Engine.Storage.Reset();
            Directory.Delete(parent, recursive: true);
        }
    }
}
