/*
 * Exercises the cloud-save adapter: snapshot to text and back, the merge of two snapshots,
 * building one from the local save and applying one to it. The constructor gives each test a fresh
 * save, unloaded static systems and clocks pinned to Now, so dates can be compared exactly. The
 * text and merge tests work on snapshot objects alone; the build and apply tests mostly fill save
 * records first, start the lives system through StartLives, and then compare records with
 * snapshots. Several apply tests also check that the shared SuppressDirtyDepth counter is back at
 * 0.
 */
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Flow;
using Skedra.Game.Frame.RemoteConfig;
using Skedra.Game.Frame.Save;
using Skedra.Game.Online;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Lives;
using Skedra.Game.PowerUps;
using Skedra.Game.Tests.Frame.Save;
using LevelSave = Skedra.Game.Board.LevelSave;

namespace Skedra.Game.Tests.Flow;

/// <summary>The snapshot's text form, the merge of two devices' snapshots, and writing one into a real save.</summary>
public sealed class SkedraCloudSaveAdapterTests : IDisposable
{
    /// <summary>
    /// A whole UTC second, so it survives the trip through Unix seconds that SavedAt makes and
    /// still compares equal.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);

    private readonly SaveTestEnvironment env;
    private readonly SkedraCloudSaveAdapter adapter = new();

    public SkedraCloudSaveAdapterTests()
    {
        EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        env = new SaveTestEnvironment();
        SaveController.Init(0f);
        RemoteConfigController.UnloadStatic();
        LivesSystem.UnloadStatic();
        GoogleSdkRuntime.UnloadStatic();
        // The lives system and OnlineTime each have their own time source, so both get the same
        // instant; the dates expected below are Now plus a number of seconds.
        LivesSystem.Clock = () => Now;
        OnlineTime.Provider = new FixedClock(Now);
    }

    public void Dispose()
    {
        // These systems are static and outlive the test instance, so whatever a test put into them
        // has to be dropped before the next one runs.
        LivesSystem.UnloadStatic();
        OnlineTime.UnloadStatic();
        ActiveSession.UnloadStatic();
        env.Dispose();
    }

    private sealed class FixedClock(DateTime now) : TimeProvider
    {
        /// <summary>
        /// Now has UTC kind, so the offset built from it is zero; a local DateTime would take on
        /// the machine's own offset.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => new(now);
    }

    [Fact]
    public void ANewRecordIsWrittenWithEveryKeyInItsOrder()
    {
        // The whole text is compared, which pins key names, their order and the fact that zeros,
        // false values and empty maps are written out instead of being left out.
        Assert.Equal(
            "{\"version\":1,\"saved_at\":0,\"cur_level\":0,\"item_counts\":{},\"item_unlock_states\":{},\"skin_states\":{}," +
            "\"current_skin_index\":0,\"language_type\":0,\"vibration_enabled\":false,\"sound_enabled\":false,\"bgm_enabled\":false," +
            "\"collect_act_level\":0,\"collect_act_progress\":0,\"collect_act_start_time\":0,\"collected_info\":\"\"," +
            "\"latest_heart_left_seconds\":0,\"latest_heart_timestamp\":0,\"infinity_life_left_seconds\":0}",
            adapter.Serialize(new GameCloudSaveData()));

        var snapshot = new GameCloudSaveData();
        // Added with the larger key first, so that 0 before 1000 in the text comes from the map's
        // sorting and not from insertion order.
        snapshot.ItemCounts[1000] = 3;
        snapshot.ItemCounts[0] = 250;
        Assert.Contains("\"item_counts\":{\"0\":250,\"1000\":3}", adapter.Serialize(snapshot));
    }

    /// <summary>
    /// Unknown keys are skipped and a null map reads as an empty one, but a value of the wrong type
    /// makes the whole text unreadable. The last row is such a case: 99999999999 is above the int
    /// limit of 2147483647, so it is refused, not clamped.
    /// </summary>
    public static TheoryData<string, string?> Texts => new()
    {
        // a stored text, and what it reads as (null: unreadable)
        { "{\"cur_level\":4,\"future_key\":[1,2],\"item_counts\":{\"0\":9}}", "level=4 coins=9 skin=0 info=" },
        { "{\"item_counts\":null,\"skin_states\":null,\"collected_info\":null}", "level=0 coins=none skin=0 info=" },
        { "{\"current_skin_index\":-1,\"collected_info\":\"x\"}", "level=0 coins=none skin=-1 info=x" },
        { "", null },
        { "not json", null },
        { "[1,2]", null },
        { "{\"cur_level\":\"4\"}", null },
        { "{\"cur_level\":99999999999}", null },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void StoredTextsAreReadByNameWithDefaultsForWhatIsMissing(string text, string? expected)
    {
        var data = adapter.Deserialize(text);
        // A missing coin entry prints as "none", which keeps it apart from a stored 0. A null
        // CollectedInfo would print the same as an empty one.
        Assert.Equal(expected, data == null ? null
            : $"level={data.CurLevel} coins={(data.ItemCounts.TryGetValue(0, out var c) ? c.ToString() : "none")} skin={data.CurrentSkinIndex} info={data.CollectedInfo}");
    }

    [Fact]
    public void ADownloadIsClampedToWhatTheGameCanHold()
    {
        // Each number here fits its type, so the text parses and the limits are applied
        // afterwards: -5 becomes 0, 2000000000 coins drop to MaxItemCount and skin state 7 becomes
        // 1.
        var data = adapter.Deserialize("{\"cur_level\":-5,\"infinity_life_left_seconds\":9223372036854775807,\"latest_heart_left_seconds\":-3,\"item_counts\":{\"0\":-40,\"1001\":2000000000},\"skin_states\":{\"2\":7}}")!;
        Assert.Equal(0, data.CurLevel);
        Assert.Equal(GameCloudSaveData.MaxInfiniteLifeSeconds, data.InfinityLifeLeftSeconds);
        Assert.Equal(0, data.LatestHeartLeftSeconds);
        Assert.Equal(0, data.ItemCounts[0]);
        Assert.Equal(GameCloudSaveData.MaxItemCount, data.ItemCounts[1001]);
        Assert.Equal(1, data.SkinStates[2]);
    }

    /// <summary>
    /// Builds a snapshot for the merge table; savedAt is what Merge goes by to tell the newer side
    /// from the older.
    /// </summary>
    private static GameCloudSaveData Snapshot(long savedAt, Action<GameCloudSaveData>? set = null)
    {
        var s = new GameCloudSaveData { SavedAt = savedAt };
        set?.Invoke(s);
        return s;
    }

    /// <summary>
    /// Settings come from the side with the larger SavedAt, remote on a tie, while counts, levels
    /// and states take the larger value key by key. So local level 12 saved at 5 against remote
    /// level 7 saved at 9 gives level 12 with saved=9. A skin of -1 or an empty info on the newer
    /// side lets the older side's value through.
    /// </summary>
    public static TheoryData<string, GameCloudSaveData, GameCloudSaveData, string> Merges => new()
    {
        // case, local, remote, the merged fields looked at
        { "tie: remote's settings and skin", Snapshot(100, s => { s.SoundEnabled = true; s.CurrentSkinIndex = 2; s.LanguageType = 10; }),
            Snapshot(100, s => { s.BgmEnabled = true; s.CurrentSkinIndex = 4; s.LanguageType = 14; }), "sound=False bgm=True skin=4 lang=14" },
        { "newer local wins settings", Snapshot(200, s => { s.SoundEnabled = true; s.CurrentSkinIndex = 2; }),
            Snapshot(100, s => { s.BgmEnabled = true; s.CurrentSkinIndex = 4; }), "sound=True bgm=False skin=2 lang=0" },
        { "newer has no skin: older's", Snapshot(200, s => s.CurrentSkinIndex = -1), Snapshot(100, s => s.CurrentSkinIndex = 3), "sound=False bgm=False skin=3 lang=0" },
        { "coins take the larger", Snapshot(1, s => s.ItemCounts[0] = 50), Snapshot(2, s => s.ItemCounts[0] = 80), "items=0:80" },
        { "a negative count alone merges to 0", Snapshot(1, s => s.ItemCounts[0] = -1), Snapshot(2), "items=0:0" },
        { "a power-up only remote is added", Snapshot(1, s => { s.ItemCounts[0] = 5; s.ItemUnlockStates[1001] = 0; }),
            Snapshot(2, s => { s.ItemCounts[1001] = 2; s.ItemUnlockStates[1001] = 1; }), "items=0:5,1001:2 unlocks=1001:1" },
        { "levels, lives and events take the larger", Snapshot(5, s => { s.CurLevel = 12; s.LatestHeartLeftSeconds = 30; s.CollectActLevel = 2; }),
            Snapshot(9, s => { s.CurLevel = 7; s.InfinityLifeLeftSeconds = 120; s.CollectActProgress = 4; }), "level=12 heart=30 infinite=120 act=2/4 saved=9" },
        { "newer with empty info: older's text", Snapshot(9), Snapshot(5, s => s.CollectedInfo = "old"), "info=old" },
        { "skins take the larger state", Snapshot(1, s => { s.SkinStates[0] = 1; s.SkinStates[1] = 0; }), Snapshot(2, s => s.SkinStates[1] = 1), "skins=0:1,1:1" },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void MergeKeepsTheLargerProgressAndTheNewerSettings(string name, GameCloudSaveData local, GameCloudSaveData remote, string expected)
    {
        var merged = adapter.Merge(local, remote)!;
        static string Map(SortedDictionary<int, int> m) => string.Join(",", m.Select(p => $"{p.Key}:{p.Value}"));
        var fields = new Dictionary<string, string>
        {
            ["sound"] = merged.SoundEnabled.ToString(), ["bgm"] = merged.BgmEnabled.ToString(), ["skin"] = merged.CurrentSkinIndex.ToString(),
            ["lang"] = merged.LanguageType.ToString(), ["items"] = Map(merged.ItemCounts), ["unlocks"] = Map(merged.ItemUnlockStates),
            ["level"] = merged.CurLevel.ToString(), ["heart"] = merged.LatestHeartLeftSeconds.ToString(),
            ["infinite"] = merged.InfinityLifeLeftSeconds.ToString(), ["act"] = $"{merged.CollectActLevel}/{merged.CollectActProgress}",
            ["saved"] = merged.SavedAt.ToString(), ["info"] = merged.CollectedInfo, ["skins"] = Map(merged.SkinStates),
        };
        // Only the fields named in the expected text are looked up, in the same order, so each row
        // lists just what it is about. Parts are split on spaces, so an expected value must not
        // contain one.
        var actual = string.Join(" ", expected.Split(' ').Select(part => part.Split('=')[0]).Select(key => $"{key}={fields[key]}"));
        Assert.True(expected == actual, $"{name}: expected {expected}, got {actual}");
        // With one side missing, the other comes back as the same instance, not a copy.
        Assert.Same(local, adapter.Merge(local, null));
        Assert.Same(remote, adapter.Merge(null, remote));
    }

    /// <summary>
    /// Runs the optional edit on the lives record ahead of LivesSystem.Init, the order needed if
    /// Init is to see the change.
    /// </summary>
    private static void StartLives(Action<LivesSave>? before = null)
    {
        var record = SaveController.GetSaveObject<LivesSave>(SkedraCloudSaveAdapter.LivesSaveKey)!;
        before?.Invoke(record);
        LivesSystem.Init(new LivesData());
    }

    [Fact]
    public void ASnapshotCarriesTheSavedProgress()
    {
        // Three different values, so that the 31 expected below can only have come from
        // RealLevelIndex.
        var level = SaveController.GetSaveObject<LevelSave>()!;
        (level.MaxReachedLevelIndex, level.DisplayLevelIndex, level.RealLevelIndex) = (8, 6, 31);
        SaveController.GetSaveObject<Currency.Save>(CurrencyController.SaveName(CurrencyType.Coins))!.amount = 420;
        SaveController.GetSaveObject<PUSave>(PUSave.KeyFor(PUType.Magnet))!.Amount = 3;
        SaveController.GetSaveObject<PUSave>(PUSave.KeyFor(PUType.FreezeTimer))!.Amount = PUSave.NEW_RECORD;
        StartLives();
        // Starts the wait for the next life. The clock stands still, so the full 1200 seconds are
        // left when the snapshot is built.
        LivesSystem.TakeLife();

        var snapshot = adapter.BuildSnapshot();
        Assert.Equal(Now, DateTimeOffset.FromUnixTimeSeconds(snapshot.SavedAt).UtcDateTime);
        Assert.Equal(31, snapshot.CurLevel);
        Assert.Equal(420, snapshot.ItemCounts[0]);
        Assert.Equal(1, snapshot.ItemUnlockStates[0]);
        // Power-ups by their cloud key; a record never given its starting amount counts as none.
        Assert.Equal([0, 1000, 1002], snapshot.ItemCounts.Keys.ToArray());
        // Magnet has cloud key 1002 and FreezeTimer 1000; Hammer's 1001 is absent because its
        // record was not requested here. Owning three Magnets does not mark the power-up as
        // unlocked.
        Assert.Equal((3, 0), (snapshot.ItemCounts[1002], snapshot.ItemUnlockStates[1002]));
        Assert.Equal(0, snapshot.ItemCounts[1000]);
        Assert.Equal(1200, snapshot.LatestHeartLeftSeconds);
        Assert.Equal(new DateTimeOffset(Now.AddSeconds(1200)).ToUnixTimeSeconds(), snapshot.LatestHeartTimestamp);
        Assert.Equal(0, snapshot.InfinityLifeLeftSeconds);
    }

    [Fact]
    public void ASnapshotBeforeTheSaveIsLoadedHoldsOnlySettings()
    {
        SaveController.UnloadStatic();
        var snapshot = adapter.BuildSnapshot();
        Assert.Empty(snapshot.ItemCounts);
        // In a merge, -1 on the newer side yields to the older side's skin, so a snapshot built
        // this early does not replace a chosen skin.
        Assert.Equal(-1, snapshot.CurrentSkinIndex);
        Assert.True(snapshot.SoundEnabled);
    }

    [Fact]
    public void ApplyingWritesLevelCoinsAndTheNextLifeIntoTheSave()
    {
        var level = SaveController.GetSaveObject<LevelSave>()!;
        (level.MaxReachedLevelIndex, level.DisplayLevelIndex, level.RealLevelIndex) = (3, 2, 2);
        SaveController.GetSaveObject<Currency.Save>(CurrencyController.SaveName(CurrencyType.Coins))!.amount = 10;
        StartLives();
        LivesSystem.TakeLife();
        // Starts at -1 so that the 1 expected later also proves the save completed; a save
        // finished after the suppression ended would record 0.
        var suppressedDuring = -1;
        SaveController.OnSaveCompleted += () => suppressedDuring = GoogleSdkRuntime.SuppressDirtyDepth;

        var snapshot = new GameCloudSaveData { CurLevel = 17, LatestHeartLeftSeconds = 90 };
        snapshot.ItemCounts[0] = 900;
        snapshot.ItemCounts[5] = 77; // no power-up has that key: ignored
        snapshot.ItemCounts[1001] = 6;
        snapshot.ItemUnlockStates[1001] = 1;
        snapshot.ItemCounts[1002] = 4; // no Magnet record on this device: nothing is made for it
        // Asking for the record creates it, and that is why key 1001 is applied below while
        // Magnet's 1002 is not.
        var hammer = SaveController.GetSaveObject<PUSave>(PUSave.KeyFor(PUType.Hammer))!;
        hammer.Amount = 2;
        adapter.ApplySnapshot(snapshot);

        // The single cloud level is written to all three indices, here over 3, 2 and 2. Coins are
        // likewise replaced, not added: 10 becomes 900.
        Assert.Equal((17, 17, 17), (level.MaxReachedLevelIndex, level.DisplayLevelIndex, level.RealLevelIndex));
        Assert.Equal(900, SaveController.GetSaveObject<Currency.Save>(CurrencyController.SaveName(CurrencyType.Coins))!.amount);
        // The remaining seconds are counted from the current time, so 90 replaces the 1200-second
        // wait that TakeLife had started.
        Assert.Equal(Now.AddSeconds(90), LivesSystem.Status.NewLifeDate);
        // The local save was written while the game's own requests were held back, and they are open again.
        Assert.Equal(1, suppressedDuring);
        Assert.Equal(0, GoogleSdkRuntime.SuppressDirtyDepth);
        Assert.Equal((6, true), (hammer.Amount, hammer.IsUnlocked));
        // HasSaveObject looks without creating; GetSaveObject would make the very record whose
        // absence is checked.
        Assert.False(SaveController.HasSaveObject(PUSave.KeyFor(PUType.Magnet)));
    }

    /// <summary>
    /// An hour of infinite lives is already running in each case. 0 ends it, 120 replaces it
    /// instead of extending it or keeping the longer time, and long.MaxValue is cut to 366 days,
    /// which is 31622400 seconds.
    /// </summary>
    [Theory]
    [InlineData(0L, false, 0d)]
    [InlineData(120L, true, 120d)]
    [InlineData(long.MaxValue, true, 366d * 24 * 3600)]
    public void InfiniteLivesFromTheCloudRestartOrEndTheRunningMode(long remoteSeconds, bool infinite, double secondsLeft)
    {
        StartLives();
        LivesSystem.EnableInfiniteMode(3600);
        var text = "{\"infinity_life_left_seconds\":" + remoteSeconds + "}";

        // The value goes through Deserialize because reading the text is what brings it within the
        // limit.
        adapter.ApplySnapshot(adapter.Deserialize(text));

        Assert.Equal(infinite, LivesSystem.InfiniteMode);
        var record = SaveController.GetSaveObject<LivesSave>(SkedraCloudSaveAdapter.LivesSaveKey)!;
        // Flushed before the check so that the saved record, and not only the running system, is
        // shown to hold the new mode.
        record.Flush();
        Assert.Equal(infinite, record.InfiniteLives);
        if (infinite) Assert.Equal(Now.AddSeconds(secondsLeft), LivesSystem.Status.InfiniteModeDate);
        Assert.Equal(0, GoogleSdkRuntime.SuppressDirtyDepth);
    }

    [Fact]
    public void OnANewDeviceTheLevelLandsBeforeAnythingAskedForItsRecord()
    {
        Assert.False(SaveController.HasSaveObject<LevelSave>());
        adapter.ApplySnapshot(new GameCloudSaveData { CurLevel = 5 });
        // Dropping the session makes Current start afresh, so the 5 has to come from the save
        // record that ApplySnapshot created.
        ActiveSession.UnloadStatic();
        Assert.Equal(5, ActiveSession.Current.DisplayLevelIndex);
    }

    [Fact]
    public void ApplyingWithoutALoadedSaveDoesNothing()
    {
        SaveController.UnloadStatic();
        adapter.ApplySnapshot(new GameCloudSaveData { CurLevel = 9 });
        Assert.Equal(0, GoogleSdkRuntime.SuppressDirtyDepth);
    }
}
