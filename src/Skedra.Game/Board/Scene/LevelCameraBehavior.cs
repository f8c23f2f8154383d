using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>Frames the board: moves the camera along its designer-set direction until the board fits.</summary>
public sealed class LevelCameraBehavior : Component
{
    /// <summary>Direction and base distance from the board centre to the camera.</summary>
    public Vector3 Offset { get; set; } = new(0f, 14f, -6f);

    /// <summary>Margin added to the board's width, world units.</summary>
    public float SideOffset { get; set; } = 0.5f;

    /// <summary>Margin added to the board's depth, world units (room for the page above and below).</summary>
    public float YOffset { get; set; } = 12f;

    private (Vector3 Target, Vector3 Size, float Aspect, float Distance)? framed;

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

        float q = MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad);
        float k = MathF.Max((size.X + SideOffset) / (distance * 2f * q * camera.Aspect), (size.Z + YOffset) / (distance * 2f * q));
        Transform.Position = target + Offset * k;
        Transform.Rotation = Mathx.LookRotation(-Offset);
    }

    /// <summary>A window that changes shape frames the board again, from the designer's direction and base distance.</summary>
    protected override void LateUpdate()
    {
        if (framed is not { } f || GetComponent<Camera>() is not { } camera || MathF.Abs(camera.Aspect - f.Aspect) < 1e-4f) return;
        // From where the first framing started, so the board sits as it would had the level started at this shape.
        Transform.Position = f.Target + Vector3.Normalize(Offset) * f.Distance;
        Reposition(f.Target, f.Size);
    }
}
