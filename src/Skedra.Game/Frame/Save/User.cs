/*
 * Forwards identity calls to the UserIdentity of the current GameContext, so no player state lives
 * here and answers follow the context. A custom id, when set, wins over the local one.
 */
using System.Security.Cryptography;
using System.Text;

namespace Skedra.Game.Frame.Save;

/// <summary>The current game's player identity (<see cref="GameContext.User"/>).</summary>
[StaticUnload]
public static class User
{
    /// <summary>
    /// Changing this key would give existing players a new local id.
    /// </summary>
    public const string LocalIdKey = "user_local_id_v1";

    public static string LocalId => GameContext.Current.User.LocalId;

    public static string? CustomId => GameContext.Current.User.CustomId;

    public static bool HasCustomId => GameContext.Current.User.HasCustomId;

    public static string GetId() => GameContext.Current.User.GetId();

    public static void SetCustomId(string? id) => GameContext.Current.User.SetCustomId(id);

    public static string GetIdSha256Hex() => GameContext.Current.User.GetIdSha256Hex();

    /// <summary>The first 16 bytes of the id's SHA-256 in the usual mixed-endian identifier layout.</summary>
    public static Guid GetIdAsGuidFromSha256() => GameContext.Current.User.GetIdAsGuidFromSha256();

    /// <summary>
    /// Null hashes like the empty string; the result is 64 lowercase hex digits.
    /// </summary>
    public static string Sha256Hex(string? s) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(s ?? string.Empty)));

    /// <summary>
    /// Drops the cached ids only; the local id stays in the preferences and is read back on next
    /// use.
    /// </summary>
    public static void UnloadStatic() => GameContext.Current.User.Unload();
}
