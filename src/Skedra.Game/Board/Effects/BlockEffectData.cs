namespace Skedra.Game.Board;

/// <summary>One effect on a block element of a level. Each effect type reads only its own field.</summary>
public sealed class BlockEffectData
{
    public BlockEffectType Type { get; set; }

    /// <summary>Fixed direction: true moves only horizontally, false only vertically.</summary>
    public bool HorizontalDirection { get; set; }

    /// <summary>Layered: colour of the outer layer.</summary>
    public BlockColor LayeredBlockColor { get; set; }

    /// <summary>Bomb: seconds until it goes off.</summary>
    public int BombDuration { get; set; }

    /// <summary>Ice: block exits needed to melt it.</summary>
    public int IceTurnsAmount { get; set; }

    /// <summary>Chain: keys needed to open it.</summary>
    public int KeysAmount { get; set; }

    /// <summary>Ropes: one colour per rope, in position order.</summary>
    public List<BlockColor> RopesColors { get; set; } = [];

    /// <summary>Scissors: colour of the ropes they cut.</summary>
    public BlockColor ScissorsColor { get; set; }

    /// <summary>Combines: blocks with equal ids move as one group.</summary>
    public int CombineGroupID { get; set; }

    /// <summary>A field-by-field copy; like the level tools' copy it shares the rope list.</summary>
    public BlockEffectData Copy() => (BlockEffectData)MemberwiseClone();
}
