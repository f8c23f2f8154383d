using Skedra.Engine;

namespace Skedra.Game.Mechanics;

/// <summary>What a pair of doors looks like opening and closing; the doors' state is the effect's.</summary>
public abstract class DoorsGateVisualsBehavior : Component
{
    public DoorsGateEffectBehavior? DoorsGateEffect { get; private set; }

    /// <summary>The gate's size in cells.</summary>
    public int DoorsSize { get; private set; }

    public virtual void Init(DoorsGateEffectBehavior effect, int size)
    {
        DoorsGateEffect = effect;
        DoorsSize = size;
    }

    public abstract void Open();

    public abstract void Close();

    public virtual void Unload() { }
}
