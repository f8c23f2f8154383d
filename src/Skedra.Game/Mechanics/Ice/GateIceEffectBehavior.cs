using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Particles;

namespace Skedra.Game.Mechanics;

/// <summary>Ice on a gate, seen: the gate is drawn frosted until its turns have passed.</summary>
public sealed class GateIceEffectBehavior : GateEffectBehavior
{
    public const string TEMPLATE = "Gate Ice Effect";

    /// <summary>
    /// More of the gate's own colour than a block keeps under its ice: a thin gate frosted half white read as
    /// the next paler colour (red as pink).
    /// </summary>
    private const float GATE_COLOUR_KEPT = 0.85f;

    private Material? storedMaterial;

    public int TurnsLeft => State?.Counter ?? Data?.IceTurnsAmount ?? 0;

    public override void OnCreated(GateBehavior gate)
    {
        var label = AddComponent<CounterLabel>();
        label.LocalAnchor = new System.Numerics.Vector3(0f, BoardLook.GATE_HEIGHT + 0.3f, 0f);
        label.Read = () => IsActive ? TurnsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;

        if (gate.GraphicsMeshRenderer != null)
        {
            storedMaterial = gate.GraphicsMeshRenderer.Material;
            gate.GraphicsMeshRenderer.Material = MechanicLook.IceOver(storedMaterial, GATE_COLOUR_KEPT);
        }
    }

    public override void OnBlockCollectedGlobal(LevelBlockBehavior block)
    {
        bool wasFrozen = IsActive;
        base.OnBlockCollectedGlobal(block);
        if (!wasFrozen) return;
        BoardFeedback.Sound(IsActive ? GameSounds.ICE_TURN : GameSounds.ICE_BREAK);
        var at = Transform.TransformPoint(new System.Numerics.Vector3(0f, BoardLook.GATE_HEIGHT, 0f));
        if (IsActive) MechanicParticles.Burst("Ice Turn", at, ParticleEffects.IceTurn);
        else MechanicParticles.Burst("Ice Break", at, ParticleEffects.IceBreak);
    }

    public override void OnDisabled(GateBehavior gate)
    {
        if (gate.GraphicsMeshRenderer != null && storedMaterial != null)
        {
            gate.GraphicsMeshRenderer.Material = storedMaterial;
        }
    }
}
