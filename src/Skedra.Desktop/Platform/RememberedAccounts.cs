using System.Text.Json;
using System.Text.Json.Serialization;
using Skedra.Engine;
using Skedra.Game.Online;

namespace Skedra.Desktop.Platform;

/// <summary>
/// The desktop sign-in's memory, in a file of its own readable only by the user: the account signed in
/// (for silent sign-in) and the accounts used before (offered by the picker). A damaged file is moved
/// aside and the memory starts empty.
/// </summary>
public sealed class RememberedAccounts
{
    public const string FileName = "signin-accounts.json";
    public const int MaxKnownAccounts = 8;

    private static readonly JsonSerializerOptions options = new() { WriteIndented = true };
    private readonly string path;
    private State state;

    public RememberedAccounts(string? path = null)
    {
        if (path is null && Storage.FindProblem() is { } problem)
        {
            // An unusable data directory must not stop the game: accounts are then kept for this run only.
            Log.Warning($"DesktopCredentialBridge: accounts are not remembered after this run: {problem}.");
            this.path = "";
            state = new State();
            return;
        }
        this.path = path ?? Storage.PathFor(FileName);
        state = Read(this.path);
    }

    public string FilePath => path;

    public SignInAccount? Current => state.Current is { Subject.Length: > 0 } c ? new SignInAccount(c.Subject, c.DisplayName ?? c.Subject) : null;

    public IReadOnlyList<SignInAccount> Known =>
        (state.Known ?? []).Where(a => !string.IsNullOrEmpty(a.Subject)).Select(a => new SignInAccount(a.Subject, a.DisplayName ?? a.Subject)).ToArray();

    /// <summary>Makes the account the current one and the first of the known ones.</summary>
    public void Remember(SignInAccount account)
    {
        var entry = new Entry { Subject = account.Subject, DisplayName = account.DisplayName };
        var known = (state.Known ?? []).Where(a => a.Subject != account.Subject).Prepend(entry).Take(MaxKnownAccounts).ToList();
        state = new State { Current = entry, Known = known };
        Write();
    }

    /// <summary>Forgets the current account; the names used before stay for the picker.</summary>
    public void ForgetCurrent()
    {
        state = new State { Current = null, Known = state.Known };
        Write();
    }

    private void Write()
    {
        if (path.Length > 0) AtomicFile.WriteAllText(path, JsonSerializer.Serialize(state, options));
    }

    private static State Read(string path)
    {
        if (!File.Exists(path)) return new State();
        try
        {
            return JsonSerializer.Deserialize<State>(File.ReadAllText(path)) ?? new State();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            try
            {
                var aside = AtomicFile.MoveAside(path, DateTime.UtcNow);
                Log.Error($"DesktopCredentialBridge: '{path}' is unreadable ({e.Message}); kept as '{aside}', no account remembered.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"DesktopCredentialBridge: '{path}' is unreadable and could not be moved aside ({moveError.Message}).");
            }
            return new State();
        }
    }

    private sealed class State
    {
        [JsonPropertyName("current")] public Entry? Current { get; set; }
        [JsonPropertyName("known")] public List<Entry>? Known { get; set; }
    }

    private sealed class Entry
    {
        [JsonPropertyName("subject")] public string Subject { get; set; } = "";
        [JsonPropertyName("display_name")] public string? DisplayName { get; set; }
    }
}
