using System.Security.Cryptography;
using System.Text;
using Skedra.Engine;

namespace Skedra.Game.Frame.Save;

/// <summary>The player's identity: a random local id kept in the stored preferences, or a custom id.</summary>
[StaticUnload]
public static class User
{
    public const string LocalIdKey = "user_local_id_v1";

    private static string? localId;
    private static string? customId;

    public static string LocalId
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

    public static string? CustomId => customId;

    public static bool HasCustomId => !string.IsNullOrWhiteSpace(customId);

    public static string GetId() => HasCustomId ? customId! : LocalId;

    public static void SetCustomId(string? id)
    {
        string trimmed = id?.Trim() ?? string.Empty;
        customId = trimmed.Length == 0 ? null : trimmed;
    }

    public static string GetIdSha256Hex() => Sha256Hex(GetId());

    /// <summary>The first 16 bytes of the id's SHA-256 in the usual mixed-endian identifier layout.</summary>
    public static Guid GetIdAsGuidFromSha256()
    {
        byte[] digest = SHA256.HashData(Encoding.UTF8.GetBytes(GetId()));
        return new Guid(digest.AsSpan(0, 16));
    }

    public static string Sha256Hex(string? s) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(s ?? string.Empty)));

    public static void UnloadStatic()
    {
        localId = null;
        customId = null;
    }

    private static string ReadOrCreateLocalId()
    {
        string stored = Preferences.GetString(LocalIdKey);
        if (!string.IsNullOrEmpty(stored))
        {
            return stored;
        }

        // A random 128-bit identifier from the secure source, kept on disk at once.
        string created = Guid.NewGuid().ToString("N");
        Preferences.SetString(LocalIdKey, created);
        Preferences.Save();
        return created;
    }
}
