using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Particles;

namespace Skedra.Game.Mechanics;

/// <summary>
/// One rope on a roped block: drawn in its colour over its slot; when scissors reach it, fibres fly, it
/// snaps into its cut model and its block is told.
/// </summary>
public sealed class RopeBehavior : Component
{
    private MeshRenderer? meshRenderer;
    private ParticleSystem? cutParticleSystem;

    public RopeEffectBehavior? Owner { get; private set; }

    /// <summary>Its index in the block's rope list: its bit in the rule's masks.</summary>
    public int Index { get; private set; }

    public RopeType RopeType { get; private set; }

    public RopeVisualData? VisualData { get; private set; }

    public BlockColorData? ColorData { get; private set; }

    /// <summary>Cut, or claimed by scissors on their way.</summary>
    public bool IsCut { get; private set; }

    public BlockColor RopeColor => ColorData?.Type ?? default;

    /// <summary>Closest a rope's symbol may come to the block's own (centre to centre, across the board): their two radii and a gap.</summary>
    public const float SYMBOL_CLEARANCE = (BoardLook.SYMBOL_WIDTH + ROPE_SYMBOL_WIDTH) / 2f + 0.04f;

    public const float ROPE_SYMBOL_WIDTH = BoardLook.SYMBOL_WIDTH * 0.75f;

    /// <param name="blockSymbol">Where the block's own colour symbol sits, in the space of this rope's parent.</param>
    public void Init(RopeEffectBehavior owner, int index, RopeTransform slot, BlockColorData colorData, IReadOnlyList<RopeVisualData> visuals, Vector3? blockSymbol = null)
    {
        Owner = owner;
        Index = index;
        RopeType = slot.RopeType;
        ColorData = colorData;
        VisualData = RopeLook.Find(visuals, slot.RopeType, out bool matched);
        if (!matched)
        {
            Log.Error($"Rope visuals data not found for element type: {slot.RopeType} in {SceneObject.Name}.");
        }

        Transform.LocalPosition = slot.Position;
        Transform.LocalEulerAngles = slot.Rotation;
        Transform.LocalScale = slot.Scale;
        meshRenderer = AddComponent<MeshRenderer>();
        meshRenderer.Mesh = VisualData?.Mesh;
        meshRenderer.Material = RopeLook.RopeMaterial(colorData);
        meshRenderer.CastShadows = false;
        if (Transform.Parent is { } parent)
        {
            // Beside the rope rather than on it: the strap is scaled and turned to its slot, the symbol must not be.
            var holder = new SceneObject("Rope Symbol", parent);
            // On the strap's near (or left) end, clear of the rope count in the middle; on the far end when the
            // near one would sit on the block's own symbol (a one-cell block).
            var along = slot.Rotation.Y == 0f ? new Vector3(0f, 0f, -0.3f) : new Vector3(-0.3f, 0f, 0f);
            var middle = new Vector3(slot.Position.X, BoardLook.BLOCK_TOP + RopeLook.ROPE_RADIUS * 2f, slot.Position.Z);
            bool crowded = blockSymbol is { } mark && AcrossBoard(middle + along - mark) < SYMBOL_CLEARANCE;
            holder.Transform.LocalPosition = crowded ? middle - along : middle + along;
            ColourSymbolBadge.On(holder.Transform, Vector3.Zero, ROPE_SYMBOL_WIDTH, () => IsCut ? null : RopeColor);
        }

        var particles = new SceneObject("Rope Cut Particles", Transform);
        particles.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        cutParticleSystem = ParticleEffects.RopeCut(particles.AddComponent<ParticleSystem>(), colorData.Color);
    }

    private static float AcrossBoard(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>Scissors have set off for this rope.</summary>
    public void OnRopeLinked() => IsCut = true;

    /// <summary>The scissors have closed on it.</summary>
    public void OnRopeCut()
    {
        IsCut = true;
        if (cutParticleSystem != null)
        {
            // The fibres stay where the rope was cut while the block shrinks its ropes away.
            cutParticleSystem.Transform.SetParent(LevelController.LevelRepresentation?.LevelTransform, worldPositionStays: true);
            cutParticleSystem.Play();
            var particles = cutParticleSystem.SceneObject;
            Frame.Tweening.Tween.DelayedCall(1.2f, () => SceneObject.Destroy(particles));
        }

        if (meshRenderer != null && VisualData != null)
        {
            meshRenderer.Mesh = VisualData.CutMesh;
        }

        Owner?.OnRopeCut(this);
    }
}
