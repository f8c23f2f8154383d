using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>The clip plane on a leaving block: its shader discards what has passed the gate's mouth.</summary>
public sealed class BlockClip
{
    public const string CLIPPING_ENABLED = "_ClippingEnabled";
    public const string CLIP_PLANE_POSITION = "_ClipPlanePosition";
    public const string CLIP_PLANE_NORMAL = "_ClipPlaneNormal";

    private readonly MeshRenderer? renderer;

    public BlockClip(MeshRenderer? renderer, Vector3 planePoint, Vector3 planeNormal)
    {
        this.renderer = renderer;
        Apply(renderer, planePoint, planeNormal);
    }

    public void Destroy() => Remove(renderer);

    /// <summary>
    /// Writes the clip's values switched off, as if unset (a renderer reads an unset value as zero), so the
    /// renderer's property tables exist before play: clipping the block as it leaves then allocates nothing.
    /// </summary>
    public static void Prepare(MeshRenderer? renderer)
    {
        if (renderer == null)
        {
            return;
        }

        renderer.SetVector(CLIP_PLANE_POSITION, Vector4.Zero);
        renderer.SetVector(CLIP_PLANE_NORMAL, Vector4.Zero);
        renderer.SetFloat(CLIPPING_ENABLED, 0f);
    }

    public static void Apply(MeshRenderer? renderer, Vector3 planePoint, Vector3 planeNormal)
    {
        if (renderer == null)
        {
            return;
        }

        renderer.SetVector(CLIP_PLANE_POSITION, new Vector4(planePoint, 0f));
        renderer.SetVector(CLIP_PLANE_NORMAL, new Vector4(planeNormal, 0f));
        renderer.SetFloat(CLIPPING_ENABLED, 1f);
    }

    public static void Remove(MeshRenderer? renderer) => renderer?.Properties.Clear();
}
