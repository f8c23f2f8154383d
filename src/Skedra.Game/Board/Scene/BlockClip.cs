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
        if (renderer == null)
        {
            return;
        }

        renderer.SetVector(CLIP_PLANE_POSITION, new Vector4(planePoint, 0f));
        renderer.SetVector(CLIP_PLANE_NORMAL, new Vector4(planeNormal, 0f));
        renderer.SetFloat(CLIPPING_ENABLED, 1f);
    }

    public void Destroy() => renderer?.Properties.Clear();
}
