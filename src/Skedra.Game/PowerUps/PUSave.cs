using Skedra.Game.Frame.Save;

namespace Skedra.Game.PowerUps;

/// <summary>The player's count of one power-up, saved as "powerUp_{type}". A new record reads −1: never given its starting amount.</summary>
public sealed class PUSave : ISaveObject
{
    public const int NEW_RECORD = -1;

    public int Amount = NEW_RECORD;

    /// <summary>Kept for the cloud copy of the save; no game rule sets it.</summary>
    public bool IsUnlocked;

    public static string KeyFor(PUType type) => "powerUp_" + type;

    public void Flush() { }
}
