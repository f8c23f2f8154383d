namespace Skedra.Game.Board;

/// <summary>One cell of a level. Fields that do not apply to the element's type are kept but ignored.</summary>
public sealed class LevelElementData
{
    public ElementType Type { get; set; }

    public CellPosition Position { get; set; }

    /// <summary>Shape of the block anchored here (Block).</summary>
    public BlockType BlockType { get; set; }

    /// <summary>Colour of the block (Block) or of the gate cell (Gate).</summary>
    public BlockColor BlockColor { get; set; }

    /// <summary>Which object stands here (InteractableObject).</summary>
    public InteractableObjectData InteractableObjectData { get; set; } = new();

    /// <summary>Effects on the block, in order (Block).</summary>
    public List<BlockEffectData> BlockEffects { get; set; } = [];

    /// <summary>Effects on the gate, in order (Gate).</summary>
    public List<GateEffectData> GateEffects { get; set; } = [];

    public bool IsBlock => Type == ElementType.Block;

    public bool IsGate => Type == ElementType.Gate;

    public bool IsInteractableObject => Type == ElementType.InteractableObject;

    public bool IsBlockEffectVisible => IsBlock && BlockEffects.Count > 0;

    public bool IsGateEffectVisible => IsGate && GateEffects.Count > 0;
}
