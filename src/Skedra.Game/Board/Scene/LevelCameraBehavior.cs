using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>
/// Frames the board: moves the camera along its designer-set direction until the board fits, in the band of the
/// screen the page leaves free (<see cref="ReservedBands"/>), and centres it in that band.
/// </summary>
public sealed class LevelCameraBehavior : Component
{
    /// <summary>Direction and base distance from the board centre to the camera.</summary>
    public Vector3 Offset { get; set; } = new(0f, 14f, -6f);

    /// <summary>Margin added to the board's width, world units.</summary>
    public float SideOffset { get; set; } = 0.5f;

    /// <summary>Margin added to the board's depth, world units (room for the page above and below).</summary>
    public float YOffset { get; set; } = 12f;

    /// <summary>Fractions of the screen's height the page keeps for itself at the top and at the bottom; none by default.</summary>
    public Func<(float Top, float Bottom)>? ReservedBands { get; set; }

    private (Vector3 Target, Vector3 Size, float Aspect, float Distance)? framed;
    private (float Top, float Bottom) usedBands;

    private (float Top, float Bottom) Bands()
    {
        var (top, bottom) = ReservedBands?.Invoke() ?? (0f, 0f);
        return (Math.Clamp(top, 0f, 0.4f), Math.Clamp(bottom, 0f, 0.4f));
    }

    public void Reposition(Vector3 target, Vector3 size)
    {
        var camera = GetComponent<Camera>();
        if (camera == null)
        {
            return;
        }
        float distance = Vector3.Distance(Transform.Position, target);
        if (distance < 1e-3f)
        {
            distance = Offset.Length();
        }
        framed = (target, size, camera.Aspect, distance);

        usedBands = Bands();
        float band = 1f - usedBands.Top - usedBands.Bottom;
        float q = MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad);
        float k = MathF.Max((size.X + SideOffset) / (distance * 2f * q * camera.Aspect), (size.Z + YOffset) / (distance * 2f * q * band));
        var rotation = Mathx.LookRotation(-Offset);
        // Slide the camera along its own up axis so the board's centre lands on the free band's centre.
        float centre = usedBands.Bottom - usedBands.Top;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        Transform.Position = target + Offset * k - up * (centre * (Offset * k).Length() * q);
        Transform.Rotation = rotation;
    }

    /// <summary>A window that changes shape, or a page that changes its bands, frames the board again.</summary>
    protected override void LateUpdate()
    {
        if (framed is not { } f || GetComponent<Camera>() is not { } camera) return;
        var bands = Bands();
        if (MathF.Abs(camera.Aspect - f.Aspect) < 1e-4f && MathF.Abs(bands.Top - usedBands.Top) < 1e-4f && MathF.Abs(bands.Bottom - usedBands.Bottom) < 1e-4f) return;
        // From where the first framing started, so the board sits as it would had the level started at this shape.
        Transform.Position = f.Target + Vector3.Normalize(Offset) * f.Distance;
        Reposition(f.Target, f.Size);
    }
}
