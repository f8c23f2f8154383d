using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>Base of every gate mechanic; attached by cloning its template under the gate.</summary>
public abstract class GateEffectBehavior : Component
{
    public GateBehavior? LinkedGate { get; internal set; }

    public int OrderID { get; private set; }

    public bool IsActive { get; internal set; }

    public GateEffectData? Data { get; internal set; }

    public GateEffectType EffectType { get; internal set; }

    public virtual void OnCreated(GateBehavior gate) { }

    public virtual void OnDisabled(GateBehavior gate) { }

    public virtual void OnBlockEntered(LevelBlockBehavior block) { }

    public virtual bool CanGoThroughGate(LevelBlockBehavior block) =>
        LinkedGate != null && LinkedGate.Color == block.GetActiveBlockColor();

    public virtual void OnBlockDestructed(LevelBlockBehavior block) { }

    public virtual void OnBlockCollectedGlobal(LevelBlockBehavior block) { }

    public void SetOrder(int orderID) => OrderID = orderID;

    public void DisableEffect()
    {
        IsActive = false;
        SceneObject.SetActive(false);
        LinkedGate?.OnEffectDisabled(this);
    }

    /// <summary>Re-points this effect at another gate and attaches it there.</summary>
    public void LinkToNewGate(GateBehavior gate)
    {
        LinkedGate = gate;
        IsActive = true;
        gate.AttachEffect(this, setOrder: false);
    }

    public static GateEffectBehavior? ApplyEffect(string template, GateBehavior gate, GateEffectType type, GateEffectData data)
    {
        var clone = Templates.Instantiate(template, gate.Transform);
        var effect = clone.GetComponent<GateEffectBehavior>();
        if (effect == null)
        {
            Log.Error($"Gate effect template '{template}' for {type} has no gate effect.");
            SceneObject.Destroy(clone);
            return null;
        }

        BlockEffectBehavior.ResetLocal(clone.Transform);
        effect.LinkedGate = gate;
        effect.EffectType = type;
        effect.Data = data;
        effect.IsActive = true;
        gate.AttachEffect(effect, setOrder: true);
        return effect;
    }
}
