/*
 * Moves progress between the local save records and a GameCloudSaveData, whose integer keys stand
 * for coins, power-ups and skins. BuildSnapshot gathers it with the Fill methods and ApplySnapshot
 * puts it back with the matching Apply methods, so each pair must agree on keys and units. Where a
 * system is already running its live state is used, otherwise the saved record. Both directions
 * depend on a loaded save: without one, building yields little more than the settings and applying
 * does nothing. Merge works on two snapshots alone and touches no save.
 */
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Save;
using Skedra.Game.Online;
using Skedra.Game.PowerUps;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Lives;
using Skedra.Game.Progression.Skins;
using Skedra.Game.Frame.Audio;

namespace Skedra.Game.Flow;

/// <summary>
/// This game's side of the cloud save: reads level progress, coins, power-ups, lives, skins and the sound and
/// vibration switches into a snapshot, merges two snapshots keeping the larger progress, and writes one
/// back. It keeps no state of its own.
/// </summary>
public sealed class SkedraCloudSaveAdapter : ICloudSaveAdapter
{
    public const int CoinsItemType = 0;
    /// <summary>
    /// Keeps power-ups clear of the coins key in the shared item dictionaries: the power-up with
    /// enum value 2 has key 1002. A snapshot built with another offset would not map back to its
    /// power-ups.
    /// </summary>
    public const int PowerUpItemKeyOffset = 1000;
    public const string LivesSaveKey = "Lives";

    /// <summary>The time the lives arithmetic uses (the lives system's clock).</summary>
    private static DateTime UtcNow => LivesSystem.Clock();

    public GameCloudSaveData BuildSnapshot()
    {
        // A skin index of -1 means no selection is known; Merge and ApplySkinSnapshot both treat a
        // negative index that way. Vibration counts as on while haptics are not initialised.
        var snapshot = new GameCloudSaveData
        {
            SavedAt = OnlineTime.UnixNow(),
            CurrentSkinIndex = -1,
            LanguageType = SystemLanguageNumber.Current,
            VibrationEnabled = !Haptic.IsInitialized || Haptic.IsActive,
            SoundEnabled = GetAudioEnabled(AudioType.Sound),
            BgmEnabled = GetAudioEnabled(AudioType.Music),
        };
        // No coins key is written in this case, so applying such a snapshot leaves the coins
        // alone, and merging it takes the other side's count.
        if (!SaveController.IsSaveLoaded) return snapshot;

        // HasSaveObject is asked first because GetSaveObject makes a missing record, and taking a
        // snapshot should not add one. The floor at 0 covers indices of -1, which RealLevelIndex
        // can hold.
        if (SaveController.HasSaveObject<LevelSave>() && SaveController.GetSaveObject<LevelSave>() is { } level)
            snapshot.CurLevel = Math.Max(0, Math.Max(level.MaxReachedLevelIndex, Math.Max(level.DisplayLevelIndex, level.RealLevelIndex)));

        snapshot.ItemCounts[CoinsItemType] = GetCoins();
        snapshot.ItemUnlockStates[CoinsItemType] = 1;
        FillPowerUpSnapshot(snapshot);
        FillLivesSnapshot(snapshot);
        FillSkinSnapshot(snapshot);
        return snapshot;
    }

    /// <summary>
    /// Counters take the larger side rather than the sum, so 120 and 80 coins merge to 120, while
    /// preferences come whole from the newer side. With one side null the other is returned as the
    /// same object, not a copy; with both null the result is null.
    /// </summary>
    public GameCloudSaveData? Merge(GameCloudSaveData? localData, GameCloudSaveData? remoteData)
    {
        if (remoteData == null) return localData;
        if (localData == null) return remoteData;
        // The comparison is strict, so on equal times the remote side counts as the newer one.
        var newer = localData.SavedAt > remoteData.SavedAt ? localData : remoteData;
        var older = ReferenceEquals(newer, localData) ? remoteData : localData;
        var merged = new GameCloudSaveData
        {
            Version = Math.Max(localData.Version, remoteData.Version),
            SavedAt = Math.Max(localData.SavedAt, remoteData.SavedAt),
            CurLevel = Math.Max(localData.CurLevel, remoteData.CurLevel),
            CurrentSkinIndex = newer.CurrentSkinIndex,
            LanguageType = newer.LanguageType,
            VibrationEnabled = newer.VibrationEnabled,
            SoundEnabled = newer.SoundEnabled,
            BgmEnabled = newer.BgmEnabled,
            CollectActLevel = Math.Max(localData.CollectActLevel, remoteData.CollectActLevel),
            CollectActProgress = Math.Max(localData.CollectActProgress, remoteData.CollectActProgress),
            CollectActStartTime = Math.Max(localData.CollectActStartTime, remoteData.CollectActStartTime),
            CollectedInfo = string.IsNullOrEmpty(newer.CollectedInfo) ? older.CollectedInfo ?? "" : newer.CollectedInfo,
            LatestHeartLeftSeconds = Math.Max(localData.LatestHeartLeftSeconds, remoteData.LatestHeartLeftSeconds),
            LatestHeartTimestamp = Math.Max(localData.LatestHeartTimestamp, remoteData.LatestHeartTimestamp),
            InfinityLifeLeftSeconds = Math.Max(localData.InfinityLifeLeftSeconds, remoteData.InfinityLifeLeftSeconds),
        };
        // Max also lifts negative values to 0. Unlocked gives 1 when either side has the item, so
        // a merge does not lock again what one side had unlocked.
        static int Max(int a, int b) => Math.Max(0, Math.Max(a, b));
        static int Unlocked(int a, int b) => a > 0 || b > 0 ? 1 : 0;
        MergeDictionary(merged.ItemCounts, localData.ItemCounts, remoteData.ItemCounts, Max);
        MergeDictionary(merged.SkinStates, localData.SkinStates, remoteData.SkinStates, Max);
        MergeDictionary(merged.ItemUnlockStates, localData.ItemUnlockStates, remoteData.ItemUnlockStates, Unlocked);
        // Reached when the newer side knew no selected skin. Its index is negative, so the larger
        // of the two is the older side's selection if it had one, and otherwise stays negative.
        if (merged.CurrentSkinIndex < 0) merged.CurrentSkinIndex = Math.Max(localData.CurrentSkinIndex, remoteData.CurrentSkinIndex);
        return merged;
    }

    /// <summary>
    /// Takes the union of the keys. The first value for a key is merged with 0, so the merger must
    /// treat 0 as neutral. With Max, local {0: 120} and remote {0: 80, 1002: 3} give {0: 120, 1002:
    /// 3}.
    /// </summary>
    private static void MergeDictionary(IDictionary<int, int> destination, IDictionary<int, int>? local, IDictionary<int, int>? remote, Func<int, int, int> merger)
    {
        foreach (var source in new[] { local, remote })
        {
            if (source == null) continue;
            foreach (var (key, value) in source)
                destination[key] = merger(destination.TryGetValue(key, out var existing) ? existing : 0, value);
        }
    }

    /// <summary>
    /// Level, coins and power-up amounts overwrite the local ones without comparison, even when
    /// smaller, so a caller that wants to keep the larger progress has to Merge first.
    /// </summary>
    public void ApplySnapshot(GameCloudSaveData? snapshot)
    {
        if (snapshot == null || !SaveController.IsSaveLoaded) return;
        // The finally block lifts this again even when one of the steps throws; otherwise
        // notifications would stay suppressed.
        GoogleSdkRuntime.SuppressCloudSaveNotifications(true);
        try
        {
            ApplyLevelSnapshot(snapshot);
            ApplyCurrencySnapshot(snapshot);
            ApplyPowerUpSnapshot(snapshot);
            ApplyLivesSnapshot(snapshot);
            ApplySettingsSnapshot(snapshot);
            ApplySkinSnapshot(snapshot);
            // The steps edit record objects in place, so the save is marked as required before it
            // is asked to write.
            SaveController.MarkAsSaveIsRequired();
            SaveController.Save(false, true);
        }
        finally
        {
            GoogleSdkRuntime.SuppressCloudSaveNotifications(false);
        }
    }

    public string Serialize(GameCloudSaveData snapshot) => snapshot.ToJson();

    /// <summary>
    /// Null from Parse passes through as null, which Merge and ApplySnapshot both accept.
    /// </summary>
    public GameCloudSaveData? Deserialize(string? json) => GameCloudSaveData.Parse(json)?.Clamped();

    /// <summary>
    /// Without loaded clips the volume is not consulted and the switch reads as on;
    /// ApplySettingsSnapshot likewise leaves the volumes alone in that state.
    /// </summary>
    private static bool GetAudioEnabled(AudioType type) => AudioController.AudioClips == null || AudioController.GetVolume(type) > 0f;

    /// <summary>
    /// The running controller is preferred over the record. Before it is initialised the record is
    /// read under the controller's save name, with 0 for a missing record or a negative amount.
    /// </summary>
    private static int GetCoins()
    {
        if (CurrencyController.IsInitialized) return CurrencyController.Get(CurrencyType.Coins);
        var name = CurrencyController.SaveName(CurrencyType.Coins);
        return SaveController.HasSaveObject(name) && SaveController.GetSaveObject<Currency.Save>(name) is { } record ? Math.Max(0, record.amount) : 0;
    }

    public static string GetPowerUpSaveKey(PUType type) => PUSave.KeyFor(type);

    /// <summary>
    /// The coins key 0 becomes -1000 and fails the range test, and a key such as 1000 plus an
    /// undefined enum value fails the second. The out value is set even on failure, so use it only
    /// when the result is true.
    /// </summary>
    public static bool TryGetPowerUpTypeByCloudItemKey(int key, out PUType type)
    {
        type = (PUType)(key - PowerUpItemKeyOffset);
        return key >= PowerUpItemKeyOffset && Enum.IsDefined(type);
    }

    /// <summary>
    /// Null means no record exists yet. Checking first keeps a mere lookup from making one.
    /// </summary>
    private static PUSave? PowerUpRecord(PUType type) =>
        SaveController.HasSaveObject(GetPowerUpSaveKey(type)) ? SaveController.GetSaveObject<PUSave>(GetPowerUpSaveKey(type)) : null;

    /// <summary>
    /// A power-up without a record gets no key at all, so a merge takes the other side's values for
    /// it instead of seeing a lock.
    /// </summary>
    private static void FillPowerUpSnapshot(GameCloudSaveData snapshot)
    {
        foreach (var type in Enum.GetValues<PUType>().Order())
        {
            if (PowerUpRecord(type) is not { } record) continue;
            var key = PowerUpItemKeyOffset + (int)type;
            snapshot.ItemCounts[key] = Math.Max(0, record.Amount);
            snapshot.ItemUnlockStates[key] = record.IsUnlocked ? 1 : 0;
        }
    }

    /// <summary>
    /// Walks the snapshot's keys, so coins, unknown types and power-ups without a local record drop
    /// out. When a key has no unlock entry, the record keeps its own unlock state.
    /// </summary>
    private static void ApplyPowerUpSnapshot(GameCloudSaveData snapshot)
    {
        foreach (var (key, amount) in snapshot.ItemCounts)
        {
            if (!TryGetPowerUpTypeByCloudItemKey(key, out var type) || PowerUpRecord(type) is not { } record) continue;
            record.Amount = Math.Max(0, amount);
            if (snapshot.ItemUnlockStates.TryGetValue(key, out var unlocked)) record.IsUnlocked = unlocked > 0;
        }
    }

    /// <summary>
    /// Stores remaining seconds, so that another device can count them from its own clock. Infinite
    /// lives and the wait for the next life exclude each other here: the first returns early, and
    /// the second is written only while lives are below the maximum.
    /// </summary>
    private static void FillLivesSnapshot(GameCloudSaveData snapshot)
    {
        if (!SaveController.HasSaveObject(LivesSaveKey) || SaveController.GetSaveObject<LivesSave>(LivesSaveKey) is not { } lives) return;
        lives.Flush();
        var now = UtcNow;
        if (lives.InfiniteLives)
        {
            snapshot.InfinityLifeLeftSeconds = SecondsUntil(LivesSave.FromBinary(lives.InfiniteLivesDateBinary), now);
            return;
        }
        if (lives.LivesCount >= 0 && lives.MaxLivesCount >= 0 && lives.LivesCount < lives.MaxLivesCount)
        {
            var due = LivesSave.FromBinary(lives.NewLifeDateBinary);
            snapshot.LatestHeartLeftSeconds = (int)Math.Min(int.MaxValue, SecondsUntil(due, now));
            snapshot.LatestHeartTimestamp = (int)Math.Clamp(new DateTimeOffset(due).ToUnixTimeSeconds(), 0, int.MaxValue);
        }
    }

    /// <summary>
    /// Rounds up, so 0.2 seconds left gives 1 and 0 means the time has passed; ApplyLivesSnapshot
    /// relies on that by testing for values above 0.
    /// </summary>
    private static long SecondsUntil(DateTime end, DateTime now) => end <= now ? 0 : (long)Math.Ceiling((end - now).TotalSeconds);

    /// <summary>Every skin of every provider in provider order, as the index the snapshot keys them by.</summary>
    private static IEnumerable<ISkinData> WalkSkins(SkinController controller)
    {
        // The index is a position in this walk, locked skins included: after a provider with 3
        // skins, the next provider's first skin is 3. Null providers and null skins use up no
        // position. Inserting or reordering skins shifts the later indices, and stored snapshots
        // would then point at other skins.
        foreach (var provider in controller.Handler.SkinProviders)
        {
            if (provider == null) continue;
            for (var i = 0; i < provider.SkinsCount; i++)
                if (provider.GetSkinData(i) is { } skin) yield return skin;
        }
    }

    public static bool TryGetSkinIdByIndex(int index, out string id)
    {
        id = "";
        // Negative indices must be refused here, because Skip treats them as 0 and would return
        // the first skin.
        if (index < 0 || SkinController.Instance is not { } controller) return false;
        var skin = WalkSkins(controller).Skip(index).FirstOrDefault();
        if (skin == null) return false;
        id = skin.ID;
        return true;
    }

    /// <summary>
    /// Without a controller no states are written and the selection stays -1, which lets Merge fall
    /// back to the other side.
    /// </summary>
    private static void FillSkinSnapshot(GameCloudSaveData snapshot)
    {
        if (SkinController.Instance is not { } controller) return;
        var index = 0;
        foreach (var skin in WalkSkins(controller))
        {
            snapshot.SkinStates[index] = skin.IsUnlocked ? 1 : 0;
            if (controller.IsSkinSelected(skin)) snapshot.CurrentSkinIndex = index;
            index++;
        }
    }

    private static void ApplyLevelSnapshot(GameCloudSaveData snapshot)
    {
        // Made when missing: on a new device nothing has asked for the record yet, and the cloud's level must still land.
        if (SaveController.GetSaveObject<LevelSave>() is not { } level) return;
        // One number feeds all three indices, since BuildSnapshot kept only the largest of them.
        var value = Math.Max(0, snapshot.CurLevel);
        level.RealLevelIndex = level.DisplayLevelIndex = level.MaxReachedLevelIndex = value;
    }

    private static void ApplyCurrencySnapshot(GameCloudSaveData snapshot)
    {
        // A missing key or a negative count leaves the coins as they are, while an explicit 0
        // empties them.
        if (!snapshot.ItemCounts.TryGetValue(CoinsItemType, out var coins) || coins < 0) return;
        if (CurrencyController.IsInitialized)
        {
            CurrencyController.Set(CurrencyType.Coins, coins);
            return;
        }
        var name = CurrencyController.SaveName(CurrencyType.Coins);
        if (SaveController.HasSaveObject(name) && SaveController.GetSaveObject<Currency.Save>(name) is { } record) record.amount = coins;
    }

    /// <summary>
    /// Times are rebuilt from this device's clock: 600 seconds left ends 600 seconds from now.
    /// LivesCount is not written here. When the lives system is running it is updated too, so that
    /// it does not carry on with its earlier mode.
    /// </summary>
    private static void ApplyLivesSnapshot(GameCloudSaveData snapshot)
    {
        if (!SaveController.HasSaveObject(LivesSaveKey) || SaveController.GetSaveObject<LivesSave>(LivesSaveKey) is not { } lives) return;
        var now = UtcNow;
        var running = LivesSystem.IsInitialized;
        if (snapshot.InfinityLifeLeftSeconds > 0)
        {
            lives.InfiniteLives = true;
            lives.InfiniteLivesDateBinary = LivesSave.ToBinary(now.AddSeconds(snapshot.InfinityLifeLeftSeconds));
            if (running)
            {
                if (LivesSystem.InfiniteMode) LivesSystem.DisableInfiniteMode();
                LivesSystem.EnableInfiniteMode(snapshot.InfinityLifeLeftSeconds);
            }
        }
        else
        {
            lives.InfiniteLives = false;
            lives.InfiniteLivesDateBinary = 0;
            if (running && LivesSystem.InfiniteMode) LivesSystem.DisableInfiniteMode();
        }
        // At 0 there is no wait to restore, and the due time already set stays.
        if (snapshot.LatestHeartLeftSeconds > 0)
        {
            var due = now.AddSeconds(snapshot.LatestHeartLeftSeconds);
            if (running) LivesSystem.SetNextLifeDue(due);
            else lives.NewLifeDateBinary = LivesSave.ToBinary(due);
        }
    }

    /// <summary>
    /// Only on or off is stored, so a volume of 0.4 comes back as 1. Vibration is set first because
    /// missing audio clips end the method.
    /// </summary>
    private static void ApplySettingsSnapshot(GameCloudSaveData snapshot)
    {
        if (Haptic.IsInitialized) Haptic.IsActive = snapshot.VibrationEnabled;
        if (AudioController.AudioClips == null) return;
        AudioController.SetVolume(AudioType.Sound, snapshot.SoundEnabled ? 1f : 0f);
        AudioController.SetVolume(AudioType.Music, snapshot.BgmEnabled ? 1f : 0f);
    }

    /// <summary>
    /// Only adds unlocks: a state of 0 leaves an unlocked skin unlocked, and indices outside the
    /// walk are skipped.
    /// </summary>
    private static void ApplySkinSnapshot(GameCloudSaveData snapshot)
    {
        if (SkinController.Instance is not { } controller) return;
        var skins = WalkSkins(controller).ToList();
        foreach (var (index, state) in snapshot.SkinStates)
            if (state > 0 && index >= 0 && index < skins.Count && !skins[index].IsUnlocked) controller.UnlockSkin(skins[index], false);
        // Selecting comes after the unlocks, so a skin this snapshot unlocks is already available
        // when it is chosen.
        if (snapshot.CurrentSkinIndex >= 0 && snapshot.CurrentSkinIndex < skins.Count) controller.SelectSkin(skins[snapshot.CurrentSkinIndex]);
    }
}
