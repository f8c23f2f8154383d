using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>
/// One gate on the board, however many cells wide. Its colour and outward side come from the gate cell
/// that the building scan met first; every cell of the gate leads back here through its border record.
/// </summary>
public sealed class GateBehavior : Component
{
    private readonly List<GateEffectBehavior> effects = [];

    public MeshRenderer? GraphicsMeshRenderer { get; set; }

    public Transform? ArrowTransform { get; set; }

    public BorderData? Data { get; private set; }

    /// <summary>The gate in the board model.</summary>
    public BoardGate? Model { get; private set; }

    public IReadOnlyList<GateEffectBehavior> Effects => effects;

    public GateBehavior? NextGate { get; private set; }

    public GateBehavior? PreviousGate { get; private set; }

    public BlockColor Color => Data?.LevelElementData.BlockColor ?? default;

    public GateDirection.Type Direction => Data?.GateDirection ?? GateDirection.Type.None;

    public void Init(BorderData data, BoardGate? model = null)
    {
        Data = data;
        Model = model;
        effects.Clear();
        BoardLook.DressGate(this);
        var direction = GateDirection.Get(data.GateDirection);
        if (ArrowTransform != null && direction != null)
        {
            ArrowTransform.LocalEulerAngles = new System.Numerics.Vector3(0f, direction.ArrowRotation, 0f);
        }
    }

    /// <summary>Without effects the colours must match; otherwise every active effect must agree too.</summary>
    public bool CanGoThroughGate(LevelBlockBehavior block)
    {
        foreach (var effect in effects)
        {
            if (effect.IsActive && !effect.CanGoThroughGate(block))
            {
                return false;
            }
        }

        return Color == block.GetActiveBlockColor();
    }

    public void OnBlockEntered(LevelBlockBehavior block) => ForEachActiveEffect(block, static (b, e) => e.OnBlockEntered(b));

    public void OnBlockDestructed(LevelBlockBehavior block) => ForEachActiveEffect(block, static (b, e) => e.OnBlockDestructed(b));

    public bool HasEffect(GateEffectType type) => GetEffect(type) != null;

    public GateEffectBehavior? GetEffect(GateEffectType type)
    {
        foreach (var effect in effects)
        {
            if (effect.IsActive && effect.EffectType == type)
            {
                return effect;
            }
        }

        return null;
    }

    public bool HasActiveEffect()
    {
        foreach (var effect in effects)
        {
            if (effect.IsActive)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Attaches an effect: appended, numbered by the previous count when asked, then created.</summary>
    public void AttachEffect(GateEffectBehavior effect, bool setOrder)
    {
        int previousCount = effects.Count;
        effects.Add(effect);
        if (setOrder)
        {
            effect.SetOrder(previousCount);
        }

        effect.OnCreated(this);
    }

    public void UnlinkEffect(GateEffectBehavior effect) => effects.Remove(effect);

    public void OnEffectDisabled(GateEffectBehavior effect) => effect.OnDisabled(this);

    public void DisableEffects()
    {
        foreach (var effect in effects.ToArray())
        {
            if (effect.IsActive)
            {
                effect.IsActive = false;
                effect.OnDisabled(this);
            }

            SceneObject.Destroy(effect.SceneObject);
        }

        effects.Clear();
    }

    public void LinkGatesInClockwiseOrder(GateBehavior next, GateBehavior previous)
    {
        NextGate = next;
        PreviousGate = previous;
    }

    public void ForEachActiveEffect(Action<GateEffectBehavior> action) => ForEachActiveEffect(action, static (call, effect) => call(effect));

    /// <summary>The same, handing <paramref name="state"/> on: with a static action no closure is made for each call.</summary>
    public void ForEachActiveEffect<TState>(TState state, Action<TState, GateEffectBehavior> action) =>
        PooledSnapshot.ForEach(effects, (state, action), static (s, effect) =>
        {
            if (effect.IsActive)
            {
                s.action(s.state, effect);
            }
        });
}
