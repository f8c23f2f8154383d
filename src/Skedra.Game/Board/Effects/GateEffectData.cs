namespace Skedra.Game.Board;

/// <summary>One effect on a gate element of a level.</summary>
public sealed class GateEffectData
{
    public GateEffectType Type { get; set; }

    /// <summary>Doors: open at level start.</summary>
    public bool IsOpened { get; set; }

    /// <summary>Chained gate: keys needed.</summary>
    public int KeysAmount { get; set; }

    /// <summary>Frozen gate: block exits needed.</summary>
    public int IceTurnsAmount { get; set; }

    /// <summary>Kept with the level for the tools; no game rule reads it.</summary>
    public bool JumpClockwise { get; set; } = true;

    public GateEffectData Copy() => (GateEffectData)MemberwiseClone();
}
