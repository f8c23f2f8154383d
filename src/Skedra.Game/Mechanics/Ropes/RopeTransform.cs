using System.Numerics;

namespace Skedra.Game.Mechanics;

/// <summary>One place a rope can lie on a block: relative to the centre of the block's horizontal bounds, rotation in degrees.</summary>
public readonly record struct RopeTransform(Vector3 Position, Vector3 Rotation, Vector3 Scale, RopeType RopeType);
