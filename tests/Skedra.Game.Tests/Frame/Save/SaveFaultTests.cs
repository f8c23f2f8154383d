/*
 * Drives the static save system into failures on a real directory and checks what is left on disk,
 * in memory and in the log. A test builds a state through SaveController, damages or blocks
 * something in the file system, then calls Init or Save again and reads the outcome. xUnit creates
 * a new class instance for each case, so each case gets its own environment, while Dispose clears
 * the static state the cases share. Where a second Init has to read from disk, UnloadStatic must
 * come before it.
 */
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Tests.Frame.Save;

public class SaveFaultTests : IDisposable
{
    private readonly SaveTestEnvironment env = new();

    public void Dispose() => env.Dispose();

    public static TheoryData<string> DamagedFiles => new() { "truncated", "garbage", "empty", "other-root", "unsupported-record" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void AnUnreadableFileIsKeptAsideAndTheGameStartsClean(string damage)
    {
        SaveController.Init(0f);
        SaveController.GetSaveObject<SimpleIntSave>("coins")!.Value = 99;
        // Saving only once matters: a second save would keep the first as a backup, and the load
        // would then fall back to it instead of starting clean.
        SaveController.Save(true, false);
        byte[] good = File.ReadAllBytes(env.SavePath);
        byte[] damaged = damage switch
        {
            "truncated" => good[..(good.Length * 2 / 3)],
            "garbage" => [.. Enumerable.Range(0, 300).Select(i => (byte)(i * 37))],
            "empty" => [],
            "unsupported-record" => UnsupportedRecordFile(good),
            _ => OtherRootFile(good),
        };
        SaveController.UnloadStatic();
        File.WriteAllBytes(env.SavePath, damaged);

        SaveController.Init(0f);

        Assert.Contains(env.Errors, e => e.Contains("The save file", StringComparison.Ordinal) && e.Contains("is damaged: it", StringComparison.Ordinal));
        Assert.Equal(0, SaveController.GetSaveObject<SimpleIntSave>("coins")!.Value);
        Assert.False(File.Exists(env.SavePath));
        // The trailing wildcard accepts whatever follows the suffix, while Single still demands
        // exactly one kept copy.
        string aside = Assert.Single(Directory.GetFiles(env.Directory, "save" + Serializer.UnreadableSuffix + "*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));

        // The next save goes to a fresh file and the kept copy stays.
        SaveController.Save(true, false);
        Assert.True(File.Exists(env.SavePath));
        Assert.True(File.Exists(aside));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailedWriteIsLoggedAndTheSaveStaysDirtyUntilAWriteLands(bool useThreads)
    {
        SaveController.Init(0f);
        SaveController.GetSaveObject<SimpleIntSave>("coins")!.Value = 5;
        SaveController.MarkAsSaveIsRequired();
        // A directory where the file belongs makes the final rename fail.
        Directory.CreateDirectory(env.SavePath);

        SaveController.Save(false, useThreads);
        SaveController.WaitForPendingWrites(TimeSpan.FromSeconds(10));

        // The flag has to survive the failure, because the retry below is not forced and nothing
        // marks the save again.
        Assert.True(SaveController.IsSaveRequired);
        Assert.Contains(env.Errors, e => e.Contains("could not be written", StringComparison.Ordinal));
        Assert.DoesNotContain(env.Messages, m => m.Contains("Game is saved!", StringComparison.Ordinal));
        Assert.Empty(TemporaryFiles());

        // A non-recursive delete works only on an empty directory, so this also shows that nothing
        // was written inside it.
        Directory.Delete(env.SavePath);
        SaveController.Save(false, useThreads);
        SaveController.WaitForPendingWrites(TimeSpan.FromSeconds(10));

        Assert.False(SaveController.IsSaveRequired);
        Assert.Contains(env.Messages, m => m.Contains("Game is saved!", StringComparison.Ordinal));
        // The restart drops the state in memory, so the 5 below can only come from the file.
        env.Restart();
        Assert.Equal(5, SaveController.GetSaveObject<SimpleIntSave>("coins")!.Value);
    }

    [Fact]
    public void ALeftoverTemporaryFileFromAKilledWriteIsDiscarded()
    {
        SaveController.Init(0f);
        SaveController.GetSaveObject<SimpleIntSave>("coins")!.Value = 8;
        SaveController.Save(true, false);
        SaveController.UnloadStatic();
        // Planted between two runs, so Init itself has to remove it: no save takes place before
        // the checks.
        File.WriteAllBytes(Path.Combine(env.Directory, ".save.0123456789abcdef.tmp"), [1, 2, 3]);

        SaveController.Init(0f);

        Assert.Equal(8, SaveController.GetSaveObject<SimpleIntSave>("coins")!.Value);
        Assert.Empty(TemporaryFiles());
        Assert.Empty(env.Errors);
    }

    private string[] TemporaryFiles() => Directory.GetFiles(env.Directory, "*.tmp");

    private static byte[] UnsupportedRecordFile(byte[] good)
    {
        // The closing record turned into a remoting call record, which the decoder does not support.
        byte[] copy = [.. good];
        // The last byte is the type of the closing record, so the rest of the stream stays
        // readable and the fault appears only at the end.
        copy[^1] = 21;
        // Checks the premise of the case: if the decoder answered in another way, the test would
        // fail here instead of quietly covering a different kind of damage.
        var e = Record.Exception(() => System.Formats.Nrbf.NrbfDecoder.Decode(new MemoryStream(copy)));
        Assert.IsType<NotSupportedException>(e);
        return copy;
    }

    private static byte[] OtherRootFile(byte[] good)
    {
        // A well-formed stream whose root is not a save: rename the root class in place.
        byte[] copy = [.. good];
        byte[] from = System.Text.Encoding.UTF8.GetBytes("Vornet.GlobalSave");
        byte[] to = System.Text.Encoding.UTF8.GetBytes("Vornet.OtherThing");
        int at = copy.AsSpan().IndexOf(from);
        // Both names are 17 bytes long, so the length stored before the name stays right and
        // nothing after it moves.
        to.CopyTo(copy, at);
        return copy;
    }
}

public class UnusableDataDirectoryTests : IDisposable
{
    private readonly SaveTestEnvironment env = new();

    public void Dispose() => env.Dispose();

    [Fact]
    public void ADataDirectoryThatIsAFileIsReportedAndTheGamePlaysOnAnUnsavedSave()
    {
        string file = Path.Combine(env.Directory, "not-a-folder");
        // A path below a regular file can never be created as a folder, which gives the second
        // failure checked at the end.
        string missingParent = Path.Combine(file, "below");
        File.WriteAllText(file, "x");
        Skedra.Engine.Storage.Init(file);

        SaveController.Init(0f);
        SaveController.GetSaveObject<SimpleIntSave>("coins")!.Value = 3;
        SaveController.Save(true, true);
        SaveController.WaitForPendingWrites(TimeSpan.FromSeconds(10));

        Assert.Equal($"\"{file}\" is a file, not a folder for the data", SaveController.StorageProblem);
        Assert.Contains(env.Errors, e => e.StartsWith("[Save Controller]: Progress will not be kept: \"", StringComparison.Ordinal));
        // Even a forced save leaves the flag set, since no write could land.
        Assert.True(SaveController.IsSaveRequired);
        Assert.DoesNotContain(env.Messages, m => m.Contains("Game is saved!", StringComparison.Ordinal));
        Assert.Equal("x", File.ReadAllText(file));

        // A folder that cannot be made under it says why in the system's own words.
        SaveController.UnloadStatic();
        Skedra.Engine.Storage.Init(missingParent);
        SaveController.Init(0f);
        Assert.StartsWith($"the data folder \"{missingParent}\" cannot be created (", SaveController.StorageProblem);
    }
}
