using System.Numerics;
using Skedra.Engine;

namespace Skedra.Desktop;

/// <summary>
/// The one place where the engine's conventions meet OpenGL's. The engine's world and view space are left-handed
/// (x right, y up, z forward, the camera looking along +z) with row-vector matrices and depth 0..1; OpenGL wants
/// clip depth −1..1 and raylib takes its matrices transposed. The view keeps x right and y up, so no axis is
/// mirrored: a face seen from outside, wound the engine's way, appears clockwise on screen and clockwise faces are
/// the front ones.
/// </summary>
internal static class GlConventions
{
    /// <summary>Clip depth 0..1 to −1..1: z' = 2z − w.</summary>
    private static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    public static Matrix4x4 Projection(Camera camera) => camera.ProjectionMatrix * DepthToGl;

    public static Matrix4x4 View(Camera camera) => camera.ViewMatrix;

    /// <summary>A row-vector matrix in the layout raylib's matrix calls expect.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>rlgl's cull-face mode that keeps clockwise (engine front) faces: cull the counter-clockwise ones.</summary>
    public const int CullCounterClockwise = 0; // RL_CULL_FACE_FRONT: GL's front faces are counter-clockwise

    /// <summary>rlgl's default (cull back faces), restored after the 3D pass so raylib's own 2D drawing is untouched.</summary>
    public const int CullDefault = 1; // RL_CULL_FACE_BACK

    /// <summary>2D projection over a picture of the given size in pixels, origin top-left (raylib's 2D drawing space).</summary>
    public static Matrix4x4 Ortho2D(int width, int height) => Matrix4x4.CreateOrthographicOffCenter(0, width, height, 0, -1, 1);
}
