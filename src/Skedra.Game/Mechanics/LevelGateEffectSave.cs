namespace Skedra.Game.Mechanics;

/// <summary>Whether the player has been shown the gate effect of one type; saved under "gate_effect_{type name}".</summary>
public sealed class LevelGateEffectSave
{
    public bool IsAnnounced { get; set; }
}
