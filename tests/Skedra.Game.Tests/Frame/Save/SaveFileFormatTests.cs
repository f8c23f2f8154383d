/*
 * Pins down the binary layout of the save file and what survives a load followed by a save. The
 * layout test writes through SaveController and reads with the platform's NrbfDecoder, so a
 * mistake in the project's own decoder cannot hide one in the writer. The other tests go the
 * opposite way: they encode a hand-built GlobalSave into the save path, which must happen before
 * Init reads it, and then let SaveController load, change and rewrite it. SaveNow and StoredText
 * do the writing and reading back for the last test.
 */
using System.Formats.Nrbf;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Tests.Frame.Save;

public class SaveFileFormatTests : IDisposable
{
    private readonly SaveTestEnvironment env = new();

    public void Dispose() => env.Dispose();

    [Fact]
    public void TheWrittenFileDecodesIntoTheRecordLayout()
    {
        SaveController.Init(0f, overrideTime: 2f);
        SaveController.GetSaveObject<SimpleIntSave>("currency:0")!.Value = 250;
        SaveController.GetSaveObject<SimpleStringSave>("Lives")!.Value = "ünï";
        SaveController.UpdateTime(5.5f);
        SaveController.Save(true, false);

        using var stream = File.OpenRead(env.SavePath);
        var root = NrbfDecoder.DecodeClassRecord(stream);

        Assert.Equal("Vornet.GlobalSave", root.TypeName.FullName);
        Assert.Equal(["saveObjects", "saveObjectsList", "gameTime", "lastExitTime", "lastFlushTime", "Time", "payloadChecksum"], root.MemberNames);
        Assert.IsType<float>(root.GetRawValue("gameTime"));
        Assert.IsType<float>(root.GetRawValue("lastFlushTime"));
        Assert.IsType<float>(root.GetRawValue("Time"));
        // Game time counts from the time given to Init, 5.5 - 2 = 3.5, while Time holds the last
        // value passed to UpdateTime.
        Assert.Equal(3.5f, root.GetSingle("gameTime"));
        Assert.Equal(5.5f, root.GetSingle("Time"));
        var exit = root.GetDateTime("lastExitTime");
        Assert.Equal(DateTimeKind.Local, exit.Kind);
        // The lower bound of zero rejects an exit time in the future; the minute leaves room for a
        // slow machine.
        Assert.InRange(DateTime.Now - exit, TimeSpan.Zero, TimeSpan.FromMinutes(1));

        var array = Assert.IsAssignableFrom<SZArrayRecord<SerializationRecord>>(root.GetArrayRecord("saveObjects"));
        var containers = array.GetArray().Cast<ClassRecord>().ToArray();
        Assert.Equal(2, containers.Length);
        foreach (var container in containers)
        {
            Assert.Equal("Vornet.SavedDataContainer", container.TypeName.FullName);
            Assert.Equal(["hash", "json", "Restored"], container.MemberNames);
            Assert.IsType<int>(container.GetRawValue("hash"));
            Assert.IsType<bool>(container.GetRawValue("Restored"));
            // Both records were requested in this run, which is what sets the flag; records nobody
            // asks for are written with false, as the next test shows.
            Assert.True(container.GetBoolean("Restored"));
        }
        Assert.Equal(SaveNameHash.Compute("currency:0"), containers[0].GetInt32("hash"));
        Assert.Equal("{\"value\":250}", containers[0].GetString("json"));
        Assert.Equal(SaveNameHash.Compute("Lives"), containers[1].GetInt32("hash"));
        // Letters outside ASCII have to stand in the JSON as they are, not as escapes.
        Assert.Equal("{\"value\":\"ünï\"}", containers[1].GetString("json"));

        var list = root.GetClassRecord("saveObjectsList")!;
        Assert.StartsWith("System.Collections.Generic.List`1", list.TypeName.FullName);
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        Assert.Equal(2, list.GetInt32("_size"));
        // A List raises its version by one on each Add, so two records give 2.
        Assert.Equal(2, list.GetInt32("_version"));
        // A live List usually has spare null slots in its array; here the array must hold just the
        // two containers, since a null would fail on Id below.
        var items = Assert.IsAssignableFrom<SZArrayRecord<SerializationRecord>>(list.GetArrayRecord("_items")).GetArray();
        // The list holds the very same container objects as the array.
        Assert.Equal(containers.Select(c => c.Id), items.Select(c => c!.Id));
    }

    [Fact]
    public void RecordsNeverRequestedAreWrittenBackByteForByte()
    {
        // Odd spacing, a field no record type has, and a record type that no longer exists: any
        // re-encoding would change them.
        const string untouched = "{ \"value\" :  7 ,\"legacy\":[1, 2.50, \"x\"] }";
        const string orphan = "{\"removedFeature\":true}";
        var seeded = new GlobalSave();
        seeded.saveObjectsList.Add(new SavedDataContainer(SaveNameHash.Compute("untouched"), untouched, restored: true));
        seeded.saveObjectsList.Add(new SavedDataContainer(SaveNameHash.Compute("asked"), "{\"value\":1}", restored: true));
        seeded.saveObjectsList.Add(new SavedDataContainer(12345, orphan, restored: true));
        // Both members are filled with the same container objects, matching the layout that a real
        // save has.
        seeded.saveObjects = [.. seeded.saveObjectsList];
        File.WriteAllBytes(env.SavePath, SaveFileFormat.Encode(seeded));

        SaveController.Init(0f);
        // Only this record is requested and so becomes an object; the other two stay as text from
        // load to save.
        SaveController.GetSaveObject<SimpleIntSave>("asked")!.Value = 2;
        SaveController.MarkAsSaveIsRequired();
        SaveController.Save();
        SaveController.WaitForPendingWrites(TimeSpan.FromSeconds(10));

        var stored = SaveFileFormat.Decode(File.OpenRead(env.SavePath)).saveObjects;
        Assert.Equal(
            [(SaveNameHash.Compute("untouched"), untouched, false), (SaveNameHash.Compute("asked"), "{\"value\":2}", true), (12345, orphan, false)],
            stored.Select(c => (c.hash, c.json, c.Restored)));

        // And the stored UTF-8 bytes of the untouched texts are in the file as they were.
        byte[] file = File.ReadAllBytes(env.SavePath);
        Assert.True(file.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(untouched)) >= 0);
    }

    [Fact]
    public void ARecordWithUnreadableJsonStartsFreshAndKeepsItsTextUntilTheGameChangesIt()
    {
        const string unreadable = "{\"value\":";
        var seeded = new GlobalSave();
        seeded.saveObjectsList.Add(new SavedDataContainer(SaveNameHash.Compute("bad"), unreadable, restored: true));
        seeded.saveObjects = [.. seeded.saveObjectsList];
        File.WriteAllBytes(env.SavePath, SaveFileFormat.Encode(seeded));

        SaveController.Init(0f);
        var record = SaveController.GetSaveObject<SimpleIntSave>("bad")!;
        Assert.Equal(0, record.Value);

        // Saves for other reasons leave the text that could not be read as it was.
        SaveNow();
        // The second round shows that the first save did not replace the kept text in memory
        // either.
        SaveNow();
        Assert.Equal(unreadable, StoredText("bad"));

        record.Value = 5;
        SaveNow();
        Assert.Equal("{\"value\":5}", StoredText("bad"));
        // Single also proves that the failed decoding is logged once, not again on each of the
        // three saves.
        Assert.Single(env.Errors, e => e.Contains("could not be decoded", StringComparison.Ordinal));
    }

    /// <summary>
    /// Forced, so that it writes even when nothing is marked as changed, and it waits because
    /// StoredText opens the file right afterwards.
    /// </summary>
    private static void SaveNow()
    {
        SaveController.Save(forceSave: true);
        SaveController.WaitForPendingWrites(TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// Single throws if the hash is missing or occurs twice, so each call also checks that the file
    /// has exactly one container for the name.
    /// </summary>
    private string? StoredText(string name) =>
        SaveFileFormat.Decode(File.OpenRead(env.SavePath)).saveObjects.Single(c => c.hash == SaveNameHash.Compute(name)).json;
}
