using System.Numerics;

namespace Skedra.Game.Board;

/// <summary>A block carried along with the held one: its figure and its offset from the held block.</summary>
public interface ILinkedFigure
{
    LevelFigure Figure { get; }

    Vector3 Offset { get; }
}
