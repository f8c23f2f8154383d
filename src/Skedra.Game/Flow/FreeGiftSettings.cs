namespace Skedra.Game.Flow;

/// <summary>The menu's free gift: how many coins, and how many minutes apart.</summary>
public sealed class FreeGiftSettings
{
    public int minutes { get; set; } = 240;
    public int coins { get; set; } = 50;
}
