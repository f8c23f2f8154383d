using System.Numerics;

namespace Skedra.Engine;

/// <summary>
/// Perspective camera looking along its +z axis. Screen points are in pixels with the origin at the
/// bottom-left; the aspect follows the screen unless set explicitly.
/// </summary>
public sealed class Camera : Component
{
    private static List<Camera> all => EngineHost.Current.Registry.Cameras;
    private float? aspect;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    /// <summary>Half the vertical extent, in world units, of an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);
    /// <summary>Draw order among cameras: higher draws later.</summary>
    public float Depth { get; set; }
    public bool IsMain { get; set; } = true;
    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>Layers this camera draws.</summary>
    public int CullingMask { get; set; } = Layers.AllLayers;

    public float Aspect
    {
        get => aspect ?? (TargetTexture != null ? (float)TargetTexture.Width / TargetTexture.Height : EngineHost.Current.Screen.Aspect);
        set => aspect = value;
    }

    public void ResetAspect() => aspect = null;

    /// <summary>The first enabled camera marked main that draws to the screen.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in all)
                if (c.IsMain && c.TargetTexture == null && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => all;

    protected internal override void OnEnable() => SceneObject.host.Registry.Cameras.Add(this);
    protected internal override void OnDisable() => SceneObject.host.Registry.Cameras.Remove(this);

    /// <summary>Size in pixels of what this camera draws to.</summary>
    public Vector2 PixelSize => TargetTexture != null
        ? new Vector2(TargetTexture.Width, TargetTexture.Height)
        : new Vector2(EngineHost.Current.Screen.Width, EngineHost.Current.Screen.Height);

    /// <summary>World to view space: x right, y up, z forward (left-handed, like the world).</summary>
    public Matrix4x4 ViewMatrix => Transform.WorldToLocalRigid();

    /// <summary>A ray from the camera through a screen point in pixels (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPixels)
    {
        var size = PixelSize;
        var ndc = new Vector2(screenPixels.X / size.X * 2f - 1f, screenPixels.Y / size.Y * 2f - 1f);
        return ViewportRay(ndc);
    }

    public Ray ViewportPointToRay(Vector2 viewport01) => ViewportRay(viewport01 * 2f - Vector2.One);

    private Ray ViewportRay(Vector2 ndc)
    {
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var half = new Vector2(OrthographicSize * Aspect, OrthographicSize);
            var offset = new Vector3(ndc.X * half.X, ndc.Y * half.Y, 0f);
            var origin = Transform.Position + Vector3.Transform(offset, rot);
            return new Ray(origin, Vector3.Transform(Vector3.UnitZ, rot));
        }
        var tan = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        var dir = new Vector3(ndc.X * tan * Aspect, ndc.Y * tan, 1f);
        return new Ray(Transform.Position, Mathx.Normalized(Vector3.Transform(dir, rot)));
    }

    /// <summary>Projects a world point to screen pixels (origin bottom-left); z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var size = PixelSize;
        if (Orthographic)
        {
            var hx = OrthographicSize * Aspect;
            return new Vector3((v.X / hx * 0.5f + 0.5f) * size.X, (v.Y / OrthographicSize * 0.5f + 0.5f) * size.Y, v.Z);
        }
        var tan = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        var z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        var nx = v.X / (z * tan * Aspect);
        var ny = v.Y / (z * tan);
        return new Vector3((nx * 0.5f + 0.5f) * size.X, (ny * 0.5f + 0.5f) * size.Y, v.Z);
    }

    /// <summary>Left-handed perspective projection to clip space with depth 0..1 (the renderer adapts it).</summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographicLeftHanded(OrthographicSize * 2f * Aspect, OrthographicSize * 2f, NearClip, FarClip)
        : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * Mathx.Deg2Rad, Aspect, NearClip, FarClip);

}

internal static class TransformExtensions
{
    /// <summary>Inverse of position and rotation only: a camera's scale does not distort its view.</summary>
    public static Matrix4x4 WorldToLocalRigid(this Transform t)
    {
        var m = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
    }
}
