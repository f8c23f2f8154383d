/*
 * Exercises the static save controller from lookup to disk. Tests change records obtained by name,
 * hash or type, save them, and then either decode the file or restart the environment and look the
 * records up again, so that the values must come from disk. Saves run in the background unless
 * useThreads is false, so a test that inspects the file either saves on the calling thread or
 * waits for pending writes. Engine hooks, play time, presets and deletion are covered as well.
 */
using Skedra.Engine;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Tests.Frame.Save;

public class SaveControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each test gets its own environment.
    /// </summary>
    private readonly SaveTestEnvironment env = new();

    public void Dispose() => env.Dispose();

    [Fact]
    public void RecordsAreSharedByNameAndTheTypeKeyedFormIsTheNamedForm()
    {
        SaveController.Init(0f);

        var first = SaveController.GetSaveObject<SimpleIntSave>("coins")!;
        var second = SaveController.GetSaveObject<SimpleIntSave>(SaveNameHash.Compute("coins"))!;
        Assert.Same(first, second);

        var typed = SaveController.GetSaveObject<LevelSave>()!;
        // The lookup without a key resolves to this name, so either form has to find what the
        // other one stored.
        Assert.Same(typed, SaveController.GetSaveObject<LevelSave>("Vornet.LevelSave"));

        first.Value = 12;
        typed.level = 4;
        // On the calling thread the file is complete when Save returns, so the restart can read it
        // at once.
        SaveController.Save(forceSave: true, useThreads: false);
        env.Restart();

        Assert.Equal(12, SaveController.GetSaveObject<SimpleIntSave>("coins")!.Value);
        Assert.Equal(4, SaveController.GetSaveObject<LevelSave>("Vornet.LevelSave")!.level);
        var stored = SaveFileFormat.Decode(File.OpenRead(env.SavePath));
        // One entry, although the record was requested by name and by hash.
        Assert.Single(stored.saveObjects, c => c.hash == SaveNameHash.Compute("coins"));
    }

    [Fact]
    public void OnlyDirtyOrForcedSavesWriteAndRaiseTheEvent()
    {
        int loaded = 0;
        // Subscribed before Init, because loading raises the event during that call.
        SaveController.OnSaveLoaded += () => loaded++;
        SaveController.Init(0f);
        Assert.Equal(1, loaded);
        int completed = 0;
        SaveController.OnSaveCompleted += () => completed++;

        // Nothing is dirty and nothing is forced, so there is neither a file nor an event.
        SaveController.Save();
        Assert.False(File.Exists(env.SavePath));
        Assert.Equal(0, completed);

        // A record that is created and never changed is still written with its default state.
        SaveController.GetSaveObject<LevelSave>();
        SaveController.Save(forceSave: true);
        SaveController.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        Assert.Equal(1, completed);
        var written = File.ReadAllBytes(env.SavePath);
        Assert.Equal("{\"level\":1,\"attempts\":0}", SaveFileFormat.Decode(new MemoryStream(written)).saveObjects.Single().json);

        // The forced save left nothing dirty, so this call does nothing.
        SaveController.Save();
        SaveController.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        Assert.Equal(1, completed);

        SaveController.MarkAsSaveIsRequired();
        Assert.True(SaveController.IsSaveRequired);
        SaveController.Save();
        Assert.False(SaveController.IsSaveRequired);
        // Checked without waiting for the writer, so the event has to be raised before Save
        // returns.
        Assert.Equal(2, completed);
    }

    [Fact]
    public void RecordsAreFlushedBeforeEncoding()
    {
        SaveController.Init(0f);
        var record = SaveController.GetSaveObject<FlushingRecord>("flushing")!;
        // The test sets Live but reads stored after the restart; the value gets across only if the
        // record is flushed before it is encoded.
        record.Live = 77;

        SaveController.Save(forceSave: true, useThreads: false);
        env.Restart();

        Assert.Equal(77, SaveController.GetSaveObject<FlushingRecord>("flushing")!.stored);
    }

    [Fact]
    public void BeforeInitNothingIsHandedOutAndNothingIsWritten()
    {
        Assert.Null(SaveController.GetSaveObject<SimpleIntSave>("x"));
        Assert.Contains("Save controller has not been initialized", env.Errors);

        // Even a forced save writes nothing before Init.
        SaveController.Save(forceSave: true, useThreads: false);
        Assert.False(File.Exists(env.SavePath));
    }

    [Fact]
    public void AClearStartLeavesTheOldFileUntilTheFirstSave()
    {
        SaveController.Init(0f);
        SaveController.GetSaveObject<SimpleIntSave>("kept")!.Value = 5;
        SaveController.Save(true, false);
        byte[] before = File.ReadAllBytes(env.SavePath);

        int loaded = 0;
        SaveController.UnloadStatic();
        // Subscribed after UnloadStatic and before the second Init, so the zero below means that a
        // clear start does not raise the event.
        SaveController.OnSaveLoaded += () => loaded++;
        SaveController.Init(0f, clearSave: true);

        Assert.Equal(0, loaded);
        Assert.Contains("[Save Controller]: Created clear save!", env.Messages);
        Assert.Equal(0, SaveController.GetSaveObject<SimpleIntSave>("kept")!.Value);
        // The loaded value is already 0 while the file still holds the 5; only the next save
        // replaces it.
        Assert.Equal(before, File.ReadAllBytes(env.SavePath));

        SaveController.Save(true, false);
        env.Restart();
        Assert.Equal(0, SaveController.GetSaveObject<SimpleIntSave>("kept")!.Value);
    }

    [Fact]
    public void OnTheEngineAutoSaveFocusLossAndQuitWriteADirtySave()
    {
        // The host comes before Init, which has to place its callback object in it.
        var host = EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        SaveController.Init(autoSaveDelay: 1f);
        Assert.NotNull(SceneObject.Find(SaveCallbackReceiver.ObjectName));
        int completed = 0;
        SaveController.OnSaveCompleted += () => completed++;

        // Auto-save: only dirty saves, once per second of game time, and not while time stands still.
        host.Frames(30, 0.1f);
        Assert.Equal(0, completed);
        SaveController.MarkAsSaveIsRequired();
        host.Time.TimeScale = 0f;
        host.Frames(30, 0.1f);
        Assert.Equal(0, completed);
        host.Time.TimeScale = 1f;
        // Eleven frames make 1.1 seconds, just past the one-second delay.
        host.Frames(11, 0.1f);
        Assert.Equal(1, completed);

        // The hooks survive a scene change.
        host.Scenes.Register("Other", _ => { });
        host.Scenes.LoadSceneImmediate("Other");

        // The save is clean at this point, so losing focus writes nothing; the same call writes
        // once the save is marked dirty.
        host.SetFocus(false);
        Assert.Equal(1, completed);
        SaveController.MarkAsSaveIsRequired();
        host.SetFocus(false);
        Assert.Equal(2, completed);

        SaveController.GetSaveObject<SimpleStringSave>("quit")!.Value = "bye";
        SaveController.MarkAsSaveIsRequired();
        host.Quit();

        Assert.Equal(3, completed);
        // Quitting has to finish the write itself: the file is read right after, with no wait in
        // between.
        Assert.False(SaveController.IsWriting);
        var stored = SaveFileFormat.Decode(File.OpenRead(env.SavePath));
        Assert.Equal("{\"value\":\"bye\"}", stored.saveObjects.Single().json);
        host.Shutdown();
    }

    [Fact]
    public void RapidBackgroundSavesNeverLeaveAnOlderStateOnDisk()
    {
        SaveController.Init(0f);
        var counter = SaveController.GetSaveObject<SimpleIntSave>("counter")!;
        // The body also advances i: at 100 it saves 101 on the calling thread and the loop goes on
        // with 102. The same happens at 200 and 300, so the last value written is 301.
        for (int i = 1; i <= 300; i++)
        {
            counter.Value = i;
            SaveController.MarkAsSaveIsRequired();
            SaveController.Save();
            if (i % 100 == 0)
            {
                // A calling-thread write in the middle must not be overtaken by an older queued one.
                counter.Value = ++i;
                SaveController.Save(true, useThreads: false);
            }
        }
        // Lets any older queued write land before the restart; if one could overwrite the newer
        // file, the value read back would be below 301.
        SaveController.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        env.Restart();

        Assert.Equal(counter.Value, SaveController.GetSaveObject<SimpleIntSave>("counter")!.Value);
    }

    [Fact]
    public void GameTimeGrowsByThePlayClockBetweenFlushes()
    {
        SaveController.Init(0f, overrideTime: 10f);
        // The play clock started at 10, so a reading of 25 adds 15 seconds.
        SaveController.UpdateTime(25f);
        Assert.Equal(15f, SaveController.GameTime);

        SaveController.Save(true, false);
        var exitTime = SaveController.LastExitTime;
        Assert.Equal(DateTimeKind.Local, exitTime.Kind);
        SaveController.UnloadStatic();
        // The new session starts its clock at 3. Only growth since that start counts, so the
        // stored 15 stays as it is.
        SaveController.Init(0f, overrideTime: 3f);

        Assert.Equal(15f, SaveController.GameTime);
        Assert.Equal(exitTime, SaveController.LastExitTime);
    }

    [Fact]
    public void GetGlobalSaveReadsTheFileWithoutReplacingTheLoadedState()
    {
        SaveController.Init(0f);
        var live = SaveController.GetSaveObject<SimpleIntSave>("v")!;
        live.Value = 1;
        SaveController.Save(true, false);
        // This value is not saved, so the file still holds 1 and the copy can be told apart from
        // the live record.
        live.Value = 2;

        var copy = SaveController.GetGlobalSave();

        Assert.Equal(1, copy.GetSaveObject<SimpleIntSave>("v")!.Value);
        Assert.Same(live, SaveController.GetSaveObject<SimpleIntSave>("v"));

        copy.GetSaveObject<SimpleIntSave>("v")!.Value = 9;
        // Writes the copy instead of the loaded state, so the restart finds 9 and not the live 2.
        SaveController.SaveCustom(copy);
        env.Restart();
        Assert.Equal(9, SaveController.GetSaveObject<SimpleIntSave>("v")!.Value);
    }

    [Fact]
    public void PresetsStayInsideTheDataDirectory()
    {
        SaveController.Init(0f);
        SaveController.GetSaveObject<SimpleIntSave>("p")!.Value = 3;

        SaveController.PresetsSave(Path.Combine("SavePresets", "Levels", "Level 0001"));
        // The path would end up beside the data directory, which is why its parent is checked
        // below. The refusal logs an error that quotes the path.
        SaveController.PresetsSave("../escaped");

        Assert.True(File.Exists(Path.Combine(env.Directory, "SavePresets", "Levels", "Level 0001")));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(env.Directory)!, "escaped")));
        Assert.Contains(env.Errors, e => e.Contains("../escaped", StringComparison.Ordinal));
    }

    [Fact]
    public void DeleteSaveFileRemovesTheFileAndKeepsTheLoadedState()
    {
        SaveController.Init(0f);
        SaveController.GetSaveObject<SimpleIntSave>("d")!.Value = 4;
        SaveController.Save(true);
        // The save before it may still be queued. The deletion must win over it, so the file is
        // checked only after the pending writes are done.
        SaveController.DeleteSaveFile();
        SaveController.WaitForPendingWrites(TimeSpan.FromSeconds(10));

        Assert.False(File.Exists(env.SavePath));
        Assert.Equal(4, SaveController.GetSaveObject<SimpleIntSave>("d")!.Value);
    }

    [Fact]
    public void AStoredRecordOfAnotherTypeIsRefusedWithAnError()
    {
        SaveController.Init(0f);
        // This first lookup creates the record and fixes its type. The second asks for another
        // type under the same name and gets null, with an error naming the requested type.
        SaveController.GetSaveObject<SimpleIntSave>("typed");

        Assert.Null(SaveController.GetSaveObject<SimpleStringSave>("typed"));
        Assert.Contains(env.Errors, e => e.Contains("SimpleStringSave", StringComparison.Ordinal));
    }
}
