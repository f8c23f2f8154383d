using System.Numerics;

namespace Skedra.Game.Board;

/// <summary>An axis-aligned box given by its centre and full size, in world units.</summary>
public readonly record struct Box3(Vector3 Center, Vector3 Size)
{
    public static Box3 Empty => new(Vector3.Zero, Vector3.Zero);

    public Vector3 Min => Center - Size / 2f;

    public Vector3 Max => Center + Size / 2f;
}
