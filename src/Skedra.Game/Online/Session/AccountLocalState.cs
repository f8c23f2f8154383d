using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Skedra.Engine;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Online;

/// <summary>
/// Which account the device's local state (the save and its backup, and the stored preferences that services
/// name here, such as an order cache) belongs to. Another account signing in never inherits it: the local
/// state is moved aside under its owner's user id and the newcomer's own is brought back, or nothing, so it
/// starts afresh. Nothing is deleted: a file that would be overwritten is kept beside under another name.
/// </summary>
public static partial class AccountLocalState
{
    /// <summary>The stored preference holding the owner's user id; empty while no account has claimed the state.</summary>
    public const string OwnerKey = "account_local_owner";
    public const string FolderName = "accounts";
    public const string PreferencesFileName = "preferences.json";

    /// <summary>The user id whose switch failed on the disk; not tried again for it, so a failing disk cannot restart the game forever.</summary>
    public const string FailedSwitchKey = "account_local_switch_failed";

    private static readonly string[] files = { SaveController.SAVE_FILE_NAME, SaveController.SAVE_FILE_NAME + Serializer.BackupSuffix };

    private static List<string> PreferenceKeys => GameContext.Current.Service<OnlineState>().AccountPreferenceKeys;

    public static string Owner => Preferences.GetString(OwnerKey);

    /// <summary>A stored preference (text) that belongs to the signed-in account and moves with its local state.</summary>
    public static void KeepWithAccount(string preferenceKey)
    {
        if (!PreferenceKeys.Contains(preferenceKey)) PreferenceKeys.Add(preferenceKey);
    }

    /// <summary>True when <paramref name="userId"/> signing in means the local state must change hands.</summary>
    public static bool NeedsSwitch(string userId) =>
        !string.IsNullOrEmpty(userId) && !string.IsNullOrEmpty(Owner) && Owner != userId && Preferences.GetString(FailedSwitchKey) != userId;

    /// <summary>The first account to sign in on this state takes it (it was played offline or is new).</summary>
    public static void ClaimIfUnowned(string userId)
    {
        if (string.IsNullOrEmpty(userId) || !string.IsNullOrEmpty(Owner)) return;
        Preferences.SetString(OwnerKey, userId);
        Preferences.Save();
        Log.Info($"AccountLocalState: local state claimed by {userId}.");
    }

    /// <summary>
    /// Moves the owner's local state aside and brings back <paramref name="userId"/>'s. The save system must be
    /// closed (nothing may write the save meanwhile); the game is started afresh afterwards to read it.
    /// </summary>
    public static void SwitchTo(string userId)
    {
        var previous = Owner;
        try
        {
            if (!string.IsNullOrEmpty(previous)) SetAside(previous);
            Restore(userId);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What moved stays where it is (nothing is deleted); the owner stays, and this account is not tried again.
            Log.Error($"AccountLocalState: the local state could not be switched to {userId}: {e.Message}");
            Preferences.SetString(FailedSwitchKey, userId);
            Preferences.Save();
            return;
        }
        Preferences.SetString(OwnerKey, userId);
        Preferences.DeleteKey(FailedSwitchKey);
        Preferences.Save();
        Log.Info($"AccountLocalState: local state of {ServerLogSanitizer.OrEmpty(previous)} kept aside; {userId}'s brought back.");
    }

    /// <summary>The folder of one account's kept-aside state; a user id that is not a plain name is hashed.</summary>
    public static string FolderOf(string userId)
    {
        var name = PlainId().IsMatch(userId) ? userId : Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(userId))).ToLowerInvariant();
        return Path.Combine(Storage.PathFor(FolderName), name);
    }

    private static void SetAside(string owner)
    {
        var folder = FolderOf(owner);
        Directory.CreateDirectory(folder);
        foreach (var name in files)
        {
            var source = Storage.PathFor(name);
            if (File.Exists(source)) File.Move(source, Free(Path.Combine(folder, name)));
        }
        var kept = new Dictionary<string, string>();
        foreach (var key in PreferenceKeys)
        {
            if (!Preferences.HasKey(key)) continue;
            kept[key] = Preferences.GetString(key);
            Preferences.DeleteKey(key);
        }
        File.WriteAllText(Free(Path.Combine(folder, PreferencesFileName)), JsonSerializer.Serialize(kept));
        Preferences.Save();
    }

    private static void Restore(string userId)
    {
        var folder = FolderOf(userId);
        foreach (var key in PreferenceKeys) Preferences.DeleteKey(key);
        if (!Directory.Exists(folder)) return;
        foreach (var name in files)
        {
            var kept = Path.Combine(folder, name);
            if (File.Exists(kept)) File.Move(kept, Free(Storage.PathFor(name)));
        }
        var prefsPath = Path.Combine(folder, PreferencesFileName);
        if (File.Exists(prefsPath))
        {
            try
            {
                foreach (var (key, value) in JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(prefsPath)) ?? new())
                    Preferences.SetString(key, value);
                File.Delete(prefsPath);
            }
            catch (JsonException e)
            {
                Log.Error($"AccountLocalState: '{prefsPath}' could not be read back ({e.Message}); it stays where it is.");
            }
        }
        // Only an emptied folder goes; anything kept beside under another name stays with it.
        if (!Directory.EnumerateFileSystemEntries(folder).Any()) Directory.Delete(folder);
    }

    // A name at which nothing exists yet: the path itself, else the path with the time added.
    private static string Free(string path)
    {
        if (!File.Exists(path)) return path;
        var stamped = path + ".displaced-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
        for (var i = 1; File.Exists(stamped); i++) stamped = path + ".displaced-" + i.ToString(CultureInfo.InvariantCulture);
        return stamped;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex PlainId();
}
