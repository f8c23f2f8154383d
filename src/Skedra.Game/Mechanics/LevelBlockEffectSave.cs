namespace Skedra.Game.Mechanics;

/// <summary>Whether the player has been shown the block effect of one type; saved under "effect_{type name}".</summary>
public sealed class LevelBlockEffectSave
{
    public bool IsAnnounced { get; set; }
}
