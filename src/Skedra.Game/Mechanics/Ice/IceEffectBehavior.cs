using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Particles;

namespace Skedra.Game.Mechanics;

/// <summary>
/// Ice on a block, seen: the block is drawn frosted and its other effects are hidden (a bomb under the ice
/// stands still); every exit counts it down with a crackle, the last one breaks it. The count is the rule's.
/// </summary>
public sealed class IceEffectBehavior : BlockEffectBehavior
{
    public const string TEMPLATE = "Ice Effect";

    private Material? storedMaterial;

    /// <summary>Turns still to go, as the board model counts them.</summary>
    public int TurnsLeft => State?.Counter ?? EffectData?.IceTurnsAmount ?? 0;

    public override int EffectSortingOrder => 10;

    public override void OnCreated(LevelBlockBehavior block)
    {
        var label = AddComponent<CounterLabel>();
        label.LocalAnchor = MechanicLook.TopCentre(block.Figure) + new System.Numerics.Vector3(0f, 0.3f, 0f);
        label.Read = () => IsActive ? TurnsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;

        if (block.MeshRenderer != null)
        {
            storedMaterial = block.MeshRenderer.Material;
            block.MeshRenderer.Material = MechanicLook.IceOver(storedMaterial);
        }

        foreach (var other in block.Effects)
        {
            if (other != this && other.IsActive)
            {
                other.SceneObject.SetActive(false);
            }
        }
    }

    public override void OnNewEffectAddedToBlock(BlockEffectBehavior effect)
    {
        if (IsActive)
        {
            effect.SceneObject.SetActive(false);
        }
    }

    public override void OnBlockCollectedGlobal(LevelBlockBehavior block)
    {
        bool wasFrozen = IsActive;
        base.OnBlockCollectedGlobal(block);
        if (!wasFrozen) return;
        BoardFeedback.Sound(IsActive ? GameSounds.ICE_TURN : GameSounds.ICE_BREAK);
        if (LinkedBlock is { } frozen)
        {
            // A puff of frost for each turn, shards flying off when it breaks.
            var at = frozen.Transform.TransformPoint(MechanicLook.TopCentre(frozen.Figure));
            if (IsActive) MechanicParticles.Burst("Ice Turn", at, ParticleEffects.IceTurn);
            else MechanicParticles.Burst("Ice Break", at, ParticleEffects.IceBreak);
        }
    }

    public override void OnDisabled(LevelBlockBehavior block)
    {
        if (block.MeshRenderer != null && storedMaterial != null)
        {
            block.MeshRenderer.Material = storedMaterial;
        }

        foreach (var other in block.Effects)
        {
            if (other != this && other.IsActive)
            {
                other.SceneObject.SetActive(true);
            }
        }
    }
}
