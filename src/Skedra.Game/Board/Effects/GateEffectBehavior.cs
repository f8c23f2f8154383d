/*
 * Ties a gate mechanic in the scene to its state and rule in the board model. ApplyEffect clones
 * the template, links gate, data and model state, activates the effect and then attaches it to the
 * gate. From then on the virtual methods either do nothing or ask the rule, until DisableEffect
 * deactivates the effect, hides its object and tells the gate.
 */
using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>
/// Base of every gate mechanic; attached by cloning its template under the gate. As for block effects,
/// the defaults ask the mechanic's rule in the board model.
/// </summary>
public abstract class GateEffectBehavior : Component
{
    private bool isActive;

    public GateBehavior? LinkedGate { get; internal set; }

    /// <summary>This effect's state in the board model.</summary>
    public BoardEffect? State { get; internal set; }

    public int OrderID { get; private set; }

    /// <summary>
    /// The model state decides whenever there is one; the local field answers only without it. The
    /// setter writes both, so they agree after each assignment here.
    /// </summary>
    public bool IsActive
    {
        get => State?.IsActive ?? isActive;
        internal set
        {
            isActive = value;
            if (State != null)
            {
                State.IsActive = value;
            }
        }
    }

    protected static BoardModel? Board => LevelController.LevelRepresentation?.Model;

    public GateEffectData? Data { get; internal set; }

    public GateEffectType EffectType { get; internal set; }

    public virtual void OnCreated(GateBehavior gate) { }

    public virtual void OnDisabled(GateBehavior gate) { }

    public virtual void OnBlockEntered(LevelBlockBehavior block) { }

    /// <summary>
    /// The block's active colour must match the gate's before the rule is asked. Without a rule or
    /// a block model, the colour alone decides.
    /// </summary>
    public virtual bool CanGoThroughGate(LevelBlockBehavior block) =>
        LinkedGate != null && LinkedGate.Color == block.GetActiveBlockColor()
        && (Rule() is not { } rule || block.Model == null || rule.GateLetsPass(Board!, State!, block.Model));

    public virtual void OnBlockDestructed(LevelBlockBehavior block) { }

    public virtual void OnBlockCollectedGlobal(LevelBlockBehavior block)
    {
        if (Rule() is { } rule && block.Model != null)
        {
            rule.OnBlockCollectedGlobal(Board!, State!, block.Model);
        }
    }

    public void SetOrder(int orderID) => OrderID = orderID;

    /// <summary>
    /// Returns a rule only when both the state and the board exist, which is why callers may use
    /// Board! and State! after a non-null result.
    /// </summary>
    protected IBoardEffectRule? Rule() => State?.Rule != null && Board != null ? State.Rule : null;

    /// <summary>Turns the effect off for good; a second call does nothing.</summary>
    public void DisableEffect()
    {
        if (!IsActive)
        {
            return;
        }

        // Cleared before the gate is told, so a further DisableEffect call made from that callback
        // returns at once.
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
        // Matched by reference, because two effects on one gate may hold equal values. States
        // already held by an effect in gate.Effects are skipped, so this lookup has to come before
        // attaching. A gate without a model leaves State null.
        effect.State = gate.Model?.Effects.FirstOrDefault(s => ReferenceEquals(s.GateData, data) && !gate.Effects.Any(e => e.State == s));
        // Has to follow the State assignment, because the setter passes the value on to the model
        // state.
        effect.IsActive = true;
        gate.AttachEffect(effect, setOrder: true);
        return effect;
    }
}
