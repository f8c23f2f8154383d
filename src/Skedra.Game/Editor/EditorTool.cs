namespace Skedra.Game.Editor;

/// <summary>What a click (or Space at the cursor) does on the editor's board.</summary>
public enum EditorTool
{
    /// <summary>Picks what is under the cursor, and drags a block to move it.</summary>
    Select,
    Floor,
    Erase,
    Block,
    Gate,
    Obstacle,

    /// <summary>A fixed pillar: a wall piece standing on the floor.</summary>
    Pillar,
}
