using System.Numerics;

namespace Skedra.Engine;

/// <summary>One living particle, as the renderer draws it. Positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Current size (start size times the size-over-lifetime curve).</summary>
    public float Size;
    public float StartSize;
    /// <summary>Current colour (start colour times the colour-over-lifetime gradient).</summary>
    public Color Color;
    public Color StartColor;
    /// <summary>Rotation about the view axis, in degrees.</summary>
    public float Rotation;
    public float AngularVelocity;
    public float StartLifetime;
    public float RemainingLifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime <= 0f ? 1f : 1f - RemainingLifetime / StartLifetime;
}
