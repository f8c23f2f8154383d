/*
 * Exercises the integrity check on load by working on the raw bytes of the save file and its
 * backup. SaveLives performs one complete save, so two calls leave the older value in the backup
 * and the newer one in the main file, ready to be damaged or compared. FirstJson reads a file with
 * the platform decoder and so goes round the checksum, while FileWithoutChecksum builds the older
 * layout record by record.
 */
using System.Formats.Nrbf;
using System.Text;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Tests.Frame.Save;

/// <summary>The payload checksum and the backup generation that a damaged save falls back to.</summary>
public class SaveIntegrityTests : IDisposable
{
    private readonly SaveTestEnvironment env = new();

    public void Dispose() => env.Dispose();

    private string BackupPath => env.SavePath + Serializer.BackupSuffix;

    [Fact]
    public void AChangedDigitFailsTheChecksumAndTheBackupIsLoadedWithALogLine()
    {
        // The 5 ends up in the backup and the 7 in the main file, so the value loaded later tells
        // which of the two was used.
        SaveLives(5);
        SaveLives(7);
        SaveController.UnloadStatic();
        byte[] damaged = File.ReadAllBytes(env.SavePath);
        // The match starts at the opening brace and the text before the digit is 9 bytes long, so
        // the sum is the position of the 7.
        int digit = damaged.AsSpan().IndexOf("{\"value\":7}"u8) + "{\"value\":"u8.Length;
        damaged[digit] = (byte)'4';
        File.WriteAllBytes(env.SavePath, damaged);
        // Still a well-formed stream that any standard reader decodes: only the checksum tells.
        Assert.Equal("{\"value\":4}", FirstJson(damaged));

        SaveController.Init(0f);

        Assert.Equal(5, SaveController.GetSaveObject<SimpleIntSave>("Lives")!.Value);
        Assert.Contains(env.Errors, e => e.Contains("checksum does not match", StringComparison.Ordinal));
        Assert.Contains(env.Messages, m => m.Contains("Loaded the backup save \"save.bak\"", StringComparison.Ordinal));
        string aside = Assert.Single(Directory.GetFiles(env.Directory, "save" + Serializer.UnreadableSuffix + "*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    [Fact]
    public void EachWriteKeepsTheSaveItReplacesAsTheBackup()
    {
        SaveLives(1);
        Assert.False(File.Exists(BackupPath));
        byte[] first = File.ReadAllBytes(env.SavePath);

        SaveLives(2);

        // Equal bytes show that the backup is the replaced file itself, not a new encoding of the
        // same state.
        Assert.Equal(first, File.ReadAllBytes(BackupPath));
        SaveController.DeleteSaveFile();
        Assert.False(File.Exists(env.SavePath));
        Assert.False(File.Exists(BackupPath));
    }

    [Fact]
    public void AFileWrittenBeforeTheChecksumExistedStillLoads()
    {
        File.WriteAllBytes(env.SavePath, FileWithoutChecksum(SaveNameHash.Compute("Lives"), "{\"value\":3}"));

        SaveController.Init(0f);

        // A missing checksum must pass without any log line, unlike one that does not match.
        Assert.Empty(env.Errors);
        Assert.Equal(3, SaveController.GetSaveObject<SimpleIntSave>("Lives")!.Value);
    }

    [Fact]
    public void TheChecksumIsAnOrdinaryTextMemberOfTheRoot()
    {
        SaveLives(9);
        using var stream = File.OpenRead(env.SavePath);
        var root = NrbfDecoder.DecodeClassRecord(stream);
        Assert.Matches("^[0-9a-f]{64}$", root.GetString(SaveFileFormat.ChecksumMember));
    }

    /// <summary>
    /// Init runs only on the first call, so later calls save from the same session. The save is
    /// forced and not threaded, so the file can be read as soon as this returns.
    /// </summary>
    private void SaveLives(int lives)
    {
        if (!SaveController.IsSaveLoaded)
        {
            SaveController.Init(0f);
        }
        SaveController.GetSaveObject<SimpleIntSave>("Lives")!.Value = lives;
        SaveController.Save(true, false);
    }

    private static string? FirstJson(byte[] file)
    {
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(file));
        var array = (SZArrayRecord<SerializationRecord>)root.GetArrayRecord("saveObjects")!;
        return ((ClassRecord)array.GetArray()[0]!).GetString("json");
    }

    /// <summary>The file as the game wrote it before the checksum member: six root members, one record.</summary>
    private static byte[] FileWithoutChecksum(int hash, string json)
    {
        const string container = SaveFileFormat.ContainerClass;
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read, so whatever it still holds reaches the
        // array.
        using (var w = new NrbfRecordWriter(buffer))
        {
            w.Header(1);
            w.Library(2, SaveFileFormat.LibraryName);
            // The stream stores names only here; the six values that follow carry none and must
            // come in exactly this order.
            w.ClassWithMembers(1, SaveFileFormat.GlobalSaveClass,
            [
                NrbfMember.OfClass("saveObjects", container + "[]", 2),
                NrbfMember.OfClass("saveObjectsList", SaveFileFormat.ContainerListClass, 2),
                NrbfMember.Of("gameTime", NrbfPrimitive.Single),
                NrbfMember.Of("lastExitTime", NrbfPrimitive.DateTime),
                NrbfMember.Of("lastFlushTime", NrbfPrimitive.Single),
                NrbfMember.Of("Time", NrbfPrimitive.Single),
            ], 2);
            // Points ahead to the array with id 3, which is written after the root's own values.
            w.Reference(3);
            // The list is left null, so the loader has to find the record through the array alone.
            w.Null();
            w.Single(0f);
            w.DateTime(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local));
            w.Single(0f);
            w.Single(0f);
            w.ClassArray(3, 1, container, 2);
            // The array's single element is again a forward reference, resolved by the container
            // with id 6 right after it.
            w.Reference(6);
            w.ClassWithMembers(6, container, [NrbfMember.Of("hash", NrbfPrimitive.Int32), NrbfMember.Text("json"), NrbfMember.Of("Restored", NrbfPrimitive.Boolean)], 2);
            w.Int32(hash);
            w.StringObject(7, json);
            w.Boolean(true);
            w.End();
        }
        return buffer.ToArray();
    }
}
