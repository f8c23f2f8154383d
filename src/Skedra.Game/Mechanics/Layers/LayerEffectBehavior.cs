using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Particles;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Mechanics;

/// <summary>
/// An outer layer, seen: the block wears the layer's colour; at a gate of that colour a shell in the
/// layer's colour slides out through the gate, cut at its mouth, and the block shows its own colour.
/// That the layer leaves once, and the block stays, is the rule's.
/// </summary>
public sealed class LayerEffectBehavior : BlockEffectBehavior
{
    public const string TEMPLATE = "Layer Effect";

    /// <summary>The shell rides this far above the block while it slides out, so the two never flicker.</summary>
    public const float SHELL_LIFT = 0.02f;

    private Material? layerMaterial;
    private Color layerColor;

    public override void OnCreated(LevelBlockBehavior block)
    {
        var colorData = EffectData != null ? LevelController.GetBlockColorData(EffectData.LayeredBlockColor) : null;
        if (colorData == null || block.MeshRenderer == null)
        {
            // No colour to draw the layer in: the block is an ordinary one, and nothing more is done.
            DisableEffect();
            return;
        }

        layerColor = colorData.Color;
        layerMaterial = BoardLook.BlockMaterial(colorData);
        block.MeshRenderer.Material = layerMaterial;
    }

    public override bool OnGateEntered(GateBehavior gate, GateDirection gateDirection)
    {
        bool wasPeeling = State is { Aux: not 0 };
        bool leaves = base.OnGateEntered(gate, gateDirection);
        if (!wasPeeling && State is { Aux: not 0 } && LinkedBlock != null)
        {
            Peel(LinkedBlock, gate, gateDirection);
        }

        return leaves;
    }

    private void Peel(LevelBlockBehavior block, GateBehavior gate, GateDirection direction)
    {
        var level = LevelController.LevelRepresentation;
        if (block.MeshRenderer == null || layerMaterial == null || level == null)
        {
            DisableEffect();
            return;
        }

        if (block.ColorData != null)
        {
            block.MeshRenderer.Material = BoardLook.BlockMaterial(block.ColorData);
        }

        var shell = new SceneObject("Layer Shell", level.LevelTransform);
        shell.Transform.Position = block.Transform.Position + new Vector3(0f, SHELL_LIFT, 0f);
        var renderer = shell.AddComponent<MeshRenderer>();
        renderer.Mesh = block.MeshRenderer.Mesh;
        renderer.Material = layerMaterial;
        var clip = new BlockClip(renderer, gate.Transform.Position + direction.ClipOffset, direction.DirectionNormal);
        float duration = LevelController.BLOCK_MOVE_DURATION * direction.GetAlignedSize(block.Figure);
        shell.Transform.DOMove(shell.Transform.Position + direction.GetMoveOffset(block.Figure), duration)
            .SetEasing(LevelController.BLOCK_MOVE_EASE_TYPE)
            .OnComplete(() =>
            {
                clip.Destroy();
                SceneObject.Destroy(shell);
                DisableEffect();
            });

        // Sparks of the layer's colour fly off at the gate's mouth as it peels.
        MechanicParticles.Burst("Layer Peel", gate.Transform.Position + direction.ClipOffset + new Vector3(0f, BoardLook.BLOCK_TOP * 0.5f, 0f), s => ParticleEffects.LayerExit(s, layerColor));
        LevelController.AnnounceGatePassed(level, block, gate);
    }
}
