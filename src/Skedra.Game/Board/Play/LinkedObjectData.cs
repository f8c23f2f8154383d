using System.Numerics;

namespace Skedra.Game.Board;

/// <summary>A block carried along with the held one, at a fixed offset from it (height 0).</summary>
public sealed class LinkedObjectData(LevelBlockBehavior block, Vector3 offset) : ILinkedFigure
{
    public LevelBlockBehavior Block { get; } = block;

    public Vector3 Offset { get; } = offset;

    public LevelFigure Figure => Block.Figure;
}
