namespace Skedra.Game.Frame.Save;

/// <summary>The stored-preference calls the player identity needs.</summary>
public interface IUserIdStore
{
    string? GetString(string key);

    void SetString(string key, string value);

    /// <summary>Writes the preferences to disk now.</summary>
    void Flush();
}
