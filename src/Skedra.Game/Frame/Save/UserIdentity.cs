using System.Security.Cryptography;
using System.Text;
using Skedra.Engine;

namespace Skedra.Game.Frame.Save;

/// <summary>The player's identity in one game: a random local id kept in the stored preferences, or a custom id. Reached through <see cref="User"/>.</summary>
public sealed class UserIdentity
{
    private string? localId;
    private string? customId;

    public string LocalId
    {
        get
        {
            if (string.IsNullOrEmpty(localId))
            {
                localId = ReadOrCreateLocalId();
            }
            return localId;
        }
    }

    public string? CustomId => customId;

    public bool HasCustomId => !string.IsNullOrWhiteSpace(customId);

    public string GetId() => HasCustomId ? customId! : LocalId;

    public void SetCustomId(string? id)
    {
        string trimmed = id?.Trim() ?? string.Empty;
        customId = trimmed.Length == 0 ? null : trimmed;
    }

    public string GetIdSha256Hex() => User.Sha256Hex(GetId());

    /// <summary>The first 16 bytes of the id's SHA-256 in the usual mixed-endian identifier layout.</summary>
    public Guid GetIdAsGuidFromSha256()
    {
        byte[] digest = SHA256.HashData(Encoding.UTF8.GetBytes(GetId()));
        return new Guid(digest.AsSpan(0, 16));
    }

    public void Unload()
    {
        localId = null;
        customId = null;
    }

    private string ReadOrCreateLocalId()
    {
        string stored = Preferences.GetString(User.LocalIdKey);
        if (!string.IsNullOrEmpty(stored))
        {
            return stored;
        }

        // A random 128-bit identifier from the secure source, kept on disk at once.
        string created = Guid.NewGuid().ToString("N");
        Preferences.SetString(User.LocalIdKey, created);
        Preferences.Save();
        return created;
    }
}
