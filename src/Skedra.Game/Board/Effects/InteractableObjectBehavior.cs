namespace Skedra.Game.Board;

/// <summary>Base of an object that stands on one board cell and decides whether a dragged block may cross it.</summary>
public abstract class InteractableObjectBehavior : Skedra.Engine.Component
{
    public CellPosition Position { get; private set; }

    public InteractableObjectData? Data { get; private set; }

    public virtual void OnCreated() { }

    public virtual void OnBlockPicked(LevelBlockBehavior block) { }

    public virtual void OnBlockReleased(LevelBlockBehavior block) { }

    /// <summary>Whether the picked block may pass over this object's cell.</summary>
    public virtual bool IsMovable(LevelBlockBehavior block) => false;

    public void Init(InteractableObjectData data, CellPosition position)
    {
        Data = data;
        Position = position;
        OnCreated();
    }
}
