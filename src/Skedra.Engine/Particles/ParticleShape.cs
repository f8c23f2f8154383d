using System.Numerics;

namespace Skedra.Engine;

/// <summary>
/// Where particles are born and which way they start, in the shape's own space (placed by
/// <see cref="Position"/> and <see cref="Rotation"/> in the emitter's space):
/// point — the origin, any direction; sphere — inside (or on) a sphere, outwards;
/// cone — a disc in the xy plane, along +z spread up to <see cref="Angle"/>; box — inside (or on) a box, along +z;
/// circle — a disc in the xy plane, outwards within the plane.
/// </summary>
public sealed class ParticleShape
{
    public ParticleShapeType Type { get; set; } = ParticleShapeType.Cone;
    public float Radius { get; set; } = 1f;
    /// <summary>Cone half-angle in degrees.</summary>
    public float Angle { get; set; } = 25f;
    /// <summary>Part of the circle or cone used, in degrees.</summary>
    public float Arc { get; set; } = 360f;
    public Vector3 BoxSize { get; set; } = Vector3.One;
    /// <summary>Emit from the surface (edge) only instead of the whole volume (area).</summary>
    public bool EmitFromShell { get; set; }
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>A birth position and unit start direction, in emitter space.</summary>
    public void Sample(ref ParticleRandom random, out Vector3 position, out Vector3 direction)
    {
        Vector3 p, d;
        switch (Type)
        {
            case ParticleShapeType.Point:
                p = Vector3.Zero;
                d = RandomDirection(ref random);
                break;
            case ParticleShapeType.Sphere:
            {
                d = RandomDirection(ref random);
                var r = EmitFromShell ? Radius : Radius * MathF.Cbrt(random.NextFloat());
                p = d * r;
                break;
            }
            case ParticleShapeType.Box:
            {
                var half = BoxSize * 0.5f;
                p = new Vector3(random.Range(-half.X, half.X), random.Range(-half.Y, half.Y), random.Range(-half.Z, half.Z));
                if (EmitFromShell)
                {
                    // Push the point onto one face, picked at random.
                    var face = random.Range(0, 5);
                    var sign = face % 2 == 0 ? 1f : -1f;
                    if (face < 2) p.X = sign * half.X;
                    else if (face < 4) p.Y = sign * half.Y;
                    else p.Z = sign * half.Z;
                }
                d = Vector3.UnitZ;
                break;
            }
            case ParticleShapeType.Circle:
            {
                var phi = random.NextFloat() * Arc * Mathx.Deg2Rad;
                var radial = new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0f);
                var rho = EmitFromShell ? 1f : MathF.Sqrt(random.NextFloat());
                p = radial * (Radius * rho);
                d = radial;
                break;
            }
            default: // cone
            {
                var phi = random.NextFloat() * Arc * Mathx.Deg2Rad;
                var rho = EmitFromShell ? 1f : MathF.Sqrt(random.NextFloat());
                var (sinPhi, cosPhi) = MathF.SinCos(phi);
                p = new Vector3(cosPhi * Radius * rho, sinPhi * Radius * rho, 0f);
                // Particles further out lean further from the axis, up to the cone angle at the rim.
                var tilt = rho * Mathx.Clamp(Angle, 0f, 90f) * Mathx.Deg2Rad;
                var (sinTilt, cosTilt) = MathF.SinCos(tilt);
                d = new Vector3(cosPhi * sinTilt, sinPhi * sinTilt, cosTilt);
                break;
            }
        }
        position = Vector3.Transform(p, Rotation) + Position;
        direction = Vector3.Transform(d, Rotation);
    }

    private static Vector3 RandomDirection(ref ParticleRandom random)
    {
        var z = random.NextFloat() * 2f - 1f;
        var phi = random.NextFloat() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var (s, c) = MathF.SinCos(phi);
        return new Vector3(r * c, r * s, z);
    }
}
